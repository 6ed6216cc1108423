namespace FourSides.Engine;

/// <summary>Read-only assets shipped with the application, addressed by a path without extension ("PathEx/path0").</summary>
public interface IResources
{
    /// <summary>The bytes of the first file at that path with any extension, or null.</summary>
    byte[]? LoadBytes(string path);
    string? LoadText(string path);
    /// <summary>The resource paths (without extension) in a folder, sorted by name.</summary>
    IReadOnlyList<string> List(string folder);
    /// <summary>The full file name of a resource, or null (backends that need a file, such as audio).</summary>
    string? FilePath(string path);
    Texture2D? LoadTexture(string path) => LoadBytes(path) is { } b ? Png.Decode(b, path) : null;
}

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
        foreach (var f in Directory.EnumerateFiles(dir).OrderBy(f => f, StringComparer.Ordinal))
        {
            if (System.IO.Path.GetFileNameWithoutExtension(f) == name && !f.EndsWith(".meta", StringComparison.Ordinal)) return f;
        }
        return File.Exists(full) ? full : null;
    }

    public byte[]? LoadBytes(string path) => FilePath(path) is { } f ? File.ReadAllBytes(f) : null;
    public string? LoadText(string path) => FilePath(path) is { } f ? File.ReadAllText(f) : null;

    public IReadOnlyList<string> List(string folder)
    {
        if (!IsSafe(folder)) return Array.Empty<string>();
        var dir = System.IO.Path.Combine(_root, folder.Replace('/', System.IO.Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.EnumerateFiles(dir)
            .Select(f => folder.TrimEnd('/') + "/" + System.IO.Path.GetFileNameWithoutExtension(f))
            .Distinct().OrderBy(s => s, StringComparer.Ordinal).ToList();
    }

    // Resource names come from scene data, but keep them inside the resource folder all the same.
    private static bool IsSafe(string path) => !path.Contains("..", StringComparison.Ordinal) && !System.IO.Path.IsPathRooted(path);
}

/// <summary>Resources held in memory (tests).</summary>
public sealed class MemoryResources : IResources
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    public byte[]? LoadBytes(string path) => Files.TryGetValue(path, out var b) ? b : null;
    public string? LoadText(string path) => LoadBytes(path) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;
    public IReadOnlyList<string> List(string folder) => Files.Keys.Where(k => k.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToList();
    public string? FilePath(string path) => null;
}

/// <summary>Finds the shipped assets folder next to the executable, or in the source tree when run from it.</summary>
public static class AssetsLocator
{
    public const string EnvironmentVariable = "FOURSIDES_ASSETS_DIR";

    public static string FindAssets()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env) && Directory.Exists(env)) return env;
        var candidates = new List<string> { System.IO.Path.Combine(AppContext.BaseDirectory, "assets") };
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            candidates.Add(System.IO.Path.Combine(d.FullName, "app", "assets"));
        foreach (var c in candidates) if (Directory.Exists(c)) return c;
        return candidates[0];
    }

    public static string FindResources() => System.IO.Path.Combine(FindAssets(), "Resources");
}

/// <summary>Static shorthands for the current world's resources.</summary>
public static class Resources
{
    private static IResources R => World.Current?.Services.Resources ?? throw new InvalidOperationException("No world is running.");
    public static byte[]? LoadBytes(string path) => R.LoadBytes(path);
    public static string? LoadText(string path) => R.LoadText(path);
    public static IReadOnlyList<string> List(string folder) => R.List(folder);
    public static Texture2D? LoadTexture(string path) => R.LoadTexture(path);
}
