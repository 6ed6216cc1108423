using System.Diagnostics;
using FourSides.Engine;

namespace FourSides.Desktop.Tests;

/// <summary>
/// The display a window test draws on: a private Xvfb server when Xvfb is installed (no window appears on a
/// developer's desktop), else the session's own display. It is handed to child processes in their environment;
/// this process's environment is left alone.
/// </summary>
internal sealed class TestDisplay : IDisposable
{
    private readonly VirtualDisplay? _server;

    private TestDisplay(string? name, VirtualDisplay? server) { Name = name; _server = server; }

    /// <summary>The X display name (":99"), or null where windows need no X display (Windows, macOS).</summary>
    public string? Name { get; }

    /// <summary>A display for a window test; null, with the reason to skip the test, where there is none.</summary>
    public static TestDisplay? Start(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new TestDisplay(null, null);
        var server = VirtualDisplay.Start(out var failure);
        if (server != null) return new TestDisplay(server.Name, server);
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(own)) return new TestDisplay(own, null);
        reason = failure + " and DISPLAY is not set: no display could be started, so the window test is skipped.";
        return null;
    }

    /// <summary>Points a child process at this display.</summary>
    public void PassTo(ProcessStartInfo psi)
    {
        if (Name == null) return;
        psi.Environment["DISPLAY"] = Name;
        psi.Environment.Remove("WAYLAND_DISPLAY");
    }

    public void Dispose() => _server?.Dispose();
}
