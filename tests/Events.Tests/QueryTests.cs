/*
 * Sends real HTTP requests through Query to a loopback server and compares both ends: what the
 * server received and what the callback was given. Query.POST and Query.GET return routines that
 * advance as the world is stepped, so a test starts one on the launcher and steps until its handle
 * is done. The server records requests and can be given a status, a body or a hold on its answer.
 * Refused endpoints and abandoned requests are also checked through the static count
 * Query.LiveRequests and the log.
 */
using System.Text;
using FourSides.Engine;
using Zelvo.GameEventProto.Tests.Support;

namespace Zelvo.GameEventProto.Tests;

public sealed class QueryTests : IDisposable
{
    /// <summary>
    /// A fixed value, so that tests can find it in the headers and prove its absence from the log.
    /// </summary>
    private const string Key = "k3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3yk3yK3y0000";
    private readonly TestWorld _t = new();
    private readonly LoopbackServer _server = new();
    private readonly RoutineLauncherBehavior _launcher;

    public QueryTests()
    {
        // The header values derive from this identity: version 1.2.3 becomes X-App-Version, and
        // both parts appear in the User-Agent com.foursides.test-android-1.2.3.
        _t.World.Services.Set(new ApplicationIdentity("com.foursides.test", "1.2.3"));
        // A lambda cannot assign a readonly field, so the component is caught in a local and
        // copied to the field afterwards.
        RoutineLauncherBehavior l = null!;
        _t.Build("launcher", g => l = g.AddComponent<RoutineLauncherBehavior>());
        _launcher = l;
    }

    public void Dispose()
    {
        _server.Dispose();
        _t.Dispose();
    }

    /// <summary>
    /// Runs one POST to its end, for at most 15 seconds. If the callback never ran, result is still
    /// null and Assert.IsType fails here instead of a later line failing on a null reference.
    /// </summary>
    private Result Post(string body, Action<QueryRequest>? headers = null, string? uri = null)
    {
        Result? result = null;
        var h = _launcher.StartRoutineTask(Query.POST(uri ?? _server.Url(), body, Key, r => result = r, headers));
        _t.StepUntil(() => h.IsDone, TimeSpan.FromSeconds(15), TimeSpan.FromMilliseconds(2));
        return Assert.IsType<Result>(result);
    }

    [Fact]
    public void An_empty_batch_goes_out_with_the_five_headers_and_a_13_byte_body()
    {
        _server.ResponseBody = "{\"ok\":true}";
        List<KeyValuePair<string, string>>? seen = null;
        var result = Post("{\"events\":[]}", r => seen = r.Headers.ToList());

        Assert.True(result.IsSuccess);
        Assert.Equal("{\"ok\":true}", result.ResponseString);
        // Compared as a sequence, so a sixth header or another order fails as well.
        Assert.Equal(new[] { "Content-Type", "X-Device-Type", "X-App-Version", "X-App-Key", "User-Agent" }, seen!.Select(h => h.Key));
        var req = Assert.Single(_server.Requests);
        Assert.Equal(("POST", "/ev"), (req.Method, req.Path));
        // The text is 13 ASCII characters, one byte each. A UTF-8 byte order mark would make it
        // 16.
        Assert.Equal(13, req.Body.Length);
        Assert.Equal("{\"events\":[]}", Encoding.UTF8.GetString(req.Body));
        Assert.Equal("application/json", req.Header("Content-Type"));
        Assert.Equal("android", req.Header("X-Device-Type"));
        Assert.Equal("1.2.3", req.Header("X-App-Version"));
        Assert.Equal(Key, req.Header("X-App-Key"));
        Assert.Equal("com.foursides.test-android-1.2.3", req.Header("User-Agent"));
    }

    [Fact]
    public void A_non_ascii_body_is_sent_as_its_utf8_bytes_without_a_byte_order_mark()
    {
        // The three characters take 2, 3 and 4 bytes in UTF-8, so a length counted in characters
        // would cut the body short.
        const string body = "{\"events\":[{\"value\":\"é日😀\"}]}";
        Assert.True(Post(body).IsSuccess);
        Assert.Equal(Encoding.UTF8.GetBytes(body), Assert.Single(_server.Requests).Body);
    }

    [Fact]
    public void An_error_status_reaches_the_callback_as_a_failure_and_without_a_callback_nothing_happens()
    {
        _server.Status = 500;
        var result = Post("{}");
        Assert.False(result.IsSuccess);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", result.ErrorString);
        // A failure leaves the response null, which keeps it apart from the empty string of a
        // successful empty answer.
        Assert.Null(result.ResponseString);

        // The same failing request without a callback. The count of two proves that it was really
        // sent, so the quiet log is not due to a request that never left.
        var h = _launcher.StartRoutineTask(Query.POST(_server.Url(), "{}", Key));
        _t.StepUntil(() => h.IsDone, TimeSpan.FromSeconds(15), TimeSpan.FromMilliseconds(2));
        Assert.Equal(2, _server.Requests.Count);
        Assert.DoesNotContain(_t.Log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void A_200_with_an_empty_body_is_a_success_with_an_empty_response()
    {
        var result = Post("{}");
        Assert.True(result.IsSuccess);
        Assert.Equal("", result.ResponseString);
        Assert.Null(result.ErrorString);
    }

    [Fact]
    public void The_custom_headers_callback_sees_the_fixed_headers_and_can_replace_them()
    {
        // The callback runs after the fixed headers are set, which is why it can read the key,
        // here under a lower-case name. Setting a header again replaces its value.
        Post("{}", r =>
        {
            Assert.Equal(Key, r.GetRequestHeader("x-app-key"));
            r.SetRequestHeader("X-App-Key", "replaced");
            r.SetRequestHeader("Content-Type", "application/json; charset=utf-8");
            r.SetRequestHeader("X-Extra", "1");
        });
        var req = Assert.Single(_server.Requests);
        Assert.Equal("replaced", req.Header("X-App-Key"));
        Assert.Equal("application/json; charset=utf-8", req.Header("Content-Type"));
        Assert.Equal("1", req.Header("X-Extra"));
    }

    [Fact]
    public void A_get_sends_the_same_headers_without_a_body_and_always_calls_back()
    {
        _server.ResponseBody = "pong";
        Result? result = null;
        bool customCalled = false;
        // The fourth argument is a callback that this GET must leave uncalled; the result still
        // arrives through the third.
        var h = _launcher.StartRoutineTask(Query.GET(_server.Url("/ping"), Key, r => result = r, _ => customCalled = true));
        _t.StepUntil(() => h.IsDone, TimeSpan.FromSeconds(15), TimeSpan.FromMilliseconds(2));
        Assert.Equal("pong", result!.ResponseString);
        Assert.False(customCalled);
        var req = Assert.Single(_server.Requests);
        Assert.Equal(("GET", 0), (req.Method, req.Body.Length));
        Assert.Equal(Key, req.Header("X-App-Key"));
    }

    [Theory]
    [InlineData("http://events.example.com/ev", "plain HTTP")]
    [InlineData("http://192.168.1.10:8080/ev", "plain HTTP")]
    [InlineData("ftp://events.example.com/ev", "scheme")]
    [InlineData("not a url", "absolute URL")]
    [InlineData("", "absolute URL")]
    public void The_key_is_not_sent_to_a_non_https_endpoint_unless_its_host_is_loopback(string uri, string why)
    {
        // A row causes one of these refusals; all three are announced because the rows share this
        // body.
        _t.Expect("[Query] Refused to send the application key over plain HTTP to", LogKind.Warning).Expect("[Query] The endpoint is not an absolute URL.", LogKind.Warning).Expect("[Query] Unsupported endpoint scheme \"ftp", LogKind.Warning);
        var result = Post("{}", uri: uri);
        Assert.False(result.IsSuccess);
        Assert.Contains(why, result.ErrorString);
        // A refusal must leave no request counted as open, and the lines below check that its log
        // message does not quote the key.
        Assert.Equal(0, Query.LiveRequests);
        Assert.True(_t.Log.Contains("[Query] "));
        Assert.False(_t.Log.Contains(Key));
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("localhost")]
    [InlineData("[::1]")]
    public void Plain_http_to_a_loopback_host_is_allowed(string host)
    {
        // The fixture answers only for 127.0.0.1; for the other names it is enough that the request went out.
        var result = Post("{}", uri: $"http://{host}:{_server.Port}/ev");
        // For the other names a failed connection is acceptable but a refusal is not. ErrorString
        // is null on success, hence the fallback to an empty text.
        if (host == "127.0.0.1") Assert.True(result.IsSuccess);
        else Assert.DoesNotContain("Refused", result.ErrorString ?? "");
        Assert.False(_t.Log.Contains("[Query] "));
    }

    [Fact]
    public void A_request_abandoned_with_its_owner_is_cancelled_and_never_calls_back()
    {
        // The server now holds back its answer, which keeps the request open until Release is set
        // again.
        _server.Release.Reset();
        bool called = false;
        _launcher.StartRoutineTask(Query.POST(_server.Url(), "{}", Key, _ => called = true));
        // Waiting for the request to arrive makes sure it is truly under way when its owner is
        // destroyed.
        _t.StepUntil(() => !_server.Requests.IsEmpty, TimeSpan.FromSeconds(15), TimeSpan.FromMilliseconds(2));
        Assert.Equal(1, Query.LiveRequests);

        _t.World.Destroy(_launcher.GameObject);
        var until = DateTime.UtcNow.AddSeconds(10);
        // The release may take some real time, so the world is stepped for up to 10 seconds until
        // the count falls to zero.
        while (Query.LiveRequests != 0 && DateTime.UtcNow < until) { _t.Step(); Thread.Sleep(5); }
        Assert.Equal(0, Query.LiveRequests); // released while the server still holds its answer
        // The late answer is let through and five more steps are run, so a callback that was still
        // attached would have its chance to fire.
        _server.Release.Set();
        _t.Step(5);
        Assert.False(called);
    }
}
