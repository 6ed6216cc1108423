/*
 * Plays a misbehaving HTTP endpoint whose behaviour is chosen per request by a callback. An accept
 * loop hands each connection to its own task, which does the TLS handshake if there is a
 * certificate and then serves requests one after another until an answer calls for closing. Each
 * request is read in full, recorded, and then answered as the callback says: with a status, a long
 * body, or whatever the collector replied. The records are shared by all connections and guarded
 * by one lock, so the counts can be read while traffic is running. The constructor starts
 * listening at once, and `Dispose` stops it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace FourSides.Faults;

/// <summary>One request as a fault server saw it.</summary>
public sealed record FaultRequest(TimeSpan At, DateTime Wall, string Method, string Path, string? BatchId, bool CarriedKey, long BodyBytes);

/// <summary>What a fault server does with a request.</summary>
public abstract record FaultAnswer
{
    /// <summary>Answers with a status, headers and a short body.</summary>
    public sealed record Status(int Code, IReadOnlyDictionary<string, string>? Headers = null, string Body = "") : FaultAnswer;
    /// <summary>
    /// Answers 200 with a body of <paramref name="Bytes"/> bytes, written until the client goes; when
    /// <paramref name="ForwardTo"/> is given, the request is handed to the collector first (and its answer dropped).
    /// </summary>
    public sealed record Long(long Bytes, string? ForwardTo = null) : FaultAnswer;
    /// <summary>Hands the request to the collector and passes its answer back.</summary>
    public sealed record Forward(string Endpoint) : FaultAnswer;
}

/// <summary>
/// A plain HTTP/1.1 server (over TLS with a certificate, when given one) for the faults the collector does not play:
/// redirects, long answers, a status to every request, "Retry-After: 0". It records when each request came, its batch
/// id and whether it carried the application key.
/// </summary>
public sealed class FaultServer : IDisposable
{
    private readonly TcpListener _listener;
    /// <summary>
    /// Called from the connection tasks without a lock, so with several connections it can run
    /// concurrently and must guard any state of its own.
    /// </summary>
    private readonly Func<FaultRequest, FaultAnswer> _answer;
    private readonly X509Certificate2? _certificate;
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// A monotonic clock for `FaultRequest.At`, so intervals between requests are not disturbed by
    /// changes to the system time.
    /// </summary>
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// This list is also the lock object for `_batchIds` and `_resent`.
    /// </summary>
    private readonly List<FaultRequest> _requests = new();
    private readonly HashSet<string> _batchIds = new(StringComparer.Ordinal);
    private int _resent;
    /// <summary>
    /// Redirects are not followed, so a redirect from the collector is passed back as it came. The
    /// client is shared by all instances, which is why `Dispose` leaves it alone.
    /// </summary>
    private static readonly HttpClient Forwarder = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(30) };

    public FaultServer(Func<FaultRequest, FaultAnswer> answer, IPAddress? address = null, X509Certificate2? certificate = null)
    {
        _answer = answer;
        _certificate = certificate;
        // Port 0 lets the system pick a free port, so several servers can run side by side. The
        // real number is read back through `Local` once the listener has started.
        _listener = new TcpListener(address ?? IPAddress.Loopback, 0);
        _listener.Start();
        _ = Task.Run(Accept);
    }

    private IPEndPoint Local => (IPEndPoint)_listener.LocalEndpoint;
    public string Origin => $"{(_certificate != null ? "https" : "http")}://{Local.Address}:{Local.Port}";
    public string Endpoint => Origin + "/ev";

    /// <summary>
    /// Returns a copy made under the lock, so callers can enumerate it while requests keep
    /// arriving.
    /// </summary>
    public IReadOnlyList<FaultRequest> Requests { get { lock (_requests) return _requests.ToList(); } }
    /// <summary>Requests whose batch id this server had seen before (the same batch sent again).</summary>
    public int Resent { get { lock (_requests) return _resent; } }
    /// <summary>Requests that carried an "X-App-Key".</summary>
    public int KeysReceived { get { lock (_requests) return _requests.Count(r => r.CarriedKey); } }

    /// <summary>The most requests that came within any one minute.</summary>
    public int MostRequestsInAMinute()
    {
        // Sorted because a request's time is taken before the lock, so two connections may be
        // recorded in the other order.
        var at = Requests.Select(r => r.At).OrderBy(t => t).ToList();
        int best = 0;
        // A sliding window: `i` moves up until the requests from `i` to `j` lie less than a minute
        // apart. For 0, 30, 60 and 70 s, the request at 60 pushes out the one at 0, and 30, 60 and
        // 70 give the result 3. Without requests it is 0.
        for (int i = 0, j = 0; j < at.Count; j++)
        {
            while (at[j] - at[i] >= TimeSpan.FromMinutes(1)) i++;
            best = Math.Max(best, j - i + 1);
        }
        return best;
    }

    /// <summary>A self-signed certificate for 127.0.0.1 and localhost, for one suite run.</summary>
    public static X509Certificate2 MakeCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=foursides-fault-suite", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        // Clients match the host they connect to against these names, so a server bound to an
        // address not listed here would fail their name check.
        names.AddIpAddress(IPAddress.Loopback);
        names.AddIpAddress(IPAddress.Parse("127.0.0.2"));
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        // This identifier marks the certificate for TLS server authentication.
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
        // The start lies five minutes back, so that a slightly slower clock does not find the
        // certificate not yet valid.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        // Loaded again from its export, so that the TLS layer can use the private key on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
    }

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token or stopping the listener ends the wait with an exception, which
            // is the normal way out of this loop.
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception) { return; }
            // Not awaited, so a slow or stalled connection does not keep others from being
            // accepted.
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                Stream stream = client.GetStream();
                if (_certificate != null)
                {
                    var tls = new SslStream(stream);
                    // The handshake runs in the connection's own task. A client that rejects the
                    // certificate ends this connection and no other.
                    await tls.AuthenticateAsServerAsync(_certificate).ConfigureAwait(false);
                    stream = tls;
                }
                using (stream)
                    while (!_stop.IsCancellationRequested && await ServeOne(stream).ConfigureAwait(false)) { }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or AuthenticationException or OperationCanceledException) { }
        }
    }

    /// <summary>Reads one request and answers it; false when the connection is to be closed.</summary>
    private async Task<bool> ServeOne(Stream stream)
    {
        var head = await ReadHead(stream).ConfigureAwait(false);
        if (head == null) return false;
        var lines = head.Split("\r\n");
        // The request line, such as "POST /ev HTTP/1.1"; the method and path are needed, and the
        // version is ignored.
        var first = lines[0].Split(' ');
        if (first.Length < 2) return false;
        var headers = new List<KeyValuePair<string, string>>();
        long length = 0;
        foreach (var l in lines.Skip(1))
        {
            int colon = l.IndexOf(':');
            if (colon <= 0) continue;
            var name = l[..colon].Trim();
            var value = l[(colon + 1)..].Trim();
            headers.Add(new(name, value));
            if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) length = long.Parse(value, System.Globalization.CultureInfo.InvariantCulture);
        }
        var body = new byte[Math.Min(length, 64L * 1024 * 1024)];
        // The body must be consumed before answering, because the next request on this connection
        // starts right behind it. If the client closes early this throws an IOException, which
        // `Serve` takes as the end of the connection.
        await stream.ReadExactlyAsync(body, _stop.Token).ConfigureAwait(false);
        // A missing header gives null, since the default pair has a null value. With repeated
        // headers the first one counts.
        string? Header(string n) => headers.FirstOrDefault(h => h.Key.Equals(n, StringComparison.OrdinalIgnoreCase)).Value;
        var batchId = Header("X-Batch-Id");
        // Keeps whether a key came, not the key itself. `BodyBytes` is the declared
        // Content-Length, not a count of bytes read.
        var request = new FaultRequest(_clock.Elapsed, DateTime.UtcNow, first[0], first[1], batchId, !string.IsNullOrEmpty(Header("X-App-Key")), length);
        lock (_requests)
        {
            _requests.Add(request);
            // `Add` returns false for an id already present, so a batch sent three times adds 2.
            // Requests without an id are left out.
            if (batchId != null && !_batchIds.Add(batchId)) _resent++;
        }
        // The request is already recorded and the lock released, so the callback may read
        // `Requests` or `Resent` and find this one included.
        switch (_answer(request))
        {
            case FaultAnswer.Status s:
                await Write(stream, s.Code, s.Headers, Encoding.UTF8.GetBytes(s.Body)).ConfigureAwait(false);
                return true;
            case FaultAnswer.Long l:
                // Forwarded before the first byte of the answer, so the collector has already
                // answered for the batch even if the client gives up on the long body.
                if (l.ForwardTo != null) await Forward(l.ForwardTo, headers, body).ConfigureAwait(false);
                await WriteHead(stream, 200, null, l.Bytes).ConfigureAwait(false);
                var chunk = new byte[64 * 1024];
                // Sends zero bytes in 64 KiB pieces, the last cut to fit: 100000 bytes go out as
                // 65536 and 34464. A client that leaves midway makes a write fail, which ends the
                // connection in `Serve`.
                for (long sent = 0; sent < l.Bytes; sent += chunk.Length)
                    await stream.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, l.Bytes - sent)), _stop.Token).ConfigureAwait(false);
                return false;
            case FaultAnswer.Forward f:
                // Status and body are passed back; the collector's response headers are not.
                var (status, answer) = await Forward(f.Endpoint, headers, body).ConfigureAwait(false);
                await Write(stream, status, null, answer).ConfigureAwait(false);
                return true;
            default:
                // An answer of another kind, or null, closes the connection without a reply.
                return false;
        }
    }

    private async Task<(int Status, byte[] Body)> Forward(string endpoint, List<KeyValuePair<string, string>> headers, byte[] body)
    {
        // Sent as a POST whatever method the client used.
        using var message = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = new ByteArrayContent(body) };
        foreach (var (name, value) in headers)
        {
            // HttpClient keeps content headers apart and refuses them on the message itself, so
            // they go on the content. The headers left out below concern the client's own
            // connection and are set anew for this one.
            if (name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase)) message.Content.Headers.TryAddWithoutValidation(name, value);
            else if (name is not ("Host" or "Connection" or "Transfer-Encoding" or "Expect")) message.Headers.TryAddWithoutValidation(name, value);
        }
        using var response = await Forwarder.SendAsync(message, _stop.Token).ConfigureAwait(false);
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync(_stop.Token).ConfigureAwait(false));
    }

    private async Task<string?> ReadHead(Stream stream)
    {
        var head = new List<byte>(512);
        // Reads a byte at a time so as to stop exactly at the blank line; a larger read could
        // swallow the start of the body, which `ServeOne` reads from the same stream.
        var one = new byte[1];
        while (true)
        {
            int n = await stream.ReadAsync(one, _stop.Token).ConfigureAwait(false);
            // Zero bytes means the client has closed, the usual end of a kept-alive connection.
            if (n == 0) return null;
            head.Add(one[0]);
            int c = head.Count;
            if (c >= 4 && head[c - 1] == '\n' && head[c - 2] == '\r' && head[c - 3] == '\n' && head[c - 4] == '\r')
                return Encoding.ASCII.GetString(head.ToArray(), 0, c - 4);
            // Bounds the memory a head without an end can take; the null closes the connection.
            if (c > 64 * 1024) return null;
        }
    }

    private async Task WriteHead(Stream stream, int status, IReadOnlyDictionary<string, string>? headers, long length)
    {
        var sb = new StringBuilder();
        sb.Append("HTTP/1.1 ").Append(status).Append(' ').Append(Reason(status)).Append("\r\n");
        if (headers != null) foreach (var (k, v) in headers) sb.Append(k).Append(": ").Append(v).Append("\r\n");
        // The length tells the client where the body ends, which is what allows another request on
        // the same connection.
        sb.Append("Content-Length: ").Append(length).Append("\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token).ConfigureAwait(false);
    }

    private async Task Write(Stream stream, int status, IReadOnlyDictionary<string, string>? headers, byte[] body)
    {
        await WriteHead(stream, status, headers, body.Length).ConfigureAwait(false);
        await stream.WriteAsync(body, _stop.Token).ConfigureAwait(false);
        await stream.FlushAsync(_stop.Token).ConfigureAwait(false);
    }

    /// <summary>
    /// Codes not listed get a filler phrase, so 429 goes out as "429 Status"; clients act on the
    /// number.
    /// </summary>
    private static string Reason(int status) => status switch
    {
        200 => "OK",
        301 => "Moved Permanently",
        302 => "Found",
        303 => "See Other",
        307 => "Temporary Redirect",
        308 => "Permanent Redirect",
        400 => "Bad Request",
        413 => "Content Too Large",
        503 => "Service Unavailable",
        _ => "Status",
    };

    public void Dispose()
    {
        // Cancelling ends pending reads and writes on open connections as well as the accept. The
        // tasks are not waited for, so one may still be finishing when this returns.
        _stop.Cancel();
        _listener.Stop();
    }
}
