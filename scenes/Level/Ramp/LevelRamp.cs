namespace FourSides.Scenes.Level.Ramp;

/// <summary>
/// How a level grows with its number: the first ten levels ramp from a gentle start to the full game, then the
/// game holds. Every figure is a straight line from its first value to its full value:
/// <code>
/// level                      1     2     3     4     5     6     7     8     9    10+
/// noise path length x      0.70  0.74  0.79  0.83  0.88  0.92  0.96  1.01  1.05  1.10
/// running speed x          0.85  0.90  0.95  1.00  1.00 ...
/// decisions per 100 units  2.40  2.64  2.89  3.13  3.38  3.62  3.87  4.11  4.36  4.60
///   (at 10-12 units/s: about 3.8 s between two decisions at level 1; at 12-14, 1.7 s from level 10 on)
/// gate groups              gains only  | additions, multipliers and their traps
/// single walls weight      0     0.40  0.40 ...
/// three-wall groups weight 0     0     0.50 ...
/// four-wall groups weight  0     0     0.75  1.30  1.30 ...
/// enemy share of the slots 0     0     0.10  0.14  0.18  0.23  0.27  0.31  0.35  0.35
/// </code>
/// The first two levels cannot be lost by a choice: their gate groups only add (the least gain on a face is 1),
/// level 1 has nothing else, and level 2 brings single walls, which leave three faces free. From level 3 the gate
/// groups are the full game's (multipliers, and the x0, ÷ and subtractions among the worse offers), three- and
/// four-wall groups and enemy groups come in. Gate groups keep weight 3.0 throughout. The mix of a path hands its
/// places out by weight, heaviest first, and carries its running weights from level to level.
/// </summary>
public static class LevelRamp
{
    /// <summary>From this level on every figure holds at its last value.</summary>
    public const int FullLevel = 10;

    public const float LengthScaleFirst = 0.70f, LengthScaleFull = 1.10f;
    /// <summary>
    /// The first levels run slower, so a newcomer has time to read each group's numbers and swipe (at least two and
    /// a half seconds from the moment they read); the full speed from <see cref="FullSpeedLevel"/> on.
    /// </summary>
    public const float SpeedScaleFirst = 0.85f;
    public const int FullSpeedLevel = 4;
    public const float DecisionsFirst = 2.4f, DecisionsFull = 4.6f;
    public const float GateWeight = 3.0f, WallX1Weight = 0.4f, WallX3Weight = 0.5f;
    public const float WallX4WeightFirst = 0.75f, WallX4WeightFull = 1.3f;
    /// <summary>The first level whose gate groups multiply and hide traps (before it they only add).</summary>
    public const int MixGatesLevel = 3;
    /// <summary>The first level with single walls, and the first with three- and four-wall groups.</summary>
    public const int FirstWallLevel = 2;
    public const int GroupWallsLevel = 3;
    /// <summary>The level from which the mix of gates and walls is the full game's.</summary>
    public const int CompositionFullLevel = 4;
    /// <summary>The first level with enemy groups, its share, and the share held from <see cref="EnemyFullLevel"/> on.</summary>
    public const int FirstEnemyLevel = 3;
    public const float EnemyShareFirst = 0.10f, EnemyShareFull = 0.35f;
    public const int EnemyFullLevel = 9;

    /// <summary>The figures of level <paramref name="level"/> (levels below 1 count as 1).</summary>
    public static RampStep Of(int level)
    {
        float t = Progress(level, 1, FullLevel);
        float x1 = level < FirstWallLevel ? 0f : WallX1Weight;
        float x3 = level < GroupWallsLevel ? 0f : WallX3Weight;
        float x4 = level < GroupWallsLevel ? 0f : Lerp(WallX4WeightFirst, WallX4WeightFull, Progress(level, GroupWallsLevel, CompositionFullLevel));
        float total = GateWeight + x1 + x3 + x4;
        float decisions = Lerp(DecisionsFirst, DecisionsFull, t);
        float enemies = level < FirstEnemyLevel ? 0f : Lerp(EnemyShareFirst, EnemyShareFull, Progress(level, FirstEnemyLevel, EnemyFullLevel));
        return new RampStep(
            LengthScale: Lerp(LengthScaleFirst, LengthScaleFull, t),
            SpeedScale: Lerp(SpeedScaleFirst, 1f, Progress(level, 1, FullSpeedLevel)),
            Decisions: decisions,
            GateDensity: decisions * GateWeight / total,
            WallX1Density: decisions * x1 / total,
            WallX3Density: decisions * x3 / total,
            WallX4Density: decisions * x4 / total,
            EnemyShare: enemies,
            MixGates: level >= MixGatesLevel);
    }

    private static float Progress(int level, int first, int full) =>
        full <= first ? 1f : Math.Clamp((Math.Max(level, first) - first) / (float)(full - first), 0f, 1f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>One level's figures: densities are copies per 100 units of path.</summary>
public readonly record struct RampStep(
    float LengthScale, float SpeedScale, float Decisions, float GateDensity, float WallX1Density, float WallX3Density, float WallX4Density, float EnemyShare,
    bool MixGates);
