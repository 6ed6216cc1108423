/*
 * Runs an HTTP listener inside the test process, keeps a copy of each request it reads and answers
 * with whatever status and body the test has set. The constructor finds a port and starts an
 * accept loop, which hands each request to a task of its own. That task queues the request, waits
 * on Release and only then writes the response. Dispose ends the loop and frees the answers still
 * waiting.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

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

/// <summary>A real HTTP server on 127.0.0.1 with a free port, answering every request with a set status and body.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        // The port was free only when FreePort looked, and another process may take it before
        // Start. Attempts 0 to 4 retry with a new port; a failure on attempt 5 leaves the
        // constructor.
        for (int attempt = 0; ; attempt++)
        {
            Port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try { _listener.Start(); break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _loop = Task.Run(Loop);
    }

    public int Port { get; }
    public string Url(string path = "/ev") => $"http://127.0.0.1:{Port}{path}";
    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();
    public int Status { get; set; } = 200;
    public string ResponseBody { get; set; } = "";
    /// <summary>While unset, the server holds every response (to test abandoned requests).</summary>
    public ManualResetEventSlim Release { get; } = new(true);

    private static int FreePort()
    {
        // Port 0 lets the system choose; the chosen number can be read only after Start.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending call throw, which is the loop's normal way
            // out.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) when (_stop.IsCancellationRequested || !_listener.IsListening) { return; }
            // Not awaited, so a response held at Release does not keep the next request from being
            // accepted.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        try
        {
            using var ms = new MemoryStream();
            ctx.Request.InputStream.CopyTo(ms);
            var headers = new List<KeyValuePair<string, string>>();
            foreach (string? name in ctx.Request.Headers.AllKeys)
                if (name != null) headers.Add(new(name, ctx.Request.Headers[name] ?? ""));
            // Queued before the wait, so a test can see that a request arrived while its response
            // is still held.
            Requests.Enqueue(new ReceivedRequest(ctx.Request.HttpMethod, ctx.Request.Url!.AbsolutePath, headers, ms.ToArray()));
            // Gives up after 20 seconds and answers anyway. Status and ResponseBody are read after
            // the wait, so a test may still change them while a request is held.
            Release.Wait(TimeSpan.FromSeconds(20));
            ctx.Response.StatusCode = Status;
            var body = System.Text.Encoding.UTF8.GetBytes(ResponseBody);
            ctx.Response.ContentLength64 = body.Length;
            ctx.Response.OutputStream.Write(body);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so the loop takes the resulting exception as its
        // exit. Setting Release lets held answers finish without sitting out their wait.
        _stop.Cancel();
        Release.Set();
        try { _listener.Stop(); _listener.Close(); } catch (ObjectDisposedException) { }
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
