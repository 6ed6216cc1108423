using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace FourSides.Engine;

/// <summary>
/// A private Xvfb server for window tests and the window benchmark, so that no window appears on a developer's
/// desktop and runs on one machine do not share a display.
/// <list type="bullet">
/// <item>Nothing in this process's environment changes: the display's name (<see cref="Name"/>) is given to the
/// child processes that open windows, in their own environment.</item>
/// <item>The server never resets (<c>-noreset</c>). By default an X server resets when its last client leaves,
/// and turns away whoever connects meanwhile: the display check before a window opens is such a last client, and
/// the window that followed it failed to open ("Failed to open display") and crashed.</item>
/// <item>The server dies with the process that started it: it runs under a small shell that holds a pipe from
/// this process and stops the server when the pipe closes, which a killed process closes too. Servers left by
/// earlier processes that died some other way are stopped the next time one is started.</item>
/// </list>
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>Set on the servers started here, to the starting process's id: how a stale one is told apart.</summary>
    public const string OwnerVariable = "FOURSIDES_XVFB_OWNER";

    // Stale servers are other processes' leftovers: they are looked for once per process, not per world.
    private static readonly object SweepGate = new();
    private static bool _swept;
    private readonly Process _keeper;
    private bool _disposed;

    private VirtualDisplay(string name, Process keeper) { Name = name; _keeper = keeper; }

    /// <summary>The X display name, ":N".</summary>
    public string Name { get; }

    /// <summary>The Xvfb server on the PATH, or null.</summary>
    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = System.IO.Path.Join(dir, "Xvfb");
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>
    /// Starts a server of <paramref name="width"/> by <paramref name="height"/> pixels with <paramref name="serverArgs"/>
    /// added; null, with the reason, where none starts (not Linux or a BSD, no Xvfb, no display number in time).
    /// </summary>
    public static VirtualDisplay? Start(out string reason, int width = 1280, int height = 720, params string[] serverArgs)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { reason = "Xvfb runs on Linux and the BSDs only"; return null; }
        var xvfb = FindXvfb();
        if (xvfb == null) { reason = "Xvfb is not installed (apt-get install xvfb)"; return null; }
        SweepStaleOnce();

        // The shell starts the server in the background and waits for its standard input (a pipe from here) to
        // close; then it stops the server. -displayfd picks a free display number and prints it once the server
        // accepts clients.
        var psi = new ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("\"$0\" \"$@\" </dev/null 2>/dev/null & server=$!; cat >/dev/null; kill $server 2>/dev/null; wait $server");
        psi.ArgumentList.Add(xvfb);
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", string.Create(CultureInfo.InvariantCulture, $"{width}x{height}x24"), "-nolisten", "tcp", "-noreset" }.Concat(serverArgs))
            psi.ArgumentList.Add(a);
        psi.Environment[OwnerVariable] = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        Process keeper;
        try { keeper = Process.Start(psi) ?? throw new InvalidOperationException("no process"); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            reason = "Xvfb could not be started: " + e.Message;
            return null;
        }
        keeper.ErrorDataReceived += (_, _) => { };
        keeper.BeginErrorReadLine();
        var line = keeper.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return new VirtualDisplay(":" + n.ToString(CultureInfo.InvariantCulture), keeper);
        reason = keeper.HasExited ? "Xvfb stopped before it reported a display" : "Xvfb did not report a display within 20 s";
        Stop(keeper);
        return null;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop(_keeper);
    }

    private static void Stop(Process keeper)
    {
        try
        {
            keeper.StandardInput.Close(); // the shell stops the server and waits for it
            if (!keeper.WaitForExit(5000)) keeper.Kill(entireProcessTree: true);
            keeper.WaitForExit(5000);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception) { }
        keeper.Dispose();
    }

    private static void SweepStaleOnce()
    {
        lock (SweepGate)
        {
            if (_swept) return;
            _swept = true;
        }
        SweepStale();
    }

    /// <summary>Stops the Xvfb servers started here by processes that are gone; returns how many.</summary>
    public static int SweepStale()
    {
        if (!Directory.Exists("/proc")) return 0;
        int stopped = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(System.IO.Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            try
            {
                if (File.ReadAllText(System.IO.Path.Join(dir, "comm")).Trim() != "Xvfb") continue;
                var owner = Owner(File.ReadAllBytes(System.IO.Path.Join(dir, "environ")));
                if (owner == null || owner == Environment.ProcessId || Alive(owner.Value)) continue;
                using var p = Process.GetProcessById(pid);
                p.Kill();
                stopped++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { }
        }
        return stopped;
    }

    private static int? Owner(byte[] environ)
    {
        var prefix = OwnerVariable + "=";
        foreach (var entry in Encoding.UTF8.GetString(environ).Split('\0'))
            if (entry.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(entry.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return pid;
        return null;
    }

    private static bool Alive(int pid) => Directory.Exists("/proc/" + pid.ToString(CultureInfo.InvariantCulture));
}
