/*
 * Maps extensionless resource paths with forward slashes to files under a root folder. FilePath
 * does the lookup, and LoadBytes and LoadText read whatever it finds, returning null when it finds
 * nothing. Nothing is cached, so each call looks at the disk again. Rooted paths and those
 * containing ".." are treated as missing.
 */
namespace FourSides.Engine;

/// <summary>Resources read from a folder on disk (the app's assets/Resources).</summary>
public sealed class FolderResources : IResources
{
    private readonly string _root;
    public FolderResources(string root) { _root = root; }
    public string Root => _root;

    public string? FilePath(string path)
    {
        if (!IsSafe(path)) return null;
        var full = System.IO.Path.Combine(_root, path.Replace('/', System.IO.Path.DirectorySeparatorChar));
        var dir = System.IO.Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir)) return null;
        var name = System.IO.Path.GetFileName(full);
        // Sorting makes the choice predictable when several files share a name: with Win.ogg and
        // Win.wav present, "Win" gives Win.ogg.
        foreach (var f in Directory.EnumerateFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
        {
            if (System.IO.Path.GetFileNameWithoutExtension(f) == name && !f.EndsWith(".meta", StringComparison.Ordinal)) return f;
        }
        // Reached when no stem matched; it lets a path that includes its extension, such as
        // "Sounds/Win.wav", still resolve.
        return File.Exists(full) ? full : null;
    }

    public byte[]? LoadBytes(string path) => FilePath(path) is { } f ? File.ReadAllBytes(f) : null;
    public string? LoadText(string path) => FilePath(path) is { } f ? File.ReadAllText(f) : null;

    public IReadOnlyList<string> List(string folder)
    {
        if (!IsSafe(folder)) return Array.Empty<string>();
        var dir = System.IO.Path.Combine(_root, folder.Replace('/', System.IO.Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        // Files differing only in extension collapse to one entry, and a trailing slash on the
        // folder does not alter the result.
        return Directory.EnumerateFiles(dir)
            .Select(f => folder.TrimEnd('/') + "/" + System.IO.Path.GetFileNameWithoutExtension(f))
            .Distinct().OrderBy(s => s, StringComparer.Ordinal).ToList();
    }

    // Resource names come from scene data, but keep them inside the resource folder all the same.
    private static bool IsSafe(string path) => !path.Contains("..", StringComparison.Ordinal) && !System.IO.Path.IsPathRooted(path);
}
