/*
 * Starts the app in a window, waits until it plays with its event store open, sends it SIGINT or
 * SIGTERM and checks that it shut down in an orderly way. The log is collected by a background
 * task while the test polls it together with the files in the data folder, so the lock on the
 * shared text matters. After the exit, the log and the files left on disk show whether the
 * shutdown work was done.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FourSides.Desktop.Tests;

public sealed class QuitSignalTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SigInt = 2, SigTerm = 15;

    /// <summary>Whether this process ignores <paramref name="signal"/> (the SigIgn mask of /proc/self/status).</summary>
    private static bool Ignored(int signal)
    {
        // The mask is hexadecimal, with signal n at bit n - 1: SIGINT (2) is 0x2 and SIGTERM (15)
        // is 0x4000. The slice skips the seven characters of "SigIgn:". A missing or unreadable
        // line counts as not ignored.
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && ulong.TryParse(line[7..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var mask)
            && (mask & (1UL << (signal - 1))) != 0;
    }

    [SkippableTheory]
    [InlineData(SigInt, "SIGINT")]
    [InlineData(SigTerm, "SIGTERM")]
    public void A_signal_quits_the_window_as_its_close_button_does(int signal, string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "signals are sent with kill(2) on Linux");
        // A test run started as a background job of a shell without job control ignores SIGINT, and so does the app
        // it starts (an ignored signal stays ignored across exec): the signal could never reach it.
        Skip.If(Ignored(signal), $"{name} is ignored in this test run (started as a background job), and the app inherits that");
        using var display = TestDisplay.Start(out var why);
        Skip.If(display == null, why);

        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-signal-" + Guid.NewGuid().ToString("N"));
        var data = System.IO.Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        try
        {
            var app = System.IO.Path.Combine(AppContext.BaseDirectory, "FourSides.App.dll");
            var psi = new ProcessStartInfo(AppProcess.DotnetHost()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
            foreach (var a in new[] { app, "--autoplay", "--seed", "5", "--verbose" }) psi.ArgumentList.Add(a);
            display!.PassTo(psi);
            psi.Environment["FOURSIDES_DATA_DIR"] = data;
            psi.Environment["FOURSIDES_OFFLINE"] = "1";

            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            // The log is read as it comes: the signal goes once the level plays (its tracked data is live).
            var errors = new System.Text.StringBuilder();
            // Lines are read one at a time, since a read to the end would finish only when the app
            // exits, too late for Playing to see the log. The task still returns the whole text
            // for the failure messages.
            var stderr = Task.Run(() =>
            {
                for (string? line; (line = p.StandardError.ReadLine()) != null;)
                    lock (errors) errors.Append(line).Append('\n');
                lock (errors) return errors.ToString();
            });
            bool Playing() { lock (errors) return errors.ToString().Contains("[ProtoData] ", StringComparison.Ordinal); }
            string store = System.IO.Path.Combine(data, "event-storage-path-3.dat");
            try
            {
                // Playing, with events waiting in the open store (its -wal file is there while it is open).
                var clock = Stopwatch.StartNew();
                // The loop ends only when the log line and both files are there and at least three
                // seconds have passed. An early exit of the app or two minutes of waiting fails
                // the test instead.
                while (!(Playing() && File.Exists(store + "-wal") && File.Exists(System.IO.Path.Combine(data, "preferences.json"))) || clock.Elapsed < TimeSpan.FromSeconds(3))
                {
                    if (p.HasExited) Assert.Fail($"the app ended before the signal (exit code {p.ExitCode}):\n{stdout.Result}{stderr.Result}");
                    if (clock.Elapsed > TimeSpan.FromMinutes(2)) Assert.Fail("the app did not start the level with its event store open within 2 minutes");
                    Thread.Sleep(100);
                }
                // kill returns 0 when the signal was sent; how the app reacts is judged after it
                // exits.
                Assert.Equal(0, kill(p.Id, signal));
                if (!p.WaitForExit(TimeSpan.FromMinutes(1))) Assert.Fail($"the app did not quit within a minute of {name}");
            }
            finally { if (!p.HasExited) p.Kill(true); }
            p.WaitForExit();
            string log = stdout.Result + stderr.Result;

            // A process ended by the signal itself would show 128 plus its number, 130 for SIGINT
            // or 143 for SIGTERM, so 0 means the app handled it and left on its own.
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode} after {name}:\n{log}");
            Assert.Contains($"{name}: quitting.", log);
            Assert.Contains("Frame times: frames=", log);
            Assert.DoesNotContain("[error]", log);
            Assert.True(File.Exists(store), "the event store is gone");
            // SQLite removes the -wal and -shm files when the last connection closes cleanly, so
            // either one left behind means the store was not closed.
            Assert.False(File.Exists(store + "-wal"), "the store's -wal file is left");
            Assert.False(File.Exists(store + "-shm"), "the store's -shm file is left");
            Assert.True(File.Exists(System.IO.Path.Combine(data, "proto_info_storage.data")), "the tracked data was not written:\n" + log);
            Assert.Contains("\"wallet\"", File.ReadAllText(System.IO.Path.Combine(data, "preferences.json")));
        }
        finally
        {
            // A failed delete is ignored so that it cannot hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
