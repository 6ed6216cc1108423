/*
 * Checks the figures behind the dashboard panels without HTTP: events go straight into a
 * CollectorStore, and DashboardApi.Answer is called with a path and query. Add writes one batch,
 * Get asks a panel and insists on status 200, and tests of refusals call Answer themselves. The
 * store is a real file in a temporary folder, so Reopen can close it and open it again to show
 * which figures survive. Expected values are worked out by hand from the few events each test
 * adds.
 */
using System.Collections.Specialized;
using System.Text.Json;
using FourSides.Collector.Dashboard;
using FourSides.Collector.Store;
using static FourSides.Dashboard.Tests.Batches;

namespace FourSides.Dashboard.Tests;

/// <summary>The panels' numbers, from events put straight into a store.</summary>
public sealed class PanelQueryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("foursides-dash-").FullName;
    /// <summary>
    /// Not readonly, because Reopen replaces it. The API object is built on one particular store,
    /// so the two must be replaced together.
    /// </summary>
    private CollectorStore _store;
    private DashboardApi _api;
    /// <summary>
    /// Passed with each batch and answer and raised by one afterwards, so later records get a
    /// larger time and runs don't depend on the clock.
    /// </summary>
    private long _now = 1_700_000_000_000;

    public PanelQueryTests()
    {
        _store = new CollectorStore(Path.Join(_dir, "events.db"));
        _api = new DashboardApi(_store);
    }

    public void Dispose()
    {
        _store.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// One call is one batch, however many lines it gets, which matters to the tests that count
    /// batches or depend on arrival order. The null means that no batch id is given.
    /// </summary>
    private void Add(params string[] lines) => _store.AddBatch(_now++, null, lines);

    private void Reopen()
    {
        // The old store is closed before the same file is opened again, so the new one starts from
        // what was written to disk.
        _store.Dispose();
        _store = new CollectorStore(Path.Join(_dir, "events.db"));
        _api = new DashboardApi(_store);
    }

    private JsonElement Get(string path, params (string Name, string Value)[] query)
    {
        var q = new NameValueCollection();
        foreach (var (n, v) in query) q.Add(n, v);
        var (status, body) = _api.Answer(path, q);
        // The body goes into the failure message, so a refused query shows the API's own reason.
        Assert.True(status == 200, $"{path} answered {status}: {System.Text.Encoding.UTF8.GetString(body)}");
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    /// <summary>
    /// A lost end after only 0.05 s counts as a reopened level, not as a loss. Level 1 has wins at
    /// 10 and 30 s and one loss at 12.5 s, so the win rate is 2 / (2 + 1) and the median is 20.
    /// Level 2 has wins at 7, 100 and 5 s, whose middle value is 7.
    /// </summary>
    [Fact]
    public void Funnel_counts_starts_wins_and_losses_apart_from_levels_the_game_reopened_and_takes_the_median_time_to_win()
    {
        Add(Start(1), End(1, false, 0.05), Start(1), End(1, true, 10), Start(1), End(1, false, 12.5), Start(1), End(1, true, 30));
        Add(Start(2), End(2, true, 7), Start(2), End(2, true, 100), Start(2), End(2, true, 5));
        Add(Start(3));

        // ToDictionary throws on a repeated key, so this also checks that a level appears in just
        // one row.
        var levels = Get("/api/funnel").GetProperty("levels").EnumerateArray().ToDictionary(l => l.GetProperty("level").GetInt32());
        Assert.Equal([1, 2, 3], levels.Keys.Order());
        (int starts, int wins, int losses, int reopened, double? rate, double? median)[] expected =
        [
            (4, 2, 1, 1, 0.666667, 20),   // an even count of wins: the mean of the two middle times
            (3, 3, 0, 0, 1, 7),
            (1, 0, 0, 0, null, null),   // started, never ended: no rate, no time
        ];
        // The expected rows are in level order from 1, hence the i + 1.
        for (int i = 0; i < expected.Length; i++)
        {
            var l = levels[i + 1];
            var e = expected[i];
            Assert.Equal((e.starts, e.wins, e.losses, e.reopened),
                (l.GetProperty("starts").GetInt32(), l.GetProperty("wins").GetInt32(), l.GetProperty("losses").GetInt32(), l.GetProperty("reopened").GetInt32()));
            Assert.Equal(e.rate, Number(l, "win_rate"));
            Assert.Equal(e.median, Number(l, "median_win_s"));
        }
    }

    /// <summary>
    /// Keeps a JSON null apart from 0, since a level without ended plays has no rate at all.
    /// Rounding to six places lets 2/3 be compared with 0.666667.
    /// </summary>
    private static double? Number(JsonElement o, string name) =>
        o.GetProperty(name).ValueKind == JsonValueKind.Null ? null : Math.Round(o.GetProperty(name).GetDouble(), 6);

    [Fact]
    public void A_store_of_the_first_schema_has_its_level_counts_rebuilt_from_its_events()
    {
        Add(Start(1), End(1, false, 0.05), Start(1), End(1, true, 10), Start(2), End(2, false, 8));
        // Closes the store before its file is altered from outside. Pooling is off on the raw
        // connection so that disposing it really closes the file before Reopen.
        _store.Dispose();
        using (var raw = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Join(_dir, "events.db") + ";Pooling=False"))
        {
            raw.Open();
            using var c = raw.CreateCommand();
            c.CommandText = "DROP TABLE levels; PRAGMA user_version = 1;"; // as the first collector with a store left it
            c.ExecuteNonQuery();
        }
        Reopen();
        var levels = Get("/api/funnel").GetProperty("levels").EnumerateArray()
            .Select(l => (l.GetProperty("level").GetInt32(), l.GetProperty("starts").GetInt32(), l.GetProperty("wins").GetInt32(),
                l.GetProperty("losses").GetInt32(), l.GetProperty("reopened").GetInt32())).ToList();
        // Level 1 gives 2 starts, 1 win, 0 losses and 1 reopened, from the end at 0.05 s. Level 2
        // gives 1 start and 1 loss. With the table dropped, these counts can only come from the
        // stored events.
        Assert.Equal([(1, 2, 1, 0, 1), (2, 1, 0, 1, 0)], levels);
    }

    [Fact]
    public void Losses_are_binned_by_level_progress_and_leave_out_wins_and_reopened_levels()
    {
        // Ten bins, each 0.1 wide and closed at its lower edge: 0 and 0.05 fall in the first, 0.1
        // in the second, 0.95 and 1.0 in the last. The win and the 0.03 s end, both at 0.5, must
        // leave the sixth bin empty.
        Add(End(1, false, 9, progress: 0), End(1, false, 9, progress: 0.05), End(1, false, 9, progress: 0.1),
            End(1, false, 9, progress: 0.95), End(1, false, 9, progress: 1.0),
            End(1, true, 9, progress: 0.5), End(1, false, 0.03, progress: 0.5), End(2, false, 9, progress: 0.42));

        var losses = Get("/api/losses");
        Assert.Equal(6, losses.GetProperty("losses").GetInt32());
        // Only a progress of exactly 0 counts here; 0.05 shares its bin but not this figure.
        Assert.Equal(1, losses.GetProperty("losses_at_zero").GetInt32());
        var byLevel = losses.GetProperty("levels").EnumerateArray().ToDictionary(l => l.GetProperty("level").GetInt32(),
            l => l.GetProperty("counts").EnumerateArray().Select(c => c.GetInt32()).ToArray());
        Assert.Equal([2, 1, 0, 0, 0, 0, 0, 0, 0, 2], byLevel[1]); // a progress of 1 is in the last bin
        Assert.Equal([0, 0, 0, 0, 1, 0, 0, 0, 0, 0], byLevel[2]);
    }

    [Fact]
    public void Sessions_are_launches_kept_across_a_restart_of_the_collector()
    {
        const string b = "99999999-2222-4333-8444-555555555555";
        // Event times are in milliseconds, so 60 * s is one minute.
        long s = 1000;
        // A launch sends its set-up event, then "application_start"; a launch without the set-up event opens with the start.
        Add(Event("app_ids", "{}", ts: 0), Event("application_start", "{}", ts: 100), Start(1, ts: 60 * s),
            Event("application_start", "{}", b, ts: 0), Start(1, ts: 20 * s, installation: b));
        // Reopening between the launches means that the second ones must be told from the first by
        // stored data, not by anything held in memory.
        Reopen();
        Add(Event("app_ids", "{}", ts: 1000 * s), Event("application_start", "{}", ts: 1000 * s), Start(1, ts: 1100 * s),
            Event("application_start", "{}", b, ts: 500 * s), Start(1, ts: 530 * s, installation: b));

        var sessions = Get("/api/sessions");
        Assert.Equal(4, sessions.GetProperty("sessions").GetInt32());
        // The two middle lengths are 30 and 60 s, so the median is 45. Were the set-up event and
        // the start after it taken as two launches, there would be six sessions instead of four.
        Assert.Equal(45.0, sessions.GetProperty("median_length_s").GetDouble()); // 20, 30, 60 and 100 s
        Assert.Equal(2, sessions.GetProperty("installations").GetInt32());
        Assert.Equal(4, sessions.GetProperty("application_starts").GetInt32());
        Assert.All(sessions.GetProperty("latest").EnumerateArray(), i =>
            Assert.Equal((2, 2), (i.GetProperty("application_starts").GetInt32(), i.GetProperty("sessions").GetInt32())));
        // Both installations started twice, so the histogram has a single entry. Its "starts"
        // label is a text, not a number.
        var twice = Assert.Single(sessions.GetProperty("starts_per_installation").EnumerateArray());
        Assert.Equal(("2", 2), (twice.GetProperty("starts").GetString(), twice.GetProperty("installations").GetInt32()));
    }

    /// <summary>
    /// Sessions are told apart by when events happened, not by when they arrived. By arrival order,
    /// the late batch would cut the newer launch in two.
    /// </summary>
    [Fact]
    public void Events_an_earlier_launch_kept_offline_count_in_the_session_they_happened_in()
    {
        long s = 1000;
        Add(Event("app_ids", "{}", ts: 1000 * s), Event("application_start", "{}", ts: 1000 * s), Start(1, ts: 1060 * s));
        // The earlier launch's stored events come after this launch's own, in a later batch.
        Add(Event("app_ids", "{}", ts: 100 * s), Event("application_start", "{}", ts: 100 * s), Start(1, ts: 150 * s), End(1, true, 30, ts: 500 * s));
        // Arrives after the older launch's events, yet at 1070 s it belongs to the launch that
        // began at 1000 s and stretches it to 70 s.
        Add(Start(2, ts: 1070 * s));

        var sessions = Get("/api/sessions");
        Assert.Equal(2, sessions.GetProperty("sessions").GetInt32());
        Assert.Equal(235.0, sessions.GetProperty("median_length_s").GetDouble()); // 400 s (100 to 500) and 70 s (1000 to 1070)
        var i = Assert.Single(sessions.GetProperty("latest").EnumerateArray());
        // The 8 events are the 3, 4 and 1 of the three batches.
        Assert.Equal((2, 2, 8), (i.GetProperty("application_starts").GetInt32(), i.GetProperty("sessions").GetInt32(), i.GetProperty("events").GetInt32()));
    }

    [Fact]
    public void Frame_rate_share_below_the_critical_rate_counts_strictly_lower_rates_and_leaves_out_unmeasured_ones()
    {
        // The rate of 0 is unmeasured and left out, while the "critical_framerate" event's own 29
        // counts as a sample. That leaves 29, 30, 500 and 29: with the default limit of 30, two of
        // four are below, as 30 itself is not.
        Add(Start(1, fps: 0), Start(1, fps: 29), End(1, true, 5, fps: 30), Start(2, fps: 500),
            Event("critical_framerate", """{"levelId":1,"level_time":3.0,"fps":29}"""));

        var f = Get("/api/framerate");
        Assert.Equal(4, f.GetProperty("samples").GetInt32());
        Assert.Equal(2, f.GetProperty("below_critical").GetInt32());
        Assert.Equal(0.5, f.GetProperty("below_critical_share").GetDouble());
        Assert.Equal(1, f.GetProperty("critical_framerate_events").GetInt32());
        var bins = f.GetProperty("bins").EnumerateArray().ToList();
        // The bin from 25 holds both samples of 29 but not the 30, so a bin's upper edge belongs
        // to the next one.
        Assert.Equal(2, bins.Single(b => b.GetProperty("from").GetInt32() == 25).GetProperty("count").GetInt32());
        Assert.Equal(1, bins[^1].GetProperty("count").GetInt32()); // 500 fps is in the open last bin
        Assert.Equal(JsonValueKind.Null, bins[^1].GetProperty("to").ValueKind);

        // With the limit raised to 60, the sample of 30 counts too, giving 3 of 4.
        var at60 = Get("/api/framerate", ("critical", "60"));
        Assert.Equal(0.75, at60.GetProperty("below_critical_share").GetDouble());
    }

    [Fact]
    public void Delivery_counts_batches_duplicates_events_per_batch_and_lists_the_latest_errors_first()
    {
        Add(Start(1));
        Add(Start(1), Start(1), Start(1));
        // A repeat answered 200 raises only the duplicate count: its 3 events are not in the total
        // of 4, and it is not listed as an error.
        _store.AddAnswer(_now++, 200, true, 3, "b-1", null);
        _store.AddAnswer(_now++, 500, false, 2, "b-2", "forced answer");
        _store.AddAnswer(_now++, 400, false, 0, null, "event 0 has no \"event_type\" text");

        var d = Get("/api/delivery");
        Assert.Equal((2, 1, 4, 2), (d.GetProperty("batches").GetInt32(), d.GetProperty("duplicates").GetInt32(),
            d.GetProperty("events").GetInt32(), d.GetProperty("refused").GetInt32()));
        // The stored batches have 1 and 3 events, so the median is their mean, 2, and the largest
        // is 3.
        Assert.Equal(2.0, d.GetProperty("median_events_per_batch").GetDouble());
        Assert.Equal(3, d.GetProperty("max_events_per_batch").GetInt32());
        var errors = d.GetProperty("errors").EnumerateArray().Select(e => (e.GetProperty("status").GetInt32(), e.GetProperty("reason").GetString())).ToList();
        Assert.Equal([(400, "event 0 has no \"event_type\" text"), (500, "forced answer")], errors);
    }

    [Fact]
    public void Stream_is_newest_first_and_filters_by_type_and_installation_with_texts_kept_as_they_came()
    {
        const string other = "99999999-2222-4333-8444-555555555555";
        const string markup = "<img src=x onerror=alert(1)>\"'; DROP TABLE events; --";
        // These share one batch, and so one batch time, yet newest first must still hold among
        // them: the last line added comes out first.
        Add(Start(1), Event("note", markup), Start(2, installation: other), End(2, true, 4, installation: other));

        string[] Types(JsonElement s) => s.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("event").GetProperty("event_type").GetString()!).ToArray();
        var all = Get("/api/stream");
        Assert.Equal(["end_level", "start_level", "note", "start_level"], Types(all));
        Assert.Equal(markup, all.GetProperty("events")[2].GetProperty("event").GetProperty("value").GetString());
        Assert.Equal(["start_level", "start_level"], Types(Get("/api/stream", ("type", "start_level"))));
        Assert.Equal(["end_level", "start_level"], Types(Get("/api/stream", ("installation", other))));
        Assert.Equal(["start_level"], Types(Get("/api/stream", ("installation", other), ("type", "start_level"))));
        // The quote characters must be matched as plain text. If they became part of the SQL
        // condition, events would come back here.
        Assert.Empty(Types(Get("/api/stream", ("type", "x' OR '1'='1"))));
        // "latest" marks the newest event and "after" excludes the value it is given, so latest -
        // 1 leaves just that event. A caller can pass the last "latest" back to get only what is
        // new.
        long latest = all.GetProperty("latest").GetInt64();
        Assert.Equal(["end_level"], Types(Get("/api/stream", ("after", (latest - 1).ToString()))));
        Assert.Equal(["end_level", "start_level"], Types(Get("/api/stream", ("limit", "2"))));
        Assert.Equal(4, Get("/api/stream").GetProperty("events").GetArrayLength()); // the store still holds everything
    }

    /// <summary>
    /// The limits are tried just outside both ends, 0 and 201. Only plain digits pass: 1e3 is
    /// refused although 1000 would be in range. A repeated or unknown parameter is refused rather
    /// than ignored.
    /// </summary>
    [Theory]
    [InlineData("/api/stream", "limit=0", "'limit' must be a whole number from 1 to 200")]
    [InlineData("/api/stream", "limit=201", "'limit' must be a whole number from 1 to 200")]
    [InlineData("/api/stream", "limit=ten", "'limit' must be a whole number from 1 to 200")]
    [InlineData("/api/stream", "after=-1", "'after' must be a whole number")]
    [InlineData("/api/stream", "type=a&type=b", "'type' is given 2 times")]
    [InlineData("/api/funnel", "level=1", "unknown parameter 'level'")]
    [InlineData("/api/framerate", "critical=0", "'critical' must be a whole number from 1 to 1000")]
    [InlineData("/api/framerate", "critical=1e3", "'critical' must be a whole number from 1 to 1000")]
    public void A_bad_parameter_is_answered_400_with_its_reason(string path, string query, string reason)
    {
        Add(Start(1));
        // ParseQueryString keeps both values of a repeated name, which is what lets the API count
        // "type" as given 2 times.
        var q = System.Web.HttpUtility.ParseQueryString(query);
        var (status, body) = _api.Answer(path, q);
        Assert.Equal(400, status);
        Assert.StartsWith(reason, JsonDocument.Parse(body).RootElement.GetProperty("error").GetString());
    }

    [Fact]
    public void Panels_of_an_empty_store_answer_with_no_numbers_rather_than_failing()
    {
        // Get fails on any status but 200, so the bare call is the check. A median or share with
        // nothing to measure must then be null, not 0.
        foreach (var path in DashboardApi.Paths) Get(path);
        Assert.Equal(JsonValueKind.Null, Get("/api/sessions").GetProperty("median_length_s").ValueKind);
        Assert.Equal(JsonValueKind.Null, Get("/api/framerate").GetProperty("below_critical_share").ValueKind);
        Assert.Equal(404, _api.Answer("/api/nope", new NameValueCollection()).Status);
    }

    [Fact]
    public void An_event_whose_value_is_not_an_object_is_kept_and_shown_without_level_fields()
    {
        // The first value is not JSON at all, and the second is an object whose level and win have
        // the wrong types. Neither may produce a funnel row, and the stream must still list all
        // three events.
        Add(Event("end_level", "not json {"), Event("end_level", """{"levelId":"one","win":"yes"}"""), Event("advertising_id", "abc"));
        Assert.Equal(3, Get("/api/stream").GetProperty("events").GetArrayLength());
        Assert.Empty(Get("/api/funnel").GetProperty("levels").EnumerateArray());
    }
}
