using System.Diagnostics;
using FourSides.Engine;

namespace Zelvo.GameEventProto.Tests.CrashSafety;

public sealed class StoreCrashTests : IDisposable
{
    private readonly string _dir = Path.Join(Path.GetTempPath(), "foursides-crash-" + Guid.NewGuid().ToString("N"));

    public StoreCrashTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_store_killed_at_random_moments_keeps_every_event_whose_append_returned_in_order()
    {
        string store = _dir + GameEventStorage.FileName;
        string child = Path.Join(AppContext.BaseDirectory, "CrashChild.dll");
        Assert.True(File.Exists(child), "the child program is built beside the tests: " + child);
        var random = new Random(20261223);
        // Close to the cap before the first kill, so the rounds cross it (the oldest rows then go as new ones come).
        const int before = GameEventSender.MaximumNumberOfEventsPersisted - 5;
        using (var seed = new GameEventStorage(store, new MemoryLog()))
            seed.SaveEvents(Enumerable.Range(1, before).Select(i => Probe(i)).ToList());
        long acknowledged = before;

        for (int round = 0; round < 8; round++)
        {
            long lastAck = 0;
            using (var p = Start(child, store))
            {
                var first = await p.StandardOutput.ReadLineAsync();
                Assert.StartsWith("ready ", first);
                // Killed right after its k-th acknowledgement, while it appends the next one: the moment is set by
                // the count of events, not by how fast the disk is.
                int k = random.Next(1, 8);
                for (int seen = 0; seen < k;)
                {
                    var line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                    Assert.NotNull(line);
                    if (long.TryParse(line, out var n)) { lastAck = n; seen++; }
                }
                p.Kill(); // SIGKILL on Unix: no clean-up runs in the child
                await p.WaitForExitAsync();
                // What it acknowledged before the kill and we had not read yet.
                string? rest;
                while ((rest = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10))) != null)
                    if (long.TryParse(rest, out var n)) lastAck = n;
            }
            long ack = lastAck;
            if (ack > 0) acknowledged = ack;

            var log = new MemoryLog();
            List<long> seqs;
            using (var s = new GameEventStorage(store, log))
                seqs = s.GetSavedEvents().Select(e => e.LongFields.Single(f => f.Key == "seq").Value).ToList();

            Assert.Empty(log.Lines); // opened cleanly: nothing was moved aside
            if (seqs.Count == 0)
            {
                // Killed before its first append was done (a slow machine): then nothing was acknowledged either.
                Assert.Equal(0, acknowledged);
                continue;
            }
            long last = seqs[^1];
            // Every acknowledged event is there; at most one more (committed, killed before it could print).
            Assert.InRange(last, acknowledged, acknowledged + 1);
            Assert.Equal(Math.Min(last, GameEventSender.MaximumNumberOfEventsPersisted), seqs.Count);
            for (int i = 1; i < seqs.Count; i++) Assert.Equal(seqs[i - 1] + 1, seqs[i]);
            acknowledged = last;
        }
        Assert.True(acknowledged > GameEventSender.MaximumNumberOfEventsPersisted, $"the rounds appended {acknowledged} events; the cap was never reached");
    }

    private static Event Probe(long seq) => new Event.Builder("crash_probe", seq.ToString(System.Globalization.CultureInfo.InvariantCulture))
        .Put("installation_id", "00000000-0000-4000-8000-000000000000").Put("online", false).Put("seq", seq).Build();

    private static Process Start(string child, string store)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(child);
        psi.ArgumentList.Add(store);
        var p = Process.Start(psi)!;
        // The handler discards the text, but reading it matters: a full error pipe would block the
        // child.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }
}
