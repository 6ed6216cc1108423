using System.Net;
using System.Net.Sockets;

namespace FourSides.Collector;

/// <summary>
/// An HTTP listener on one address (loopback unless set) and port (0 takes a free one), handing each request to a
/// handler on a task of its own. A request that comes while the listener is being stopped is answered 503 without
/// its handler. <see cref="Dispose"/> cancels <see cref="Stopping"/>, lets the running handlers end (up to
/// <see cref="HandlerDrain"/>), and only then closes the listener: closing it under a handler would answer that
/// handler's request with a bare 200.
/// </summary>
public sealed class RequestListener : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<HttpListenerContext, Task> _handle;
    private readonly CancellationTokenSource _stopping = new();
    private readonly HashSet<Task> _handlers = new();
    private Task? _loop;
    private bool _disposed;

    /// <param name="handle">Answers one request; its failures are its own (one that escapes aborts the request with 500).</param>
    public RequestListener(Func<HttpListenerContext, Task> handle)
    {
        _handle = handle ?? throw new ArgumentNullException(nameof(handle));
    }

    /// <summary>The address listened on (loopback by default).</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>The port: the one asked for, or once started the free one taken.</summary>
    public int Port { get; private set; }

    /// <summary>How long <see cref="Dispose"/> waits for the running handlers before it closes the listener.</summary>
    public TimeSpan HandlerDrain { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Cancelled when the listener starts to stop; handlers cut their waits short on it.</summary>
    public CancellationToken Stopping => _stopping.Token;

    /// <summary>True once the listener has started to stop.</summary>
    public bool IsStopping => _stopping.IsCancellationRequested;

    /// <summary>Called with what escaped a handler (the request was aborted with 500).</summary>
    public Action<Exception>? HandlerFailed { get; init; }

    /// <summary>Starts listening on <paramref name="port"/> (0: a free one, retried when another process takes it first).</summary>
    public void Start(int port = 0)
    {
        if (port < 0 || port > 65535) throw new ArgumentOutOfRangeException(nameof(port), "A port is 0 to 65535.");
        if (_loop != null) throw new InvalidOperationException("The listener is already running.");
        ObjectDisposedException.ThrowIf(_disposed, this);
        // HttpListener cannot bind port 0 itself: ask the system for a free port, then take it (retrying on a race).
        for (int attempt = 0; ; attempt++)
        {
            int chosen = port != 0 ? port : FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://{PrefixHost()}:{chosen}/");
            try
            {
                _listener.Start();
                Port = chosen;
                break;
            }
            catch (HttpListenerException) when (port == 0 && attempt < 5) { }
        }
        _loop = Task.Run(ServeAsync);
    }

    private string PrefixHost() =>
        Address.Equals(IPAddress.Any) || Address.Equals(IPAddress.IPv6Any) ? "+"
        : Address.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{Address}]" : Address.ToString();

    private int FreePort()
    {
        using var l = new TcpListener(Address, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task ServeAsync()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            lock (_handlers)
            {
                if (_stopping.IsCancellationRequested) { Fail(ctx.Response, 503); continue; }
                var task = Task.Run(() => HandleSafelyAsync(ctx));
                _handlers.Add(task);
                _ = task.ContinueWith(t => { lock (_handlers) _handlers.Remove(t); }, TaskScheduler.Default);
            }
        }
    }

    private async Task HandleSafelyAsync(HttpListenerContext ctx)
    {
        try { await _handle(ctx).ConfigureAwait(false); }
        catch (Exception e)
        {
            if (!_stopping.IsCancellationRequested) HandlerFailed?.Invoke(e);
            Fail(ctx.Response, 500);
        }
    }

    /// <summary>Ends a request that gets no proper answer. The listener's abort still sends the status line
    /// when nothing was sent yet, so the status is set first: a client must never read a failure as 200.</summary>
    public static void Fail(HttpListenerResponse res, int status)
    {
        ArgumentNullException.ThrowIfNull(res);
        try { res.StatusCode = status; } catch (Exception) { } // headers already out: the cut connection tells
        try { res.Abort(); } catch (Exception) { }
    }

    /// <summary>Stops taking requests, lets the running handlers end, then closes the listener.</summary>
    public void Dispose()
    {
        Task[] running;
        lock (_handlers)
        {
            if (_disposed) return;
            _disposed = true;
            _stopping.Cancel();
            running = _handlers.ToArray();
        }
        WaitFor(running);
        // Closing can fail on some platforms (a port another listener took meanwhile); the listener is gone either way.
        if (_listener.IsListening)
        {
            try { _listener.Stop(); } catch (Exception e) when (e is ObjectDisposedException or HttpListenerException) { }
        }
        try { _listener.Close(); } catch (Exception e) when (e is ObjectDisposedException or HttpListenerException) { }
        try { _loop?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        lock (_handlers) running = _handlers.ToArray();
        WaitFor(running);
        _stopping.Dispose();
    }

    private void WaitFor(Task[] handlers)
    {
        try { Task.WaitAll(handlers, HandlerDrain); } catch (AggregateException) { }
    }
}
