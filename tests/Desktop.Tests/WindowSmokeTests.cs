/*
 * Starts the app as a child process on a test display and judges it from outside, by exit code,
 * log and saved screenshot. The checks run in that order, so a crash is reported with its log
 * before the image is read. The test is skipped when no display can be had.
 */
using System.Diagnostics;
using FourSides.Engine;

namespace FourSides.Desktop.Tests;

public sealed class WindowSmokeTests
{
    [SkippableFact]
    public void The_app_runs_300_frames_in_a_window_and_saves_a_screenshot_of_the_scene()
    {
        using var display = TestDisplay.Start(out var why);
        Skip.If(display == null, why);

        using var folder = new TemporaryDataFolder("test");
        var dir = folder.Path;
        var shot = System.IO.Path.Combine(dir, "shot.png");
        var app = System.IO.Path.Combine(AppContext.BaseDirectory, "FourSides.App.dll");
        Assert.True(File.Exists(app), $"the app is not next to the tests: {app}");
        var psi = new ProcessStartInfo(AppProcess.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        foreach (var a in new[] { app, "--frames", "300", "--screenshot", shot, "--autoplay", "--seed", "7" }) psi.ArgumentList.Add(a);
        display!.PassTo(psi);
        // Keeps the run's data inside the temporary folder, beside the screenshot.
        psi.Environment["FOURSIDES_DATA_DIR"] = System.IO.Path.Combine(dir, "data");

        using var p = Process.Start(psi)!;
        // Both pipes are drained while the app runs; a full pipe that nobody reads would block it
        // until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(4))) { p.Kill(true); Assert.Fail("the app did not finish 300 frames within 4 minutes"); }
        p.WaitForExit();
        string log = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{log}");
        Assert.Contains("Frame times: frames=", log);
        Assert.DoesNotContain("[error]", log);

        var image = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);
        // Not one flat colour: many colours, and a real share of the frame away from the commonest one
        // (the sky may cover most of it).
        var counts = new Dictionary<Color32, int>();
        foreach (var px in image.Pixels) counts[px] = counts.GetValueOrDefault(px) + 1;
        Assert.True(counts.Count >= 64, $"only {counts.Count} distinct colours");
        // At 1280 by 720 there are 921600 pixels, so more than 27648 must differ from the
        // commonest colour; a few stray pixels on a blank frame fail.
        int rest = image.Pixels.Length - counts.Values.Max();
        Assert.True(rest > image.Pixels.Length * 0.03, $"only {rest} pixels differ from the commonest colour");
    }
}
