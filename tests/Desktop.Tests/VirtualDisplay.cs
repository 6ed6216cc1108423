using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FourSides.Desktop.Tests;

/// <summary>
/// A display for window tests: a private Xvfb server when Xvfb is installed (so no window appears on a
/// developer's desktop), else the session's own display. Null, with the reason, when there is neither.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    private VirtualDisplay(string? display, Process? server) { Display = display; _server = server; }

    /// <summary>The X display name (":99"), or null where windows need no X display (Windows, macOS).</summary>
    public string? Display { get; }

    public static VirtualDisplay? Start(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new VirtualDisplay(null, null);
        var server = StartXvfb(out var failure);
        if (server != null) return server;
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(own)) return new VirtualDisplay(own, null);
        reason = failure + " and DISPLAY is not set: no display could be started, so the window test is skipped.";
        return null;
    }

    /// <summary>A private Xvfb server started with <paramref name="serverArgs"/> added; null, with the reason, when none starts.</summary>
    public static VirtualDisplay? StartXvfb(out string reason, params string[] serverArgs)
    {
        reason = "";
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null) { reason = "Xvfb is not installed (apt-get install xvfb)"; return null; }
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // -displayfd picks a free display number itself and prints it once the server accepts clients.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }.Concat(serverArgs)) psi.ArgumentList.Add(a);
        var p = Process.Start(psi);
        if (p == null) { reason = "Xvfb did not start"; return null; }
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out var n)) return new VirtualDisplay(":" + n, p);
        reason = "Xvfb did not report a display within 20 s";
        try { p.Kill(true); } catch (InvalidOperationException) { }
        p.Dispose();
        return null;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = System.IO.Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    /// <summary>Points this process's native environment at the display (GLFW reads DISPLAY itself).</summary>
    public void UseInThisProcess()
    {
        if (Display == null) return;
        Environment.SetEnvironmentVariable("DISPLAY", Display);
        setenv("DISPLAY", Display, 1);
    }

    public void Dispose()
    {
        if (_server == null) return;
        try { if (!_server.HasExited) { _server.Kill(true); _server.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
