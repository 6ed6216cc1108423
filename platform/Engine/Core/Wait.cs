namespace FourSides.Engine;

/// <summary>Named waits; the argument-less ones are cached so yielding them allocates nothing.</summary>
public static class Wait
{
    public static readonly object? NextFrame = null;
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static readonly WaitFixedStep FixedStep = new();
    /// <summary>Waits game seconds (frozen while the time scale is 0).</summary>
    public static WaitSeconds Seconds(float s) => new(s);
    /// <summary>Waits real seconds, whatever the time scale.</summary>
    public static WaitRealSeconds RealSeconds(float s) => new(s);
}
