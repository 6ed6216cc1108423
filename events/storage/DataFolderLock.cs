namespace Zelvo.GameEventProto;

/// <summary>
/// Keeps one game instance per data folder: an exclusive lock on "instance.lock" in the folder, held while the
/// event store is open. The operating system lets it go when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "instance.lock";

    private FileStream? _file;

    private DataFolderLock(FileStream file) { _file = file; }

    public enum Outcome { Acquired, HeldByAnother, Unavailable }

    /// <summary>Takes the lock of <paramref name="folder"/>; <paramref name="held"/> is set only when it was acquired.</summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        var path = Path.Join(folder, FileName);
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(fs);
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
        _file?.Dispose();
        _file = null;
    }
}
