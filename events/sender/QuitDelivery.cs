namespace Zelvo.GameEventProto;

/// <summary>
/// Delivery when the application quits: no frame follows a quit, so the request of the batch on its way is
/// driven by hand, for a bounded time of the library's clock, and its answer handled as usual. Without a store
/// nothing outlives the run, so the events held are sent at once, batch after batch, until they are gone, the
/// time is up, or a failure ends the attempt.
/// </summary>
internal sealed class QuitDelivery
{
    /// <summary>The sender as quit delivery drives it.</summary>
    public interface ILine
    {
        /// <summary>The batch on its way (compared by identity), or null.</summary>
        object? OnItsWay { get; }
        /// <summary>Moves the batch on its way one step (its write-ahead wait, then its request); false once its request has ended.</summary>
        bool AdvanceOnItsWay();
        /// <summary>Lets the batch on its way go unanswered: it stays held under its id, so sending it again cannot make a duplicate.</summary>
        void AbandonOnItsWay();
        /// <summary>Sends the next batch, when one may leave.</summary>
        void SendNext();
        /// <summary>How many events are held.</summary>
        int HeldCount { get; }
        /// <summary>True while a retry waits or sending has stopped.</summary>
        bool IsHeldBack { get; }
        /// <summary>Stops the waiting send and the waiting retry.</summary>
        void StopTimers();
    }

    private readonly TimeProvider _clock;
    private readonly Action _pause;

    /// <param name="clock">Times the waits.</param>
    /// <param name="pause">Lets the request's thread work between two steps (a millisecond's sleep by default).</param>
    public QuitDelivery(TimeProvider clock, Action? pause = null)
    {
        _clock = clock;
        _pause = pause ?? (static () => Thread.Sleep(1));
    }

    /// <summary>
    /// Drives the batch on its way until it is answered or <paramref name="seconds"/> have passed; still unanswered,
    /// it is abandoned.
    /// </summary>
    public void AwaitAnswer(ILine line, float seconds)
    {
        var f = line.OnItsWay;
        if (f == null) return;
        long from = _clock.GetTimestamp();
        while (ReferenceEquals(line.OnItsWay, f) && _clock.GetElapsedTime(from).TotalSeconds < seconds)
        {
            if (!line.AdvanceOnItsWay()) break;
            _pause();
        }
        if (ReferenceEquals(line.OnItsWay, f)) line.AbandonOnItsWay();
    }

    /// <summary>Sends what is held, batch after batch, for up to <paramref name="seconds"/> (a failure ends the attempt).</summary>
    public void DeliverEverything(ILine line, float seconds)
    {
        line.StopTimers();
        long from = _clock.GetTimestamp();
        while (line.HeldCount > 0 && _clock.GetElapsedTime(from).TotalSeconds < seconds)
        {
            if (line.OnItsWay == null) line.SendNext();
            if (line.OnItsWay == null) return;
            AwaitAnswer(line, (float)(seconds - _clock.GetElapsedTime(from).TotalSeconds));
            if (line.IsHeldBack) return;
        }
    }

    /// <summary>
    /// The line said at quit about <paramref name="held"/> unsent events, or null when none are: kept for the next
    /// start, or lost (no store for this instance, or a store that could not be used).
    /// </summary>
    public static string? LeftOver(int held, EventStore? store)
    {
        if (held <= 0) return null;
        if (store is { WithoutStore: false, IsUnavailable: false }) return $"Event sender: {held} unsent event(s) kept in the store for the next start.";
        return store == null || store.WithoutStore
            ? $"Event sender: {held} unsent event(s) are lost: this instance has no event store."
            : $"Event sender: {held} unsent event(s) are lost: the event store could not be used.";
    }
}
