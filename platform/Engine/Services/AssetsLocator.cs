namespace FourSides.Engine;

/// <summary>Finds the shipped assets folder next to the executable, or in the source tree when run from it.</summary>
public static class AssetsLocator
{
    /// <summary>
    /// The assets folder: <paramref name="named"/> when given (the run's <see cref="RunSettings.AssetsDir"/>, whether
    /// or not it exists), else "assets" next to the executable, else "app/assets" in a folder above it.
    /// </summary>
    public static string FindAssets(string? named = null)
    {
        if (!string.IsNullOrWhiteSpace(named)) return named;
        var candidates = new List<string> { System.IO.Path.Combine(AppContext.BaseDirectory, "assets") };
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            candidates.Add(System.IO.Path.Combine(d.FullName, "app", "assets"));
        foreach (var c in candidates) if (Directory.Exists(c)) return c;
        return candidates[0];
    }

    public static string FindResources(string? named = null) => System.IO.Path.Combine(FindAssets(named), "Resources");
}
