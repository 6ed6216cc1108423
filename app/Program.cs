using System.Globalization;
using FourSides.Desktop;
using FourSides.Engine;
using FourSides.Scenes;

namespace FourSides.App;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Runs the app with a command line and returns its exit code: 0 done, 1 failed, 2 bad command line.
    /// <paramref name="configure"/> may change the world's services before the scene loads (tests).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<World>? configure = null)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine($"FourSides: {error}");
            stderr.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help) { stdout.WriteLine(AppOptions.Usage); return 0; }

        // Before anything else is said or opened: without a display the run ends here with one line.
        if (!options.Headless && DisplayProbe.Problem() is { } noWindow)
        {
            stderr.WriteLine($"FourSides: {noWindow}");
            return 1;
        }

        int seed = options.Seed ?? (int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF);
        // Made before the world, so that it is deleted after the world has closed its files.
        using var temporaryData = TemporaryDataFolderFor(options);
        using var world = new World(seed);
        ILog log = new ConsoleLog(stderr, Verbose(options) ? LogKind.Debug : LogKind.Info);
        world.Services.Log = log;
        world.Services.DataFolder = (IDataFolder?)temporaryData ?? new DataFolder(options.DataDir);
        log.Debug($"Data folder: {world.Services.DataFolder.Path}{(temporaryData != null ? " (temporary: deleted at exit)" : "")}");
        world.Services.Set(options);
        world.Services.Set(new SceneOptions { Autoplay = options.Autoplay, AutoplayRandom = options.AutoplayRandom, Headless = options.Headless });
        configure?.Invoke(world);
        log.Info(string.Create(CultureInfo.InvariantCulture, $"FourSides: seed {seed}{(options.Headless ? ", headless" : "")}{(options.Autoplay ? ", autoplay" : "")}{(options.Scene != null ? ", scene " + options.Scene : "")}"));
        try
        {
            return options.Headless ? RunHeadless(world, options, log) : RunWindow(world, options, log);
        }
        catch (Exception e)
        {
            log.Error($"FourSides stopped on an error: {e}");
            return 1;
        }
    }

    /// <summary>
    /// The fresh folder a run without a player keeps its files in: <c>--headless</c> and <c>--autoplay</c> runs never read
    /// or move the player's save (and a seeded run starts from the same state every time), unless a folder is named
    /// with <c>--data-dir</c> or FOURSIDES_DATA_DIR. Null for the window game played by a person, which keeps the
    /// player's folder, and wherever a folder was named.
    /// </summary>
    private static TemporaryDataFolder? TemporaryDataFolderFor(AppOptions o)
    {
        if (o.DataDir != null || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable))) return null;
        return o.Headless || o.Autoplay ? new TemporaryDataFolder("run") : null;
    }

    /// <summary>The name of the variable that sets the console's level ("debug" shows everything).</summary>
    public const string LogLevelVariable = "FOURSIDES_LOG";

    /// <summary>Whether the console shows the debug lines: <c>--verbose</c> or <c>FOURSIDES_LOG=debug</c>.</summary>
    private static bool Verbose(AppOptions o) =>
        o.Verbose || string.Equals(Environment.GetEnvironmentVariable(LogLevelVariable)?.Trim(), "debug", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// With --autoplay: stop a few seconds into the level that follows the N-th finished one, so that a run crosses N
    /// level changes (the rebuild and the first sight of the new level's content). For the window benchmark.
    /// </summary>
    public const string BenchLevelsVariable = "FOURSIDES_BENCH_LEVELS";

    /// <summary>A file to which a window run writes every frame's figures as CSV at exit (for finding a hitch).</summary>
    public const string FrameTimesVariable = "FOURSIDES_FRAME_TIMES";

    /// <summary>Game seconds a levels run goes on after its last finished level: the outcome, the flash, the rebuild and a few seconds of play.</summary>
    private const double SecondsIntoTheLastLevel = 5.0;

    private static Func<World, bool> StopCondition(AppOptions o)
    {
        int frames = o.Frames ?? int.MaxValue;
        double seconds = o.Seconds ?? double.PositiveInfinity;
        int levels = o.Autoplay && int.TryParse(Environment.GetEnvironmentVariable(BenchLevelsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 0;
        if (levels == 0) return w => w.Time.FrameCount >= frames || w.Time.Time >= seconds - 1e-9;
        FourSides.Scenes.Autoplay.AutoplayBot? bot = null;
        double lastFinishedAt = -1;
        return w =>
        {
            if (w.Time.FrameCount >= frames || w.Time.Time >= seconds - 1e-9) return true;
            if (bot == null || bot.IsDestroyed) bot = w.FindObjectOfType<FourSides.Scenes.Autoplay.AutoplayBot>();
            if (bot == null || bot.finishedLevels < levels) return false;
            if (lastFinishedAt < 0) lastFinishedAt = w.Time.Time;
            return w.Time.Time >= lastFinishedAt + SecondsIntoTheLastLevel;
        };
    }

    private static void LoadStartScene(World world, AppOptions options)
    {
        SceneCatalog.Register(world);
        FourSides.Scenes.Demo.DemoMenuKeys.Install(world);
        world.LoadSceneNow(options.Scene ?? SceneCatalog.StartScene(world));
    }

    private static int RunHeadless(World world, AppOptions options, ILog log)
    {
        // No window, but the screen the scenes lay out for and look through has the size asked for.
        world.ScreenSize = new System.Numerics.Vector2(options.Size.Width, options.Size.Height);
        LoadStartScene(world, options);
        var host = new HeadlessHost(world);
        int frames = host.RunUntil(StopCondition(options));
        world.ApplicationQuit();
        log.Info(string.Create(CultureInfo.InvariantCulture, $"Headless run: {frames} frames, {world.Time.Time:0.00} s of game time."));
        return 0;
    }

    /// <summary>The longest the first frame waits for the game's code to be compiled.</summary>
    private static readonly TimeSpan WarmupWait = TimeSpan.FromSeconds(10);

    private static int RunWindow(World world, AppOptions options, ILog log)
    {
        // The game's code compiles on the other cores while the window opens, so that the first level's frames do not.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var warmup = JitWarmup.Start();
        DesktopHost host;
        try { host = DesktopHost.Open(world, new DesktopHostOptions { Width = options.Size.Width, Height = options.Size.Height }); }
        catch (DesktopHostException e) { log.Error(e.Message); return 1; }
        using (host)
        {
            log.Info($"Window open; font: {host.Renderer.FontSource}");
            bool warm = warmup.Wait(WarmupWait);
            log.Debug(string.Create(CultureInfo.InvariantCulture, $"Code compiled {(warm ? "" : "in part ")}before the first frame in {clock.Elapsed.TotalMilliseconds:0} ms."));
            LoadStartScene(world, options);
            host.RunUntil(StopCondition(options));
            int code = 0;
            if (options.Screenshot != null)
            {
                try
                {
                    host.SaveScreenshot(options.Screenshot);
                    log.Info($"Screenshot saved to {System.IO.Path.GetFullPath(options.Screenshot)}");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    log.Error($"Could not save the screenshot to '{options.Screenshot}': {e.Message}");
                    code = 1;
                }
            }
            world.ApplicationQuit();
            log.Info(host.Stats.Report());
            if (Environment.GetEnvironmentVariable(FrameTimesVariable) is { Length: > 0 } frameTimes)
            {
                try { host.Stats.WriteCsv(frameTimes); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                { log.Warning($"Could not write the frame times to '{frameTimes}': {e.Message}"); }
            }
            var r = host.Renderer;
            log.Info($"Renderer: {r.GpuMeshCount} meshes on the GPU, {r.MeshUploads} mesh uploads, {r.GpuTextureCount} textures, {r.DrawCalls} mesh draws in the last frame");
            return code;
        }
    }
}
