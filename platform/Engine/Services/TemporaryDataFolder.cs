using System.Diagnostics;
using System.Globalization;

namespace FourSides.Engine;

/// <summary>
/// A data folder made for one run (a test, a headless or autoplay run, a benchmark) and deleted when disposed, so
/// such a run never reads or moves the player's files and a seeded run starts from the same empty state every time.
/// The folder's name carries the owning process's id ("foursides-test-4711-…"): the folders of runs that were
/// killed before they could delete their own are deleted when the next folder of the same kind is made.
/// </summary>
public sealed class TemporaryDataFolder : IDataFolder, IDisposable
{
    // The kinds already swept by this process: the sweep looks at other processes' folders, so it is one per
    // process, not per world.
    private static readonly object Gate = new();
    private static readonly HashSet<string> Swept = new(StringComparer.Ordinal);
    private bool _deleted;

    /// <param name="kind">A word for what the folder is for ("test", "run", "bench"); part of its name.</param>
    public TemporaryDataFolder(string kind = "run")
    {
        if (string.IsNullOrEmpty(kind) || !kind.All(char.IsAsciiLetterOrDigit))
            throw new ArgumentException("the kind must be letters and digits", nameof(kind));
        Kind = kind;
        SweepStaleOnce(kind);
        Path = System.IO.Path.Join(System.IO.Path.GetTempPath(),
            string.Create(CultureInfo.InvariantCulture, $"{Prefix(kind)}{Environment.ProcessId}-{Guid.NewGuid():N}"));
        Directory.CreateDirectory(Path);
    }

    public string Kind { get; }
    public string Path { get; }

    /// <summary>Deletes the folder and everything in it; a file still held open elsewhere leaves it behind for the next sweep.</summary>
    public void Dispose()
    {
        if (_deleted) return;
        _deleted = true;
        TryDelete(Path);
    }

    private static string Prefix(string kind) => "foursides-" + kind + "-";

    private static void SweepStaleOnce(string kind)
    {
        lock (Gate) { if (!Swept.Add(kind)) return; }
        SweepStale(kind);
    }

    /// <summary>
    /// Deletes the folders of <paramref name="kind"/> whose process is gone (or whose process id now belongs to a
    /// process started after the folder was last written); returns how many went.
    /// </summary>
    public static int SweepStale(string kind)
    {
        string[] found;
        try { found = Directory.GetDirectories(System.IO.Path.GetTempPath(), Prefix(kind) + "*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        int removed = 0;
        foreach (var dir in found)
        {
            if (OwnerPid(System.IO.Path.GetFileName(dir), kind) is not { } pid || pid == Environment.ProcessId) continue;
            DateTime written;
            try { written = Directory.GetLastWriteTimeUtc(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (OwnerAlive(pid, written)) continue;
            if (TryDelete(dir)) removed++;
        }
        return removed;
    }

    /// <summary>The process id in "foursides-KIND-PID-GUID"; null for a name of another shape.</summary>
    private static int? OwnerPid(string name, string kind)
    {
        var rest = name.AsSpan(Prefix(kind).Length);
        int dash = rest.IndexOf('-');
        if (dash <= 0) return null;
        return int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    private static bool OwnerAlive(int pid, DateTime folderWrittenUtc)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            if (p.HasExited) return false;
            // A process started after the folder was written cannot have made it: the id was reused.
            return p.StartTime.ToUniversalTime() <= folderWrittenUtc.AddSeconds(1);
        }
        catch (ArgumentException) { return false; }          // no such process
        catch (InvalidOperationException) { return false; }  // exited meanwhile
        catch (System.ComponentModel.Win32Exception) { return true; } // cannot be asked: leave its folder alone
        catch (NotSupportedException) { return true; }
    }

    private static bool TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); return true; }
        catch (DirectoryNotFoundException) { return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}
