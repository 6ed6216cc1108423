namespace FourSides.Engine;

/// <summary>
/// Hands out the phases (0..1) of many looping motions (step cycles, bobs) so that they never bunch, without
/// drawing from the world's random sequence: each phase is a golden-ratio step on from the one before, and the
/// first steps from a start set by the seed, so a run with the same seed hands out the same phases.
/// </summary>
public sealed class PhaseSpread
{
    private const float Step = 0.618034f;
    // Where a seed starts the sequence: the seed's steps of another irrational, so nearby seeds start far apart.
    private const double SeedStep = 0.7548776662466927;

    private readonly float _start;
    private int _handedOut;

    public PhaseSpread(int seed)
    {
        double f = seed * SeedStep;
        _start = (float)(f - Math.Floor(f));
    }

    /// <summary>The next phase, in [0, 1).</summary>
    public float Next()
    {
        _handedOut = unchecked(_handedOut + 1);
        float p = (_handedOut * Step) % 1f;
        if (p < 0f) p += 1f;
        return _start == 0f ? p : (p + _start) % 1f;
    }
}
