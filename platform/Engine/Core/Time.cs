/*
 * Each property reads or writes the TimeState of the current world, found again on every access,
 * so setting a value here changes that world's clock alone.
 */
namespace FourSides.Engine;

#pragma warning disable IDE1006 // the game layer's vocabulary (see .editorconfig)
/// <summary>Static shorthands for the current world's clock, under the lower-case names the game layer reads them by.</summary>
public static class Time
{
    private static TimeState S => World.Current?.Time ?? throw new InvalidOperationException("No world is running.");
    public static float deltaTime => S.DeltaTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float timeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float fixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static int frameCount => S.FrameCount;
    /// <summary>
    /// The clock sums in double and is narrowed to float only here; past 262144 seconds
    /// neighbouring float values lie 0.03125 s apart.
    /// </summary>
    public static float time => (float)S.Time;
    public static float realtimeSinceStartup => (float)S.RealtimeSinceStartup;
    public static int targetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}
#pragma warning restore IDE1006
