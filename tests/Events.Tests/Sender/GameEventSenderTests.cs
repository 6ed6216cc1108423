using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using FourSides.Engine;
using Zelvo.GameEventProto.Tests.Support;

namespace Zelvo.GameEventProto.Tests.Sender;

public sealed class GameEventSenderTests : IDisposable
{
    private readonly SenderHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>A sender whose set-up batch ("app_ids") has been delivered, so tests start from empty queues.</summary>
    private GameEventSender SettledSender()
    {
        var s = _h.AddSender();
        _h.StepUntilRequests(s, 1);
        Assert.Equal(new[] { "app_ids" }, _h.ReceivedTypes());
        return s;
    }

    [Fact]
    public void Set_up_reports_app_ids_and_every_event_is_enriched_in_the_documented_order()
    {
        _h.Attribution.Id = null;
        var s = _h.AddSender();
        _h.StepUntilRequests(s, 1);

        var e = Assert.Single(_h.Received());
        Assert.Equal(new[] { "event_type", "value", "installation_id", "vendor_id", "apps_flyer_id", "online", "local_ts_millis" },
            e.EnumerateObject().Select(p => p.Name));
        Assert.Equal("app_ids", e.GetProperty("event_type").GetString());
        Assert.Equal("{\"app_key\":\"proto-key\",\"bundle\":\"com.foursides.test\",\"event_sdk_version\":\"0.02.05\"}", e.GetProperty("value").GetString());
        Assert.Equal(s.InstallationId, e.GetProperty("installation_id").GetString());
        Assert.Equal("android-vendor-id", e.GetProperty("vendor_id").GetString());
        Assert.Equal("", e.GetProperty("apps_flyer_id").GetString());
        Assert.True(e.GetProperty("online").GetBoolean());
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.InRange(e.GetProperty("local_ts_millis").GetInt64(), now - 60_000, now);
        Assert.Equal(new[] { "SetIsDebug:False", $"InitSdk:{SenderHarness.DevKey}:", "SetCustomerUserId:" + s.InstallationId, "StartSdk" }, _h.Attribution.Calls);

        // Once the attribution SDK has an id, events carry it.
        _h.Attribution.Id = "attr-42";
        s.SendEvent("x", "1");
        _h.StepUntilRequests(s, 2);
        Assert.Equal("attr-42", _h.Received()[1].GetProperty("apps_flyer_id").GetString());
    }

    [Fact]
    public void Three_events_a_second_apart_leave_as_one_batch_a_second_and_a_half_after_the_third()
    {
        var s = _h.AddSender();
        double start = _h.T.World.Time.Time;
        for (int i = 1; i <= 3; i++)
        {
            _h.T.RunSeconds(1f);
            s.SendEvent("tick", i.ToString());
        }
        double third = _h.T.World.Time.Time;
        _h.T.RunSeconds(1.4f);
        Assert.Equal(0, s.BatchesInFlight);
        Assert.Empty(_h.Collector.Requests);

        Frames.StepUntil(_h.T, () => s.BatchesInFlight > 0 || _h.Collector.Requests.Count > 0);
        Assert.InRange(_h.T.World.Time.Time - third, 1.5, 1.5 + 2.0 / 60);
        _h.StepUntilRequests(s, 1);
        // The set-up's own event was queued too, and went out with them.
        Assert.Equal(new[] { "app_ids", "tick", "tick", "tick" }, _h.ReceivedTypes());
        Assert.Equal(new[] { "1", "2", "3" }, _h.ReceivedValues().Skip(1));
        Assert.Single(_h.Collector.Requests);
        Assert.True(third - start >= 3);
    }

    [Fact]
    public void An_offline_event_is_stored_at_once_and_leaves_after_the_pending_events_of_the_next_batch()
    {
        var s = SettledSender();
        _h.Net.Reachable = false;
        s.SendEvent("made_offline", "a");
        Assert.False(s.IsSendScheduled);
        var stored = Assert.Single(_h.Stored());
        Assert.Equal("a", SenderHarness.Value(stored));
        Assert.Contains(stored.BooleanFields, f => f.Key == "online" && !f.Value);

        _h.Net.Reachable = true;
        s.SendEvent("made_online", "b");
        _h.StepUntilRequests(s, 2);
        Assert.Equal(new[] { "app_ids", "made_online", "made_offline" }, _h.ReceivedTypes());
        Assert.Empty(_h.Stored());
        Assert.Empty(s.PersistedEvents);
    }

    [Fact]
    public void The_501st_offline_event_evicts_the_first()
    {
        var s = SettledSender();
        _h.Net.Reachable = false;
        for (int i = 1; i <= 501; i++) s.SendEvent("offline", i.ToString());

        var stored = _h.Stored();
        Assert.Equal(500, stored.Count);
        Assert.Equal(Enumerable.Range(2, 500).Select(i => i.ToString()), stored.Select(SenderHarness.Value));
        Assert.Equal(stored.Select(SenderHarness.Value), s.PersistedEvents.Select(SenderHarness.Value));
    }

    [Fact]
    public void Reachability_lost_before_the_send_keeps_the_events_for_the_next_online_batch()
    {
        var s = SettledSender();
        s.SendEvent("first", "1");
        _h.Net.Reachable = false;
        _h.T.RunSeconds(2f);
        Assert.Single(_h.Collector.Requests);
        Assert.Single(s.PendingEvents);
        Assert.Empty(_h.Stored());

        _h.Net.Reachable = true;
        s.SendEvent("second", "2");
        _h.StepUntilRequests(s, 2);
        Assert.Equal(new[] { "app_ids", "first", "second" }, _h.ReceivedTypes());
    }

    [Fact]
    public void A_second_sender_removes_itself_and_the_first_keeps_running()
    {
        var first = SettledSender();
        var second = _h.AddSender(name: "late");
        _h.T.Step();

        Assert.True(second.IsRemovedDuplicate);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, GameEventSender.Instance());
        Assert.True(first.GameObject.SurvivesSceneChange);
        first.SendEvent("still", "here");
        _h.StepUntilRequests(first, 2);
        Assert.Equal(new[] { "app_ids", "still" }, _h.ReceivedTypes());
    }

    [Fact]
    public void Instance_without_a_sender_fails_with_its_message()
    {
        var e = Assert.Throws<ArgumentException>(() => GameEventSender.Instance());
        Assert.Equal("No GameEventSender has been attached to a scene.", e.Message);
    }

    [Fact]
    public void A_missing_developer_key_stops_set_up_but_later_events_are_still_handled()
    {
        using var h = new SenderHarness(devKey: "");
        var s = h.AddSender();
        h.T.Step();

        Assert.True(h.T.Log.Contains("AppsFlyer Dev Key is missing, check value into AppsFlyerSettings (ScripatableObject)"));
        Assert.Empty(s.PendingEvents);
        Assert.False(s.GameObject.SurvivesSceneChange);
        Assert.DoesNotContain(h.Attribution.Calls, c => c.StartsWith("InitSdk", StringComparison.Ordinal));
        s.SendEvent("later", "x");
        h.StepUntilRequests(s, 1);
        Assert.Equal(new[] { "later" }, h.ReceivedTypes());
    }

    [Fact]
    public void The_advertising_identifier_is_reported_when_the_platform_answers_and_a_null_one_is_not()
    {
        var s = SettledSender();
        _h.AdvertisingId.Pending!("ad-id-1", true, null);
        _h.StepUntilRequests(s, 2);
        Assert.Equal("advertising_id", _h.ReceivedTypes()[1]);
        Assert.Equal("ad-id-1", _h.ReceivedValues()[1]);

        // Delivered once, the identifier is given at once afterwards.
        string? again = null;
        AdvertisingIdUtils.GetAsyncAdvertisingId(id => again = id);
        Assert.Equal("ad-id-1", again);

        AdvertisingIdUtils.Forget();
        AdvertisingIdUtils.GetAsyncAdvertisingId(_ => s.SendEvent("advertising_id", null!));
        var ex = Assert.Throws<ArgumentNullException>(() => _h.AdvertisingId.Pending!(null, false, "no id"));
        Assert.Equal("Should not be null", ex.Message);
    }

    [Fact]
    public void The_installation_id_survives_a_restart()
    {
        var dir = Path.Join(Path.GetTempPath(), "foursides-iid-" + Guid.NewGuid().ToString("N"));
        try
        {
            string id;
            using (var h1 = new SenderHarness(dataPath: dir)) id = h1.AddSender().InstallationId;
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", id);
            using var h2 = new SenderHarness(dataPath: dir);
            Assert.Equal(id, h2.AddSender().InstallationId);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Interceptors_add_fields_after_the_enrichment_and_are_registered_once()
    {
        var s = SettledSender();
        var tagger = new Tagger();
        s.AddInterceptor(tagger);
        s.AddInterceptor(tagger);
        s.SendEvent("tagged", "v");
        _h.StepUntilRequests(s, 2);

        var e = _h.Received()[1];
        Assert.Equal(1, tagger.Calls);
        Assert.Equal("yes", e.GetProperty("tag").GetString());
        Assert.Equal(new[] { "event_type", "value", "installation_id", "vendor_id", "apps_flyer_id", "tag", "online", "local_ts_millis" },
            e.EnumerateObject().Select(p => p.Name));
    }

    private sealed class Tagger : EventInterceptor
    {
        public int Calls;
        public void Intercept(Event.Builder builder) { Calls++; builder.Put("tag", "yes"); }
    }

    // ------------------------------------------------------------------ failed deliveries

    [Theory]
    [InlineData(500, true)]
    [InlineData(503, true)]
    [InlineData(429, true)]
    [InlineData(400, false)]
    [InlineData(404, false)]
    public void A_batch_answered_with_an_error_is_kept_for_the_next_batch_only_when_retrying_can_help(int status, bool kept)
    {
        var s = SettledSender();
        _h.Net.Reachable = false;
        s.SendEvent("stored_before", "0");
        _h.Net.Reachable = true;
        _h.Collector.ScriptStatuses(status);
        s.SendEvent("failing", "1");
        _h.StepUntilRequests(s, 2);

        Assert.Equal(status, _h.Collector.Requests[1].Status);
        if (kept)
        {
            Assert.Equal(new[] { "0", "1" }, _h.Stored().Select(SenderHarness.Value));
            Assert.Contains("kept for the next batch", string.Join("\n", _h.T.Log.Of(LogKind.Warning)));
        }
        else
        {
            Assert.Empty(_h.Stored());
            Assert.Contains("dropped", string.Join("\n", _h.T.Log.Of(LogKind.Warning)));
        }

        s.SendEvent("next", "2");
        _h.StepUntilRequests(s, 3);
        var delivered = _h.ReceivedValues().Skip(1);
        Assert.Equal(kept ? new[] { "2", "0", "1" } : new[] { "2" }, delivered);
        Assert.Empty(_h.Stored());
    }

    [Fact]
    public void A_refused_connection_keeps_the_batch_and_the_cap_drops_the_oldest()
    {
        int closedPort;
        {
            var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            closedPort = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
        }
        using var h = new SenderHarness(endpoint: $"http://127.0.0.1:{closedPort}/ev");
        var s = h.AddSender();
        h.Net.Reachable = false;
        for (int i = 1; i <= 499; i++) s.SendEvent("offline", i.ToString());
        h.Net.Reachable = true;
        s.SendEvent("online", "500");
        s.SendEvent("online", "501");
        Frames.StepUntil(h.T, () => !s.IsSendScheduled && s.BatchesInFlight == 0 && s.PersistedEvents.Count > 0);

        // app_ids, 1..499, 500 and 501 failed together; the newest 500 are kept, in the order they were made.
        var stored = h.Stored().Select(SenderHarness.Value).ToList();
        Assert.Equal(500, stored.Count);
        Assert.Equal(Enumerable.Range(2, 500).Select(i => i.ToString()), stored);
        Assert.Contains("kept for the next batch", string.Join("\n", h.T.Log.Of(LogKind.Warning)));
    }

    // ------------------------------------------------------------------ pause, quit and unreadable files

    [Fact]
    public void Pause_and_quit_move_queued_events_to_the_store_so_they_leave_after_the_next_start()
    {
        var dir = Path.Join(Path.GetTempPath(), "foursides-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h1 = new SenderHarness(dataPath: dir))
            {
                var s = h1.AddSender();
                s.SendEvent("before_pause", "1");
                h1.T.World.ApplicationPause(true);
                Assert.Empty(s.PendingEvents);
                Assert.Equal(new[] { "app_ids", "before_pause" }, h1.Stored().Select(e => e.EventType));
                h1.T.World.ApplicationPause(false);

                s.SendEvent("before_quit", "2");
                h1.T.World.ApplicationQuit();
                Assert.Equal(new[] { "app_ids", "before_pause", "before_quit" }, h1.Stored().Select(e => e.EventType));
                Assert.Empty(h1.Collector.Requests);
            }
            using var h2 = new SenderHarness(dataPath: dir);
            var s2 = h2.AddSender();
            h2.StepUntilRequests(s2, 1);
            Assert.Equal(new[] { "app_ids", "app_ids", "before_pause", "before_quit" }, h2.ReceivedTypes());
            Assert.Empty(h2.Stored());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(200, 0)]    // answered while quitting waits: delivered, nothing kept
    [InlineData(10000, 1)]  // no answer within the wait: kept for the next start
    public void Quit_waits_briefly_for_a_batch_on_its_way_and_keeps_it_when_no_answer_comes(int answerAfterMs, int kept)
    {
        using var server = new LoopbackServer();
        using var h = new SenderHarness(endpoint: server.Url());
        server.Release.Reset();
        var s = h.AddSender();
        Frames.StepUntil(h.T, () => s.BatchesInFlight == 1 && !server.Requests.IsEmpty);

        _ = Task.Delay(answerAfterMs).ContinueWith(_ => server.Release.Set(), TaskScheduler.Default);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        h.T.World.ApplicationQuit();
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, GameEventSender.QuitWaitSeconds + 1);
        Assert.Equal(0, s.BatchesInFlight);
        Assert.Equal(kept, h.Stored().Count);
        server.Release.Set();
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void An_unreadable_store_is_moved_aside_and_the_sender_starts_empty(string kind)
    {
        Directory.CreateDirectory(_h.T.World.Services.DataFolder.Path);
        if (kind == "garbage") File.WriteAllText(_h.StorePath, "this is not a database, just text that someone left here");
        else
        {
            using (var st = new GameEventStorage(_h.StorePath, new MemoryLog()))
                for (int i = 0; i < 50; i++) st.PersistEvent(new Event.Builder("e", new string('x', 400)).Build(), 500);
            var bytes = File.ReadAllBytes(_h.StorePath);
            File.WriteAllBytes(_h.StorePath, bytes.AsSpan(0, Math.Min(bytes.Length, 4096 + 100)).ToArray());
            File.Delete(_h.StorePath + "-wal");
        }

        var s = _h.AddSender();
        Assert.Empty(s.PersistedEvents);
        Assert.True(_h.T.Log.Contains("Event storage could not be read"));
        Assert.Single(Directory.GetFiles(_h.T.World.Services.DataFolder.Path, "event-storage-path-3.dat.bad-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal));
        _h.Net.Reachable = false;
        s.SendEvent("after", "1");
        Assert.Equal(new[] { "after" }, _h.Stored().Select(e => e.EventType));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("{\"version\":1,\"installation_id\":\"\"}")]
    [InlineData("{\"version\":9,\"installation_id\":\"abc\"}")]
    public void An_unreadable_installation_id_file_is_moved_aside_and_a_new_id_is_made(string content)
    {
        var dir = _h.T.World.Services.DataFolder.Path;
        File.WriteAllText(dir + InstallationIdProvider.FileName, content);

        var s = _h.AddSender();
        Assert.Matches("^[0-9a-f-]{36}$", s.InstallationId);
        Assert.True(_h.T.Log.Contains("Installation id file could not be read"));
        Assert.Single(Directory.GetFiles(dir, "game_event_iid.dat.bad-*"));
        using var doc = JsonDocument.Parse(File.ReadAllText(dir + InstallationIdProvider.FileName));
        Assert.Equal(s.InstallationId, doc.RootElement.GetProperty("installation_id").GetString());
    }
}
