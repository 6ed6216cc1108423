/*
 * Runs a real sender against loopback servers and checks which events are delivered, kept or
 * dropped for each kind of answer, and how many requests that costs. A test usually calls Settled
 * to get the set-up batch through, queues events with Offline or SendEvent, then steps the harness
 * clock with Run or Until. It then compares the requests the server recorded with the events still
 * stored and the lines logged. Server, harness and sender are shared by the helpers within one
 * test.
 */
using System.Text.Json;
using FourSides.Engine;
using Zelvo.GameEventProto.Settings;
using Zelvo.GameEventProto.Tests.Support;

namespace Zelvo.GameEventProto.Tests.Sender;

/// <summary>What each kind of answer does to the events: nothing the backend did not take is lost, and no answer makes a storm of requests.</summary>
public sealed class DeliveryRulesTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly SenderHarness _h;

    public DeliveryRulesTests() => _h = new SenderHarness(endpoint: _server.Url());

    /// <summary>
    /// The harness goes first, as its senders post to the server.
    /// </summary>
    public void Dispose()
    {
        _h.Dispose();
        _server.Dispose();
    }

    private static List<string> Types(ReceivedRequest r) =>
        JsonDocument.Parse(r.Body).RootElement.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("event_type").GetString()!).ToList();

    /// <summary>
    /// Events sent while the network is unreachable pile up, so they can leave together as batches
    /// afterwards. Settled must have run before, as it sets the sender used here.
    /// </summary>
    private void Offline(params string[] types)
    {
        _h.Net.Reachable = false;
        foreach (var t in types) _sender!.SendEvent(t, "v");
        _h.Net.Reachable = true;
    }

    private GameEventSender? _sender;

    /// <summary>A sender whose set-up batch went through (the server took one body), with the server then answering <paramref name="status"/>.</summary>
    private GameEventSender Settled(int status)
    {
        _sender = _h.AddSender();
        // The status may change only after the set-up batch is answered, or that batch would get
        // the new status too. This first request is why the tests skip or subtract one when they
        // look at the server's requests.
        _h.Until(() => _server.Requests.Count == 1 && _sender.BatchesInFlight == 0);
        _server.Status = status;
        return _sender;
    }

    /// <summary>Steps <paramref name="seconds"/> of the library's clock, letting requests on the wire finish.</summary>
    private void Run(double seconds)
    {
        var until = _h.Clock.GetUtcNow().AddSeconds(seconds);
        // Both conditions must hold at once, so the clock may pass the asked time while a batch is
        // still in flight.
        _h.Until(() => _h.Clock.GetUtcNow() >= until && _sender!.BatchesInFlight == 0);
    }

    [Theory]
    [InlineData(301, "127.0.0.2")]
    [InlineData(302, "127.0.0.2")]
    [InlineData(303, "127.0.0.2")]
    [InlineData(307, "127.0.0.2")]
    [InlineData(308, "127.0.0.2")]
    [InlineData(404, null)]
    [InlineData(405, null)]
    [InlineData(418, null)]
    public void A_redirect_or_a_status_without_a_rule_keeps_every_event_and_stops_sending_with_one_line(int status, string? redirectHost)
    {
        _h.T.Expect("Event reporting", LogKind.Error);
        // A followed redirect would aim at this second server's port, so its empty request list is
        // part of the proof that none was followed.
        using var elsewhere = new LoopbackServer();
        if (redirectHost != null) _server.AnswerHeaders["Location"] = $"http://{redirectHost}:{elsewhere.Port}/page?key=x";
        var s = Settled(status);
        s.SendEvent("kept", "1");
        Run(30);

        // One request is the set-up batch and one carries "kept"; 30 s would leave room for
        // several retries if the sender made them.
        Assert.Equal(2, _server.Requests.Count);
        Assert.Empty(elsewhere.Requests);
        Assert.Equal(new[] { "kept" }, _h.Stored().Select(e => e.EventType));
        Assert.NotNull(s.NotSendingReason);
        var line = Assert.Single(_h.T.Log.Of(LogKind.Error));
        Assert.Contains($"HTTP {status}", line);
        Assert.Contains("sending stops until the next start", line);
        if (redirectHost != null)
        {
            Assert.Contains(redirectHost, line);
            // The line may name the redirect's host but not its query, which could hold a key.
            Assert.DoesNotContain("key=x", line);
        }
        Assert.DoesNotContain(SenderHarness.AppKey, string.Join("\n", _h.T.Log.Lines.Select(l => l.Message)));
    }

    [Theory]
    [InlineData(400)]
    [InlineData(422)]
    [InlineData(413)]
    public void A_backend_refusing_every_request_keeps_the_whole_backlog_and_stops_after_a_few_requests(int status)
    {
        _h.T.Expect("Event reporting", LogKind.Error);
        var s = Settled(status);
        Offline(Enumerable.Range(0, 60).Select(i => "type_" + (i % 3)).ToArray());
        s.SendEvent("online", "x");
        Run(120);

        // The 60 queued events and "online" must all remain: when no part of a split batch is
        // taken, a refusal of a single event says nothing about that event.
        Assert.Equal(61, _h.Stored().Count);
        Assert.NotNull(s.NotSendingReason);
        // The set-up request is subtracted. At least two requests are expected, since a split has
        // to be tried before the sender can give up.
        Assert.InRange(_server.Requests.Count - 1, 2, GameEventSender.MaximumFailingRequestsPerMinute);
        Assert.Contains("refusing requests, not events", Assert.Single(_h.T.Log.Of(LogKind.Error)));
        Assert.DoesNotContain(_h.T.Log.Lines, l => l.Message.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void An_event_refused_alone_is_dropped_only_once_others_of_its_batch_were_taken()
    {
        _h.T.Expect("refused by the backend", LogKind.Warning);
        var s = Settled(200);
        // The backend refuses any batch holding "poison" and takes the rest.
        _server.StatusFor = r => Types(r).Contains("poison") ? 400 : 200;
        Offline("a", "b", "c", "poison", "d", "e");
        s.SendEvent("online", "x");
        Run(30);

        var delivered = _server.Requests.Skip(1).Where(r => !Types(r).Contains("poison")).SelectMany(Types).OrderBy(t => t);
        // The sorted list must match exactly, so an event delivered twice while the batch is being
        // split would fail here as surely as a lost one.
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "online" }, delivered);
        Assert.Empty(_h.Stored());
        Assert.Null(s.NotSendingReason);
        Assert.Contains("Event \"poison\" refused by the backend", Assert.Single(_h.T.Log.Of(LogKind.Warning)));
    }

    [Fact]
    public void Retry_after_zero_does_not_make_a_request_storm_the_waits_keep_doubling()
    {
        _h.T.Expect("Event delivery is failing", LogKind.Warning);
        var s = Settled(503);
        _server.AnswerHeaders["Retry-After"] = "0";
        s.SendEvent("kept", "1");
        Run(60);

        // 1, 2, 4, 8, 16 s (with jitter of up to half): about six tries in the first minute.
        Assert.InRange(_server.Requests.Count - 1, 4, GameEventSender.MaximumFailingRequestsPerMinute);
        Assert.Equal(new[] { "kept" }, _h.Stored().Select(e => e.EventType));

        // Retry-After may also be a date. One that lies a day back asks for no wait at all and
        // must not shorten the current one.
        _server.AnswerHeaders["Retry-After"] = DateTimeOffset.UtcNow.AddDays(-1).ToString("R");
        int before = _server.Requests.Count;
        Run(60);
        Assert.InRange(_server.Requests.Count - before, 0, 3); // the waits stay long: 32 s and on
    }

    [Fact]
    public void Events_over_the_limit_are_refused_when_built_and_batches_stay_under_one_mebibyte()
    {
        _h.T.Expect("not sent: its JSON is", LogKind.Warning);
        var s = Settled(200);
        // The value alone fills the whole limit, so the JSON around it takes the event over.
        s.SendEvent("huge", new string('x', GameEventSettings.DefaultMaximumEventBytes));
        Assert.Contains("Event \"huge\" not sent", Assert.Single(_h.T.Log.Of(LogKind.Warning)));
        Assert.Empty(_h.Stored());

        Offline(Enumerable.Range(0, 40).Select(i => "big_" + i).ToArray());
        // Offline has switched the network back on, so it goes off again to let the large events
        // pile up as well.
        _h.Net.Reachable = false;
        // 40 values of 60,000 characters make 2.4 million, more than two full bodies can hold, so
        // several batches are needed.
        for (int i = 0; i < 40; i++) s.SendEvent("big", new string('y', 60_000));
        _h.Net.Reachable = true;
        s.SendEvent("online", "x");
        _h.Until(() => s.PersistedEvents.Count + s.PendingEvents.Count == 0 && s.BatchesInFlight == 0);
        Assert.Empty(_h.Stored());

        Assert.All(_server.Requests, r => Assert.InRange(r.Body.Length, 1, GameEventSender.MaximumBatchBytes));
        // 40 small events, 40 large ones and "online" make 81; "huge" never left.
        Assert.Equal(81, _server.Requests.Skip(1).Sum(r => Types(r).Count));
    }

    [Fact]
    public void A_stored_batch_larger_than_a_body_may_be_is_sent_in_parts()
    {
        // The store is filled and closed before the sender opens the same path, so the sender
        // finds the batch at its start.
        using (var st = new GameEventStorage(_h.StorePath, new MemoryLog()))
        {
            for (int i = 1; i <= 30; i++) st.Append(i, new Event.Builder("big", new string('y', 60_000)).Build());
            // All 30 events share one batch id and hold 1.8 million characters of values, too much
            // for one body.
            st.AssignBatch("an-older-builds-batch", Enumerable.Range(1, 30).Select(i => (long)i).ToList());
        }
        var s = _h.AddSender();
        _h.Until(() => s.PersistedEvents.Count + s.PendingEvents.Count == 0 && s.BatchesInFlight == 0);
        Assert.All(_server.Requests, r => Assert.InRange(r.Body.Length, 1, GameEventSender.MaximumBatchBytes));
        // The set-up batch is counted here: its one event and the 30 stored ones make 31.
        Assert.Equal(31, _server.Requests.Sum(r => Types(r).Count));
    }

    [Fact]
    public void A_connection_cut_while_uploading_more_than_the_backend_ever_took_is_read_as_too_large()
    {
        using var server = new ResettingServer(300 * 1024);
        using var h = new SenderHarness(endpoint: server.Url);
        var s = h.AddSender();
        // The small set-up batch must be taken first, because a cut is read as too large only when
        // compared with a size already taken.
        h.Until(() => server.Taken.Count == 1 && s.BatchesInFlight == 0);
        h.Net.Reachable = false;
        for (int i = 0; i < 30; i++) s.SendEvent("big", new string('y', 60_000));
        h.Net.Reachable = true;
        s.SendEvent("online", "x");
        h.Until(() => s.PersistedEvents.Count + s.PendingEvents.Count == 0 && s.BatchesInFlight == 0);

        Assert.Empty(h.Stored());
        // Without a reset the size limit was not reached and the test would prove nothing.
        Assert.True(server.Resets >= 1);
        Assert.Null(s.NotSendingReason);
        // 30 large events, "online" and the one set-up event make 32, so each split part arrived
        // once.
        Assert.Equal(32, server.Taken.Sum(b => JsonDocument.Parse(b).RootElement.GetProperty("events").GetArrayLength()));
    }

    [Fact]
    public void Only_the_first_64_KiB_of_an_answer_are_read_whatever_its_length()
    {
        _server.StreamedBodyBytes = 200L * 1024 * 1024;
        Result? result = null;
        RoutineLauncherBehavior launcher = null!;
        _h.T.Build("launcher", g => launcher = g.AddComponent<RoutineLauncherBehavior>());
        // Read after the launcher is built, so that its set-up does not count. The figure covers
        // the whole process, hence the roomy 16 MiB bound, still far below the 200 MiB streamed.
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        var handle = launcher.StartRoutineTask(Query.POST(_server.Url(), "{\"events\":[]}", SenderHarness.AppKey, r => result = r));
        _h.Until(() => handle.IsDone);

        Assert.True(result!.IsSuccess);
        // An answer longer than the limit still counts as a success; its text is just cut there.
        Assert.Equal(Query.MaximumAnswerBytes, result.ResponseString!.Length);
        Assert.InRange(GC.GetTotalAllocatedBytes(precise: true) - allocated, 0, 16L * 1024 * 1024);
    }
}
