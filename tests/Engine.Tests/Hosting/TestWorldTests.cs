/*
 * Tests the TestWorld harness itself: its check for undeclared warnings and errors, and its
 * temporary data folder. An undeclared line logged during a step fails that step, and one logged
 * between steps fails Dispose, unless Expect declared matching text for that kind. The folder
 * tests check that each world gets an empty folder which goes at dispose, and that leftovers of
 * dead processes are swept by the process id in their name.
 */
using System.Diagnostics;
using Xunit.Sdk;

namespace FourSides.Engine.Tests.Hosting;

public class TestWorldTests
{
    private sealed class Faulty : Component
    {
        public string Message = "boom";
        protected override void Update() => throw new InvalidOperationException(Message);
    }

    [Fact]
    public void An_error_the_test_did_not_declare_fails_the_step_that_logged_it_and_a_declared_one_does_not()
    {
        var t = new TestWorld();
        t.Build("faulty", g => g.AddComponent<Faulty>());
        var failure = Assert.ThrowsAny<XunitException>(() => t.Step());
        Assert.Contains("Faulty on 'faulty': InvalidOperationException: boom", failure.Message);
        Assert.Contains("did not declare", failure.Message);
        // The error was already reported by the step, so this dispose must not throw for it a
        // second time.
        t.Dispose();

        using var declared = new TestWorld();
        declared.Expect("InvalidOperationException: boom", LogKind.Error);
        declared.Build("faulty", g => g.AddComponent<Faulty>());
        // One declaration covers all three errors, one from each step.
        declared.Step(3);
        Assert.Empty(declared.Unexpected());
    }

    [Theory]
    [InlineData(LogKind.Warning, null, true)]
    [InlineData(LogKind.Error, LogKind.Error, false)]
    [InlineData(LogKind.Warning, LogKind.Error, true)]   // declared for errors only
    [InlineData(LogKind.Info, null, false)]              // only warnings and errors count
    [InlineData(LogKind.Debug, null, false)]
    public void A_line_logged_outside_a_step_fails_at_dispose_unless_it_is_declared_for_its_kind(LogKind logged, LogKind? declaredKind, bool fails)
    {
        using var t = new TestWorld(); // disposing twice is a no-op
        // The text need only occur within the logged line: "disk gone" matches "the disk gone
        // away". A null kind in the test data means that nothing is declared.
        if (declaredKind != null) t.Expect("disk gone", declaredKind);
        t.World.Services.Log.Write(logged, "the disk gone away");
        if (fails) Assert.Contains("disk gone", Assert.ThrowsAny<XunitException>(t.Dispose).Message);
        else t.Dispose();
    }

    [Fact]
    public void The_data_folder_is_fresh_per_world_and_gone_after_dispose()
    {
        string path;
        using (var t = new TestWorld())
        {
            // Kept outside the using block so that the folder can be looked up after the world is
            // disposed.
            path = t.DataPath;
            Assert.StartsWith(Path.Join(Path.GetTempPath(), $"foursides-test-{Environment.ProcessId}-"), path);
            Assert.Empty(Directory.GetFileSystemEntries(path));
            Assert.Equal(path, t.World.Services.DataFolder.Path);
            File.WriteAllText(Path.Join(path, "preferences.json"), "{}");
        }
        Assert.False(Directory.Exists(path));
    }

    [Fact]
    public void Folders_left_by_a_run_that_died_are_swept_and_those_of_live_runs_are_kept()
    {
        const string kind = "sweepcheck";
        int dead;
        // Runs a command that ends at once, to obtain the id of a process that has exited.
        using (var p = Process.Start(new ProcessStartInfo("sh", "-c true") { UseShellExecute = false })!)
        {
            p.WaitForExit();
            dead = p.Id;
        }
        // The name carries the kind and the process id, which the sweep goes by; the GUID keeps
        // repeated runs from colliding.
        string Folder(int pid) => Path.Join(Path.GetTempPath(), $"foursides-{kind}-{pid}-{Guid.NewGuid():N}");
        string stale = Folder(dead), live = Folder(1), mine = Folder(Environment.ProcessId);
        // The inner folder makes each one non-empty, so the sweep has to delete recursively.
        foreach (var d in new[] { stale, live, mine }) Directory.CreateDirectory(Path.Join(d, "inner"));
        try
        {
            // At least one rather than exactly one, since earlier runs of this test may have left
            // folders of the same kind.
            Assert.True(TemporaryDataFolder.SweepStale(kind) >= 1);
            Assert.False(Directory.Exists(stale));
            Assert.True(Directory.Exists(live), "pid 1 runs and is older than its folder");
            Assert.True(Directory.Exists(mine));
        }
        finally
        {
            // Runs even when a check fails, and skips what the sweep has already deleted.
            foreach (var d in new[] { stale, live, mine }) if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }
}
