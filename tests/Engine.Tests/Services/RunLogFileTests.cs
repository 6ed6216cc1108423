/*
 * Runs RunLogFile on a temporary folder that belongs to one test, since xUnit builds a new
 * instance of the class for each test and Dispose removes the folder. Open returns the log, or
 * null with a reason in its out parameter, so a caller can go on without a log.
 */
namespace FourSides.Engine.Tests.Services;

public sealed class RunLogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("foursides-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Each_run_starts_a_new_log_and_the_last_five_runs_are_kept()
    {
        for (int run = 1; run <= 7; run++)
        {
            // The using closes the log at the end of each pass, before the next Open has to rename
            // it.
            using var file = RunLogFile.Open(_dir, LogKind.Info, out var problem)!;
            ILog log = file;
            Assert.Null(problem);
            log.Info($"run {run}");
            log.Debug("not kept at the info level");
        }
        var names = Directory.GetFiles(_dir).Select(Path.GetFileName).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "foursides.1.log", "foursides.2.log", "foursides.3.log", "foursides.4.log", "foursides.log" }, names);
        // Zero runs ago is foursides.log with run 7, four runs ago is foursides.4.log with run 3.
        // Runs 1 and 2 have been dropped.
        for (int ago = 0; ago < RunLogFile.KeptRuns; ago++)
        {
            var text = File.ReadAllText(Path.Combine(_dir, RunLogFile.NameOf(ago)));
            Assert.EndsWith($"[info] run {7 - ago}\n", text);
            Assert.DoesNotContain("[debug]", text);
        }
    }

    [Fact]
    public void Lines_are_on_disk_as_soon_as_they_are_written()
    {
        using var file = RunLogFile.Open(_dir, LogKind.Debug, out _)!;
        ILog log = file;
        log.Warning("before a crash");
        // The log is still open for writing, so the reader has to share write access or Windows
        // refuses to open it.
        using var read = new FileStream(file.FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(read);
        Assert.Contains("[warn] before a crash", reader.ReadToEnd());
    }

    [Fact]
    public void A_folder_that_is_a_file_gives_no_log_and_a_reason()
    {
        var file = Path.Combine(_dir, "plain");
        File.WriteAllText(file, "x");
        using var none = RunLogFile.Open(file, LogKind.Info, out var problem);
        Assert.Null(none);
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.NotNull(DataFolder.Problem(file));
        Assert.Null(DataFolder.Problem(Path.Combine(_dir, "new", "folder")));
    }
}
