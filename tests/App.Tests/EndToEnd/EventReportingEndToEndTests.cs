using System.Text.Json;
using FourSides.App;
using FourSides.Collector;
using FourSides.Engine;
using Zelvo.GameEventProto;
using Zelvo.GameEventProto.Settings;

namespace FourSides.App.Tests.EndToEnd;

/// <summary>
/// The headless game with autoplay, reporting to the local collector on loopback: every level reports its
/// start, its end and (on a win) its score in order, every event enriched; offline, the reports wait in the
/// store and arrive after the next online start.
/// </summary>
public sealed class EventReportingEndToEndTests : IDisposable
{
    private readonly string _dir = System.IO.Path.Join(System.IO.Path.GetTempPath(), "foursides-e2e-" + Guid.NewGuid().ToString("N"));
    private readonly EventCollector _collector;

    public EventReportingEndToEndTests()
    {
        Directory.CreateDirectory(_dir);
        _collector = new EventCollector(System.IO.Path.Join(_dir, "collected.jsonl"));
        _collector.Start();
    }

    public void Dispose()
    {
        // The collector stops before its output folder is deleted. A folder that still cannot be
        // removed is left behind instead of failing the test.
        _collector.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void An_online_run_reports_every_level_and_what_was_queued_at_exit_leaves_after_the_next_start()
    {
        var (stdout, stderr) = RunGame(seconds: 150, seed: 3, offline: false);
        Assert.DoesNotContain("[error]", stderr);
        Assert.DoesNotContain("Event report failed", stderr);
        // Both lists are taken before the second run, which adds to the collector's file and
        // empties the store.
        var delivered = Collected();
        var kept = Stored();

        // The run's whole story: what arrived, then what was still queued when it quit.
        var story = delivered.Concat(kept.Select(ToJson)).ToList();
        // Levels fails on an unexpected type, so joining delivered and kept events also checks
        // that none went missing at the point where the run quit.
        var levels = Levels(story);
        Assert.True(levels.Count(l => l.Outcome != "open") >= 2, "autoplay finished at least two levels");
        // Open levels are left out because autoplay prints a line only for a finished level. Both
        // sides have the form "3 won".
        Assert.Equal(Outcomes(stdout), levels.Where(l => l.Outcome != "open").Select(l => $"{l.Level} {l.Outcome}"));
        AssertEnriched(delivered, online: true);
        AssertInOrderOfMaking(story);

        // The next online start sends its own set-up reports first, then the kept ones.
        RunGame(seconds: 5, seed: 4, offline: false);
        // The collector's file grows across runs, so the first run's events are skipped.
        var next = Collected().Skip(delivered.Count).ToList();
        Assert.Equal(new[] { "app_ids", "application_start" }, next.Take(2).Select(Type));
        // The kept events must be the last ones. With 9 new events and 4 kept, the first 5 are
        // skipped; this leaves room for reports the new run makes itself before the kept ones go
        // out.
        Assert.Equal(kept.Select(e => e.EventType), next.Skip(next.Count - kept.Count).Select(Type));
        Assert.Empty(Stored());
    }

    [Fact]
    public void An_offline_run_keeps_every_report_in_the_store_and_the_next_online_start_delivers_them()
    {
        var (stdout, _) = RunGame(seconds: 80, seed: 5, offline: true);
        // Looks at the requests and not just the file, so even an attempt that delivered nothing
        // would be noticed.
        Assert.Empty(_collector.Requests);
        var stored = Stored().Select(ToJson).ToList();
        var levels = Levels(stored);
        Assert.Equal(Outcomes(stdout), levels.Where(l => l.Outcome != "open").Select(l => $"{l.Level} {l.Outcome}"));
        Assert.NotEmpty(levels);
        // The stored events say online is false. The raw text comparison after the next run then
        // shows that late delivery changes neither that flag nor the time stamp.
        AssertEnriched(stored, online: false);

        RunGame(seconds: 5, seed: 6, offline: false);
        // The offline run sent nothing, so the file holds only this second run's deliveries and no
        // earlier ones need skipping.
        var delivered = Collected();
        // The new start's own reports come first (queued online); the stored ones follow, in order.
        Assert.Equal(stored.Select(e => e.GetRawText()), delivered.Skip(delivered.Count - stored.Count).Select(e => e.GetRawText()));
        Assert.Equal(new[] { "app_ids", "application_start" }, delivered.Take(2).Select(Type));
        Assert.Empty(Stored());
    }

    // ------------------------------------------------------------------ running the game

    private (string Stdout, string Stderr) RunGame(int seconds, int seed, bool offline)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        // The run's settings, not the process's environment: the endpoint is the collector, and offline is forced or not.
        string? Environment(string name) => name switch
        {
            GameEventSettings.EndpointVariable => _collector.Endpoint,
            DesktopReachability.OfflineVariable => offline ? "1" : null,
            _ => System.Environment.GetEnvironmentVariable(name),
        };
        int code = Program.Run(new[] { "--headless", "--autoplay", "--seconds", seconds.ToString(), "--seed", seed.ToString() }, stdout, stderr, w =>
        {
            w.Services.DataFolder = new DataFolder(_dir);
            // Offline as FOURSIDES_OFFLINE says; online needs only the loopback collector, whatever the machine's network.
            w.Services.Set<IReachability>(offline ? new DesktopReachability() : new DesktopReachability(Environment, () => true));
        }, Environment);
        Assert.True(code == 0, stderr.ToString());
        return (stdout.ToString(), stderr.ToString());
    }

    private List<JsonElement> Collected()
    {
        // No file is treated as no events delivered.
        if (!File.Exists(_collector.OutputFile)) return new List<JsonElement>();
        return File.ReadAllLines(_collector.OutputFile).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    private List<Event> Stored()
    {
        // Disposed before returning, so the store is not held open when the next run starts.
        using var s = new GameEventStorage(_dir + GameEventStorage.FileName, new MemoryLog());
        return s.GetSavedEvents();
    }

    private static JsonElement ToJson(Event e)
    {
        // The event goes through the batch format and is taken out again, which gives stored
        // events the same JSON shape as collected ones and lets the two be joined or compared.
        var batch = Event.ToJson(new[] { e });
        using var d = JsonDocument.Parse(batch);
        // Clone detaches the element from the document, which is disposed on return.
        return d.RootElement.GetProperty("events")[0].Clone();
    }

    private static string Type(JsonElement e) => e.GetProperty("event_type").GetString()!;

    /// <summary>The autoplay's own account of each finished level: "n won" or "n lost".</summary>
    private static List<string> Outcomes(string stdout) =>
        stdout.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("level ", StringComparison.Ordinal))
            .Select(l => l.Split(' ')).Select(p => $"{p[1]} {p[2]}").ToList();

    // ------------------------------------------------------------------ checks

    private sealed record LevelReport(int Level, string Outcome);

    /// <summary>
    /// Reads the reports as the game makes them, failing on anything out of order: "app_ids" and
    /// "application_start", then for each level a start, the rebuild's end (not won) and second start, then
    /// either a score change, a won end and perhaps a simulated ad, or a lost end; the last level may be open.
    /// </summary>
    private static List<LevelReport> Levels(List<JsonElement> events)
    {
        // The shared reading position: Next moves it forward, and the loop below ends when it
        // reaches the end of the list.
        int i = 0;
        // Returns the payload of the next event, or null at the end of the list, which callers
        // treat as a run that stopped there. Another type than the expected one fails the test
        // with its index.
        JsonElement? Next(string type)
        {
            if (i >= events.Count) return null;
            Assert.True(Type(events[i]) == type, $"event {i}: expected {type}, got {Type(events[i])}");
            // The value property is a string that itself holds JSON, so it is parsed a second
            // time.
            using var d = JsonDocument.Parse(events[i++].GetProperty("value").GetString()!);
            return d.RootElement.Clone();
        }
        // On an empty list both calls return null and the result is an empty list, so callers have
        // to check separately that there were events.
        Next("app_ids");
        Next("application_start");
        var levels = new List<LevelReport>();
        while (i < events.Count)
        {
            int level = Next("start_level")!.Value.GetProperty("levelId").GetInt32();
            var rebuild = Next("end_level");
            if (rebuild == null) { levels.Add(new(level, "open")); break; }
            Assert.False(rebuild.Value.GetProperty("win").GetBoolean());
            var again = Next("start_level");
            // A run may stop right after the second start. For example, start 1, end 1, start 1
            // and nothing more gives "1 open".
            if (again == null || i >= events.Count) { levels.Add(new(level, "open")); break; }
            Assert.Equal(level, again.Value.GetProperty("levelId").GetInt32());
            // A score change comes only with a win, so its presence decides which ending to
            // expect.
            if (Type(events[i]) == "level_score_change")
            {
                Assert.Equal(level, Next("level_score_change")!.Value.GetProperty("levelId").GetInt32());
                var end = Next("end_level")!.Value;
                Assert.True(end.GetProperty("win").GetBoolean());
                Assert.Equal(level, end.GetProperty("levelId").GetInt32());
                // The ad is optional, and its payload is not checked.
                if (i < events.Count && Type(events[i]) == "simulate_ad_display") i++;
                levels.Add(new(level, "won"));
            }
            else
            {
                var end = Next("end_level")!.Value;
                Assert.False(end.GetProperty("win").GetBoolean());
                levels.Add(new(level, "lost"));
            }
        }
        return levels;
    }

    private static void AssertEnriched(List<JsonElement> events, bool online)
    {
        Assert.NotEmpty(events);
        var ids = new HashSet<string>();
        foreach (var e in events)
        {
            // Compares the names in order, so a missing, extra or moved property fails.
            Assert.Equal(new[] { "event_type", "value", "installation_id", "vendor_id", "apps_flyer_id", "online", "local_ts_millis" },
                e.EnumerateObject().Select(p => p.Name));
            ids.Add(e.GetProperty("installation_id").GetString()!);
            Assert.Equal("android-vendor-id", e.GetProperty("vendor_id").GetString());
            Assert.Equal("", e.GetProperty("apps_flyer_id").GetString());
            Assert.Equal(online, e.GetProperty("online").GetBoolean());
            // The bound also catches a wrong unit: a present-day time in seconds is around 1.7
            // billion, far below it.
            Assert.True(e.GetProperty("local_ts_millis").GetInt64() > 1_600_000_000_000L);
        }
        // The whole list must share one installation id.
        var id = Assert.Single(ids);
        // The pattern is a lower-case version 4 UUID: the third group starts with 4 and the fourth
        // with 8, 9, a or b.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", id);
    }

    private static void AssertInOrderOfMaking(List<JsonElement> events)
    {
        // Equal time stamps pass, since two events can be made within the same millisecond.
        for (int i = 1; i < events.Count; i++)
            Assert.True(events[i - 1].GetProperty("local_ts_millis").GetInt64() <= events[i].GetProperty("local_ts_millis").GetInt64(), $"event {i} is older than the one before it");
    }
}
