namespace FourSides.Scenes.Tests.Layout;

/// <summary>A row of the allowed table: <see cref="From"/> may reference each of <see cref="To"/>, for <see cref="Reason"/>.</summary>
public sealed record Allowed(string From, string[] To, string Reason);

/// <summary>
/// A rule no chain of references may break: <see cref="From"/> (but <see cref="Except"/>) never reaches any of
/// <see cref="Never"/>; "*" among <see cref="Never"/> stands for every project of ours.
/// </summary>
public sealed record NeverReaches(string[] From, string[] Never, string Reason, string[]? Except = null)
{
    public bool Binds(string project) => From.Any(f => LayoutRules.Matches(f, project)) && !(Except ?? Array.Empty<string>()).Contains(project);

    public bool Forbids(string reached) =>
        Never.Any(n => n == "*" ? !reached.StartsWith(ProjectReferences.PackagePrefix, StringComparison.Ordinal) : LayoutRules.Matches(n, reached));
}

/// <summary>A folder of game/, the folders below it that it may use, and what it is for.</summary>
public sealed record FolderRow(string Folder, string[] MayUse, string Reason);

/// <summary>A type of another folder that one folder may name against the order, and why.</summary>
public sealed record FolderException(string From, string To, string Type, string Reason);

/// <summary>
/// The allowed shape of the tree: which project references which, what no project may reach through any chain of
/// references, and in which direction the folders of game/ use each other. Everything not allowed here is a fault;
/// each fault names the project or folder, the reference and the rule it breaks.
/// </summary>
public static class LayoutRules
{
    private const string Engine = "platform/Engine", Desktop = "platform/Desktop", Window = ProjectReferences.PackagePrefix + "Raylib-cs";
    private static string Package(string id) => ProjectReferences.PackagePrefix + id;

    /// <summary>The test runner and assertion packages every test project may use.</summary>
    private static readonly string[] TestPackages =
    {
        Package("Microsoft.NET.Test.Sdk"), Package("xunit"), Package("xunit.runner.visualstudio"), Package("Xunit.SkippableFact"), "tests/Support",
    };

    public static readonly Allowed[] Projects =
    {
        new(Engine, new[] { Package("StbImageSharp"), Package("StbImageWriteSharp") }, "the headless engine stands on nothing of ours; it only decodes and writes images"),
        new(Desktop, new[] { Engine, Window }, "the desktop host is the one library that draws with the window library"),
        new("shell", new[] { Engine }, "the shell is the base of the event library and needs only the engine"),
        new("events", new[] { Engine, "shell", Package("Microsoft.Data.Sqlite") }, "the event library ships to other games: the engine, its shell and its offline store"),
        new("game", new[] { Engine, "events" }, "game classes run on the engine and report through the event library"),
        new("scenes", new[] { Engine, "game", "events", "shell" }, "the scenes build the game's objects and wire the reporting"),
        new("app", new[] { Engine, Desktop, "scenes", Package("System.CommandLine") }, "the executable picks a host and starts the scenes"),
        new("bench", new[] { Engine, "game", "events", "scenes", "tools/collector", Package("BenchmarkDotNet") }, "the benchmarks run the headless level and the event encoder against the local collector"),
        new("tools/AssetGen", new[] { Engine }, "the asset generators use the engine's math and image writing"),
        new("tools/collector", new[] { Package("Microsoft.Data.Sqlite") }, "the local collector stands alone, beside the game"),
        new("tools/faults", new[] { "tools/collector", "events", "app" }, "the fault suite drives the event library against the collector and builds the app first to start it"),
        new("samples/EventsQuickstart", new[] { "events", Package("Zelvo.GameEventProto") }, "a sample uses the event library as another game would, from source or as its package"),
        new("tests/Support", new[] { Engine, Package("xunit.assert") }, "the shared test support builds worlds and asserts"),
        new("tests/Engine.Tests", new[] { Engine }, "a test project references what it tests"),
        new("tests/Desktop.Tests", new[] { Desktop, "app" }, "the window smoke test runs the desktop host and the app"),
        new("tests/Game.Tests", new[] { "game" }, "a test project references what it tests"),
        new("tests/Events.Tests", new[] { "events", "tools/collector", "tests/CrashChild", Package("Microsoft.Extensions.TimeProvider.Testing") }, "the event tests deliver to the collector, kill a child that sends, and move time by hand"),
        new("tests/Shell.Tests", new[] { "shell" }, "a test project references what it tests"),
        new("tests/Scenes.Tests", new[] { "scenes", Package("Microsoft.CodeAnalysis.CSharp") }, "the scene tests; the layout check reads the game's sources with the compiler"),
        new("tests/App.Tests", new[] { "app", "tools/collector" }, "the app tests run the executable against the local collector"),
        new("tests/CrashChild", new[] { "events" }, "a child process that reports and is killed mid-send"),
        new("tests/Faults.Tests", new[] { "tools/faults", "app" }, "the fault suite's tests, which build the app first to start it"),
        new("tests/Dashboard.Tests", new[] { "tools/collector", "tools/faults", "app", Package("Microsoft.Playwright") }, "the dashboard's tests drive it in a browser with the collector and the fault suite"),
        new("tests/*", TestPackages, "every test project runs under xunit and may use the shared support"),
    };

    public static readonly NeverReaches[] Reach =
    {
        new(new[] { Engine }, new[] { "*" }, "the engine reaches nothing of ours: everything else stands on it"),
        new(new[] { "shell" }, new[] { "events", "game", "scenes", "app", Desktop }, "the shell never reaches the event library it is the base of"),
        new(new[] { "events" }, new[] { "game", "scenes", "app", Desktop }, "the event library never reaches the game: it ships to other games"),
        new(new[] { "game" }, new[] { "scenes", "app", Desktop, "tools/*" }, "the game never reaches the scenes that build it"),
        new(new[] { "samples/*" }, new[] { "game", "scenes", "app", Desktop }, "a sample knows only the event library, as another game would"),
        new(new[] { "*" }, new[] { Window, Desktop, "app" }, "only app and platform/Desktop reach the window library: the rest is headless",
            Except: new[] { Desktop, "app", "tests/Desktop.Tests", "tests/App.Tests" }),
    };

    /// <summary>
    /// The folders of game/, lowest first: each may use only the folders below it. The game's spine (flow) is at the
    /// bottom because everything asks it for the game's state and its sounds; what reports upwards does so through
    /// interfaces that the lower folder owns and the upper one implements.
    /// </summary>
    public static readonly FolderRow[] Folders =
    {
        new("flow", Array.Empty<string>(), "the game's spine: state, sound, haptics, scene loading, and IRunOutcomes, through which obstacles report"),
        new("paths", new[] { "flow" }, "the paths and the followers that move along them"),
        new("track", new[] { "paths", "flow" }, "the track built on the paths: road meshes, tube faces, arrows"),
        new("obstacles", new[] { "track", "paths", "flow" }, "what stands on the track: it changes and reports the run only through IRunOutcomes"),
        new("crowd", new[] { "obstacles", "track", "paths", "flow" }, "the player's crowd and leader, the enemy groups and the level chain they run; it reports to the screen through ICrowdFeedback"),
        new("presentation", new[] { "crowd", "obstacles", "track", "paths", "flow" }, "the screen: it reads the game and shows it"),
        new("progress", new[] { "presentation", "crowd", "obstacles", "track", "paths", "flow" }, "what is kept between levels: wallet, scores, wardrobe, and the shop over the screen"),
        new("", Array.Empty<string>(), "the project's root holds only its global usings"),
    };

    private const string ManagerReferences =
        "the game manager holds the scene's UI controller and level chain by the names and types its callers use " +
        "(GameManager.GameUi, GameManager.PathsVertexManager); nothing else in flow names them";

    public static readonly FolderException[] FolderExceptions =
    {
        new("flow", "presentation", "GameUi", ManagerReferences),
        new("flow", "presentation", "UiBaseLayer", ManagerReferences + " (a win opens gameUi.uiWin)"),
        new("flow", "presentation", "UiParticleParent", ManagerReferences + " (earned diamonds fly through GameManager.GameUi.particleParent)"),
        new("flow", "crowd", "PathsVertexManager", ManagerReferences),
    };

    /// <summary>Every project reference that no row allows, and every chain that breaks a rule.</summary>
    public static List<string> CheckProjects(IReadOnlyList<ProjectReference> references)
    {
        var faults = new List<string>();
        foreach (var r in references)
        {
            bool allowed = Projects.Any(row => Matches(row.From, r.From) && row.To.Any(to => Matches(to, r.To)));
            if (allowed) continue;
            var rule = Reach.FirstOrDefault(rule => rule.Binds(r.From) && rule.Forbids(r.To));
            faults.Add($"{r.From} references {r.To}: " + (rule != null ? $"breaks the rule \"{rule.Reason}\"" : $"no row of the allowed table lets {r.From} reference it"));
        }
        var linked = references.Where(r => !r.BuildOrderOnly).GroupBy(r => r.From).ToDictionary(g => g.Key, g => g.Select(r => r.To).ToList());
        foreach (var from in linked.Keys.OrderBy(k => k, StringComparer.Ordinal))
            foreach (var (reached, chain) in Reached(from, linked))
                foreach (var rule in Reach)
                    if (rule.Binds(from) && rule.Forbids(reached))
                        faults.Add($"{from} reaches {reached} through {chain}: breaks the rule \"{rule.Reason}\"");
        return faults.Distinct().ToList();
    }

    /// <summary>Everything <paramref name="from"/> reaches through linked references, each with the chain that reaches it.</summary>
    private static IEnumerable<(string Reached, string Chain)> Reached(string from, Dictionary<string, List<string>> linked)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal) { from };
        var queue = new Queue<(string Node, string Chain)>();
        queue.Enqueue((from, from));
        while (queue.Count > 0)
        {
            var (node, chain) = queue.Dequeue();
            if (!linked.TryGetValue(node, out var next)) continue;
            foreach (var to in next)
            {
                if (!seen.Add(to)) continue;
                string path = chain + " -> " + to;
                yield return (to, path);
                queue.Enqueue((to, path));
            }
        }
    }

    /// <summary>Every use of another folder's type that the folder order and its exceptions do not allow.</summary>
    public static List<string> CheckFolders(IReadOnlyList<FolderReference> references, IReadOnlyList<FolderException>? exceptions = null)
    {
        exceptions ??= FolderExceptions;
        var faults = new List<string>();
        foreach (var r in references.DistinctBy(r => (r.File, r.Line, r.Type)))
        {
            var row = Folders.FirstOrDefault(f => f.Folder == r.From);
            if (row == null) { faults.Add($"{r}: the folder \"{r.From}\" has no row in the folder order"); continue; }
            if (row.MayUse.Contains(r.To)) continue;
            if (exceptions.Any(e => e.From == r.From && e.To == r.To && e.Type == TypeName(r.Type))) continue;
            string may = row.MayUse.Length == 0 ? "no other folder" : string.Join(", ", row.MayUse);
            faults.Add($"{r}: {(r.From.Length == 0 ? "the root" : r.From)} may use {may} (\"{row.Reason}\")");
        }
        foreach (var e in exceptions)
            if (!references.Any(r => r.From == e.From && r.To == e.To && TypeName(r.Type) == e.Type))
                faults.Add($"the exception {e.From} -> {e.To} for {e.Type} is no longer used: remove its row");
        return faults;
    }

    /// <summary>A type's name without its type arguments.</summary>
    private static string TypeName(string displayName)
    {
        int angle = displayName.IndexOf('<', StringComparison.Ordinal);
        return angle < 0 ? displayName : displayName[..angle];
    }

    /// <summary>Whether <paramref name="name"/> matches <paramref name="pattern"/>: exact, "*" for anything, "dir/*" for a folder's projects.</summary>
    internal static bool Matches(string pattern, string name) =>
        pattern == "*" || pattern == name || (pattern.EndsWith("/*", StringComparison.Ordinal) && name.StartsWith(pattern[..^1], StringComparison.Ordinal));
}
