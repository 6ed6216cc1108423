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
    /// <remarks><paramref name="environment"/> answers the FOURSIDES_ variables (the process's environment by default); it is read once, here.</remarks>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Action<World>? configure = null, Func<string, string?>? environment = null)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options == null)
        {
            stderr.WriteLine($"FourSides: {error}; run with --help for the options");
            return 2;
        }
        var settingProblems = new List<string>();
        var settings = RunSettings.Read(environment ?? Environment.GetEnvironmentVariable, settingProblems);
        if (options.Help) { stdout.WriteLine(AppOptions.Usage); stdout.WriteLine(WhereTheLogGoes(options.DataDir ?? settings.DataDir)); return 0; }
        if (options.Version) { stdout.WriteLine(AppVersion.Line); return 0; }

        // Before anything else is said or opened: without a display the run ends here with one line.
        if (!options.Headless && DisplayProbe.Problem() is { } noWindow)
        {
            stderr.WriteLine($"FourSides: {noWindow}");
            return 1;
        }

        int seed = options.Seed ?? (int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF);
        // Made before the world, so that it is deleted after the world has closed its files.
        using var temporaryData = TemporaryDataFolderFor(options, settings);
        using var world = new World(seed);
        var level = options.Verbose || settings.LogDebug ? LogKind.Debug : LogKind.Info;
        ILog log = new ConsoleLog(stderr, level);
        world.Services.Log = log;
        world.Services.Settings = settings;
        world.Services.DataFolder = (IDataFolder?)temporaryData ?? new DataFolder(options.DataDir ?? settings.DataDir);
        world.Services.Resources = new FolderResources(AssetsLocator.FindResources(settings.AssetsDir));
        world.Services.Set(options);
        world.Services.Set(new SceneOptions { Autoplay = options.Autoplay, AutoplayRandom = options.AutoplayRandom, AutoplayIdle = options.AutoplayIdle, Headless = options.Headless, Output = stdout });
        configure?.Invoke(world);

        log.Debug($"Data folder: {world.Services.DataFolder.Path}{(temporaryData != null ? " (temporary: deleted at exit)" : "")}");
        using var logFile = OpenLogFile(world, level, out var folderProblem);
        if (logFile != null) world.Services.Log = log = new TeeLog(world.Services.Log, logFile);
        log.Info(string.Create(CultureInfo.InvariantCulture, $"{AppVersion.Line}: seed {seed}{(options.Headless ? ", headless" : "")}{(options.Autoplay ? ", autoplay" : "")}{(options.Scene != null ? ", scene " + options.Scene : "")}"));
        if (folderProblem != null)
        {
            log.Warning(folderProblem);
            if (logFile == null) world.Services.Log = log = new FolderNamedOnceLog(log, world.Services.DataFolder.Path);
        }
        foreach (var problem in settingProblems) log.Warning(problem);
        if (MissingAssets(world, settings) is { } missing)
        {
            log.Error(missing);
            return 1;
        }
        using var signals = QuitOnSignals(world, log);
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
    /// Ctrl+C (SIGINT) and SIGTERM end the run the way the window's close button does: the loop stops after its
    /// frame and the application quits, writing the preferences, the tracked data and the pending events. A second
    /// signal while that is under way is left to the system (it ends the process at once).
    /// </summary>
    private static IDisposable QuitOnSignals(World world, ILog log)
    {
        int asked = 0;
        void Handle(System.Runtime.InteropServices.PosixSignalContext context)
        {
            if (Interlocked.Exchange(ref asked, 1) != 0) return;
            context.Cancel = true;
            log.Info($"FourSides: {(context.Signal == System.Runtime.InteropServices.PosixSignal.SIGINT ? "SIGINT" : "SIGTERM")}: quitting.");
            world.Quit();
        }
        var registrations = new List<IDisposable>(2);
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM })
        {
            try { registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, Handle)); }
            catch (PlatformNotSupportedException) { }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<IDisposable> items) : IDisposable
    {
        public void Dispose() { foreach (var r in items) r.Dispose(); }
    }

    /// <summary>
    /// Starts this run's log file in the data folder. When the folder cannot be used, says why in one line, keeps
    /// the preferences in memory for the run, and gives no file (the rest of the game keeps its data in memory
    /// too and writes it when the folder can be used again).
    /// </summary>
    private static RunLogFile? OpenLogFile(World world, LogKind level, out string? problem)
    {
        string folder = world.Services.DataFolder.Path;
        if (DataFolder.Problem(folder) is { } why)
        {
            problem = $"The data folder '{folder}' cannot be used: {why}. This run keeps its progress, play data and events in memory only and writes no log file.";
            world.Services.PreferencesOverride ??= new MemoryPreferences();
            return null;
        }
        var file = RunLogFile.Open(folder, level, out var fileProblem);
        problem = file == null ? $"The log file cannot be written in '{folder}' ({fileProblem}); the log goes to the console only." : null;
        return file;
    }

    /// <summary>
    /// The fresh folder a run without a player keeps its files in: <c>--headless</c> and <c>--autoplay</c> runs never read
    /// or move the player's save (and a seeded run starts from the same state every time), unless a folder is named
    /// with <c>--data-dir</c> or FOURSIDES_DATA_DIR. Null for the window game played by a person, which keeps the
    /// player's folder, and wherever a folder was named.
    /// </summary>
    private static TemporaryDataFolder? TemporaryDataFolderFor(AppOptions o, RunSettings settings)
    {
        if (o.DataDir != null || !string.IsNullOrWhiteSpace(settings.DataDir)) return null;
        return o.Headless || o.Autoplay ? new TemporaryDataFolder("run") : null;
    }

    /// <summary>The line of the usage that says where the log and the data go.</summary>
    private static string WhereTheLogGoes(string? dataDir) =>
        $"\nEvery run writes its log to {System.IO.Path.Combine(new DataFolder(dataDir).PathWithoutCreating, RunLogFile.FileName)} as well as to stderr\n" +
        $"(the {RunLogFile.KeptRuns - 1} runs before it are kept as foursides.1.log to foursides.{RunLogFile.KeptRuns - 1}.log); " +
        "the level lines (level N won ..., level N lost) go to stdout.\n" +
        "--headless and --autoplay runs keep their files, log included, in a fresh temporary folder deleted at exit,\n" +
        "unless --data-dir or FOURSIDES_DATA_DIR names one.";

    /// <summary>One line naming what the assets folder lacks, or null when every required resource is there.</summary>
    private static string? MissingAssets(World world, RunSettings settings)
    {
        var resources = world.Services.Resources;
        string named = settings.AssetsDir != null ? " (named by FOURSIDES_ASSETS_DIR)" : "";
        if (resources is FolderResources folder && !Directory.Exists(folder.Root))
        {
            string assets = System.IO.Path.GetDirectoryName(folder.Root) ?? folder.Root;
            return Directory.Exists(assets)
                ? $"FourSides: the assets folder '{assets}'{named} has no Resources folder: it is not the game's assets folder."
                : $"FourSides: the assets folder '{assets}'{named} does not exist.";
        }
        var missing = ShippedAssets.Missing(resources);
        if (missing.Count == 0) return null;
        string where = resources is FolderResources f ? $"the assets folder '{System.IO.Path.GetDirectoryName(f.Root)}'{named}" : "the resources";
        string list = missing.Count <= 3 ? string.Join(", ", missing) : string.Join(", ", missing.Take(3)) + $" and {missing.Count - 3} more";
        return $"FourSides: {where} lacks {list} (under Resources/); the game cannot start without {(missing.Count == 1 ? "it" : "them")}.";
    }

    /// <summary>Game seconds a levels run (FOURSIDES_BENCH_LEVELS) goes on after its last finished level: the outcome, the flash, the rebuild and a few seconds of play.</summary>
    private const double SecondsIntoTheLastLevel = 5.0;

    /// <summary>
    /// --frames and --seconds; with --autoplay and FOURSIDES_BENCH_LEVELS=N also a few seconds into the level that
    /// follows the N-th finished one, so that a run crosses N level changes (for the window benchmark).
    /// </summary>
    private static Func<World, bool> StopCondition(AppOptions o, RunSettings settings)
    {
        int frames = o.Frames ?? int.MaxValue;
        double seconds = o.Seconds ?? double.PositiveInfinity;
        int levels = o.Autoplay ? settings.BenchLevels : 0;
        if (levels == 0) return w => w.Time.FrameCount >= frames || w.Time.Time >= seconds - 1e-9;
        FourSides.Scenes.Autoplay.AutoplayBot? bot = null;
        double lastFinishedAt = -1;
        return w =>
        {
            if (w.Time.FrameCount >= frames || w.Time.Time >= seconds - 1e-9) return true;
            if (bot == null || bot.IsDestroyed) bot = w.FindObjectOfType<FourSides.Scenes.Autoplay.AutoplayBot>();
            if (bot == null || bot.FinishedLevels < levels) return false;
            if (lastFinishedAt < 0) lastFinishedAt = w.Time.Time;
            return w.Time.Time >= lastFinishedAt + SecondsIntoTheLastLevel;
        };
    }

    private static void LoadStartScene(World world, AppOptions options)
    {
        // Registration comes first because the scene below is loaded by its catalogue name. A null
        // Scene leaves the choice to StartScene.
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
        int frames = host.RunUntil(StopCondition(options, world.Services.Settings));
        world.ApplicationQuit();
        log.Info(string.Create(CultureInfo.InvariantCulture, $"Headless run: {frames} frames, {world.Time.Time:0.00} s of game time."));
        return 0;
    }

    /// <summary>The longest the first frame waits for the game's code to be compiled.</summary>
    private static readonly TimeSpan WarmupWait = TimeSpan.FromSeconds(10);

    /// <summary>The window, or null (with the reason logged) when none can open.</summary>
    private static DesktopHost? OpenWindow(World world, AppOptions options, ILog log)
    {
        try { return DesktopHost.Open(world, new DesktopHostOptions { Width = options.Size.Width, Height = options.Size.Height }); }
        catch (DesktopHostException e) { log.Error(e.Message); return null; }
    }

    private static int RunWindow(World world, AppOptions options, ILog log)
    {
        // The game's code compiles on the other cores while the window opens, so that the first level's frames do not.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var warmup = JitWarmup.Start();
        var host = OpenWindow(world, options, log);
        if (host == null) return 1;
        using (host)
        {
            log.Info($"Window open; font: {host.Renderer.FontSource}");
            bool warm = warmup.Wait(WarmupWait);
            log.Debug(string.Create(CultureInfo.InvariantCulture, $"Code compiled {(warm ? "" : "in part ")}before the first frame in {clock.Elapsed.TotalMilliseconds:0} ms."));
            LoadStartScene(world, options);
            host.RunUntil(StopCondition(options, world.Services.Settings));
            int code = 0;
            if (options.Screenshot != null)
            {
                try
                {
                    host.SaveScreenshot(options.Screenshot);
                    FaceSampleFile.WriteIfAsked(world, log);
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
            if (world.Services.Settings.FrameTimesFile is { } frameTimes)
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
