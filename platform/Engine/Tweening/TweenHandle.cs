namespace FourSides.Engine;

/// <summary>
/// A handle on one tween, returned when it starts. Its settings are made right after the start, in a chain
/// (<c>tweener.Start(...).SetLoop(TweenLoop.PingPong).SetClock(TweenClock.RealTime)</c>); once the tween has
/// stopped the handle does nothing (records are reused, and an old handle never reaches a newer tween).
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenRecord? _record;
    private readonly int _generation;

    internal TweenHandle(TweenRecord record)
    {
        _record = record;
        _generation = record.Generation;
    }

    private TweenRecord? Live => _record != null && _record.Alive && _record.Generation == _generation ? _record : null;

    /// <summary>Whether the tween still runs.</summary>
    public bool IsRunning => Live != null;

    /// <summary>The tween's key, while it runs.</summary>
    public string? Key => Live?.Key;

    /// <summary>Progress of the current leg (0..1, before easing); 1 once the tween has stopped.</summary>
    public float Progress => Live?.Progress ?? 1f;

    /// <summary>Stops the tween where its value stands, without its completion callback.</summary>
    public void Stop()
    {
        var r = Live;
        if (r != null) r.Owner!.Kill(r);
    }

    /// <summary>
    /// Makes the tween loop: <paramref name="legs"/> legs in all (each one duration long), or for ever when 0. A
    /// finite loop calls its completion callback after its last leg, on that leg's end value.
    /// </summary>
    public TweenHandle SetLoop(TweenLoop loop, int legs = 0)
    {
        var r = Live;
        if (r == null) return this;
        if (legs < 0) throw new ArgumentOutOfRangeException(nameof(legs), legs, "A loop runs a number of legs, or for ever with 0.");
        if (loop != TweenLoop.None && r.Duration <= 0f) throw new ArgumentException("A looping tween needs a duration above 0 seconds.", nameof(loop));
        r.Loop = loop;
        r.Legs = loop == TweenLoop.None ? 0 : legs;
        return this;
    }

    /// <summary>Chooses the clock that drives the tween (game time by default).</summary>
    public TweenHandle SetClock(TweenClock clock)
    {
        var r = Live;
        if (r != null) r.Clock = clock;
        return this;
    }

    /// <summary>Replaces the completion callback.</summary>
    public TweenHandle SetOnComplete(Action? onComplete)
    {
        var r = Live;
        if (r != null) r.OnComplete = onComplete;
        return this;
    }
}
