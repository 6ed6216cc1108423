/*
 * Drives a running EventCollector over real HTTP and compares what it answers with what it kept in
 * its output file, its store and its dashboard API. Run configures and starts a collector on the
 * test's own temporary folder, the tests post batches to its Endpoint, and GetJson reads the
 * panels back. xUnit builds a new instance for each test, so folder, client and collector list are
 * not shared between tests. Collectors started one after another within a test do share the same
 * two files, which is how a restart is played out, and the earlier one must be disposed first.
 */
using System.Net;
using System.Text.Json;
using FourSides.Collector;
using FourSides.Collector.Dashboard;
using static FourSides.Dashboard.Tests.Batches;

namespace FourSides.Dashboard.Tests;

/// <summary>The collector over HTTP: batches into the store, the dashboard's files and API, the token, and how
/// it handles many requests at once and its own closing.</summary>
[Collection(nameof(CollectorServerTests))]
[CollectionDefinition(nameof(CollectorServerTests), DisableParallelization = true)]
public sealed class CollectorServerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("foursides-dash-").FullName;
    /// <summary>
    /// Cookie handling is off so that a Cookie header set by hand goes out as written and a
    /// Set-Cookie answer is not replayed on later requests, which would let a token check pass by
    /// accident. The 60 second timeout also bounds the tests that wait for slow answers.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { UseCookies = false }) { Timeout = TimeSpan.FromSeconds(60) };
    private readonly List<EventCollector> _collectors = new();

    /// <summary>
    /// The configure callback runs before Start, so modes such as a forced status or a delay are in
    /// place for the first request. File names are fixed: a second call in the same test reopens
    /// the data of the first.
    /// </summary>
    private EventCollector Run(Action<EventCollector>? configure = null, string? token = null, StringWriter? log = null)
    {
        var c = new EventCollector(Path.Join(_dir, "out.jsonl"), log: log)
        {
            StoreFile = Path.Join(_dir, "out.db"), Dashboard = true, Token = token,
        };
        configure?.Invoke(c);
        c.Start();
        _collectors.Add(c);
        return c;
    }

    public void Dispose()
    {
        // Collectors go first because they hold files in the folder deleted below. One that a test
        // closed itself is disposed a second time here, so EventCollector.Dispose has to accept
        // repeated calls.
        foreach (var c in _collectors) c.Dispose();
        _http.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// DashboardAddress is joined as it is, so it must end in a slash; a leading slash on the path
    /// is trimmed to avoid a double one. The status is returned rather than asserted, but a body
    /// that is not JSON throws. Clone detaches the element from its JsonDocument.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonElement Body)> GetJson(EventCollector c, string pathAndQuery)
    {
        using var res = await _http.GetAsync(c.DashboardAddress + pathAndQuery.TrimStart('/'));
        var text = await res.Content.ReadAsStringAsync();
        return (res.StatusCode, JsonDocument.Parse(text).RootElement.Clone());
    }

    /// <summary>
    /// The cases go from the outside in: broken JSON, no "events" array, an event without its type,
    /// and a field holding a nested object. Events are numbered from 0 in the reasons, and only the
    /// start of a reason is compared, so detail may follow it.
    /// </summary>
    [Theory]
    [InlineData("{\"events\":[", "body is not JSON")]
    [InlineData("{\"batch\":[]}", "batch must have an \"events\" array")]
    [InlineData("{\"events\":[{\"value\":\"v\"}]}", "event 0 has no \"event_type\" text")]
    [InlineData("{\"events\":[{\"event_type\":\"a\",\"value\":\"v\",\"n\":{\"x\":1}}]}", "event 0: \"n\" must be a text, a boolean or an integer")]
    public async Task A_malformed_batch_is_answered_400_with_its_reason_and_stored_nowhere(string body, string reason)
    {
        var c = Run();
        using var res = await _http.PostBatchAsync(c.Endpoint, body);
        Assert.Equal(HttpStatusCode.BadRequest, res.StatusCode);
        Assert.StartsWith(reason, JsonDocument.Parse(await res.Content.ReadAsStringAsync()).RootElement.GetProperty("error").GetString());

        // A refused batch must leave no output file at all, not just an empty one. The refusal
        // still shows on the delivery panel, with the same status and reason the sender got.
        Assert.False(File.Exists(c.OutputFile));
        Assert.Equal(0, (await GetJson(c, "api/stream")).Body.GetProperty("events").GetArrayLength());
        var error = Assert.Single((await GetJson(c, "api/delivery")).Body.GetProperty("errors").EnumerateArray());
        Assert.Equal(400, error.GetProperty("status").GetInt32());
        Assert.StartsWith(reason, error.GetProperty("reason").GetString());
    }

    [Fact]
    public async Task Events_and_batch_ids_are_kept_across_a_restart_and_a_batch_sent_again_is_dropped_as_a_duplicate()
    {
        var first = Run();
        using (var res = await _http.PostBatchAsync(first.Endpoint, Batch([Start(1), End(1, true, 12)]), "batch-a"))
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        // Closes the first collector before the next one opens the same store and output file, so
        // whatever the second knows about "batch-a" can only come from disk.
        first.Dispose();

        var again = Run();
        using (var res = await _http.PostBatchAsync(again.Endpoint, Batch([Start(1), End(1, true, 12)]), "batch-a"))
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);

        var stream = (await GetJson(again, "api/stream")).Body;
        Assert.Equal(2, stream.GetProperty("events").GetArrayLength());
        var delivery = (await GetJson(again, "api/delivery")).Body;
        // The one batch was counted before the restart and the one duplicate after it. The repeat
        // is answered 200 like the first, so the sender can't tell them apart by status.
        Assert.Equal((1, 1), (delivery.GetProperty("batches").GetInt32(), delivery.GetProperty("duplicates").GetInt32()));
        // One line per event: the two from the first sending survive the restart, and the
        // duplicate adds none.
        Assert.Equal(2, File.ReadAllLines(again.OutputFile).Length);
    }

    [Fact]
    public async Task A_forced_status_is_listed_with_the_mode_on_the_delivery_panel()
    {
        // The batch sent here is well formed, so the 503 can only come from the forced mode. It is
        // listed as an error and leaves the batch count at 0.
        var c = Run(c => c.ForcedStatus = 503);
        using (var res = await _http.PostBatchAsync(c.Endpoint, Batch([Start(1)])))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, res.StatusCode);
        var d = (await GetJson(c, "api/delivery")).Body;
        Assert.Equal(503, d.GetProperty("mode").GetProperty("status").GetInt32());
        var error = Assert.Single(d.GetProperty("errors").EnumerateArray());
        Assert.Equal((503, "forced answer"), (error.GetProperty("status").GetInt32(), error.GetProperty("reason").GetString()));
        Assert.Equal(0, d.GetProperty("batches").GetInt32());
    }

    [Fact]
    public async Task The_page_is_served_with_a_policy_that_keeps_it_to_this_collector_and_the_api_answers_only_get()
    {
        var c = Run();
        using var page = await _http.GetAsync(c.DashboardAddress);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Equal("text/html", page.Content.Headers.ContentType?.MediaType);
        // GetValues throws when the header is missing, so this line also checks that a policy is
        // sent.
        var csp = string.Join(";", page.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("default-src 'none'", csp);
        Assert.Contains("script-src 'self'", csp);
        Assert.DoesNotContain("unsafe", csp);
        var html = await page.Content.ReadAsStringAsync();
        // The collector's own address is cut out first, so a plain http link fails the test only
        // when it points somewhere else.
        Assert.DoesNotContain("http://", html.Replace(c.DashboardAddress, ""));
        Assert.DoesNotContain("https://", html);
        foreach (var file in new[] { "dashboard.js", "dashboard.css", "vendor/chart.js/chart.umd.min.js", "vendor/chart.js/LICENSE.md" })
        {
            using var res = await _http.GetAsync(c.DashboardAddress + file);
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        }
        using (var res = await _http.GetAsync(c.DashboardAddress + "../out.db")) Assert.Equal(HttpStatusCode.NotFound, res.StatusCode);
        using (var empty = new StringContent(""))
        using (var res = await _http.PostAsync(c.DashboardAddress + "api/funnel", empty))
            Assert.Equal(HttpStatusCode.MethodNotAllowed, res.StatusCode);
        // A limit of -3 is below the smallest allowed value, 1, and must come back as a 400
        // instead of an unhandled error.
        using (var res = await _http.GetAsync(c.DashboardAddress + "api/stream?limit=-3"))
        {
            Assert.Equal(HttpStatusCode.BadRequest, res.StatusCode);
            var body = await res.Content.ReadAsStringAsync();
            Assert.DoesNotContain(" at ", body); // a reason, never a stack trace
        }
    }

    [Fact]
    public async Task With_a_token_every_request_must_carry_it_and_the_token_is_never_logged()
    {
        const string token = "s3cret-Token-42";
        var log = new StringWriter();
        var c = Run(token: token, log: log);

        // The header is added without validation so that it is sent just as given, whatever its
        // name or format.
        async Task<HttpStatusCode> Get(string url, string? header = null, string? value = null)
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, url);
            if (header != null) req.Headers.TryAddWithoutValidation(header, value);
            using var res = await _http.SendAsync(req);
            return res.StatusCode;
        }
        async Task<HttpStatusCode> PostStart(string url)
        {
            using var res = await _http.PostBatchAsync(url, Batch([Start(1)]));
            return res.StatusCode;
        }
        // No token or a wrong one is refused alike on the page, the API and the batch endpoint.
        // The four accepted ways follow: a bearer header, the collector's own header, the cookie
        // and the query string.
        Assert.Equal(HttpStatusCode.Unauthorized, await Get(c.DashboardAddress));
        Assert.Equal(HttpStatusCode.Unauthorized, await Get(c.DashboardAddress + "api/funnel"));
        Assert.Equal(HttpStatusCode.Unauthorized, await Get(c.DashboardAddress + "api/funnel?token=wrong"));
        Assert.Equal(HttpStatusCode.Unauthorized, await PostStart(c.Endpoint));
        Assert.Equal(HttpStatusCode.OK, await Get(c.DashboardAddress + "api/funnel", "Authorization", "Bearer " + token));
        Assert.Equal(HttpStatusCode.OK, await Get(c.DashboardAddress + "api/funnel", AccessGuard.HeaderName, token));
        Assert.Equal(HttpStatusCode.OK, await Get(c.DashboardAddress + "dashboard.js", "Cookie", AccessGuard.CookieName + "=" + token));
        Assert.Equal(HttpStatusCode.OK, await PostStart(c.Endpoint + "?token=" + token));

        // Opening the page with the token in its address gives the browser a cookie for the page's own requests.
        using (var page = await _http.GetAsync(c.DashboardAddress + "?token=" + token))
        {
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
            var cookie = Assert.Single(page.Headers.GetValues("Set-Cookie"));
            Assert.Contains("HttpOnly", cookie);
            Assert.Contains("SameSite=Strict", cookie);
        }
        // Exactly one event: the batch posted without a token was refused before it reached the
        // store, and only the one with the token counts.
        Assert.Equal(1, (await GetJson(c, "api/stream?token=" + token)).Body.GetProperty("events").GetArrayLength());
        // Checked last, after the token has travelled in headers, a cookie and several addresses.
        // Logging a raw address or header would make this fail.
        Assert.DoesNotContain(token, log.ToString());
    }

    [Fact]
    public void Another_address_than_loopback_is_refused_without_a_token()
    {
        // Built without Run because Start itself is expected to throw. It is put in the list
        // before that, so Dispose still closes it.
        var c = new EventCollector(Path.Join(_dir, "out.jsonl")) { ListenAddress = IPAddress.Any };
        _collectors.Add(c);
        var e = Assert.Throws<InvalidOperationException>(c.Start);
        Assert.Contains("needs a token", e.Message);
    }

    [Fact]
    public async Task The_request_log_can_be_read_while_batches_arrive()
    {
        var c = Run();
        const int batches = 120;
        using var done = new CancellationTokenSource();
        int reads = 0;
        var reader = Task.Run(() =>
        {
            while (!done.IsCancellationRequested)
            {
                // Requests has to give a view that stays valid while handlers append to it;
                // walking a plain List during an Add throws InvalidOperationException.
                foreach (var r in c.Requests) Assert.Equal("POST", r.Method); // a log changed mid-walk would throw here
                reads++;
            }
        });
        await Task.WhenAll(Enumerable.Range(0, batches).Select(async i =>
        {
            using var res = await _http.PostBatchAsync(c.Endpoint, Batch([Start(i % 5 + 1)]));
            Assert.Equal(HttpStatusCode.OK, res.StatusCode);
        }));
        // The reader loops until this cancel, so it has to come before the await, which then
        // rethrows any failure from inside the loop. The check on reads proves that the log was
        // walked at least once.
        done.Cancel();
        await reader;
        Assert.True(reads > 0);
        Assert.Equal(batches, c.Requests.Count);
        // Each batch carries one event, so lines in the file, logged requests and counted batches
        // must all come to 120. A lost update under parallel requests would show as a smaller
        // number.
        Assert.Equal(batches, File.ReadAllLines(c.OutputFile).Length);
        Assert.Equal(batches, (await GetJson(c, "api/delivery")).Body.GetProperty("batches").GetInt32());
    }

    [Fact]
    public async Task Slow_answers_wait_without_holding_a_thread_each_and_closing_ends_them()
    {
        // Each slow answer holding a pool thread would need 64 threads before all 64 batches were even recorded.
        const int batches = 64;
        // 600 seconds is far beyond the client's timeout, so no answer can arrive by itself during
        // the test.
        var c = Run(c => c.DelaySeconds = 600);
        // ToList starts the sends at once. Left lazy, Select would post nothing and the wait below
        // would run to its deadline.
        var sends = Enumerable.Range(0, batches).Select(_ => _http.PostBatchAsync(c.Endpoint, Batch([Start(1)]))).ToList();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (c.BatchesAccepted < batches && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.Equal(batches, c.BatchesAccepted);
        // ThreadCount covers the whole process, so tests running alongside would add to it; the
        // collection's DisableParallelization keeps them away.
        Assert.True(ThreadPool.ThreadCount < batches, $"{ThreadPool.ThreadCount} pool threads for {batches} waiting answers");
        Assert.All(sends, s => Assert.False(s.IsCompleted));

        c.Dispose(); // ends the waits: a batch recorded while closing is answered "try again"
        foreach (var s in sends)
        {
            using var res = await s;
            Assert.Equal(HttpStatusCode.ServiceUnavailable, res.StatusCode);
        }
    }

    [Fact]
    public async Task Closing_the_collector_waits_for_a_batch_being_handled()
    {
        var c = Run();
        using var inHandler = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Holds the batch inside its handler until release is set. The 30 second limit keeps a
        // failed assertion from blocking the handler forever.
        c.BatchAccepted += _ => { inHandler.Set(); release.Wait(TimeSpan.FromSeconds(30)); };
        var send = _http.PostBatchAsync(c.Endpoint, Batch([Start(1)]));
        // Closing may start only once the batch is known to be in the handler; otherwise Dispose
        // could finish first and the test would prove nothing.
        Assert.True(inHandler.Wait(TimeSpan.FromSeconds(20)));

        var closing = Task.Run(c.Dispose);
        // WhenAny returns whichever task ends first: the 300 ms delay must win while the handler
        // is held, and the closing task must win once it is released.
        Assert.NotSame(closing, await Task.WhenAny(closing, Task.Delay(300)));
        release.Set();
        Assert.Same(closing, await Task.WhenAny(closing, Task.Delay(TimeSpan.FromSeconds(20))));
        try { (await send).Dispose(); } catch (HttpRequestException) { } // the answer may or may not get out
        // The line must be there even if the answer was lost, since closing waited for the handler
        // to finish.
        Assert.Single(File.ReadAllLines(c.OutputFile));
    }
}
