/*
 * Starts the real app as a child process with a display environment chosen by the test, then
 * checks its exit code and its output. The first test covers missing or unreachable displays
 * through environment variables alone; the second starts a private X server without GLX. Both go
 * through RunApp to start the app and AssertOneLine to judge the result.
 */
using System.Diagnostics;
using FourSides.Engine;

namespace FourSides.Desktop.Tests;

/// <summary>Where no window can open, the app says why in one line and exits with 1 (it used to die of a segmentation fault).</summary>
public sealed class NoDisplayTests
{
    [SkippableTheory]
    [InlineData(null, null, "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)")]
    [InlineData(null, "wayland-0", "WAYLAND_DISPLAY is set but DISPLAY is not")]
    [InlineData(":4817", null, "the X display ':4817' cannot be opened")]
    public void Without_a_display_the_app_prints_one_line_and_exits_1(string? display, string? wayland, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "an X display is only needed on Linux");
        // The X server for display N listens on the socket file XN, so ":4817" is looked up as
        // X4817. If that file exists the display may well open, and the expected refusal would not
        // come.
        Skip.If(display != null && File.Exists("/tmp/.X11-unix/X" + display[1..]), $"display {display} exists here");
        var (code, stdout, stderr) = RunApp(display, wayland);
        AssertOneLine(code, stdout, stderr, reason);
    }

    [SkippableFact]
    public void A_display_without_OpenGL_is_refused_the_same_way()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "an X display is only needed on Linux");
        // The X server option "-extension GLX" turns that extension off, so the display accepts
        // clients but offers no OpenGL.
        using var server = VirtualDisplay.Start(out var why, serverArgs: new[] { "-extension", "GLX" });
        Skip.If(server == null, why);
        var (code, stdout, stderr) = RunApp(server!.Name, null);
        AssertOneLine(code, stdout, stderr, $"the X display '{server.Name}' has no GLX (OpenGL) extension");
    }

    private static void AssertOneLine(int code, string stdout, string stderr, string reason)
    {
        Assert.True(code == 1, $"exit code {code}:\n{stdout}{stderr}");
        Assert.Equal("", stdout);
        // Dropping empty entries keeps the newline that ends the message from counting as a second
        // line.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, stderr);
        Assert.StartsWith("FourSides: ", lines[0]);
        Assert.Contains(reason, lines[0]);
        Assert.EndsWith("run under `xvfb-run -a`, or use --headless", lines[0].TrimEnd());
    }

    private static (int Code, string Stdout, string Stderr) RunApp(string? display, string? wayland)
    {
        var app = System.IO.Path.Combine(AppContext.BaseDirectory, "FourSides.App.dll");
        using var folder = new TemporaryDataFolder("test");
        var data = System.IO.Path.Join(folder.Path, "data");
        var psi = new ProcessStartInfo(AppProcess.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { app, "--frames", "3" }) psi.ArgumentList.Add(a);
        // The child starts with a copy of this process's environment, so both variables are
        // removed first; a null argument then really means unset, even on a developer's desktop.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        if (wayland != null) psi.Environment["WAYLAND_DISPLAY"] = wayland;
        psi.Environment["FOURSIDES_DATA_DIR"] = data;
        using var p = Process.Start(psi)!;
        // Both streams are read while the app runs: a full pipe that nobody empties would block
        // the app and end in the timeout below.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(1))) { p.Kill(true); Assert.Fail("the app did not stop within a minute"); }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
