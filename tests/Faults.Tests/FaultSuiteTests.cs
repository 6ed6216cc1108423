using Xunit.Abstractions;

namespace FourSides.Faults.Tests;

/// <summary>
/// The fault suite in its short form: the headless game against the local collector, killed at random moments,
/// facing failing, slow, silent, connection-dropping, redirecting and refusing servers, long answers, a second
/// instance and each damaged data file. No event that the game acknowledged as stored may be lost or arrive twice,
/// the key may never reach another host, and no run may crash or stall.
/// </summary>
public sealed class FaultSuiteTests
{
    private readonly ITestOutputHelper _out;

    public FaultSuiteTests(ITestOutputHelper output) => _out = output;

    [Fact]
    public void Under_every_fault_nothing_acknowledged_is_lost_or_doubled()
    {
        string app = FaultSuite.DefaultAppDll();
        Assert.True(File.Exists(app), "the game is built beside the tests: " + app);
        string work = Path.Join(Path.GetTempPath(), "foursides-faults-" + Guid.NewGuid().ToString("N"));
        try
        {
            var results = FaultSuite.Run(new FaultOptions { AppDll = app, WorkDir = work, Short = true });
            var table = FaultSuite.Table(results);
            _out.WriteLine(table);
            Assert.All(results, r =>
            {
                Assert.True(r.Lost == 0 && r.Duplicates == 0 && r.KeysElsewhere == 0 && r.Failures == 0, table);
                Assert.True(r.Tried > 0, $"{r.Name}: the game acknowledged no event, so the row tried nothing\n{table}");
            });
            Assert.True(results.Sum(r => r.Kills) >= results.Count, "every row killed the game\n" + table);
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }
}
