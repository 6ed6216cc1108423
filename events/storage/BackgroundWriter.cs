using System.Threading.Channels;
using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// Does the reporting code's file work in the order it was handed over: opening the store, storing events,
/// marking and removing batches, writing the tracked data. Handing work over costs the caller a channel append;
/// each piece of work gets a ticket, and <see cref="IsDone"/> tells when it (and everything handed over before
/// it) has been carried out. Work never touches the game's objects: what it has to say goes back through the
/// caller's own queues and is logged on the main thread. An inline writer (for tests) carries out each piece of
/// work on the caller's thread as it is handed over.
/// <para>
/// The work runs one piece at a time on a pool thread, which stays for the warm looks after it; a writer asleep
/// holds no thread, so one that is no longer used (a world that ended) costs nothing and is collected.
/// </para>
/// </summary>
public sealed class BackgroundWriter : IDisposable
{
    /// <summary>
    /// After its last piece of work the writer keeps looking at the channel every <see cref="WarmPollMilliseconds"/>
    /// for <see cref="WarmPolls"/> looks before it sleeps until woken: work handed over in that time (events come
    /// in bursts) costs the caller no wake-up of the writer.
    /// </summary>
    public const int WarmPolls = 50, WarmPollMilliseconds = 2;

    private readonly Channel<Work> _channel = Channel.CreateUnbounded<Work>(new UnboundedChannelOptions { SingleReader = true });
    // Tickets enter the channel in their own order.
    private readonly object _handGate = new();
    // Cuts a warm look short: someone waits for the work, or the writer is being stopped.
    private readonly SemaphoreSlim _nudge = new(0, 1);
    private bool _completed;
    private readonly Task? _loop;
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

    /// <param name="name">What the writer is called in its messages.</param>
    /// <param name="clock">Measures the time-outs of <see cref="WaitFor"/> (the system's monotonic clock by default).</param>
    /// <param name="inline">Carry out every piece of work on the caller's thread, at once (nothing runs in the background).</param>
    public BackgroundWriter(string name, TimeProvider? clock = null, bool inline = false)
    {
        Name = name;
        _clock = clock ?? TimeProvider.System;
        IsInline = inline;
        if (inline) return;
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>
    /// The writer of the world whose services these are, made on first use (its clock is the world's
    /// <see cref="TimeProvider"/> when one is set); the store and the tracked data of one world share it.
    /// </summary>
    public static BackgroundWriter Of(Services services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var writer = services.Get<BackgroundWriter>();
        if (writer == null)
        {
            writer = new BackgroundWriter("event writer", services.Get<TimeProvider>());
            services.Set(writer);
        }
        return writer;
    }

    /// <summary>What the writer is called.</summary>
    public string Name { get; }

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
        lock (_handGate)
        {
            if (_completed) throw new ObjectDisposedException(nameof(BackgroundWriter));
            ticket = ++_handed;
            // Unbounded: never refuses while the writer is not completed.
            _channel.Writer.TryWrite(new Work(work, state, ticket));
        }
        return ticket;
    }

    /// <summary>True once the work of <paramref name="ticket"/> and all work handed over before it is done.</summary>
    public bool IsDone(long ticket) => Volatile.Read(ref _done) >= ticket;

    /// <summary>Waits until <paramref name="ticket"/> is done; false when the timeout came first.</summary>
    public bool WaitFor(long ticket, TimeSpan timeout)
    {
        if (IsDone(ticket)) return true;
        // Someone waits for the work: wake the writer now rather than at its next look at the channel.
        Nudge();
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

    private void Nudge()
    {
        if (_nudge.CurrentCount > 0) return;
        try { _nudge.Release(); }
        catch (SemaphoreFullException) { } // nudged meanwhile by someone else
    }

    private async Task LoopAsync()
    {
        var reader = _channel.Reader;
        while (true)
        {
            while (reader.TryRead(out var w)) RunOne(w);
            // Warm: the channel is looked at for a while without a reader waiting on it, so a hand-over in that
            // time only appends. The looks block this thread (a timer's wait would come late by a millisecond or
            // more, and every event would reach the disk that much later).
            bool found = false;
            for (int look = 0; look < WarmPolls && !found && !reader.Completion.IsCompleted; look++)
            {
                _nudge.Wait(WarmPollMilliseconds);
                found = reader.TryPeek(out _);
            }
            if (found) continue;
            // Asleep until work comes; false once the writer is completed and everything handed over is done.
            if (!await reader.WaitToReadAsync().ConfigureAwait(false)) return;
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
            if (first) Messages.Write(LogKind.Error, $"Event writer: a piece of work failed ({kind}: {e.Message}); later failures of this kind are not repeated.");
        }
        lock (_doneGate)
        {
            Volatile.Write(ref _done, w.Ticket);
            Monitor.PulseAll(_doneGate);
        }
    }

    /// <summary>Lets the work handed over so far finish (up to two seconds), then stops the writer.</summary>
    public void Dispose()
    {
        lock (_handGate)
        {
            if (_completed) return;
            _completed = true;
            _channel.Writer.TryComplete();
        }
        lock (_inlineGate) _completed = true;
        Nudge();
        try { _loop?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { } // the loop itself never throws; nothing to add
    }
}
