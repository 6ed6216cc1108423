namespace FourSides.Engine;

/// <summary>Steps the loop with a fixed delta and no window: tests, benchmarks and --headless runs.</summary>
public sealed class HeadlessHost : IHost
{
    public HeadlessHost(World world, float frameSeconds = 1f / 60f)
    {
        World = world;
        FrameSeconds = frameSeconds;
    }

    public World World { get; }
    public float FrameSeconds { get; set; }

    public void Step() => World.Step(FrameSeconds);

    public void Run(int frames) { for (int i = 0; i < frames && !World.QuitRequested; i++) Step(); }

    /// <summary>Runs frames until that many seconds of game time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        double end = World.Time.Time + seconds;
        while (World.Time.Time < end - 1e-9 && !World.QuitRequested)
        {
            double before = World.Time.Time;
            Step();
            if (World.Time.Time <= before) break; // paused: game time would never reach the end
        }
    }

    public int RunUntil(Func<World, bool> stop)
    {
        int n = 0;
        while (!stop(World) && !World.QuitRequested) { Step(); n++; }
        return n;
    }
}
