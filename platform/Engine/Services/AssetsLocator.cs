namespace FourSides.Engine;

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
