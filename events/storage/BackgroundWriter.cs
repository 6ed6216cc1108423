using System.Threading.Channels;

namespace Zelvo.GameEventProto;

/// <summary>
/// One thread that does the reporting code's file work in the order it was handed over: storing events,
/// marking and removing batches, writing the tracked data. Handing work over costs the caller a queue append;
/// each piece of work gets a ticket, and <see cref="IsDone"/> tells when it (and everything handed over before
/// it) has been carried out. Work never touches the game's objects: what it has to say goes back through the
/// caller's own queues and is logged on the main thread.
/// </summary>
public sealed class BackgroundWriter : IDisposable
{
    private static readonly Lazy<BackgroundWriter> SharedWriter = new(() => new BackgroundWriter("event writer"));

    /// <summary>The process's writer, started on first use; it runs until the process ends.</summary>
    public static BackgroundWriter Shared => SharedWriter.Value;

    private readonly Channel<Work> _channel = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread _thread;
    private readonly object _doneGate = new();
    private long _handed;
    private long _done;

    private readonly struct Work
    {
        public readonly Action<object?> Run;
        public readonly object? State;
        public readonly long Ticket;
        public Work(Action<object?> run, object? state, long ticket) { Run = run; State = state; Ticket = ticket; }
    }

    public BackgroundWriter(string name)
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>True while a piece of work is being carried out or waits for its turn.</summary>
    public bool IsBusy => Volatile.Read(ref _done) < Volatile.Read(ref _handed);

    /// <summary>
    /// Hands <paramref name="work"/> over; returns its ticket. The work must catch its own failures: one that
    /// escapes is swallowed so that later work still runs.
    /// </summary>
    public long Enqueue(Action<object?> work, object? state = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        long ticket;
        // Tickets must enter the channel in their own order.
        lock (_channel)
        {
            ticket = ++_handed;
            if (!_channel.Writer.TryWrite(new Work(work, state, ticket))) throw new ObjectDisposedException(nameof(BackgroundWriter));
        }
        return ticket;
    }

    /// <summary>True once the work of <paramref name="ticket"/> and all work handed over before it is done.</summary>
    public bool IsDone(long ticket) => Volatile.Read(ref _done) >= ticket;

    /// <summary>Waits until <paramref name="ticket"/> is done; false when the timeout came first.</summary>
    public bool WaitFor(long ticket, TimeSpan timeout)
    {
        if (IsDone(ticket)) return true;
        var until = DateTime.UtcNow + timeout;
        lock (_doneGate)
        {
            while (!IsDone(ticket))
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_doneGate, left);
            }
        }
        return true;
    }

    /// <summary>Waits until everything handed over so far is done.</summary>
    public bool Flush(TimeSpan timeout) => WaitFor(Volatile.Read(ref _handed), timeout);

    private void Loop()
    {
        var reader = _channel.Reader;
        while (true)
        {
            while (reader.TryRead(out var w))
            {
                try { w.Run(w.State); }
                catch (Exception) { /* the work reports its own failures; nothing may stop the writer */ }
                lock (_doneGate)
                {
                    Volatile.Write(ref _done, w.Ticket);
                    Monitor.PulseAll(_doneGate);
                }
            }
            bool more;
            try { more = reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult(); }
            catch (ChannelClosedException) { more = false; }
            if (!more) return;
        }
    }

    /// <summary>Lets the work handed over so far finish (up to two seconds), then stops the thread.</summary>
    public void Dispose()
    {
        _channel.Writer.TryComplete();
        _thread.Join(TimeSpan.FromSeconds(2));
    }
}
