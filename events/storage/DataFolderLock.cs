namespace Zelvo.GameEventProto;

/// <summary>
/// Keeps one game instance per data folder: an exclusive lock on "instance.lock" in the folder, held while the
/// event store is open (a second instance takes "instance-2.lock" and so on for a store of its own). The operating
/// system lets it go when the process ends, however it ends.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> HeldInThisProcess = new(StringComparer.Ordinal);
    private FileStream? _file;
    private readonly string? _mainOf;

    private DataFolderLock(FileStream file, string? mainOf)
    {
        _file = file;
        _mainOf = mainOf;
        if (mainOf != null) HeldInThisProcess.AddOrUpdate(mainOf, 1, static (_, n) => n + 1);
    }

    /// <summary>True while this process holds the main lock of <paramref name="folder"/> (it then writes the folder's shared files).</summary>
    public static bool IsHeldHere(string folder) => HeldInThisProcess.TryGetValue(Path.GetFullPath(folder), out var n) && n > 0;

    /// <summary>The lock file of the instance numbered <paramref name="n"/> (1 is the main one).</summary>
    public static string LockName(int n) => n <= 1 ? FileName : $"instance-{n}.lock";

    public enum Outcome { Acquired, HeldByAnother, Unavailable }

    /// <summary>Takes the lock of <paramref name="folder"/>; <paramref name="held"/> is set only when it was acquired.</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? problem, string fileName = FileName)
    {
        held = null;
        problem = null;
        var path = Path.Join(folder, fileName);
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(fs, fileName == FileName ? Path.GetFullPath(folder) : null);
            return Outcome.Acquired;
        }
        catch (IOException e) when (IsHeldElsewhere(path))
        {
            problem = e.Message;
            return Outcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unavailable;
        }
    }

    // Opening for writing failed: a lock held elsewhere refuses a read-only exclusive open too, while a read-only
    // folder or a full disk lets it through (and so is another trouble).
    private static bool IsHeldElsewhere(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return false; }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void Dispose()
    {
        if (_file == null) return;
        _file.Dispose();
        _file = null;
        if (_mainOf != null) HeldInThisProcess.AddOrUpdate(_mainOf, 0, static (_, n) => Math.Max(0, n - 1));
    }
}
