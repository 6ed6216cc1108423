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
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(10);

    // dotnet run -c Release --project bench -- window [--frames N] [--crowd N] [--rounds N]
    public static int Run(IReadOnlyList<string> args)
    {
        int frames = DefaultFrames, crowd = DefaultCrowd, rounds = DefaultRounds;
        for (int i = 0; i < args.Count; i++)
        {
            bool ok = i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0;
            switch (args[i])
            {
                case "--frames" when ok: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--crowd" when ok: crowd = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds" when ok: rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine($"window: unknown or incomplete argument '{Trim(args[i])}' (usage: window [--frames N] [--crowd N] [--rounds N])");
                    return 2;
            }
        }

        var root = RepositoryRoot();
        if (root == null) { Console.Error.WriteLine("window: the repository (FourSides.sln) was not found above the current folder or the bench."); return 1; }
        var app = BuildApp(root);
        if (app == null) return 1;

        using var display = XDisplay.Acquire(out var why);
        if (display == null) { Console.Error.WriteLine($"window: {why}"); return 1; }

        // Batched and naive runs take turns, and each way's fastest run counts: on a machine that other work
        // shares, a run that was slowed down by it says little about the drawing.
        var loadAtStart = LoadAverage();
        Report? batched = null, naive = null;
        for (int round = 0; round < rounds; round++)
        {
            var b = RunApp(app, display.Name, frames, crowd, naive: false);
            if (b == null) return 1;
            var n = RunApp(app, display.Name, frames, crowd, naive: true);
            if (n == null) return 1;
            if (batched == null || b.Number("fps") > batched.Number("fps")) batched = b;
            if (naive == null || n.Number("fps") > naive.Number("fps")) naive = n;
        }

        double fps = batched!.Number("fps"), naiveFps = naive!.Number("fps");
        Print("window_frames", frames.ToString(CultureInfo.InvariantCulture));
        Print("window_rounds", rounds.ToString(CultureInfo.InvariantCulture));
        Print("window_crowd", crowd.ToString(CultureInfo.InvariantCulture));
        Print("window_gpu", batched.Gpu);
        Print("window_fps", F(fps, "0.0"));
        Print("window_p95_ms", F(batched.Number("p95_ms"), "0.00"));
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
    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
    private static string Trim(string s) => s.Length <= 80 ? s : s[..80] + "...";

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
        public double Number(string key) =>
            Values.TryGetValue(key, out var v) && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : double.NaN;
    }

    private static Report? RunApp(string app, string? display, int frames, int crowd, bool naive)
    {
        var data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-window-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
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
            if (display != null) env["DISPLAY"] = display;
            var args = new[] { app, "--autoplay", "--seed", Seed.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture) };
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
            return new Report(values, gpu);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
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

    /// <summary>The X display the runs draw on: the session's own, or a private Xvfb server started for the benchmark.</summary>
    internal sealed class XDisplay : IDisposable
    {
        private readonly Process? _server;
        private XDisplay(string? name, Process? server) { Name = name; _server = server; }

        /// <summary>":N", or null where windows need no X display.</summary>
        public string? Name { get; }

        public static XDisplay? Acquire(out string reason)
        {
            reason = "";
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new XDisplay(null, null);
            var own = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrWhiteSpace(own)) return new XDisplay(own, null);
            var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
                .Select(d => System.IO.Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
            if (xvfb == null) { reason = "no display is set and Xvfb is not installed (apt-get install xvfb)."; return null; }
            // -displayfd picks a free display number and prints it once the server accepts clients.
            var p = Start(xvfb, new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }, Directory.GetCurrentDirectory(), null);
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out var n)) return new XDisplay(":" + n, p);
            Kill(p);
            p.Dispose();
            reason = "Xvfb did not report a display within 20 s.";
            return null;
        }

        public void Dispose()
        {
            if (_server == null) return;
            try { if (!_server.HasExited) { _server.Kill(true); _server.WaitForExit(5000); } }
            catch (InvalidOperationException) { }
            _server.Dispose();
        }
    }
}
