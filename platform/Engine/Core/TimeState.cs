namespace FourSides.Engine;

/// <summary>The world's clock. Game time follows the time scale; real time does not.</summary>
public sealed class TimeState
{
    private float _accumulator;

    /// <summary>Seconds of game time of this frame (the fixed step while a fixed step runs).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _delta;
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Largest frame delta the loop accepts; longer frames are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int FrameCount { get; private set; }
    /// <summary>Frames per second the host aims for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>Game seconds since the world started.</summary>
    public double Time { get; private set; }
    /// <summary>Unscaled seconds since the world started.</summary>
    public double UnscaledTime { get; private set; }
    /// <summary>Real seconds since start-up, advancing also while the time scale is 0.</summary>
    public double RealtimeSinceStartup { get; private set; }
    public bool InFixedStep { get; internal set; }
    private float _delta;

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        FrameCount++;
        RealtimeSinceStartup += realDelta;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        _delta = UnscaledDeltaTime * TimeScale;
        Time += _delta;
        _accumulator += _delta;
    }

    internal int TakeFixedSteps()
    {
        if (FixedDeltaTime <= 0) return 0;
        int n = 0;
        while (_accumulator >= FixedDeltaTime && n < 16) { _accumulator -= FixedDeltaTime; n++; }
        if (n == 16) _accumulator = 0;
        return n;
    }
}
