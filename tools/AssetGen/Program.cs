/*
 * Command-line entry point that finds the asset generators by reflection and runs the one named,
 * or all of them in turn. Main settles the target folder first, then picks generators by Name and
 * hands each the folder and the leftover arguments. Exit code 2 means no generator or an unknown
 * one was named.
 */
using System.Reflection;

namespace FourSides.AssetGen;

/// <summary>One kind of shipped asset that this tool can (re)generate.</summary>
public interface IAssetGenerator
{
    /// <summary>The sub-command name, for example "noise".</summary>
    string Name { get; }
    string Description { get; }
    /// <summary>Writes the assets under <paramref name="assetsDir"/> (app/assets).</summary>
    void Generate(string assetsDir, string[] args);
}

public static class Program
{
    // Usage: dotnet run --project tools/AssetGen -- <generator|all> [--assets DIR]
    public static int Main(string[] args)
    {
        // A new generator needs no registration, only a public parameterless constructor. The
        // ordinal sort fixes the usage and run order.
        var generators = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IAssetGenerator).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IAssetGenerator)Activator.CreateInstance(t)!)
            .OrderBy(g => g.Name, StringComparer.Ordinal).ToList();
        string assets = Path.GetFullPath(Path.Combine(FindRepoRoot(), "app", "assets"));
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // A trailing --assets with no value falls through to rest. Since the pair is removed
            // wherever it stands, "--assets out noise" still leaves "noise" as rest[0].
            if (args[i] == "--assets" && i + 1 < args.Length) assets = Path.GetFullPath(args[++i]);
            else rest.Add(args[i]);
        }
        if (rest.Count == 0 || rest[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: AssetGen <all|" + string.Join("|", generators.Select(g => g.Name)) + "> [--assets DIR]");
            foreach (var g in generators) Console.WriteLine($"  {g.Name,-10} {g.Description}");
            return rest.Count == 0 ? 2 : 0;
        }
        var chosen = rest[0] == "all" ? generators : generators.Where(g => g.Name == rest[0]).ToList();
        if (chosen.Count == 0) { Console.Error.WriteLine($"unknown generator '{rest[0]}'"); return 2; }
        foreach (var g in chosen)
        {
            // An exception here ends the run, leaving later generators unrun.
            g.Generate(assets, rest.Skip(1).ToArray());
            Console.WriteLine($"{g.Name}: written under {assets}");
        }
        return 0;
    }

    private static string FindRepoRoot()
    {
        // Climbs from the binary's folder, so the working directory matters only when no parent
        // holds the solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "FourSides.sln"))) return d.FullName;
        return Directory.GetCurrentDirectory();
    }
}
