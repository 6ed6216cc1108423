using System.Diagnostics;
using System.Runtime.InteropServices;
using FourSides.Engine;

namespace FourSides.Desktop.Tests;

public sealed class TapWindowTests
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);

    /// <summary>
    /// Runs the level without the bot, taps the middle of the window <paramref name="tapAfter"/> seconds (the press
    /// and the release sent together, so they reach the window between two frames) that long after the level began to
    /// be built, unless it is null, and returns
    /// the last frame.
    /// </summary>
    private static Texture2D Run(TestDisplay display, string dir, double? tapAfter)
    {
        var shot = System.IO.Path.Combine(dir, "shot.png");
        var app = System.IO.Path.Combine(AppContext.BaseDirectory, "FourSides.App.dll");
        var psi = new ProcessStartInfo(AppProcess.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        foreach (var a in new[] { app, "--frames", "600", "--screenshot", shot, "--seed", "7" }) psi.ArgumentList.Add(a);
        display.PassTo(psi);
        psi.Environment["FOURSIDES_DATA_DIR"] = System.IO.Path.Combine(dir, "data");
        psi.Environment["FOURSIDES_FIXED_STEP"] = "1";
        psi.Environment["FOURSIDES_OFFLINE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (tapAfter is { } wait)
        {
            // The level is being built once the game manager has written the preferences; then it stands ready.
            var clock = Stopwatch.StartNew();
            while (!File.Exists(System.IO.Path.Combine(dir, "data", "preferences.json")) && !p.HasExited && clock.Elapsed < TimeSpan.FromMinutes(1)) Thread.Sleep(50);
            Thread.Sleep(TimeSpan.FromSeconds(wait));
            var x = XOpenDisplay(display.Name);
            Assert.NotEqual(IntPtr.Zero, x);
            try
            {
                // What the app does with the click is the test; the calls' own results say nothing more.
                _ = XTestFakeMotionEvent(x, -1, 640, 500, 0);
                _ = XFlush(x);
                Thread.Sleep(100);
                _ = XTestFakeButtonEvent(x, 1, true, 0);
                _ = XTestFakeButtonEvent(x, 1, false, 0);
                _ = XFlush(x);
            }
            finally { _ = XCloseDisplay(x); }
        }
        if (!p.WaitForExit(TimeSpan.FromMinutes(3))) { p.Kill(true); Assert.Fail("the app did not finish 600 frames within 3 minutes"); }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{stdout.Result}{stderr.Result}");
        return Png.Decode(File.ReadAllBytes(shot));
    }

    /// <summary>Near-white pixels of the hint's title ("SWIPE TO PLAY"), beside the road's middle line.</summary>
    private static int HintPixels(Texture2D image)
    {
        int n = 0;
        // Rows 560 to 600 from the top, where the title stands; engine images are bottom-up.
        for (int top = 560; top < 600; top++)
            for (int x = 440; x < 840; x++)
            {
                if (x is > 600 and < 700) continue;
                var c = image.Pixels[(image.Height - 1 - top) * image.Width + x];
                if (c.R > 235 && c.G > 235 && c.B > 235) n++;
            }
        return n;
    }

    [SkippableFact]
    public void A_click_pressed_and_released_between_two_frames_starts_the_run()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the tap is sent with XTest");
        using var display = TestDisplay.Start(out var why);
        Skip.If(display == null, why);
        var root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-tap-" + Guid.NewGuid().ToString("N"));
        var tapped = System.IO.Path.Combine(root, "tapped");
        var still = System.IO.Path.Combine(root, "still");
        Directory.CreateDirectory(tapped);
        Directory.CreateDirectory(still);
        try
        {
            // One after the other: two windows on one display would share the tap.
            int before = HintPixels(Run(display!, still, null));
            int after = HintPixels(Run(display!, tapped, 3.0));
            Assert.True(before > 400, $"the hint is not where it is looked for ({before} white pixels)");
            Assert.True(after < before / 4, $"the hint still shows after the tap ({after} white pixels against {before})");
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
