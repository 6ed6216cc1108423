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

    /// <summary>Where the request goes.</summary>
    public Uri Url { get; }
    /// <summary>"POST" or "GET".</summary>
    public string Method { get; }
    /// <summary>The raw body bytes, or null for a request without a body.</summary>
    public byte[]? Body { get; }
    /// <summary>The request's headers in the order they were set.</summary>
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

    /// <summary>The value of the header <paramref name="name"/> (any case), or null.</summary>
    public string? GetRequestHeader(string name)
    {
        foreach (var h in _headers) if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    // The key is a secret: leave header values out.
    /// <summary>The method and the URL without its query, for logs.</summary>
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
    /// <summary>The most of an answer's body that is read; the rest is never taken off the wire.</summary>
    public const int MaximumAnswerBytes = 64 * 1024;
    /// <summary>
    /// Names a certificate file (DER or PEM) that is trusted as the endpoint's own, beside the system's trust.
    /// Meant for test servers with a self-signed certificate; the shipped game never sets it.
    /// </summary>
    public const string TrustedCertificateVariable = "FOURSIDES_EVENTS_TRUSTED_CERT";
    // Redirects are never followed: a POST turned into a GET would count as delivered, and the application key
    // would travel to whatever host the answer names. This client trusts the system's certificates only.
    private static readonly HttpClient Client = NewClient(trusted: null);

    /// <summary>
    /// The requests of one world: how many are live, and the client for the certificate its settings trust (a
    /// client of its own, so a connection trusted for one world's test server is never reused by another world).
    /// </summary>
    private sealed class WorldRequests
    {
        public int Live;
        private string? _trustedPath;
        private HttpClient? _trusting;

        /// <summary>The client for a request made while the world's settings name <paramref name="trustedPath"/>.</summary>
        public HttpClient ClientFor(string? trustedPath)
        {
            if (string.IsNullOrWhiteSpace(trustedPath)) return Client;
            if (_trusting == null || _trustedPath != trustedPath)
            {
                var path = trustedPath;
                // The file is read when a server first shows a certificate the system does not trust (off the main thread).
                var certificate = new Lazy<byte[]?>(() => ReadTrustedCertificate(path));
                _trusting = NewClient(() => certificate.Value);
                _trustedPath = path;
            }
            return _trusting;
        }
    }

#pragma warning disable CA2000 // the client owns its handler and disposes it with itself
    private static HttpClient NewClient(Func<byte[]?>? trusted) => new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
        SslOptions = new System.Net.Security.SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, certificate, _, errors) => CheckCertificate(certificate, errors, trusted),
        },
    }, disposeHandler: true)
    { Timeout = Timeout.InfiniteTimeSpan };
#pragma warning restore CA2000

    /// <summary>Requests the current world started and has not yet released (diagnostics and tests).</summary>
    public static int LiveRequests => Volatile.Read(ref PerWorld.Current<WorldRequests>().Live);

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

        var world = PerWorld.Current<WorldRequests>();
        var client = world.ClientFor(RunSettings.Current.EventsTrustedCertificate);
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

#pragma warning disable CA2000 // the continuation below disposes it once the request has let go of its token
        var cts = new CancellationTokenSource();
#pragma warning restore CA2000
        var task = SendAsync(client, request, world, cts.Token);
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
        // "//host/ev" and the like parse as a file path: an endpoint names its scheme itself.
        if (!uri.StartsWith(u.Scheme + "://", StringComparison.OrdinalIgnoreCase))
            return "The endpoint does not start with https:// (it reads as a " + u.Scheme + " address).";
        if (u.Scheme == Uri.UriSchemeHttps || (u.Scheme == Uri.UriSchemeHttp && u.IsLoopback))
        {
            target = u;
            return null;
        }
        if (u.Scheme == Uri.UriSchemeHttp)
            return $"Refused to send the application key over plain HTTP to {u.Host}: use an https:// endpoint.";
        return $"Unsupported endpoint scheme \"{u.Scheme}\": use an https:// endpoint.";
    }

    /// <summary>The body as text, of at most <see cref="MaximumAnswerBytes"/> bytes, whatever the answer's length.</summary>
    private static async Task<string> ReadBounded(HttpContent content, CancellationToken ct)
    {
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(MaximumAnswerBytes);
        try
        {
            await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            int filled = 0;
            while (filled < MaximumAnswerBytes)
            {
                int n = await stream.ReadAsync(buffer.AsMemory(filled, MaximumAnswerBytes - filled), ct).ConfigureAwait(false);
                if (n == 0) break;
                filled += n;
            }
            return Utf8NoBom.GetString(buffer, 0, filled);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
    }

    private static bool CheckCertificate(System.Security.Cryptography.X509Certificates.X509Certificate? certificate,
        System.Net.Security.SslPolicyErrors errors, Func<byte[]?>? trustedCertificate)
    {
        if (errors == System.Net.Security.SslPolicyErrors.None) return true;
        // Beside the system's trust, only the one certificate named for a test server, and only with a matching name.
        var trusted = trustedCertificate?.Invoke();
        return trusted != null && certificate != null && errors == System.Net.Security.SslPolicyErrors.RemoteCertificateChainErrors
            && certificate.GetRawCertData().AsSpan().SequenceEqual(trusted);
    }

    private static byte[]? ReadTrustedCertificate(string path)
    {
        try
        {
            using var cert = System.Security.Cryptography.X509Certificates.X509CertificateLoader.LoadCertificateFromFile(path.Trim());
            return cert.RawData;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            Log.Warning($"[Query] The certificate named by {TrustedCertificateVariable} could not be read ({e.Message}); it is not trusted.");
            return null;
        }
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

    private static async Task<Result> SendAsync(HttpClient client, QueryRequest q, WorldRequests world, CancellationToken abandon)
    {
        Interlocked.Increment(ref world.Live);
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(abandon);
        deadline.CancelAfter(RequestTimeout);
        var ct = deadline.Token;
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
            // Only the headers are awaited; the body is read up to its limit and the rest left on the wire.
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            string statusLine = $"HTTP/{response.Version.Major}.{response.Version.Minor} {status} {response.ReasonPhrase}".TrimEnd();
            if (status is >= 300 and < 400)
            {
                // Not followed: the host it names is said (never the rest of the address, which may carry anything).
                var location = response.Headers.Location;
                string host = location == null ? "" : location.IsAbsoluteUri ? location.Host : q.Url.Host;
                return new Result(false, statusLine + (host.Length > 0 ? " to " + host : "") + " (redirect not followed)")
                {
                    ResponseCode = status,
                    RedirectHost = host,
                };
            }
            if (status >= 400)
                return new Result(false, statusLine) { ResponseCode = status, RetryAfter = RetryAfterOf(response) };
            var text = await ReadBounded(response.Content, ct).ConfigureAwait(false);
            return new Result(true, text) { ResponseCode = status };
        }
        catch (OperationCanceledException) when (abandon.IsCancellationRequested)
        {
            return new Result(false, "Request abandoned.");
        }
        catch (OperationCanceledException)
        {
            return new Result(false, $"Request timed out after {RequestTimeout.TotalSeconds:0} s.");
        }
        catch (HttpRequestException e)
        {
            return new Result(false, e.Message) { ConnectionFailed = true };
        }
        catch (IOException e)
        {
            return new Result(false, e.Message) { ConnectionFailed = true };
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            return new Result(false, e.Message);
        }
        finally
        {
            Interlocked.Decrement(ref world.Live);
        }
    }
}
