namespace FourSides.Engine;

/// <summary>
/// The state of one running tween, independent of the animated value's type. Records are pooled by their
/// <see cref="Tweener"/> and go back to the pool the moment they stop: <see cref="Generation"/> changes each time,
/// so stale handles see the tween gone, and <see cref="Index"/> tells the running list which entry is current.
/// </summary>
internal abstract class TweenRecord
{
    internal Tweener? Owner;
    internal int Generation;
    internal bool Alive;
    /// <summary>The record's place in its tweener's running list; an entry at any other place is stale.</summary>
    internal int Index = -1;
    internal string? Key;
    internal GameObject? Target;
    internal float Duration;
    /// <summary>Seconds into the current leg; negative while a delay runs.</summary>
    internal float Elapsed;
    internal Func<float, float>? Ease;
    internal TweenClock Clock;
    internal TweenLoop Loop;
    /// <summary>Legs to run for a looping tween; 0 runs for ever.</summary>
    internal int Legs;
    internal int LegsDone;
    internal Action? OnComplete;

    /// <summary>Progress of the current leg, 0..1.</summary>
    internal float Progress => Duration > 0f ? Math.Clamp(Elapsed / Duration, 0f, 1f) : 1f;

    /// <summary>Sends the value at eased progress <paramref name="k"/> of the current leg to the step callback.</summary>
    internal abstract void ApplyAt(float k);

    /// <summary>Sends the current leg's start (false) or end (true) value exactly.</summary>
    internal abstract void ApplyEnd(bool end);

    /// <summary>Exchanges the current leg's start and end values.</summary>
    internal abstract void SwapEnds();

    /// <summary>Drops the references held for the caller so a pooled record keeps nothing alive.</summary>
    internal virtual void Clear()
    {
        Key = null;
        Target = null;
        Ease = null;
        OnComplete = null;
    }

    /// <summary>Returns this record to its tweener's pool of records of the same kind.</summary>
    internal abstract void Recycle(Tweener tweener);
}
