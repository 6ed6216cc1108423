using System.Collections.Concurrent;
using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// Keeps one game instance per data folder: an exclusive lock on "instance.lock" in the folder, held while the
/// event store is open (a second instance takes "instance-2.lock" and so on for a store of its own). The operating
/// system lets it go when the process ends, however it ends.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private FileStream? _file;
    private readonly string? _mainOf;
    private readonly HeldDataFolders? _holder;

    private DataFolderLock(FileStream file, string? mainOf, HeldDataFolders? holder)
    {
        _file = file;
        _mainOf = mainOf;
        _holder = mainOf != null ? holder : null;
        _holder?.Add(mainOf!);
    }

    /// <summary>The lock file of the instance numbered <paramref name="n"/> (1 is the main one).</summary>
    public static string LockName(int n) => n <= 1 ? FileName : $"instance-{n}.lock";

    public enum Outcome { Acquired, HeldByAnother, Unavailable }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; <paramref name="held"/> is set only when it was acquired. The
    /// main lock is counted in <paramref name="holder"/> while it is held (the current world's by default).
    /// </summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? problem, string fileName = FileName, HeldDataFolders? holder = null)
    {
        holder ??= HeldDataFolders.OfCurrentWorld();
        held = null;
        problem = null;
        var path = Path.Join(folder, fileName);
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(fs, fileName == FileName ? Path.GetFullPath(folder) : null, holder);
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
        _holder?.Remove(_mainOf!);
    }
}

/// <summary>
/// The data folders whose main lock a world's event store holds: that world then writes the folder's shared files
/// (the tracked data). One per world, so two worlds of one process on one folder behave as two instances.
/// </summary>
internal sealed class HeldDataFolders
{
    private readonly ConcurrentDictionary<string, int> _held = new(StringComparer.Ordinal);

    /// <summary>The current world's (made on first use), or null outside a world.</summary>
    public static HeldDataFolders? OfCurrentWorld() => World.Current is { } w ? PerWorld.Of<HeldDataFolders>(w) : null;

    /// <summary>True while a main lock of <paramref name="folder"/> is held here.</summary>
    public bool Contains(string folder) => _held.TryGetValue(Path.GetFullPath(folder), out var n) && n > 0;

    public void Add(string fullFolder) => _held.AddOrUpdate(fullFolder, 1, static (_, n) => n + 1);

    public void Remove(string fullFolder) => _held.AddOrUpdate(fullFolder, 0, static (_, n) => Math.Max(0, n - 1));
}
