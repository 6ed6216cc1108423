/*
 * Serves files from a dictionary with ordinal keys, so a path must match in exact case.
 */
namespace FourSides.Engine;

/// <summary>Resources held in memory (tests).</summary>
public sealed class MemoryResources : IResources
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    public byte[]? LoadBytes(string path) => Files.TryGetValue(path, out var b) ? b : null;
    public string? LoadText(string path) => LoadBytes(path) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;
    /// <summary>
    /// The slash is put back after trimming, so "ui" and "ui/" both match "ui/a.png" but not
    /// "uikit/a.png".
    /// </summary>
    public IReadOnlyList<string> List(string folder) => Files.Keys.Where(k => k.StartsWith(folder.TrimEnd('/') + "/", StringComparison.Ordinal)).OrderBy(k => k, StringComparer.Ordinal).ToList();
    public string? FilePath(string path) => null;
}
