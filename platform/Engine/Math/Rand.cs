/*
 * Each call looks up the world afresh, so draws advance whichever world's sequence is current at
 * that moment.
 */
namespace FourSides.Engine;

/// <summary>Static shorthands for the current world's random generator.</summary>
public static class Rand
{
    private static GlobalRandom G => World.Current?.Random ?? throw new InvalidOperationException("No world is running.");
    public static int Range(int lo, int hi) => G.Range(lo, hi);
    public static float Range(float lo, float hi) => G.Range(lo, hi);
    public static float Value => G.Value;
    /// <summary>
    /// Restarts the sequence for everything drawing from this world's generator.
    /// </summary>
    public static void InitState(int seed) => G.Reseed(seed);
}
