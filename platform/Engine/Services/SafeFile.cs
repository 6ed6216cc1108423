using System.Text;

namespace FourSides.Engine;

/// <summary>Writes files so that a crash mid-write leaves the previous file whole, and keeps unreadable files aside.</summary>
public static class SafeFile
{
    /// <summary>
    /// Writes to a temporary file, flushes it to disk and renames it over <paramref name="path"/>. When any step
    /// fails the temporary file is removed again and the error reaches the caller; the old file is untouched.
    /// The temporary name is the writer's own (process and a random part), so two writers of one file never
    /// rename each other's half-written file into place.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = $"{path}.{Environment.ProcessId}-{Random.Shared.Next():x8}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            if (Directory.Exists(path)) throw new IOException($"'{path}' is a directory, not a file.");
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Moves an unreadable file (or a directory standing where a file belongs) aside, never deletes it, and returns where it went.</summary>
    public static string MoveAside(string path)
    {
        var aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMddHHmmss}";
        int n = 1;
        while (File.Exists(aside) || Directory.Exists(aside)) aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMddHHmmss}-{n++}";
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        return aside;
    }
}
