using System.Collections;
using System.Text;
using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// An HTTP request as the reporting code builds it: target, method, body and the request headers in the
/// order they were set. A custom-headers callback may set or replace any header before it is sent.
/// </summary>
public sealed class QueryRequest
{
    private readonly List<KeyValuePair<string, string>> _headers = new(6);

    internal QueryRequest(Uri url, string method, byte[]? body)
    {
        Url = url;
        Method = method;
        Body = body;
    }

    public Uri Url { get; }
    public string Method { get; }
    /// <summary>The raw body bytes, or null for a request without a body.</summary>
    public byte[]? Body { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Headers => _headers;

    /// <summary>Sets a header, replacing one of the same name (names compare without case).</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.AsSpan().IndexOfAny("\r\n\0:") >= 0 || value.AsSpan().IndexOfAny("\r\n\0") >= 0)
            throw new ArgumentException($"Header \"{name.ReplaceLineEndings(" ")}\" holds a line break or an invalid character.");
        for (int i = 0; i < _headers.Count; i++)
        {
            if (string.Equals(_headers[i].Key, name, StringComparison.OrdinalIgnoreCase)) { _headers[i] = new(name, value); return; }
        }
        _headers.Add(new(name, value));
    }

    public string? GetRequestHeader(string name)
    {
        foreach (var h in _headers) if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    // The key is a secret: leave header values out.
    public override string ToString() => $"{Method} {Url.GetLeftPart(UriPartial.Path)}";
}

/// <summary>
/// The event component's HTTP requests, as routines to start on the frame loop. Each request carries the
/// headers "Content-Type", "X-Device-Type", "X-App-Version", "X-App-Key" and "User-Agent". The application
/// key only travels over HTTPS: a plain http:// endpoint is refused unless its host is a loopback address.
/// Outcomes reach the callback as a <see cref="Result"/>; nothing is raised to the caller. Stopping the
/// routine (or destroying its owner) cancels the request and releases it without calling back.
/// </summary>
public static class Query
{
    private const string DeviceType = "android";
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    /// <summary>How long a request may take, answer included, before it counts as failed.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);
    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }) { Timeout = RequestTimeout };
    private static int _liveRequests;

    /// <summary>Requests started and not yet released (diagnostics and tests).</summary>
    public static int LiveRequests => Volatile.Read(ref _liveRequests);

    /// <summary>Posts <paramref name="parameters"/> as a UTF-8 body (no byte-order mark).</summary>
    public static IEnumerator POST(string uri, string parameters, string xAppKey, Action<Result>? callback = null,
        Action<QueryRequest>? customHeadersCallback = null) =>
        Run("POST", uri, parameters, xAppKey, callback, customHeadersCallback);

    /// <summary>A GET with the same headers; <paramref name="customHeadersCallback"/> is accepted and not used.</summary>
    public static IEnumerator GET(string uri, string xAppKey, Action<Result> callback, Action<QueryRequest>? customHeadersCallback = null)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return Run("GET", uri, null, xAppKey, callback, null);
    }

    private static IEnumerator Run(string method, string uri, string? body, string xAppKey, Action<Result>? callback,
        Action<QueryRequest>? customHeadersCallback)
    {
        var refusal = CheckEndpoint(uri, out var target);
        if (refusal == null && xAppKey == null) refusal = "No application key was given for the request.";
        if (refusal == null && method == "POST" && body == null) refusal = "No body was given for the POST request.";
        if (refusal != null)
        {
            Log.Warning("[Query] " + refusal);
            callback?.Invoke(new Result(false, refusal));
            yield break;
        }

        var request = new QueryRequest(target!, method, body == null ? null : Utf8NoBom.GetBytes(body));
        string? headerProblem = null;
        try
        {
            AddCustomHeaders(request, xAppKey!);
            customHeadersCallback?.Invoke(request);
        }
        catch (ArgumentException e) { headerProblem = e.Message; }
        if (headerProblem != null)
        {
            // A header that cannot be sent (a line break in the key, say): the request is not made; the value stays out of the log.
            Log.Warning("[Query] " + headerProblem);
            callback?.Invoke(new Result(false, headerProblem));
            yield break;
        }

        var cts = new CancellationTokenSource();
        var task = SendAsync(request, cts.Token);
        try
        {
            while (!task.IsCompleted) yield return null;
        }
        finally
        {
            // Abandoned mid-way: cancel, and let the request finish releasing itself off the main thread.
            if (!task.IsCompleted) cts.Cancel();
            task.ContinueWith(static (_, s) => ((CancellationTokenSource)s!).Dispose(), cts, CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        callback?.Invoke(task.Result);
    }

    private static void AddCustomHeaders(QueryRequest request, string xAppKey)
    {
        var app = ApplicationIdentity.Current;
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("X-Device-Type", GetDeviceType());
        request.SetRequestHeader("X-App-Version", app.Version);
        request.SetRequestHeader("X-App-Key", xAppKey);
        request.SetRequestHeader("User-Agent", app.Identifier + "-" + GetDeviceType() + "-" + app.Version);
    }

    private static string GetDeviceType() => DeviceType;

    /// <summary>Null when the endpoint may receive the application key, else why not.</summary>
    internal static string? CheckEndpoint(string? uri, out Uri? target)
    {
        target = null;
        if (string.IsNullOrWhiteSpace(uri) || !Uri.TryCreate(uri, UriKind.Absolute, out var u))
            return "The endpoint is not an absolute URL.";
        if (u.Scheme == Uri.UriSchemeHttps || (u.Scheme == Uri.UriSchemeHttp && u.IsLoopback))
        {
            target = u;
            return null;
        }
        if (u.Scheme == Uri.UriSchemeHttp)
            return $"Refused to send the application key over plain HTTP to {u.Host}: use an https:// endpoint.";
        return $"Unsupported endpoint scheme \"{u.Scheme}\": use an https:// endpoint.";
    }

    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) || string.Equals(name, "Expires", StringComparison.OrdinalIgnoreCase)
        || string.Equals(name, "Last-Modified", StringComparison.OrdinalIgnoreCase) || string.Equals(name, "Allow", StringComparison.OrdinalIgnoreCase);

    /// <summary>The answer's "Retry-After" as a wait from now (seconds or a date), or null.</summary>
    private static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var ra = response.Headers.RetryAfter;
        if (ra == null) return null;
        if (ra.Delta is { } d) return d < TimeSpan.Zero ? TimeSpan.Zero : d;
        if (ra.Date is { } at) { var left = at - DateTimeOffset.UtcNow; return left < TimeSpan.Zero ? TimeSpan.Zero : left; }
        return null;
    }

    private static async Task<Result> SendAsync(QueryRequest q, CancellationToken ct)
    {
        Interlocked.Increment(ref _liveRequests);
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(q.Method), q.Url);
            var content = new ByteArrayContent(q.Body ?? Array.Empty<byte>());
            message.Content = content;
            foreach (var (name, value) in q.Headers)
            {
                if (IsContentHeader(name)) content.Headers.TryAddWithoutValidation(name, value);
                else message.Headers.TryAddWithoutValidation(name, value);
            }
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
            if ((int)response.StatusCode >= 400)
                return new Result(false, $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd())
                {
                    ResponseCode = (int)response.StatusCode,
                    RetryAfter = RetryAfterOf(response),
                };
            return new Result(true, text) { ResponseCode = (int)response.StatusCode };
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return new Result(false, "Request abandoned.");
        }
        catch (TaskCanceledException)
        {
            return new Result(false, $"Request timed out after {RequestTimeout.TotalSeconds:0} s.");
        }
        catch (HttpRequestException e)
        {
            return new Result(false, e.Message);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or NotSupportedException)
        {
            return new Result(false, e.Message);
        }
        finally
        {
            Interlocked.Decrement(ref _liveRequests);
        }
    }
}
