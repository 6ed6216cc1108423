/*
 * Forwards each call to the resources of whichever world is current at that moment, keeping no
 * reference of its own, and throws when no world is running.
 */
namespace FourSides.Engine;

/// <summary>Static shorthands for the current world's resources.</summary>
public static class Resources
{
    private static IResources R => World.Current?.Services.Resources ?? throw new InvalidOperationException("No world is running.");
    public static byte[]? LoadBytes(string path) => R.LoadBytes(path);
    public static string? LoadText(string path) => R.LoadText(path);
    public static IReadOnlyList<string> List(string folder) => R.List(folder);
    public static Texture2D? LoadTexture(string path) => R.LoadTexture(path);
}
