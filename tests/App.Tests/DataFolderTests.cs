/*
 * Checks where the app keeps its files, mostly by running it as a child process with an
 * environment of its own. The constructor puts a level 7 save into a temporary home, RunApp points
 * the child's per-user data there, and the tests then compare that save with its first text. xUnit
 * creates a new instance for each test case, so every case starts with a fresh home, which Dispose
 * releases. The tests of the option's form call AppOptions.Parse without starting a process.
 */
using System.Diagnostics;
using FourSides.App;
using FourSides.Engine;
using IOPath = System.IO.Path;

namespace FourSides.App.Tests;

/// <summary>Runs without a player (headless, autoplay) keep their files in a fresh folder unless one is named.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly TemporaryDataFolder _home = new("test");
    private string PlayerFolder => IOPath.Join(_home.Path, "FourSides");
    private string PlayerPreferences => IOPath.Join(PlayerFolder, "preferences.json");
    /// <summary>
    /// Compared as exact text, so even a rewrite that keeps level 7 but changes the spacing counts
    /// as touching the save.
    /// </summary>
    private const string SavedLevel7 = "{\"version\":1,\"values\":{\"level\":7}}";

    public DataFolderTests()
    {
        Directory.CreateDirectory(PlayerFolder);
        File.WriteAllText(PlayerPreferences, SavedLevel7);
    }

    public void Dispose() => _home.Dispose();

    [Fact]
    public void A_seeded_headless_autoplay_run_leaves_the_players_save_alone_and_prints_the_same_lines_every_time()
    {
        var first = RunApp("--headless", "--autoplay", "--seed", "3", "--seconds", "40");
        var second = RunApp("--headless", "--autoplay", "--seed", "3", "--seconds", "40");

        // Proves that the run got far enough to have progress to save; without a win, an untouched
        // save would show little.
        Assert.Contains("level 1 won", first.Stdout);
        Assert.Equal(first.Stdout, second.Stdout);
        Assert.Equal(SavedLevel7, File.ReadAllText(PlayerPreferences));
        // Also rules out new files beside the save.
        Assert.Equal(new[] { "preferences.json" }, Directory.GetFileSystemEntries(PlayerFolder).Select(IOPath.GetFileName));
        // Each run's own folder went with it.
        foreach (var run in new[] { first, second })
            Assert.Empty(Directory.GetDirectories(IOPath.GetTempPath(), $"foursides-run-{run.Pid}-*"));
    }

    [Theory]
    [InlineData("option")]
    [InlineData("variable")]
    public void A_named_folder_is_used_instead_and_keeps_what_the_run_wrote(string how)
    {
        // Neither "named" nor "data" exists yet, so the app has to create the whole path.
        var named = IOPath.Join(_home.Path, "named", "data");
        var env = how == "variable" ? new Dictionary<string, string> { ["FOURSIDES_DATA_DIR"] = named } : null;
        var args = how == "option"
            ? new[] { "--headless", "--autoplay", "--seed", "3", "--seconds", "40", "--data-dir", named }
            : new[] { "--headless", "--autoplay", "--seed", "3", "--seconds", "40" };
        RunApp(env, args);
        // Winning level 1 from an empty folder gives level 2, so this also shows that the run did
        // not start from the player's level 7.
        Assert.Contains("\"level\": 2", File.ReadAllText(IOPath.Join(named, "preferences.json")));
        Assert.Equal(SavedLevel7, File.ReadAllText(PlayerPreferences));
    }

    [Theory]
    [InlineData("--data-dir", "--data-dir needs a folder name, got nothing")]
    [InlineData("--data-dir --headless", "--data-dir needs a folder name, got '--headless'")]
    [InlineData("--data-dir FILE", "--data-dir needs a folder, got the file")]
    public void A_data_dir_that_is_not_a_folder_name_is_refused(string line, string said)
    {
        // The real path is known only at run time, so the row says FILE and the path is put in
        // before the line is split.
        var file = IOPath.Join(_home.Path, "a-file");
        File.WriteAllText(file, "");
        var o = AppOptions.Parse(line.Replace("FILE", file).Split(' '), out var error);
        Assert.Null(o);
        Assert.Contains(said, error);
    }

    [Fact]
    public void The_named_folder_is_read_as_a_full_path()
    {
        var o = AppOptions.Parse(new[] { "--data-dir", "saves" }, out var error);
        Assert.Null(error);
        Assert.Equal(IOPath.GetFullPath("saves"), o!.DataDir);
    }

    /// <summary>
    /// Pid is kept because the name of a run's own temp folder contains it.
    /// </summary>
    private sealed record Outcome(string Stdout, string Stderr, int Pid);

    private Outcome RunApp(params string[] args) => RunApp(null, args);

    /// <summary>Runs the app as a child process whose per-user data lives under this test's home folder.</summary>
    private Outcome RunApp(Dictionary<string, string>? env, params string[] args)
    {
        var app = IOPath.Join(AppContext.BaseDirectory, "FourSides.App.dll");
        var psi = new ProcessStartInfo(DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
        psi.ArgumentList.Add(app);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = _home.Path;
        // The child inherits this process's environment, so a value set on the machine would
        // redirect the run. The test's own variables are applied last and can set it again.
        psi.Environment.Remove("FOURSIDES_DATA_DIR");
        psi.Environment["FOURSIDES_OFFLINE"] = "1";
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        // Both streams are read while the child runs; if one pipe filled up unread, the child
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2))) { p.Kill(true); Assert.Fail("the app did not finish within 2 minutes"); }
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{stderr.Result}");
        return new Outcome(stdout.Result, stderr.Result, p.Id);
    }

    private static string DotnetHost()
    {
        // Tries the host named by the dotnet tooling, then this process if it is dotnet itself,
        // and last the bare name, which is looked up on the PATH.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && IOPath.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
