/*
 * Checks how a DeliveryPolicy turns an answer, the number of events sent and the body size into
 * one action: delivered, split, refused alone, retry or stop. The tests pass hand-made Result
 * objects to Decide, so they need neither a server nor a clock. The policy remembers earlier
 * calls, such as the sizes taken and the requests that left, so each test case makes its own and
 * the order of its calls matters.
 */
namespace Zelvo.GameEventProto.Tests.Sender;

public sealed class DeliveryPolicyTests
{
    /// <summary>
    /// ConnectionFailed is not set here, so a status of 0 is judged by its number alone.
    /// </summary>
    private static Result Answer(int status) =>
        status is >= 200 and < 300 ? new Result(true, "") { ResponseCode = status } : new Result(false, "HTTP " + status) { ResponseCode = status };

    /// <summary>
    /// In these rows the event count matters for 400, 413 and 422: two events are split, one is
    /// refused alone. 599 and 600 mark the upper edge of the retried range.
    /// </summary>
    [Theory]
    [InlineData(200, 5, "Delivered")]
    [InlineData(204, 1, "Delivered")]
    [InlineData(301, 5, "Stop")]
    [InlineData(307, 5, "Stop")]
    [InlineData(401, 5, "Stop")]
    [InlineData(403, 5, "Stop")]
    [InlineData(413, 2, "Split")]
    [InlineData(400, 2, "Split")]
    [InlineData(422, 2, "Split")]
    [InlineData(413, 1, "RefusedAlone")]
    [InlineData(400, 1, "RefusedAlone")]
    [InlineData(0, 5, "Retry")]
    [InlineData(408, 5, "Retry")]
    [InlineData(429, 5, "Retry")]
    [InlineData(500, 5, "Retry")]
    [InlineData(599, 1, "Retry")]
    [InlineData(404, 5, "Stop")]
    [InlineData(418, 1, "Stop")]
    [InlineData(600, 5, "Stop")]
    public void Each_status_has_its_action_and_a_stop_or_a_retry_says_why(int status, int events, string expected)
    {
        var action = Enum.Parse<DeliveryAction>(expected);
        var d = new DeliveryPolicy().Decide(Answer(status), events, bodyBytes: 1000, failedBefore: 0);
        Assert.Equal(action, d.Action);
        bool says = action is DeliveryAction.Stop or DeliveryAction.Retry;
        Assert.Equal(says, d.Reason != null && d.Line != null);
        if (action == DeliveryAction.Retry) Assert.InRange(d.Delay, DeliveryPolicy.FirstRetryDelaySeconds, DeliveryPolicy.MaximumRetryDelaySeconds);
    }

    [Fact]
    public void A_retry_waits_longer_after_each_failure_and_honours_a_longer_retry_after()
    {
        var p = new DeliveryPolicy(new Random(7));
        var first = p.Decide(Answer(503), 5, 1000, failedBefore: 0).Delay;
        var fifth = p.Decide(Answer(503), 5, 1000, failedBefore: 4).Delay;
        Assert.InRange(first, 1f, 1f);
        // Doubling from 1 s gives 1, 2, 4, 8, 16, so the fifth wait is 16 s less a jitter of up to
        // half.
        Assert.InRange(fifth, 8f, 16f);
        // The 42 s asked for exceed the 1 s of a first failure, so they replace it.
        var told = p.Decide(new Result(false, "busy") { ResponseCode = 429, RetryAfter = TimeSpan.FromSeconds(42) }, 5, 1000, 0);
        Assert.Equal(42f, told.Delay);
        Assert.Equal("busy", told.Reason);
    }

    [Theory]
    [InlineData(200_000, 100_000, 5, "Split")]   // more than the backend ever took
    [InlineData(200_000, 300_000, 5, "Retry")]   // it took as much before: a plain network fault
    [InlineData(200_000, 0, 5, "Retry")]         // nothing taken yet: nothing to compare with
    [InlineData(50_000, 10_000, 5, "Retry")]     // no more than an answer may be: not a size refusal
    [InlineData(200_000, 100_000, 1, "Retry")]   // one event cannot be split
    public void A_connection_cut_is_read_as_too_large_only_for_a_body_larger_than_any_taken(int body, int largestTaken, int events, string expected)
    {
        var action = Enum.Parse<DeliveryAction>(expected);
        var p = new DeliveryPolicy();
        // A delivered answer teaches the policy which size the backend takes; with 0 this is
        // skipped and it has nothing to compare with.
        if (largestTaken > 0) Assert.Equal(DeliveryAction.Delivered, p.Decide(Answer(200), 3, largestTaken, 0).Action);
        var cut = new Result(false, "reset") { ConnectionFailed = true };
        Assert.Equal(action, p.Decide(cut, events, body, 0).Action);
    }

    [Fact]
    public void While_failing_no_more_than_twelve_requests_leave_in_any_minute()
    {
        var p = new DeliveryPolicy();
        for (int i = 0; i < DeliveryPolicy.MaximumFailingRequestsPerMinute; i++)
        {
            // The loop index serves as the time in seconds, so the requests leave at 0, 1, 2 and
            // so on.
            Assert.True(p.WaitBeforeRequest(i) <= 0);
            p.RequestLeft(i);
            p.Decide(Answer(503), 1, 100, i);
        }
        // At second 12 the request of second 0 still counts until second 60, which leaves 48 s to
        // wait.
        Assert.Equal(60 - 12, p.WaitBeforeRequest(12), 6);
        Assert.True(p.WaitBeforeRequest(60) <= 0); // the first of them is a minute old
        p.Decide(Answer(200), 1, 100, 0);
        Assert.True(p.WaitBeforeRequest(12) <= 0); // delivery works again: no limit
    }
}
