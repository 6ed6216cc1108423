namespace FourSides.Engine;

/// <summary>What a tween does when it reaches its end value.</summary>
public enum TweenLoop
{
    /// <summary>One leg: the tween lands on its end value, calls its completion callback and is gone.</summary>
    None = 0,
    /// <summary>Back and forth: each leg runs from where the last one ended to where it began.</summary>
    PingPong = 1,
    /// <summary>Each leg starts again from the start value.</summary>
    Restart = 2,
}
