namespace Zelvo.GameEventProto;

/// <summary>
/// One thread that does the reporting code's file work in the order it was handed over: storing events,
/// marking and removing batches, writing the tracked data. Handing work over costs the caller a queue append;
/// each piece of work gets a ticket, and <see cref="IsDone"/> tells when it (and everything handed over before
/// it) has been carried out. Work never touches the game's objects: what it has to say goes back through the
/// caller's own queues and is logged on the main thread. An inline writer (for tests) carries out each piece of
/// work on the caller's thread as it is handed over.
/// </summary>
public sealed class BackgroundWriter : IDisposable
{
    private static readonly Lazy<BackgroundWriter> SharedWriter = new(() => new BackgroundWriter("event writer"));

    /// <summary>The process's writer, started on first use; it runs until the process ends.</summary>
    public static BackgroundWriter Shared => SharedWriter.Value;

    // The channel: a queue under a lock; the writer sleeps on it while it is empty.
    private readonly Queue<Work> _queue = new();
    private readonly object _queueGate = new();
    private bool _writerWaiting;
    /// <summary>
    /// After its last piece of work the writer keeps looking at the queue every <see cref="WarmPollMilliseconds"/>
    /// for <see cref="WarmPolls"/> looks before it sleeps until woken: work handed over in that time (events come
    /// in bursts) costs the caller no wake-up of the writer's thread.
    /// </summary>
    public const int WarmPolls = 50, WarmPollMilliseconds = 2;
    private bool _completed;
    private readonly Thread? _thread;
    private readonly TimeProvider _clock;
    private readonly object _inlineGate = new();
    private readonly HashSet<string> _troubleSeen = new(StringComparer.Ordinal);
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

    /// <param name="name">The thread's name.</param>
    /// <param name="clock">Measures the time-outs of <see cref="WaitFor"/> (the system's monotonic clock by default).</param>
    /// <param name="inline">Carry out every piece of work on the caller's thread, at once (no thread is started).</param>
    public BackgroundWriter(string name, TimeProvider? clock = null, bool inline = false)
    {
        _clock = clock ?? TimeProvider.System;
        IsInline = inline;
        if (inline) return;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>True when work is carried out on the caller's thread as it is handed over.</summary>
    public bool IsInline { get; }

    /// <summary>What the writer had to say about failing work (one line per kind of trouble), for the main thread to log.</summary>
    internal QueueLog Messages { get; } = new();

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
        if (IsInline)
        {
            lock (_inlineGate)
            {
                if (_completed) throw new ObjectDisposedException(nameof(BackgroundWriter));
                ticket = ++_handed;
                RunOne(new Work(work, state, ticket));
            }
            return ticket;
        }
        lock (_queueGate)
        {
            if (_completed) throw new ObjectDisposedException(nameof(BackgroundWriter));
            ticket = ++_handed;
            _queue.Enqueue(new Work(work, state, ticket));
            // Wake the writer only when it sleeps: a busy writer finds the work on its own.
            if (_writerWaiting) Monitor.Pulse(_queueGate);
        }
        return ticket;
    }

    /// <summary>True once the work of <paramref name="ticket"/> and all work handed over before it is done.</summary>
    public bool IsDone(long ticket) => Volatile.Read(ref _done) >= ticket;

    /// <summary>Waits until <paramref name="ticket"/> is done; false when the timeout came first.</summary>
    public bool WaitFor(long ticket, TimeSpan timeout)
    {
        if (IsDone(ticket)) return true;
        // Someone waits for the work: wake the writer now rather than at its next look at the queue.
        lock (_queueGate) Monitor.Pulse(_queueGate);
        long from = _clock.GetTimestamp();
        lock (_doneGate)
        {
            while (!IsDone(ticket))
            {
                var left = timeout - _clock.GetElapsedTime(from);
                if (left <= TimeSpan.Zero) return false;
                // Looked at again at least every 50 ms, so a clock other than the system's is followed too.
                Monitor.Wait(_doneGate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }
        }
        return true;
    }

    /// <summary>Waits until everything handed over so far is done.</summary>
    public bool Flush(TimeSpan timeout) => WaitFor(Volatile.Read(ref _handed), timeout);

    private void Loop()
    {
        while (true)
        {
            Work w;
            lock (_queueGate)
            {
                int looks = 0;
                while (_queue.Count == 0)
                {
                    if (_completed) return;
                    if (looks++ < WarmPolls)
                    {
                        Monitor.Wait(_queueGate, WarmPollMilliseconds);
                        continue;
                    }
                    _writerWaiting = true;
                    Monitor.Wait(_queueGate);
                    _writerWaiting = false;
                }
                w = _queue.Dequeue();
            }
            RunOne(w);
        }
    }

    private void RunOne(Work w)
    {
        try { w.Run(w.State); }
        catch (Exception e)
        {
            // The work should report its own failures; one that escapes is said once per kind, and the writer goes on.
            string kind = e.GetType().Name;
            bool first;
            lock (_troubleSeen) first = _troubleSeen.Add(kind);
            if (first) Messages.Write(FourSides.Engine.LogKind.Error, $"Event writer: a piece of work failed ({kind}: {e.Message}); later failures of this kind are not repeated.");
        }
        lock (_doneGate)
        {
            Volatile.Write(ref _done, w.Ticket);
            Monitor.PulseAll(_doneGate);
        }
    }

    /// <summary>Lets the work handed over so far finish (up to two seconds), then stops the thread.</summary>
    public void Dispose()
    {
        lock (_queueGate)
        {
            _completed = true;
            Monitor.Pulse(_queueGate);
        }
        _thread?.Join(TimeSpan.FromSeconds(2));
    }
}
