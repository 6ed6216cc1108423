/*
 * Runs a real EventCollector on a temporary output file, posts raw HTTP requests to it and checks
 * the status codes, the lines written and the counters. Send builds one request whose default
 * arguments the collector accepts, so each test changes only the part it examines. Refusals are
 * also checked through the absence of the output file, which appears only once a batch is
 * recorded. Each test has its own folder and collector; the HttpClient is shared.
 */
using System.Net.Http.Headers;
using System.Text;
using FourSides.Collector;

namespace Zelvo.GameEventProto.Tests.Sender;

public sealed class CollectorTests : IDisposable
{
    private readonly string _dir = Path.Join(Path.GetTempPath(), "foursides-collector-" + Guid.NewGuid().ToString("N"));
    private readonly EventCollector _collector;
    private static readonly HttpClient Client = new();

    public CollectorTests()
    {
        _collector = new EventCollector(Path.Join(_dir, "out.jsonl"), expectedAppKey: "the-key");
        _collector.Start();
    }

    public void Dispose()
    {
        // The restart test has already disposed this collector, so Dispose must tolerate a second
        // call.
        _collector.Dispose();
        // DirectoryNotFoundException is an IOException, so a folder that was never created does
        // not fail the test either.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Two events: one whose value is itself JSON text, with a boolean and an integer field, and
    /// one with only a type and an empty value, which is still valid.
    /// </summary>
    private const string GoodBatch = "{\"events\":[{\"event_type\":\"a\",\"value\":\"{\\\"x\\\":1}\",\"online\":true,\"local_ts_millis\":5},{\"event_type\":\"b\",\"value\":\"\"}]}";

    private async Task<int> Send(string? body, string path = "/ev", string method = "POST", string? drop = null, string key = "the-key", string contentType = "application/json",
        string? batchId = null, int? port = null)
    {
        using var req = new HttpRequestMessage(new HttpMethod(method), $"http://127.0.0.1:{port ?? _collector.Port}{path}");
        if (batchId != null) req.Headers.TryAddWithoutValidation(EventCollector.BatchIdHeader, batchId);
        if (body != null)
        {
            // ByteArrayContent adds no Content-Type of its own, whereas StringContent would append
            // a charset, so the server sees exactly the type given here.
            req.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            req.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        }
        var headers = new Dictionary<string, string>
        {
            ["X-Device-Type"] = "android", ["X-App-Version"] = "1.0.0", ["X-App-Key"] = key, ["User-Agent"] = "com.foursides-android-1.0.0",
        };
        if (drop != null) headers.Remove(drop);
        foreach (var (k, v) in headers) req.Headers.TryAddWithoutValidation(k, v);
        using var res = await Client.SendAsync(req);
        return (int)res.StatusCode;
    }

    [Fact]
    public async Task A_valid_batch_is_appended_one_event_per_line()
    {
        Assert.Equal(200, await Send(GoodBatch));
        var lines = File.ReadAllLines(_collector.OutputFile);
        Assert.Equal(new[] { "{\"event_type\":\"a\",\"value\":\"{\\\"x\\\":1}\",\"online\":true,\"local_ts_millis\":5}", "{\"event_type\":\"b\",\"value\":\"\"}" }, lines);
        Assert.Equal((1, 2), (_collector.BatchesAccepted, _collector.EventsAccepted));
    }

    /// <summary>
    /// A null first argument stands for application/json. A missing key gives 401, while a wrong
    /// one gives 403 in a later test.
    /// </summary>
    [Theory]
    [InlineData(null, "/other", "POST", null, 404)]
    [InlineData(null, "/ev", "GET", null, 405)]
    [InlineData("text/plain", "/ev", "POST", null, 415)]
    [InlineData(null, "/ev", "POST", "X-Device-Type", 400)]
    [InlineData(null, "/ev", "POST", "X-App-Version", 400)]
    [InlineData(null, "/ev", "POST", "X-App-Key", 401)]
    [InlineData(null, "/ev", "POST", "User-Agent", 400)]
    public async Task Requests_without_the_right_path_method_or_headers_are_refused(string? contentType, string path, string method, string? drop, int status)
    {
        Assert.Equal(status, await Send(method == "GET" ? null : GoodBatch, path, method, drop, contentType: contentType ?? "application/json"));
        Assert.False(File.Exists(_collector.OutputFile));
    }

    /// <summary>
    /// In turn: no JSON, a root that is no object, events that is no array, a missing type, a value
    /// that is no string, a fractional number, and a repeated name. In the last case the first
    /// event is good, yet it must not be written either.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("{\"events\":{}}")]
    [InlineData("{\"events\":[{\"value\":\"x\"}]}")]
    [InlineData("{\"events\":[{\"event_type\":\"a\",\"value\":1}]}")]
    [InlineData("{\"events\":[{\"event_type\":\"a\",\"value\":\"x\",\"n\":1.5}]}")]
    [InlineData("{\"events\":[{\"event_type\":\"a\",\"value\":\"x\"},{\"event_type\":\"b\",\"value\":\"x\",\"value\":\"y\"}]}")]
    public async Task A_batch_that_is_not_a_valid_event_batch_is_refused_whole(string body)
    {
        Assert.Equal(400, await Send(body));
        Assert.False(File.Exists(_collector.OutputFile));
    }

    [Fact]
    public async Task A_wrong_application_key_is_refused()
    {
        Assert.Equal(403, await Send(GoodBatch, key: "another-key"));
    }

    [Fact]
    public async Task A_batch_id_recorded_before_is_answered_200_and_not_recorded_again_even_after_a_restart()
    {
        Assert.Equal(200, await Send(GoodBatch, batchId: "b-1"));
        Assert.Equal(200, await Send(GoodBatch, batchId: "b-1"));
        Assert.Equal(200, await Send(GoodBatch, batchId: "b-2"));
        // Two events from b-1, none from its repeat and two from b-2 make four lines.
        Assert.Equal(4, File.ReadAllLines(_collector.OutputFile).Length);
        Assert.Equal(1, _collector.DuplicateBatches);

        // The first collector must let go of the files before the second opens them. The second
        // starts its counters at zero, so its one duplicate shows that b-2 was remembered on disk.
        _collector.Dispose();
        using var again = new EventCollector(_collector.OutputFile);
        again.Start();
        Assert.Equal(200, await Send(GoodBatch, batchId: "b-2", port: again.Port));
        Assert.Equal(1, again.DuplicateBatches);
        Assert.Equal(4, File.ReadAllLines(_collector.OutputFile).Length);
    }

    [Fact]
    public async Task Dropping_the_connection_records_the_batch_and_leaves_the_client_without_an_answer()
    {
        _collector.DropConnection = true;
        // The client sees only a failed connection although both events are recorded, which is why
        // a sender has to repeat a batch under the same id.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => Send(GoodBatch, batchId: "b-3"));
        Assert.Equal(2, File.ReadAllLines(_collector.OutputFile).Length);
    }
}
