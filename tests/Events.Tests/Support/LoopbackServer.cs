using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using FourSides.Collector;

namespace Zelvo.GameEventProto.Tests.Support;

/// <summary>What the server received.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyList<KeyValuePair<string, string>> Headers, byte[] Body)
{
    /// <summary>
    /// Takes the first match. KeyValuePair is a struct, so a missing header gives a default pair
    /// whose Value is null, not an exception.
    /// </summary>
    public string? Header(string name) => Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
}

/// <summary>
/// A real HTTP server on 127.0.0.1 with a free port (the collector's listener), answering every request with a set
/// status and body.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly RequestListener _listener;

    public LoopbackServer()
    {
        // A held or streaming answer ends when the test is over; its client may be gone.
        _listener = new RequestListener(ctx => { Answer(ctx); return Task.CompletedTask; }) { HandlerDrain = TimeSpan.FromSeconds(2) };
        _listener.Start();
    }

    public int Port => _listener.Port;
    public string Url(string path = "/ev") => $"http://127.0.0.1:{Port}{path}";
    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();
    public int Status { get; set; } = 200;
    public string ResponseBody { get; set; } = "";
    /// <summary>While unset, the server holds every response (to test abandoned requests).</summary>
    public ManualResetEventSlim Release { get; } = new(true);
    /// <summary>Headers added to every answer.</summary>
    public Dictionary<string, string> AnswerHeaders { get; } = new();
    /// <summary>When set, the answer's status follows the request (a body size limit, say); else <see cref="Status"/>.</summary>
    public Func<ReceivedRequest, int>? StatusFor { get; set; }
    /// <summary>When over 0, the answer's body is this many bytes, streamed (the answer stops when the client goes).</summary>
    public long StreamedBodyBytes { get; set; }

    private void Answer(HttpListenerContext ctx)
    {
        try
        {
            using var ms = new MemoryStream();
            ctx.Request.InputStream.CopyTo(ms);
            var headers = new List<KeyValuePair<string, string>>();
            foreach (string? name in ctx.Request.Headers.AllKeys)
                if (name != null) headers.Add(new(name, ctx.Request.Headers[name] ?? ""));
            var received = new ReceivedRequest(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, headers, ms.ToArray());
            Requests.Enqueue(received);
            Release.Wait(TimeSpan.FromSeconds(20));
            ctx.Response.StatusCode = StatusFor?.Invoke(received) ?? Status;
            foreach (var (name, value) in AnswerHeaders) ctx.Response.AddHeader(name, value);
            if (StreamedBodyBytes > 0)
            {
                ctx.Response.ContentLength64 = StreamedBodyBytes;
                var chunk = new byte[64 * 1024];
                for (long sent = 0; sent < StreamedBodyBytes; sent += chunk.Length)
                    ctx.Response.OutputStream.Write(chunk, 0, (int)Math.Min(chunk.Length, StreamedBodyBytes - sent));
                ctx.Response.Close();
                return;
            }
            var body = System.Text.Encoding.UTF8.GetBytes(ResponseBody);
            ctx.Response.ContentLength64 = body.Length;
            ctx.Response.OutputStream.Write(body);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        Release.Set();
        _listener.Dispose();
    }
}

/// <summary>
/// A plain HTTP/1.1 server on 127.0.0.1 that answers 200 to bodies up to a limit and resets the connection in the
/// middle of the upload of a longer one (as a backend that refuses large bodies early may do).
/// </summary>
public sealed class ResettingServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public ResettingServer(int limit)
    {
        Limit = limit;
        _listener.Start();
        _ = Task.Run(Accept);
    }

    public int Limit { get; }
    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/ev";
    /// <summary>The bodies taken (answered 200).</summary>
    public ConcurrentQueue<byte[]> Taken { get; } = new();
    public int Resets;

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    private void Serve(TcpClient c)
    {
        using (c)
        {
            try
            {
                var stream = c.GetStream();
                while (true)
                {
                    var head = new List<byte>();
                    int b;
                    while ((b = stream.ReadByte()) >= 0)
                    {
                        head.Add((byte)b);
                        if (head.Count >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r') break;
                    }
                    if (b < 0) return;
                    var lines = System.Text.Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
                    long length = 0;
                    foreach (var l in lines)
                        if (l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = long.Parse(l[15..].Trim());
                    var body = new byte[Math.Min(length, Limit + 1L)];
                    int got = 0;
                    while (got < body.Length)
                    {
                        int n = stream.Read(body, got, body.Length - got);
                        if (n == 0) return;
                        got += n;
                    }
                    if (length > Limit)
                    {
                        Interlocked.Increment(ref Resets);
                        c.Client.LingerState = new LingerOption(true, 0); // closing now sends a reset
                        return;
                    }
                    Taken.Enqueue(body);
                    stream.Write("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8);
                    return;
                }
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
