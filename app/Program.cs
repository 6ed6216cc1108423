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
        using var world = new World(seed);
        ILog log = new ConsoleLog(stderr, Verbose(options) ? LogKind.Debug : LogKind.Info);
        world.Services.Log = log;
        world.Services.Set(options);
        world.Services.Set(new SceneOptions { Autoplay = options.Autoplay, AutoplayRandom = options.AutoplayRandom, AutoplayIdle = options.AutoplayIdle, Headless = options.Headless });
        configure?.Invoke(world);
        log.Info(string.Create(CultureInfo.InvariantCulture, $"FourSides: seed {seed}{(options.Headless ? ", headless" : "")}{(options.Autoplay ? ", autoplay" : "")}{(options.Scene != null ? ", scene " + options.Scene : "")}"));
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

    /// <summary>The name of the variable that sets the console's level ("debug" shows everything).</summary>
    public const string LogLevelVariable = "FOURSIDES_LOG";

    /// <summary>Whether the console shows the debug lines: <c>--verbose</c> or <c>FOURSIDES_LOG=debug</c>.</summary>
    private static bool Verbose(AppOptions o) =>
        o.Verbose || string.Equals(Environment.GetEnvironmentVariable(LogLevelVariable)?.Trim(), "debug", StringComparison.OrdinalIgnoreCase);

    private static Func<World, bool> StopCondition(AppOptions o)
    {
        int frames = o.Frames ?? int.MaxValue;
        double seconds = o.Seconds ?? double.PositiveInfinity;
        return w => w.Time.FrameCount >= frames || w.Time.Time >= seconds - 1e-9;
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

    private static int RunWindow(World world, AppOptions options, ILog log)
    {
        DesktopHost host;
        try { host = DesktopHost.Open(world, new DesktopHostOptions { Width = options.Size.Width, Height = options.Size.Height }); }
        catch (DesktopHostException e) { log.Error(e.Message); return 1; }
        using (host)
        {
            log.Info($"Window open; font: {host.Renderer.FontSource}");
            LoadStartScene(world, options);
            host.RunUntil(StopCondition(options));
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
            var r = host.Renderer;
            log.Info($"Renderer: {r.GpuMeshCount} meshes on the GPU, {r.MeshUploads} mesh uploads, {r.GpuTextureCount} textures, {r.DrawCalls} mesh draws in the last frame");
            return code;
        }
    }
}
