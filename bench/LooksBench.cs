using System.Globalization;
using FourSides.Engine;

namespace FourSides.Bench;

/// <summary>
/// How the four faces of the tube read with the crowd on them, in a real window: for each face the level is run
/// with the leader sent to that face (FOURSIDES_DEBUG_SIDE), a frame is saved, and the app names the screen
/// points of the face around the crowd in that frame (FOURSIDES_FACE_SAMPLES). face_luma_NAME is the mean
/// luminance (0 to 1, Rec. 709 weights on the stored values) of the face's pixels at those points over the seeds;
/// face_luma_spread is the largest of the four minus the smallest.
/// </summary>
public static class LooksBench
{
    private static readonly int[] Seeds = { 3, 5 };
    private static readonly string[] Names = { "floor", "right", "ceiling", "left" };
    private const int Frames = 420;
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(5);

    // dotnet run -c Release --project bench -- looks [--keep FOLDER]
    public static int Run(IReadOnlyList<string> args)
    {
        string? keep = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--keep" && i + 1 < args.Count) { keep = args[++i]; continue; }
            Console.Error.WriteLine($"looks: unknown or incomplete argument '{(args[i].Length <= 80 ? args[i] : args[i][..80] + "...")}' (usage: looks [--keep FOLDER])");
            return 2;
        }
        var root = WindowBench.RepositoryRoot();
        if (root == null) { Console.Error.WriteLine("looks: the repository (FourSides.sln) was not found above the current folder or the bench."); return 1; }
        var app = WindowBench.BuildApp(root);
        if (app == null) return 1;
        using var display = WindowBench.XDisplay.Acquire(out var why);
        if (display == null) { Console.Error.WriteLine($"looks: {why}"); return 1; }
        if (keep != null) Directory.CreateDirectory(keep);

        var luma = new double[Names.Length];
        for (int face = 0; face < Names.Length; face++)
        {
            double sum = 0;
            long count = 0;
            foreach (int seed in Seeds)
            {
                var shot = RunFace(app, display.Name, face, seed, keep);
                if (shot == null) return 1;
                sum += shot.Value.Sum;
                count += shot.Value.Count;
            }
            luma[face] = count == 0 ? 0 : sum / count;
            Console.WriteLine($"face_luma_{Names[face]}={luma[face].ToString("0.000", CultureInfo.InvariantCulture)}");
        }
        Console.WriteLine($"face_luma_spread={(luma.Max() - luma.Min()).ToString("0.000", CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>One run with the leader sent to <paramref name="face"/>: the summed luminance of the face's sample points and their number.</summary>
    private static (double Sum, long Count)? RunFace(string app, string? display, int face, int seed, string? keep)
    {
        var data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-looks-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var shot = System.IO.Path.Combine(data, "shot.png");
            var samples = System.IO.Path.Combine(data, "samples.txt");
            var env = new Dictionary<string, string>
            {
                ["FOURSIDES_DATA_DIR"] = data,
                ["FOURSIDES_AUDIO"] = "0",
                ["FOURSIDES_OFFLINE"] = "1",
                ["FOURSIDES_FIXED_STEP"] = "1",
                ["FOURSIDES_DEBUG_SIDE"] = face.ToString(CultureInfo.InvariantCulture),
                ["FOURSIDES_FACE_SAMPLES"] = samples,
            };
            if (display != null) env["DISPLAY"] = display;
            var args = new[] { app, "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot };
            var p = WindowBench.Start(WindowBench.DotnetHost(), args, data, env);
            var output = WindowBench.Drain(p);
            if (!p.WaitForExit(RunTimeout)) { WindowBench.Kill(p); Console.Error.WriteLine($"looks: the run on the {Names[face]} did not finish in time."); return null; }
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(shot) || !File.Exists(samples))
            {
                Console.Error.WriteLine($"looks: the run on the {Names[face]} (seed {seed}) failed (exit {p.ExitCode}):\n{WindowBench.Tail(output())}");
                return null;
            }
            if (keep != null) File.Copy(shot, System.IO.Path.Combine(keep, $"face-{Names[face]}-seed{seed}.png"), true);
            var lines = File.ReadAllLines(samples);
            if (lines.Length == 0 || lines[0] != "face " + face.ToString(CultureInfo.InvariantCulture))
            {
                Console.Error.WriteLine($"looks: the leader was not on the {Names[face]} when the frame was saved ({(lines.Length > 0 ? lines[0] : "no samples")}).");
                return null;
            }
            var image = Png.Decode(File.ReadAllBytes(shot), "shot");
            var px = image.Pixels;
            double sum = 0;
            long count = 0;
            foreach (var line in lines.Skip(1))
            {
                var parts = line.Split(' ');
                if (parts.Length != 2) continue;
                int x = (int)float.Parse(parts[0], CultureInfo.InvariantCulture), y = (int)float.Parse(parts[1], CultureInfo.InvariantCulture);
                if ((uint)x >= (uint)image.Width || (uint)y >= (uint)image.Height) continue;
                var c = px[y * image.Width + x];
                sum += (0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B) / 255.0;
                count++;
            }
            return (sum, count);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
