/*
 * Runs a GameEventSender from event creation to HTTP delivery inside a SenderHarness, which
 * supplies the stepped world, the clock, a reachability switch, fake platform services and a
 * scriptable collector. A test typically sends events, steps the world until the collector has
 * seen a given number of requests, then compares what was received, what is still stored and what
 * was logged. Request counts include the set-up batch, so after SettledSender a test's own first
 * batch is request 2, at index 1. Tests that need another key, endpoint or a data folder that
 * outlives the sender build their own harness.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using FourSides.Engine;
using Zelvo.GameEventProto.Tests.Support;

namespace Zelvo.GameEventProto.Tests.Sender;

public sealed class GameEventSenderTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so queues, store and request counts
    /// never carry over from one case to the next.
    /// </summary>
    private readonly SenderHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>A sender whose set-up batch ("app_ids") has been delivered, so tests start from empty queues.</summary>
    private GameEventSender SettledSender()
    {
        var s = _h.AddSender();
        // Waiting for the set-up batch here keeps app_ids out of the batches a test examines
        // later; without it, app_ids would share the test's first batch.
        _h.StepUntilRequests(s, 1);
        Assert.Equal(new[] { "app_ids" }, _h.ReceivedTypes());
        return s;
    }

    [Fact]
    public void Set_up_reports_app_ids_and_every_event_is_enriched_in_the_documented_order()
    {
        // Set before the sender exists, because the set-up event reads it: a null id must arrive
        // as an empty string, not as a missing field.
        _h.Attribution.Id = null;
        // Read before the sender is added, since local_ts_millis must be the moment the event was
        // made, not the moment it was sent.
        var madeAt = _h.Clock.GetUtcNow();
        var s = _h.AddSender();
        _h.StepUntilRequests(s, 1);

        var e = Assert.Single(_h.Received());
        // EnumerateObject yields properties in document order, so this comparison fixes the order
        // of the fields as well as their presence.
        Assert.Equal(new[] { "event_type", "value", "installation_id", "vendor_id", "apps_flyer_id", "online", "local_ts_millis" },
            e.EnumerateObject().Select(p => p.Name));
        Assert.Equal("app_ids", e.GetProperty("event_type").GetString());
        // The value is itself JSON text carried inside a string field, so it is compared as a
        // string, including the order of its keys.
        Assert.Equal("{\"app_key\":\"proto-key\",\"bundle\":\"com.foursides.test\",\"event_sdk_version\":\"0.02.05\"}", e.GetProperty("value").GetString());
        Assert.Equal(s.InstallationId, e.GetProperty("installation_id").GetString());
        Assert.Equal("android-vendor-id", e.GetProperty("vendor_id").GetString());
        Assert.Equal("", e.GetProperty("apps_flyer_id").GetString());
        Assert.True(e.GetProperty("online").GetBoolean());
        Assert.Equal(madeAt.ToUnixTimeMilliseconds(), e.GetProperty("local_ts_millis").GetInt64());
        // Calls is compared as an ordered list: the customer user id has to be set after InitSdk
        // and before StartSdk, and it is the installation id.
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
        // Not SettledSender: the set-up event must still be queued, so that the test can show it
        // waiting with the ticks.
        var s = _h.AddSender();
        double start = _h.T.World.Time.Time;
        // Each tick comes one second after the last, inside the 1.5 second delay, and so pushes
        // the send back. Had the first tick fixed the time, the batch would have left at about 2.5
        // seconds instead of about 4.5.
        for (int i = 1; i <= 3; i++)
        {
            _h.T.RunSeconds(1f);
            s.SendEvent("tick", i.ToString());
        }
        double third = _h.T.World.Time.Time;
        // 1.4 seconds is just short of the delay, so nothing may be on its way or received yet.
        _h.T.RunSeconds(1.4f);
        Assert.Equal(0, s.BatchesInFlight);
        Assert.Empty(_h.Collector.Requests);

        // Accepts either sign of a send, because the request may already have reached the
        // collector when the condition is looked at.
        _h.Until(() => s.BatchesInFlight > 0 || _h.Collector.Requests.Count > 0);
        // The margin of 2/60 second, about 0.033, allows for the send starting on a step rather
        // than at the exact instant.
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
        // Made while unreachable, the event goes straight to the store and schedules no send; its
        // online field is fixed as false at that moment.
        s.SendEvent("made_offline", "a");
        Assert.False(s.IsSendScheduled);
        var stored = Assert.Single(_h.Stored());
        Assert.Equal("a", SenderHarness.Value(stored));
        Assert.Contains(stored.BooleanFields, f => f.Key == "online" && !f.Value);

        _h.Net.Reachable = true;
        // The online event is what triggers the batch. Pending events are placed before stored
        // ones, so made_online arrives first although it was made later.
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
        // The store holds 500 events, so number 501 pushes out number 1 and leaves 2 to 501.
        // Range(2, 500) below means 500 numbers starting at 2.
        for (int i = 1; i <= 501; i++) s.SendEvent("offline", i.ToString());

        var stored = _h.Stored();
        Assert.Equal(500, stored.Count);
        Assert.Equal(Enumerable.Range(2, 500).Select(i => i.ToString()), stored.Select(SenderHarness.Value));
        // The harness's reading of the store and the sender's own list must agree in content and
        // order, or an eviction was applied to just one of them.
        Assert.Equal(stored.Select(SenderHarness.Value), s.PersistedEvents.Select(SenderHarness.Value));
    }

    [Fact]
    public void Reachability_lost_before_the_send_keeps_the_events_for_the_next_online_batch()
    {
        var s = SettledSender();
        s.SendEvent("first", "1");
        _h.Net.Reachable = false;
        // Two seconds is longer than the 1.5 second delay, so the send falls due while
        // unreachable. The request count stays at the set-up's one and the event stays pending.
        _h.T.RunSeconds(2f);
        Assert.Single(_h.Collector.Requests);
        Assert.Single(s.PendingEvents);
        Assert.Equal(new[] { "first" }, _h.Stored().Select(e => e.EventType)); // written ahead, as every event

        _h.Net.Reachable = true;
        // A new event starts the next batch, which must carry the held one first and once,
        // although that event is both pending and stored.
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
        // Proves more than that the first sender works: had the duplicate run its set-up, a second
        // app_ids would show up in the received types.
        first.SendEvent("still", "here");
        _h.StepUntilRequests(first, 2);
        Assert.Equal(new[] { "app_ids", "still" }, _h.ReceivedTypes());
    }

    [Fact]
    public void Instance_without_a_sender_fails_with_its_message()
    {
        // No sender was added to this test's world. The message must match exactly, so the
        // exception may not carry a parameter name, which .NET would append to it.
        var e = Assert.Throws<ArgumentException>(() => GameEventSender.Instance());
        Assert.Equal("No GameEventSender has been attached to a scene.", e.Message);
    }

    [Fact]
    public void A_missing_developer_key_stops_set_up_but_later_events_are_still_handled()
    {
        // An empty key makes set-up stop early: no app_ids event is queued, the object is not
        // marked to survive scene changes and InitSdk is not called.
        using var h = new SenderHarness(devKey: "");
        h.T.Expect("AppsFlyer Dev Key is missing", LogKind.Error);
        var s = h.AddSender();
        h.T.Step();

        Assert.True(h.T.Log.Contains("AppsFlyer Dev Key is missing, check value into AppsFlyerSettings (ScripatableObject)"));
        // "   at " begins a stack trace line in .NET, so this requires the error to be logged as a
        // plain message without a trace.
        Assert.DoesNotContain(h.T.Log.Lines, l => l.Message.Contains("   at ", StringComparison.Ordinal));
        Assert.Empty(s.PendingEvents);
        Assert.False(s.GameObject.SurvivesSceneChange);
        Assert.DoesNotContain(h.Attribution.Calls, c => c.StartsWith("InitSdk", StringComparison.Ordinal));
        // The missing key stops the attribution set-up but not delivery, so this event arrives
        // alone, with no app_ids before it.
        s.SendEvent("later", "x");
        h.StepUntilRequests(s, 1);
        Assert.Equal(new[] { "later" }, h.ReceivedTypes());
    }

    [Fact]
    public void The_advertising_identifier_is_reported_when_the_platform_answers_and_a_null_one_is_not()
    {
        var s = SettledSender();
        // Pending is the callback the fake platform was handed during set-up; calling it plays the
        // platform's answer. It would be null if set-up had not asked.
        _h.AdvertisingId.Pending!("ad-id-1", true, null);
        _h.StepUntilRequests(s, 2);
        Assert.Equal("advertising_id", _h.ReceivedTypes()[1]);
        Assert.Equal("ad-id-1", _h.ReceivedValues()[1]);

        // Delivered once, the identifier is given at once afterwards.
        string? again = null;
        // The assertion follows with no step between, so the remembered identifier has to be
        // handed over within this call.
        AdvertisingIdUtils.GetAsyncAdvertisingId(id => again = id);
        Assert.Equal("ad-id-1", again);

        // Drops the remembered identifier; otherwise the next request would be answered from
        // memory and not reach the platform's callback.
        AdvertisingIdUtils.Forget();
        // The handler ignores its argument and sends a null value, and the resulting exception
        // must come out through the platform's callback rather than be swallowed.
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
            // The first harness is disposed before the second opens the same folder, so the id can
            // only come from what was written to disk.
            using (var h1 = new SenderHarness(dataPath: dir)) id = h1.AddSender().InstallationId;
            // The shape of a version 4 UUID in lower case: the third group starts with 4 and the
            // fourth with 8, 9, a or b.
            Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", id);
            // Scoped to the try block, so this harness is disposed before the finally clause
            // deletes the folder it uses.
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
        // Adding the same instance again must have no effect; a second registration would make
        // Calls 2 for the single event sent.
        s.AddInterceptor(tagger);
        s.SendEvent("tagged", "v");
        _h.StepUntilRequests(s, 2);

        var e = _h.Received()[1];
        Assert.Equal(1, tagger.Calls);
        Assert.Equal("yes", e.GetProperty("tag").GetString());
        // Interceptors run between the id fields and the last two: tag comes after apps_flyer_id
        // but before online and local_ts_millis.
        Assert.Equal(new[] { "event_type", "value", "installation_id", "vendor_id", "apps_flyer_id", "tag", "online", "local_ts_millis" },
            e.EnumerateObject().Select(p => p.Name));
    }

    private sealed class Tagger : EventInterceptor
    {
        /// <summary>
        /// Counts the events seen by this instance, so a double registration shows up even though
        /// putting the same tag twice might not.
        /// </summary>
        public int Calls;
        public void Intercept(Event.Builder builder) { Calls++; builder.Put("tag", "yes"); }
    }

    // ------------------------------------------------------------------ answers

    [Theory]
    [InlineData(500)]
    [InlineData(503)]
    [InlineData(429)]
    [InlineData(408)]
    public void A_batch_that_fails_for_now_is_kept_and_tried_again_under_the_same_batch_id(int status)
    {
        _h.T.Expect("Event delivery is failing", LogKind.Warning);
        var s = SettledSender();
        // One event is stored while offline and one is made online, so the failing batch mixes
        // both sources and the test can check that neither is lost.
        _h.Net.Reachable = false;
        s.SendEvent("stored_before", "0");
        _h.Net.Reachable = true;
        // Scripts a single answer: the next request gets this status, and the retry after it is
        // answered normally.
        _h.Collector.ScriptStatuses(status);
        s.SendEvent("failing", "1");
        _h.StepUntilRequests(s, 2);

        Assert.Equal(status, _h.Collector.Requests[1].Status);
        Assert.True(s.IsRetryScheduled);
        // The store keeps the order in which events were made, 0 then 1, while the batch itself
        // puts the pending event first, as the received types show below.
        Assert.Equal(new[] { "0", "1" }, _h.Stored().Select(SenderHarness.Value));
        // One warning that delivery is failing; the try's detail is for the debug log.
        Assert.Single(_h.T.Log.Of(LogKind.Warning), w => w.StartsWith("Event delivery is failing", StringComparison.Ordinal));
        Assert.Contains("kept, next try in", string.Join("\n", _h.T.Log.Of(LogKind.Debug)));

        // The retry comes by itself after the backoff; the server records the batch once.
        _h.StepUntilRequests(s, 3);
        Assert.Equal(new[] { "app_ids", "failing", "stored_before" }, _h.ReceivedTypes());
        Assert.Empty(_h.Stored());
        _h.T.Step(2);
        Assert.Contains(_h.T.Log.Of(LogKind.Info), l => l.StartsWith("Event delivery recovered after 1 failed try", StringComparison.Ordinal));
        // Each recorded batch leaves its id as a line, so a batch recorded twice would make the
        // distinct count smaller than the line count.
        Assert.Equal(File.ReadAllLines(_h.Collector.BatchIdFile).Length, File.ReadAllLines(_h.Collector.BatchIdFile).Distinct().Count());
    }

    [Fact]
    public void A_batch_sent_again_after_its_answer_was_lost_carries_the_same_id_and_is_recorded_once()
    {
        _h.T.Expect("Event delivery is failing", LogKind.Warning);
        _h.Collector.DropConnection = true; // records, then never answers
        // The set-up batch is itself the one whose answer gets lost, so SettledSender, which waits
        // for a normal delivery, is not used.
        var s = _h.AddSender();
        _h.StepUntilRequests(s, 1);
        Assert.True(s.IsRetryScheduled);
        _h.Collector.DropConnection = false;
        _h.StepUntilRequests(s, 2);

        Assert.Equal(new[] { "app_ids" }, _h.ReceivedTypes());
        // Two requests came in but one app_ids was recorded: the collector recognised the second
        // by its batch id and counted it as a duplicate.
        Assert.Equal(1, _h.Collector.DuplicateBatches);
        Assert.Empty(_h.Stored());
    }

    [Fact]
    public void A_refused_event_is_isolated_by_halving_and_only_it_is_dropped_with_a_warning_naming_its_type()
    {
        _h.T.Expect("Event \"\" refused by the backend", LogKind.Warning);
        var s = SettledSender();
        _h.Net.Reachable = false;
        for (int i = 0; i < 7; i++) s.SendEvent("good", i.ToString());
        // Placed among good events, so halving has to go on until this one stands alone, and good
        // events on both sides of it must survive.
        s.SendEvent("", "an event without a type, which the backend refuses");
        for (int i = 7; i < 12; i++) s.SendEvent("good", i.ToString());
        _h.Net.Reachable = true;
        s.SendEvent("good", "12");
        // 14 is app_ids plus the 13 good events. The wait also needs nothing in flight, because
        // the last good event may arrive before the refused one has been dealt with.
        _h.Until(() => _h.ReceivedTypes().Count == 14 && s.BatchesInFlight == 0);

        // Halves need not arrive in the order the events were made, so both sides are sorted; the
        // sort is by text, which is harmless as it is the same on both.
        Assert.Equal(Enumerable.Range(0, 13).Select(i => i.ToString()).OrderBy(v => v), _h.ReceivedValues().Skip(1).OrderBy(v => v));
        // Several larger batches holding the event are refused on the way, yet the log may carry
        // one warning, written for the isolated event.
        var warning = Assert.Single(_h.T.Log.Of(LogKind.Warning), l => l.Contains("refused by the backend"));
        Assert.Contains("Event \"\" refused by the backend (HTTP 400)", warning);
        Assert.Empty(_h.Stored());
    }

    [Fact]
    public void A_batch_too_large_for_the_server_is_sent_in_halves_and_batches_carry_at_most_a_hundred_events()
    {
        var s = SettledSender();
        _h.Net.Reachable = false;
        for (int i = 0; i < 230; i++) s.SendEvent("offline", i.ToString());
        _h.Net.Reachable = true;
        // Affects the first batch alone, which holds the online event and 99 stored ones; its
        // halves and the remaining 131 events get normal answers.
        _h.Collector.ScriptStatuses(413);
        s.SendEvent("online", "x");
        _h.Until(() => _h.ReceivedTypes().Count == 232 && s.BatchesInFlight == 0);

        // 100 refused as too large, then its halves of 50, then 100 and 31.
        var sizes = _h.Collector.Requests.Skip(1).Select(r => r.Status).ToList();
        // The list holds HTTP statuses, not sizes: one refusal, two halves, then the batches of
        // 100 and 31. Together they deliver 50 + 50 + 100 + 31 = 231 events.
        Assert.Equal(new[] { 413, 200, 200, 200, 200 }, sizes);
        Assert.Equal(1 + 4, _h.Collector.BatchesAccepted);
        Assert.Equal(new[] { "online" }.Concat(Enumerable.Range(0, 230).Select(i => "offline")), _h.ReceivedTypes().Skip(1));
        Assert.Empty(_h.Stored());
    }

    [Theory]
    [InlineData(401)]
    [InlineData(403)]
    public void A_refused_key_keeps_every_event_and_stops_sending_until_the_next_start_with_one_line(int status)
    {
        _h.T.Expect("Event reporting", LogKind.Error);
        var s = _h.AddSender();
        // Set before the world is stepped, so the set-up batch is the one that meets the refused
        // key.
        _h.Collector.ScriptStatuses(status);
        _h.StepUntilRequests(s, 1);
        s.SendEvent("later", "1");
        // Five seconds is well past the 1.5 second delay, so a sender that was still sending would
        // have made a second request by now.
        _h.T.RunSeconds(5f);

        Assert.Single(_h.Collector.Requests);
        Assert.NotNull(s.NotSendingReason);
        var line = Assert.Single(_h.T.Log.Of(LogKind.Error), l => l.Contains("refused the application key"));
        // The log line reports the refusal but must not reveal the key itself.
        Assert.DoesNotContain(SenderHarness.AppKey, line);
        Assert.Equal(new[] { "app_ids", "later" }, _h.Stored().Select(e => e.EventType));
    }

    [Theory]
    [InlineData(1, null, 1.0, 1.0)]
    [InlineData(3, null, 2.0, 4.0)]
    [InlineData(30, null, 150.0, 300.0)]
    [InlineData(2, 7.0, 7.0, 7.0)]
    [InlineData(1, 3600.0, 300.0, 300.0)]
    [InlineData(1, 0.0, 1.0, 1.0)]    // "Retry-After: 0" (or a date in the past) never makes a wait under a second
    [InlineData(4, 0.0, 4.0, 8.0)]    // nor stops the doubling
    public void The_wait_before_a_retry_doubles_with_jitter_honours_a_longer_retry_after_and_stays_between_one_second_and_five_minutes(int failures, double? retryAfter, double lo, double hi)
    {
        // A fixed seed makes the draws repeatable, and fifty of them exercise the spread of the
        // jitter instead of a single value.
        var random = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // The bounds fit a wait drawn from the upper half of 2^(failures - 1) seconds, limited
            // to 1 to 300: three failures give 2 to 4, four give 4 to 8 and thirty reach 150 to
            // 300. A longer Retry-After replaces the draw, so 7 beats 1 to 2, and 3600 is cut to
            // 300.
            float d = GameEventSender.RetryDelay(failures, retryAfter.HasValue ? TimeSpan.FromSeconds(retryAfter.Value) : null, random);
            Assert.InRange(d, lo, hi);
        }
    }

    [Fact]
    public void A_refused_connection_keeps_the_batch_and_the_cap_drops_the_oldest()
    {
        int closedPort;
        {
            // Port 0 lets the system pick a free port, known once the listener has started.
            // Stopping it again leaves a port where connections are refused.
            using var l = new TcpListener(IPAddress.Loopback, 0);
            l.Start();
            closedPort = ((IPEndPoint)l.LocalEndpoint).Port;
            l.Stop();
        }
        using var h = new SenderHarness(endpoint: $"http://127.0.0.1:{closedPort}/ev");
        h.T.Expect("Event delivery is failing", LogKind.Warning);
        var s = h.AddSender();
        // Switched off after the sender is added and on again before the last two events, so most
        // events go to the store and the last two set off a send.
        h.Net.Reachable = false;
        for (int i = 1; i <= 499; i++) s.SendEvent("offline", i.ToString());
        h.Net.Reachable = true;
        s.SendEvent("online", "500");
        s.SendEvent("online", "501");
        h.Until(() => s.IsRetryScheduled && s.BatchesInFlight == 0);

        // app_ids, 1..499, 500 and 501 are held; the newest 500 are kept, in the order they were made.
        var stored = h.Stored().Select(SenderHarness.Value).ToList();
        Assert.Equal(500, stored.Count);
        // 502 events against a cap of 500: the two oldest, app_ids and 1, are gone, which leaves 2
        // to 501.
        Assert.Equal(Enumerable.Range(2, 500).Select(i => i.ToString()), stored);
        Assert.Contains("kept, next try in", string.Join("\n", h.T.Log.Of(LogKind.Debug)));
    }

    // ------------------------------------------------------------------ pause, quit and unreadable files

    [Fact]
    public void Losing_focus_does_not_cancel_a_due_send_and_a_clean_quit_keeps_the_rest_with_no_side_files()
    {
        var dir = Path.Join(Path.GetTempPath(), "foursides-quit-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var h1 = new SenderHarness(dataPath: dir))
            {
                var s = h1.AddSender();
                s.SendEvent("before_pause", "1");
                Assert.True(s.IsSendScheduled);
                // Focus lost: the pause layer stops game time, on which the send waits; the send goes anyway.
                h1.T.World.ApplicationPause(true);
                Time.timeScale = 0f;
                h1.StepUntilRequests(s, 1);
                Time.timeScale = 1f;
                Assert.Equal(new[] { "app_ids", "before_pause" }, h1.ReceivedTypes());
                h1.T.World.ApplicationPause(false);

                // Offline again, so this event cannot leave before the quit and must be found by
                // the next start.
                h1.Net.Reachable = false;
                s.SendEvent("before_quit", "2");
                h1.T.World.ApplicationQuit();
                Assert.Equal(new[] { "before_quit" }, h1.Stored().Select(e => e.EventType));
                // SQLite keeps -wal and -shm files beside a database in use and removes them on a
                // clean last close. They are checked before the harness is disposed, so the quit
                // itself must have closed the store.
                Assert.False(File.Exists(h1.StorePath + "-wal"));
                Assert.False(File.Exists(h1.StorePath + "-shm"));
            }
            using var h2 = new SenderHarness(dataPath: dir);
            var s2 = h2.AddSender();
            // The second start sends its own set-up event first, then the one left in the store by
            // the first run.
            h2.StepUntilRequests(s2, 1);
            Assert.Equal(new[] { "app_ids", "before_quit" }, h2.ReceivedTypes());
            Assert.Empty(h2.Stored());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Theory]
    [InlineData(true, 0)]   // the answer comes while quitting waits: delivered, nothing kept
    [InlineData(false, 1)]  // no answer within the wait: kept for the next start
    public void Quit_waits_briefly_for_a_batch_on_its_way_and_keeps_it_when_no_answer_comes(bool answers, int kept)
    {
        using var server = new LoopbackServer();
        using var h = new SenderHarness(endpoint: server.Url());
        // Makes the server hold its answers until Release is set, so the batch is surely
        // unanswered when the quit begins.
        server.Release.Reset();
        var s = h.AddSender();
        // Waits for the server to have the request too; a batch merely started could otherwise
        // still be connecting when the quit begins.
        h.Until(() => s.BatchesInFlight == 1 && !server.Requests.IsEmpty);

        // The wait is measured on the library's clock: each look at it moves it on, by little while an answer
        // is on its way (it comes long before two seconds have gone by), by a lot when none will come.
        if (answers) server.Release.Set();
        // At 250 ms a look, two seconds are gone after about 8 looks; at 1 ms they last about
        // 2000, which leaves the real answer time to arrive.
        h.Clock.AutoAdvanceAmount = answers ? TimeSpan.FromMilliseconds(1) : TimeSpan.FromMilliseconds(250);
        h.T.World.ApplicationQuit();
        // Holds in both cases: the batch was either answered or given up, and the stored count
        // tells which.
        Assert.Equal(0, s.BatchesInFlight);
        Assert.Equal(kept, h.Stored().Count);
        // Lets go of the request the server still holds in the case without an answer, before the
        // server is disposed.
        server.Release.Set();
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    public void An_unreadable_store_is_moved_aside_and_the_sender_starts_empty(string kind)
    {
        _h.T.Expect("Event storage could not be read", LogKind.Warning);
        Directory.CreateDirectory(_h.T.World.Services.DataFolder.Path);
        if (kind == "garbage") File.WriteAllText(_h.StorePath, "this is not a database, just text that someone left here");
        else
        {
            using (var st = new GameEventStorage(_h.StorePath, new MemoryLog()))
                for (int i = 0; i < 50; i++) st.PersistEvent(new Event.Builder("e", new string('x', 400)).Build(), 500);
            // The storage is disposed by now, as its using covers just the loop. Fifty values of
            // 400 characters make 20,000, so a cut at 4196 bytes loses most of the content.
            var bytes = File.ReadAllBytes(_h.StorePath);
            File.WriteAllBytes(_h.StorePath, bytes.AsSpan(0, Math.Min(bytes.Length, 4096 + 100)).ToArray());
            // SQLite could read pages back from a leftover write-ahead file, which would undo the
            // truncation. Deleting a file that does not exist is no error.
            File.Delete(_h.StorePath + "-wal");
        }

        var s = _h.AddSender();
        Assert.Empty(s.PersistedEvents);
        Assert.True(_h.T.Log.Contains("Event storage could not be read"));
        // A write-ahead file moved aside along with the store matches the pattern too, so it is
        // filtered out before counting.
        Assert.Single(Directory.GetFiles(_h.T.World.Services.DataFolder.Path, "event-storage-path-3.dat.bad-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal));
        _h.Net.Reachable = false;
        s.SendEvent("after", "1");
        Assert.Equal(new[] { "app_ids", "after" }, _h.Stored().Select(e => e.EventType));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("{\"version\":1,\"installation_id\":\"\"}")]
    [InlineData("{\"version\":9,\"installation_id\":\"abc\"}")]
    public void An_unreadable_installation_id_file_is_moved_aside_and_a_new_id_is_made(string content)
    {
        _h.T.Expect("Installation id file could not be read", LogKind.Warning);
        var dir = _h.T.World.Services.DataFolder.Path;
        // Written before the sender is added, because the id is read at its start. The cases cover
        // an empty file, broken JSON, a blank id and an unaccepted version.
        File.WriteAllText(dir + InstallationIdProvider.FileName, content);

        var s = _h.AddSender();
        Assert.Matches("^[0-9a-f-]{36}$", s.InstallationId);
        Assert.True(_h.T.Log.Contains("Installation id file could not be read"));
        Assert.Single(Directory.GetFiles(dir, "game_event_iid.dat.bad-*"));
        // The new id has to be written back as well; otherwise the next start would make yet
        // another one.
        using var doc = JsonDocument.Parse(File.ReadAllText(dir + InstallationIdProvider.FileName));
        Assert.Equal(s.InstallationId, doc.RootElement.GetProperty("installation_id").GetString());
    }
}
