namespace FourSides.Scenes.Level.Ramp;

/// <summary>
/// How a level grows with its number: the first ten levels ramp from a gentle start to the full game, then the
/// game holds. Every figure is a straight line from its first value to its full value:
/// <code>
/// level                      1     2     3     4     5     6     7     8     9    10+
/// noise path length x      0.70  0.74  0.79  0.83  0.88  0.92  0.96  1.01  1.05  1.10
/// decisions per 100 units  2.40  2.64  2.89  3.13  3.38  3.62  3.87  4.11  4.36  4.60
///   (at 12-14 units/s: about 3.2 s between two decisions at level 1, 1.7 s from level 10 on)
/// four-wall groups weight  0.20  0.57  0.93  1.30  1.30 ...
/// enemy share of the slots 0     0.10  0.14  0.17  0.21  0.24  0.28  0.31  0.35  0.35
/// </code>
/// Gate groups keep weight 3.0, single walls 0.4 and three-wall groups 0.5 (both leave a free face). The mix
/// of a path hands its places out by weight, heaviest first, and carries its running weights from level to
/// level: so the first level is gates and gifts only, walls come in over the next levels, and from level 4 on
/// every running path holds its groups of four walls, which no side avoids. Enemy groups join from level 2.
/// </summary>
public static class LevelRamp
{
    /// <summary>From this level on every figure holds at its last value.</summary>
    public const int FullLevel = 10;

    public const float LengthScaleFirst = 0.70f, LengthScaleFull = 1.10f;
    public const float DecisionsFirst = 2.4f, DecisionsFull = 4.6f;
    public const float GateWeight = 3.0f, WallX1Weight = 0.4f, WallX3Weight = 0.5f;
    public const float WallX4WeightFirst = 0.2f, WallX4WeightFull = 1.3f;
    /// <summary>The level from which the mix of gates and walls is the full game's.</summary>
    public const int CompositionFullLevel = 4;
    /// <summary>The first level with enemy groups, its share, and the share held from <see cref="EnemyFullLevel"/> on.</summary>
    public const int FirstEnemyLevel = 2;
    public const float EnemyShareFirst = 0.10f, EnemyShareFull = 0.35f;
    public const int EnemyFullLevel = 9;

    /// <summary>The figures of level <paramref name="level"/> (levels below 1 count as 1).</summary>
    public static RampStep Of(int level)
    {
        float t = Progress(level, 1, FullLevel);
        float x4 = Lerp(WallX4WeightFirst, WallX4WeightFull, Progress(level, 1, CompositionFullLevel));
        float total = GateWeight + WallX1Weight + WallX3Weight + x4;
        float decisions = Lerp(DecisionsFirst, DecisionsFull, t);
        float enemies = level < FirstEnemyLevel ? 0f : Lerp(EnemyShareFirst, EnemyShareFull, Progress(level, FirstEnemyLevel, EnemyFullLevel));
        return new RampStep(
            LengthScale: Lerp(LengthScaleFirst, LengthScaleFull, t),
            Decisions: decisions,
            GateDensity: decisions * GateWeight / total,
            WallX1Density: decisions * WallX1Weight / total,
            WallX3Density: decisions * WallX3Weight / total,
            WallX4Density: decisions * x4 / total,
            EnemyShare: enemies);
    }

    private static float Progress(int level, int first, int full) =>
        full <= first ? 1f : Math.Clamp((Math.Max(level, first) - first) / (float)(full - first), 0f, 1f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>One level's figures: densities are copies per 100 units of path.</summary>
public readonly record struct RampStep(
    float LengthScale, float Decisions, float GateDensity, float WallX1Density, float WallX3Density, float WallX4Density, float EnemyShare);
