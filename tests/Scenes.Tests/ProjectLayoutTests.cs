/*
 * Reads the project files as XML and follows their references, so the rule is checked without
 * building anything. Walk collects faults in a list instead of stopping at the first, and one test
 * expects the list to be empty while the other expects a hit.
 */
using System.Xml.Linq;

namespace FourSides.Scenes.Tests;

/// <summary>
/// Only the executable and the desktop host may know the window library: everything headless (the engine, the
/// game, the event library, the shell, the scenes, the benchmarks) must build and run without it.
/// </summary>
public class ProjectLayoutTests
{
    private static readonly string[] Headless =
    {
        "platform/Engine/FourSides.Engine.csproj",
        "game/FourSides.Game.csproj",
        "events/Zelvo.GameEventProto.csproj",
        "shell/Zelvo.Core.csproj",
        "scenes/FourSides.Scenes.csproj",
        "bench/FourSides.Bench.csproj",
    };

    /// <summary>
    /// Bare file names, compared without regard to case, so it doesn't matter by which relative
    /// path a project is referenced.
    /// </summary>
    private static readonly string[] WindowProjects = { "FourSides.Desktop.csproj", "FourSides.App.csproj" };

    [Fact]
    public void No_headless_project_reaches_the_window_library_directly_or_through_its_references()
    {
        string root = RepoRoot();
        var faults = new List<string>();
        foreach (var project in Headless)
        {
            // A new set for each project: with a shared one, a bad reference would be reported
            // only for the first project that reaches it.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            Walk(System.IO.Path.GetFullPath(System.IO.Path.Combine(root, project)), project, seen, faults);
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    /// <summary>
    /// Guards the other test: if Walk stopped finding packages, that test would pass with nothing
    /// checked.
    /// </summary>
    [Fact]
    public void The_check_sees_a_window_reference_when_there_is_one()
    {
        // The walk must not pass everything: the desktop host itself references the window library.
        var faults = new List<string>();
        Walk(System.IO.Path.Combine(RepoRoot(), "platform", "Desktop", "FourSides.Desktop.csproj"), "desktop", new HashSet<string>(), faults);
        Assert.Contains(faults, f => f.Contains("Raylib-cs", StringComparison.Ordinal));
    }

    /// <summary>
    /// Goes depth first, and chain carries the route taken, so a fault reads like "a.csproj -&gt;
    /// b.csproj references FourSides.App.csproj".
    /// </summary>
    private static void Walk(string project, string chain, HashSet<string> seen, List<string> faults)
    {
        // Skips projects reached before, which also ends the walk if references form a loop.
        if (!seen.Add(project)) return;
        // A missing file counts as a fault, since a renamed project would otherwise drop out of
        // the check unnoticed.
        if (!File.Exists(project)) { faults.Add($"{chain}: {project} does not exist"); return; }
        var doc = XDocument.Load(project);
        foreach (var package in doc.Descendants("PackageReference"))
        {
            string id = (string?)package.Attribute("Include") ?? "";
            if (id.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase))
                faults.Add($"{chain} references the package {id}");
        }
        foreach (var reference in doc.Descendants("ProjectReference"))
        {
            // Project files often use backslashes, which are not separators outside Windows. The
            // path is then resolved from the folder of the referencing project.
            string include = ((string?)reference.Attribute("Include") ?? "").Replace('\\', '/');
            string target = System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(project)!, include));
            string name = System.IO.Path.GetFileName(target);
            // A window project is reported and not entered, as the reference itself is already the
            // fault.
            if (WindowProjects.Contains(name, StringComparer.OrdinalIgnoreCase))
                faults.Add($"{chain} references {name}");
            else
                Walk(target, chain + " -> " + name, seen, faults);
        }
    }

    private static string RepoRoot()
    {
        // Walks up from the folder the tests run in, so the output must lie somewhere below the
        // repository root.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(System.IO.Path.Combine(d.FullName, "FourSides.sln"))) return d.FullName;
        throw new InvalidOperationException("The repository root (FourSides.sln) was not found above " + AppContext.BaseDirectory);
    }
}
