using FourSides.Scenes.Tests.Layout;

namespace FourSides.Scenes.Tests;

/// <summary>
/// The tree keeps its shape: every project reference is in the allowed table and no chain of references breaks a rule
/// (the event library never reaches the game, the game never reaches the scenes, only the executable and the desktop
/// host reach the window library, ...), and the folders of game/ use each other only downwards (game/LAYOUT.md).
/// </summary>
public class ProjectLayoutTests
{
    private static readonly Lazy<IReadOnlyList<ProjectReference>> Solution = new(() =>
        ProjectReferences.OfSolution(System.IO.Path.Combine(RepoRoot(), "FourSides.sln"), out _));

    private const string WindowRule = "only app and platform/Desktop reach the window library";

    [Fact]
    public void Every_project_reference_is_in_the_allowed_table_and_no_chain_breaks_a_rule()
    {
        var faults = LayoutRules.CheckProjects(Solution.Value);
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void No_headless_project_reaches_the_window_library_directly_or_through_its_references()
    {
        var faults = LayoutRules.CheckProjects(Solution.Value).Where(f => f.Contains(WindowRule, StringComparison.Ordinal)).ToList();
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void The_check_sees_a_window_reference_when_there_is_one()
    {
        // The check must not pass everything: the desktop host itself references the window library, which any
        // project but the host and the executable would be told off for.
        var renamed = Solution.Value.Select(r => r.From == "platform/Desktop" ? r with { From = "platform/Other" } : r).ToList();
        Assert.Contains(LayoutRules.CheckProjects(renamed), f =>
            f.StartsWith("platform/Other references package:Raylib-cs", StringComparison.Ordinal) && f.Contains(WindowRule, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("events", "../game/FourSides.Game.csproj", "game", "the event library never reaches the game")]
    [InlineData("shell", "../events/Zelvo.GameEventProto.csproj", "events", "the shell never reaches the event library")]
    [InlineData("platform/Engine", "../../shell/Zelvo.Core.csproj", "shell", "the engine reaches nothing of ours")]
    [InlineData("game", "../scenes/FourSides.Scenes.csproj", "scenes", "the game never reaches the scenes")]
    [InlineData("scenes", "../platform/Desktop/FourSides.Desktop.csproj", "platform/Desktop", WindowRule)]
    [InlineData("tools/AssetGen", "../../game/FourSides.Game.csproj", "game", "no row of the allowed table lets tools/AssetGen reference it")]
    public void A_planted_project_reference_is_named_with_the_rule_it_breaks(string project, string include, string target, string rule)
    {
        var planted = Solution.Value.Concat(ProjectReferences.Parse(project,
            $"<Project Sdk=\"Microsoft.NET.Sdk\"><ItemGroup><ProjectReference Include=\"{include}\" /></ItemGroup></Project>")).ToList();

        var faults = LayoutRules.CheckProjects(planted);

        Assert.Contains(faults, f => f.StartsWith($"{project} references {target}: ", StringComparison.Ordinal) && f.Contains(rule, StringComparison.Ordinal));
    }

    [Fact]
    public void A_planted_package_is_caught_through_every_chain_that_reaches_it()
    {
        var planted = Solution.Value.Concat(ProjectReferences.Parse("game",
            "<Project><ItemGroup><PackageReference Include=\"Raylib-cs\" /></ItemGroup></Project>")).ToList();

        var faults = LayoutRules.CheckProjects(planted);

        Assert.Contains(faults, f => f.StartsWith("game references package:Raylib-cs: ", StringComparison.Ordinal) && f.Contains(WindowRule, StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("scenes reaches package:Raylib-cs through scenes -> game -> package:Raylib-cs", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("tests/Game.Tests reaches package:Raylib-cs through tests/Game.Tests -> game", StringComparison.Ordinal));
    }

    [Fact]
    public void A_build_order_reference_reaches_nothing()
    {
        // The fault suite builds the app before it starts it, but does not link it, so it does not draw.
        Assert.Contains(Solution.Value, r => r is { From: "tools/faults", To: "app", BuildOrderOnly: true });
        Assert.DoesNotContain(LayoutRules.CheckProjects(Solution.Value), f => f.StartsWith("tools/faults", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_folders_use_each_other_only_downwards()
    {
        var references = FolderReferences.OfProject(System.IO.Path.Combine(RepoRoot(), "game"), FolderReferences.FrameworkAnd(
            typeof(FourSides.Engine.GameObject).Assembly, typeof(Zelvo.GameEventProto.GameEventSender).Assembly, typeof(Zelvo.Core.Utils.Precondition).Assembly));

        Assert.NotEmpty(references); // the folders do use each other: an empty list would mean the reader saw nothing
        var faults = LayoutRules.CheckFolders(references);
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Theory]
    // A lower folder naming a higher one is a fault; the other way round is what the order is for.
    [InlineData("obstacles", "presentation", true)]
    [InlineData("paths", "track", true)]
    [InlineData("flow", "crowd", true)]
    [InlineData("crowd", "progress", true)]
    [InlineData("presentation", "obstacles", false)]
    [InlineData("track", "paths", false)]
    [InlineData("progress", "flow", false)]
    public void A_planted_folder_reference_is_named_with_the_order_it_breaks(string from, string to, bool fault)
    {
        var sources = new[]
        {
            ($"{from}/User.cs", "public class User\n{\n    public int Read(Used used) => used.value;\n}\n"),
            ($"{to}/Used.cs", "public class Used { public int value; }\n"),
        };

        var faults = LayoutRules.CheckFolders(FolderReferences.OfSources(sources, FolderReferences.FrameworkAnd()), Array.Empty<FolderException>());

        if (!fault) { Assert.Empty(faults); return; }
        string reason = LayoutRules.Folders.Single(f => f.Folder == from).Reason;
        var single = Assert.Single(faults);
        Assert.StartsWith($"{from}/User.cs:3 uses Used ({from} -> {to}): {from} may use ", single);
        Assert.Contains(reason, single, StringComparison.Ordinal);
    }

    [Fact]
    public void An_exception_nobody_uses_any_more_is_a_fault()
    {
        var sources = new[] { ("flow/Spine.cs", "public class Spine { }\n") };
        var stale = new[] { new FolderException("flow", "presentation", "GameUi", "the manager holds the UI") };

        var faults = LayoutRules.CheckFolders(FolderReferences.OfSources(sources, FolderReferences.FrameworkAnd()), stale);

        Assert.Equal(new[] { "the exception flow -> presentation for GameUi is no longer used: remove its row" }, faults);
    }

    [Fact]
    public void Sources_that_do_not_compile_are_refused_rather_than_read_as_clean()
    {
        var sources = new[] { ("obstacles/Wall.cs", "public class Wall { public Screen screen; }\n") };
        var e = Assert.Throws<InvalidOperationException>(() => FolderReferences.OfSources(sources, FolderReferences.FrameworkAnd()));
        Assert.Contains("Screen", e.Message, StringComparison.Ordinal);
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
