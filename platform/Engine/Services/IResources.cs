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
