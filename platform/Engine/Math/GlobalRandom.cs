namespace FourSides.Engine;

/// <summary>The one global random generator. Integers come from [lo, hi), reals from [lo, hi].</summary>
public sealed class GlobalRandom
{
    private System.Random _rng;
    public GlobalRandom(int seed) { _rng = new System.Random(seed); Seed = seed; }
    public int Seed { get; private set; }
    public void Reseed(int seed) { _rng = new System.Random(seed); Seed = seed; }
    /// <summary>An integer from [lo, hi); returns lo when hi &lt;= lo.</summary>
    public int Range(int lo, int hi) => hi <= lo ? lo : _rng.Next(lo, hi);
    /// <summary>A real from [lo, hi], both ends included.</summary>
    public float Range(float lo, float hi)
    {
        // NextDouble is in [0, 1); scale by the next double above 1 so that hi itself can be drawn.
        double u = _rng.Next(0, int.MaxValue) / (double)(int.MaxValue - 1);
        if (u > 1) u = 1;
        return (float)(lo + (hi - lo) * u);
    }
    public float Value => Range(0f, 1f);
}
