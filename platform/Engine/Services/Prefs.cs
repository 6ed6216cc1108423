/*
 * Forwards each call to the current world's preferences, looked up anew every time, so a change of
 * world takes effect at the next call.
 */
namespace FourSides.Engine;

/// <summary>Static shorthands for the current world's preferences.</summary>
public static class Prefs
{
    /// <summary>
    /// Throws without a current world, even for reads with a default, whereas Log falls back to the
    /// console.
    /// </summary>
    private static IPreferences P => World.Current?.Services.Preferences ?? throw new InvalidOperationException("No world is running.");
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static string? GetString(string key) => P.GetString(key);
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void Save() => P.Save();
}
