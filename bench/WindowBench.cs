using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace FourSides.Bench;

/// <summary>
/// The window benchmark: the level in a real window (under a private Xvfb server when no display is set) for a
/// fixed number of frames with a crowd of 300 drawn, uncapped and a fixed game step per frame so that both runs
/// draw the same frames, with batched drawing and with every mesh drawn on its own, in turns (two rounds by
/// default; each way's fastest run counts). It runs the built app as a child process (this project does not
/// reference the window library) and reads its frame report.
/// </summary>
public static class WindowBench
{
    private const int DefaultFrames = 1200;
    private const int DefaultCrowd = 300;
    private const int DefaultRounds = 2;
    private const int Seed = 3;
    private const int DefaultWidth = 1280, DefaultHeight = 720;
    private const int MinSide = 160, MaxSide = 16384;
    // A levels run stops by itself after its levels; this only keeps a run that never gets there from going on for ever.
    private const int LevelsFrameCap = 60 * 60 * 15;
    /// <summary>
    /// Applies separately to the build and to each run, not to the benchmark as a whole.
    /// </summary>
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(10);

    private const string Usage = "usage: window [--frames N] [--crowd N] [--rounds N] [--size WxH] [--levels N]";

    // dotnet run -c Release --project bench -- window [--frames N] [--crowd N] [--rounds N] [--size WxH] [--levels N]
    public static int Run(IReadOnlyList<string> args)
    {
        int frames = DefaultFrames, crowd = DefaultCrowd, rounds = DefaultRounds, levels = 0;
        int width = DefaultWidth, height = DefaultHeight;
        bool framesGiven = false;
        for (int i = 0; i < args.Count; i++)
        {
            string? next = i + 1 < args.Count ? args[i + 1] : null;
            bool ok = next != null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0;
            switch (args[i])
            {
                case "--frames" when ok: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); framesGiven = true; break;
                case "--crowd" when ok: crowd = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds" when ok: rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--levels" when ok: levels = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--size" when next != null && TryParseSize(next, out width, out height): i++; break;
                default:
                    Console.Error.WriteLine($"window: unknown or incomplete argument '{Trim(args[i])}' ({Usage}; sizes are WxH, each side {MinSide} to {MaxSide})");
                    return 2;
            }
        }
        // Crossing level changes takes as long as the levels do: the run ends on its own after them (frames only cap it).
        if (levels > 0 && !framesGiven) frames = LevelsFrameCap;

        var root = RepositoryRoot();
        if (root == null) { Console.Error.WriteLine("window: the repository (FourSides.sln) was not found above the current folder or the bench."); return 1; }
        var app = BuildApp(root);
        if (app == null) return 1;

        using var display = XDisplay.Acquire(width, height, out var why);
        if (display == null) { Console.Error.WriteLine($"window: {why}"); return 1; }

        // Batched and naive runs take turns, and each way's fastest run counts: on a machine that other work
        // shares, a run that was slowed down by it says little about the drawing.
        var loadAtStart = LoadAverage();
        Report? batched = null, naive = null;
        for (int round = 0; round < rounds; round++)
        {
            var b = RunApp(app, display.Name, frames, crowd, width, height, levels, naive: false);
            if (b == null) return 1;
            var n = RunApp(app, display.Name, frames, crowd, width, height, levels, naive: true);
            if (n == null) return 1;
            if (batched == null || b.Number("fps") > batched.Number("fps")) batched = b;
            if (naive == null || n.Number("fps") > naive.Number("fps")) naive = n;
        }

        double fps = batched!.Number("fps"), naiveFps = naive!.Number("fps");
        Print("window_size", string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"));
        Print("window_levels", levels.ToString(CultureInfo.InvariantCulture));
        Print("window_frames", F(batched.Number("frames"), "0"));
        Print("window_rounds", rounds.ToString(CultureInfo.InvariantCulture));
        Print("window_crowd", crowd.ToString(CultureInfo.InvariantCulture));
        Print("window_gpu", batched.Gpu);
        Print("window_fps", F(fps, "0.0"));
        Print("window_p95_ms", F(batched.Number("p95_ms"), "0.00"));
        Print("window_p99_ms", F(batched.Number("p99_ms"), "0.00"));
        Print("window_max_ms", F(batched.Number("max_ms"), "0.00"));
        Print("window_max_frame", F(batched.Number("max_frame"), "0"));
        Print("window_naive_fps", F(naiveFps, "0.0"));
        Print("window_naive_p95_ms", F(naive.Number("p95_ms"), "0.00"));
        Print("window_batch_ratio", F(naiveFps > 0 ? fps / naiveFps : 0, "0.00"));
        Print("window_draw_calls", F(batched.Number("draw_calls_mean"), "0.0"));
        Print("window_draw_calls_p95", F(batched.Number("draw_calls_p95"), "0"));
        Print("window_naive_draw_calls", F(naive.Number("draw_calls_mean"), "0.0"));
        Print("window_triangles", F(batched.Number("triangles_mean"), "0"));
        Print("window_work_ms", F(batched.Number("work_mean_ms"), "0.00"));
        Print("window_gpu_wait_ms", F(batched.Number("gpu_wait_mean_ms"), "0.00"));
        Print("window_gpu_wait_p95_ms", F(batched.Number("gpu_wait_p95_ms"), "0.00"));
        Print("window_cpu_ms_per_frame", F(batched.Number("cpu_ms_per_frame"), "0.00"));
        Print("window_naive_work_ms", F(naive.Number("work_mean_ms"), "0.00"));
        Print("window_naive_gpu_wait_ms", F(naive.Number("gpu_wait_mean_ms"), "0.00"));
        Print("window_naive_cpu_ms_per_frame", F(naive.Number("cpu_ms_per_frame"), "0.00"));
        Print("window_alloc_bytes_per_frame", F(batched.Number("alloc_bytes_per_frame"), "0"));
        Print("window_alloc_frames", F(batched.Number("alloc_frames"), "0"));
        Print("window_load_average_start", loadAtStart);
        Print("window_load_average", LoadAverage());
        return 0;
    }

    private static void Print(string name, string value) => Console.WriteLine($"{name}={value}");
    /// <summary>
    /// The invariant culture keeps the decimal point a dot on every machine; a figure missing from
    /// the log prints as NaN.
    /// </summary>
    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
    private static string Trim(string s) => s.Length <= 80 ? s : s[..80] + "...";

    /// <summary>
    /// Keeps the first three fields of /proc/loadavg, the 1, 5 and 15 minute averages. Where that
    /// file does not exist the figure is "unknown".
    /// </summary>
    private static string LoadAverage()
    {
        try { return File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown"; }
        catch (IOException) { return "unknown"; }
    }

    internal static string? RepositoryRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "FourSides.sln"))) return dir.FullName;
        }
        return null;
    }

    /// <summary>Builds the app in Release and returns its assembly, or null (with the build's output) when the build fails.</summary>
    internal static string? BuildApp(string root)
    {
        var project = System.IO.Path.Combine(root, "app", "FourSides.App.csproj");
        var build = Start(DotnetHost(), new[] { "build", project, "-c", "Release", "-v", "q", "--nologo" }, root, null);
        var output = Drain(build);
        if (!build.WaitForExit(RunTimeout)) { Kill(build); Console.Error.WriteLine("window: the app's build did not finish in time."); return null; }
        build.WaitForExit();
        if (build.ExitCode != 0) { Console.Error.WriteLine($"window: the app's build failed:\n{output()}"); return null; }
        var bin = System.IO.Path.Combine(root, "app", "bin", "Release");
        var dll = Directory.Exists(bin) ? Directory.GetFiles(bin, "FourSides.App.dll", SearchOption.AllDirectories).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault() : null;
        if (dll == null) Console.Error.WriteLine($"window: FourSides.App.dll was not found under {bin} after the build.");
        return dll;
    }

    private sealed record Report(Dictionary<string, string> Values, string Gpu)
    {
        /// <summary>
        /// A missing or unreadable figure gives NaN instead of failing the run.
        /// </summary>
        public double Number(string key) =>
            Values.TryGetValue(key, out var v) && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : double.NaN;
    }

    private static Report? RunApp(string app, string? display, int frames, int crowd, int width, int height, int levels, bool naive)
    {
        // The run's files (and its working folder) go in a fresh folder: a benchmark never touches the player's save.
        using var folder = new FourSides.Engine.TemporaryDataFolder("bench");
        var data = folder.Path;
        {
            var env = new Dictionary<string, string>
            {
                ["FOURSIDES_DATA_DIR"] = data,
                ["FOURSIDES_AUDIO"] = "0",
                ["FOURSIDES_OFFLINE"] = "1",
                ["FOURSIDES_UNCAPPED"] = "1",
                ["FOURSIDES_FIXED_STEP"] = "1",
                ["FOURSIDES_BENCH_CROWD"] = crowd.ToString(CultureInfo.InvariantCulture),
                ["FOURSIDES_RENDER"] = naive ? "naive" : "batched",
            };
            if (levels > 0) env["FOURSIDES_BENCH_LEVELS"] = levels.ToString(CultureInfo.InvariantCulture);
            // Both ways of drawing would write the frame times asked for to the same file, the naive run last: it gets a file of its own.
            if (naive && Environment.GetEnvironmentVariable("FOURSIDES_FRAME_TIMES") is { Length: > 0 } frameTimes)
                env["FOURSIDES_FRAME_TIMES"] = System.IO.Path.ChangeExtension(frameTimes, ".naive" + System.IO.Path.GetExtension(frameTimes));
            if (display != null) env["DISPLAY"] = display;
            var args = new[]
            {
                app, "--autoplay", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture),
                "--size", string.Create(CultureInfo.InvariantCulture, $"{width}x{height}"),
            };
            var p = Start(DotnetHost(), args, data, env);
            var output = Drain(p);
            if (!p.WaitForExit(RunTimeout)) { Kill(p); Console.Error.WriteLine($"window: the {(naive ? "naive" : "batched")} run did not finish in time."); return null; }
            p.WaitForExit();
            var log = output();
            var line = log.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.Contains("Frame times: ", StringComparison.Ordinal));
            if (p.ExitCode != 0 || line == null)
            {
                Console.Error.WriteLine($"window: the {(naive ? "naive" : "batched")} run failed (exit {p.ExitCode}):\n{Tail(log)}");
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var pair in line[(line.IndexOf("Frame times: ", StringComparison.Ordinal) + 13)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = pair.IndexOf('=');
                if (eq > 0) values[pair[..eq]] = pair[(eq + 1)..];
            }
            var gpuLine = log.Split('\n').FirstOrDefault(l => l.Contains("Drawing on ", StringComparison.Ordinal));
            string gpu = "unknown";
            if (gpuLine != null)
            {
                gpu = gpuLine[(gpuLine.IndexOf("Drawing on ", StringComparison.Ordinal) + 11)..];
                int end = gpu.IndexOf(", a CPU rasteriser", StringComparison.Ordinal);
                gpu = (end >= 0 ? gpu[..end] : gpu).Trim().Replace(' ', '_');
            }
            if (levels > 0)
            {
                int finished = log.Split('\n').Count(l => l.StartsWith("level ", StringComparison.Ordinal) && (l.Contains(" won ", StringComparison.Ordinal) || l.TrimEnd().EndsWith(" lost", StringComparison.Ordinal)));
                if (finished < levels)
                {
                    Console.Error.WriteLine($"window: the {(naive ? "naive" : "batched")} run ended after {finished} of {levels} levels (the frame cap came first).");
                    return null;
                }
            }
            return new Report(values, gpu);
        }
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x');
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide;
    }

    internal static string Tail(string log)
    {
        var lines = log.Split('\n');
        return string.Join('\n', lines.Skip(Math.Max(0, lines.Length - 30)));
    }

    internal static Process Start(string file, IEnumerable<string> args, string workingDirectory, Dictionary<string, string>? env)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, WorkingDirectory = workingDirectory };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start {file}");
        p.StandardInput.Close();
        return p;
    }

    /// <summary>Collects a process's output and error streams; the returned function gives what was read.</summary>
    internal static Func<string> Drain(Process p)
    {
        var sb = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (sb) sb.Append(e.Data).Append('\n'); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (sb) sb.Append(e.Data).Append('\n'); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return () => { lock (sb) return sb.ToString(); };
    }

    internal static void Kill(Process p)
    {
        try { p.Kill(true); } catch (InvalidOperationException) { }
    }

    internal static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        if (self != null && System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>The X display the runs draw on: the session's own, or a private Xvfb server of the run's size started for the benchmark.</summary>
    internal sealed class XDisplay : IDisposable
    {
        private readonly FourSides.Engine.VirtualDisplay? _server;
        private XDisplay(string? name, FourSides.Engine.VirtualDisplay? server) { Name = name; _server = server; }

        /// <summary>":N", or null where windows need no X display.</summary>
        public string? Name { get; }

        public static XDisplay? Acquire(out string reason) => Acquire(DefaultWidth, DefaultHeight, out reason);

        public static XDisplay? Acquire(int width, int height, out string reason)
        {
            reason = "";
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new XDisplay(null, null);
            var own = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrWhiteSpace(own)) return new XDisplay(own, null);
            var server = FourSides.Engine.VirtualDisplay.Start(out reason, width, height);
            return server == null ? null : new XDisplay(server.Name, server);
        }

        public void Dispose() => _server?.Dispose();
    }
}
