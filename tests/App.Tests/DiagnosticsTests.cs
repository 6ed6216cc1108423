/*
 * Runs the whole game in-process through Program.Run with an invented environment, and checks the
 * exit code, the two output texts and the log file when a setting or folder is wrong. Each test
 * goes through Run, which points the data folder beneath a temporary directory unless the test has
 * named its own. xUnit makes a new instance for each test case, so no case sees another's
 * directory, and Dispose deletes it afterwards.
 */
using FourSides.App;
using FourSides.Engine;

namespace FourSides.App.Tests;

/// <summary>What a player sees, and what the log file keeps, when a setting, the assets or the data folder is wrong.</summary>
public sealed class DiagnosticsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("foursides-diag-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private (int Code, string Stdout, string Stderr) Run(Dictionary<string, string> environment, params string[] args)
    {
        using var o = new StringWriter();
        using var e = new StringWriter();
        // TryAdd leaves a value the test has already set, which is how a test puts its own path in
        // place of this folder.
        environment.TryAdd("FOURSIDES_DATA_DIR", System.IO.Path.Combine(_dir, "data"));
        // Tuple elements are evaluated left to right, so the writers are read only after the run
        // has returned. A variable missing from the dictionary reads as null, whatever the
        // machine's real environment holds.
        return (Program.Run(args, o, e, environment: n => environment.GetValueOrDefault(n)), o.ToString(), e.ToString());
    }

    /// <summary>
    /// The tests look for "Headless run: 5 frames", so the frame count here and those texts must
    /// change together.
    /// </summary>
    private static readonly string[] Headless = { "--headless", "--frames", "5", "--seed", "1" };

    [Fact]
    public void A_bad_variable_is_one_warning_and_the_run_goes_on_with_the_default()
    {
        var (code, _, stderr) = Run(new() { ["FOURSIDES_RENDER"] = "fancy", ["FOURSIDES_BENCH_CROWD"] = "many" }, Headless);
        Assert.Equal(0, code);
        Assert.Contains("[warn] FOURSIDES_RENDER: 'fancy' is not batched or naive; using batched.\n", stderr);
        Assert.Contains("[warn] FOURSIDES_BENCH_CROWD: 'many' is not a whole number from 1 to 1000; using none.\n", stderr);
        Assert.Contains("Headless run: 5 frames", stderr);
    }

    [Fact]
    public void Every_run_also_writes_its_log_to_the_data_folder()
    {
        var (code, _, stderr) = Run(new() { ["FOURSIDES_POST"] = "perhaps" }, Headless);
        Assert.Equal(0, code);
        var log = File.ReadAllText(System.IO.Path.Combine(_dir, "data", RunLogFile.FileName));
        Assert.Contains($"[info] {AppVersion.Line}: seed 1, headless", log);
        Assert.Contains("[warn] FOURSIDES_POST: 'perhaps'", log);
        Assert.Contains("[info] Headless run: 5 frames", log);
        // Only the number of non-empty lines is compared: a message that reached just one of the
        // two places would make the counts differ.
        Assert.Equal(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length, log.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Theory]
    [InlineData("empty", "has no Resources folder")]
    [InlineData("missing", "does not exist")]
    [InlineData("no-sound", "lacks Sounds/Win (under Resources/)")]
    public void An_assets_folder_without_the_game_s_assets_exits_1_with_one_line_naming_what_is_missing(string kind, string says)
    {
        string assets = System.IO.Path.Combine(_dir, kind);
        if (kind == "empty") Directory.CreateDirectory(assets);
        if (kind == "no-sound")
        {
            // Root is the Resources folder itself, so its parent is copied and the sound lands at
            // Resources/Sounds/Win.wav under the new folder. Copying everything and deleting one
            // file leaves that sound as the only thing lacking.
            Copy(System.IO.Path.GetDirectoryName(((FolderResources)new Services().Resources).Root)!, assets);
            File.Delete(System.IO.Path.Combine(assets, "Resources", "Sounds", "Win.wav"));
        }
        var (code, stdout, stderr) = Run(new() { ["FOURSIDES_ASSETS_DIR"] = assets }, Headless);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        var errors = stderr.Split('\n').Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToList();
        Assert.Single(errors);
        Assert.Contains(says, errors[0]);
        Assert.Contains(assets, errors[0]);
        Assert.DoesNotContain("Headless run", stderr);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_said_once_without_a_stack_trace_and_the_levels_count_from_1()
    {
        string file = System.IO.Path.Combine(_dir, "plain-file");
        File.WriteAllText(file, "not a folder");
        // The run must be long enough for autoplay to finish a level, because the check on stdout
        // needs a first "level 1 " line.
        var (code, stdout, stderr) = Run(new() { ["FOURSIDES_DATA_DIR"] = file }, "--headless", "--autoplay", "--seconds", "60", "--seed", "3");
        Assert.Equal(0, code);
        var aboutTheFolder = stderr.Split('\n').Where(l => l.Contains(file, StringComparison.Ordinal)).ToList();
        Assert.Single(aboutTheFolder);
        Assert.StartsWith($"[warn] The data folder '{file}' cannot be used: it is a file.", aboutTheFolder[0], StringComparison.Ordinal);
        // Frames of a .NET stack trace begin with this text.
        Assert.DoesNotContain("   at ", stderr);
        Assert.StartsWith("level 1 ", stdout, StringComparison.Ordinal);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    private static void Copy(string from, string to)
    {
        // Folders are made before files because File.Copy does not create them. Paths are mapped
        // by swapping the prefix: with from "/a" and to "/b", "/a/Resources/x" becomes
        // "/b/Resources/x".
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }
}
