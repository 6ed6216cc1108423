using System.Globalization;
using Zelvo.GameEventProto.Settings;

namespace Zelvo.GameEventProto;

/// <summary>What the sender does with the backend's answer to a batch.</summary>
internal enum DeliveryAction
{
    /// <summary>Taken (2xx): the batch is forgotten.</summary>
    Delivered,
    /// <summary>Too large or refused with several events in it: sent again in two halves.</summary>
    Split,
    /// <summary>Its one event was refused; what that means depends on the rest of its family.</summary>
    RefusedAlone,
    /// <summary>Not delivered for now: the batch is kept and tried again after <see cref="DeliveryDecision.Delay"/>.</summary>
    Retry,
    /// <summary>The backend will not take anything as things are: everything is kept and sending stops until the next start.</summary>
    Stop,
}

/// <summary>
/// A decision about one answer: the action, and for <see cref="DeliveryAction.Retry"/> and
/// <see cref="DeliveryAction.Stop"/> the short reason and the line that says it.
/// </summary>
internal readonly record struct DeliveryDecision(DeliveryAction Action, string? Reason = null, string? Line = null, float Delay = 0);

/// <summary>
/// The sender's delivery rules. 2xx delivers. Network errors, timeouts, 408, 429 and 5xx keep the batch and try
/// again after a doubling, jittered wait of at least a second that honours a longer "Retry-After" (at most
/// 5 minutes); while failing, at most 12 requests leave in any minute. 413 splits the batch; 400 and 422 split it
/// until the refused events are alone. A connection cut while uploading more than the backend ever took is read
/// as 413. A redirect (never followed), 401, 403 and every status without a rule stop sending.
/// </summary>
internal sealed class DeliveryPolicy
{
    /// <summary>Longest wait before a batch is tried again, in seconds.</summary>
    public const float MaximumRetryDelaySeconds = 300f;
    /// <summary>The first wait before a batch is tried again, in seconds (doubled at each failure).</summary>
    public const float FirstRetryDelaySeconds = 1f;
    /// <summary>Most requests in any minute while delivery is failing.</summary>
    public const int MaximumFailingRequestsPerMinute = 12;

    private readonly Random? _jitter;
    // The largest body the backend has taken (a reset while uploading more than that is read as "too large").
    private int _largestAcceptedBody;
    private bool _lastAnswerFailed;
    // When the latest requests left (seconds of the library's clock), for the limit on requests while failing.
    private readonly double[] _recentRequests = new double[MaximumFailingRequestsPerMinute];
    private int _recentCount, _recentNext;

    /// <param name="jitter">Spreads the retry waits (the shared generator by default).</param>
    public DeliveryPolicy(Random? jitter = null) { _jitter = jitter; }

    /// <summary>
    /// The action for <paramref name="result"/>, the answer to a batch of <paramref name="events"/> events and
    /// <paramref name="bodyBytes"/> bytes that had failed <paramref name="failedBefore"/> times before.
    /// </summary>
    public DeliveryDecision Decide(Result result, int events, int bodyBytes, int failedBefore)
    {
        int status = result.ResponseCode;
        _lastAnswerFailed = !(result.IsSuccess && status is >= 200 and < 300);
        if (!_lastAnswerFailed)
        {
            _largestAcceptedBody = Math.Max(_largestAcceptedBody, bodyBytes);
            return new DeliveryDecision(DeliveryAction.Delivered);
        }
        switch (status)
        {
            case >= 300 and < 400:
                string to = string.IsNullOrEmpty(result.RedirectHost) ? "" : " to " + result.RedirectHost;
                return Stop($"the backend answered with a redirect (HTTP {status}{to}), which is never followed",
                    $"Event reporting: the backend answered with a redirect (HTTP {status}{to}); redirects are never followed. " +
                    $"Events are kept and sending stops until the next start; check the endpoint ({GameEventSettings.EndpointVariable} or the settings' EndPointUrlForProduction).");
            case 401 or 403:
                return Stop($"the backend refused the application key (HTTP {status})",
                    $"Event reporting: the backend refused the application key (HTTP {status}); check the key ({GameEventSettings.AppKeyVariable} or the settings' AndroidXAppKey). " +
                    "Events are kept and sending stops until the next start.");
            case 413 or 400 or 422 when events > 1:
                return new DeliveryDecision(DeliveryAction.Split);
            case 413 or 400 or 422:
                return new DeliveryDecision(DeliveryAction.RefusedAlone);
            case 0 when result.ConnectionFailed && events > 1 && bodyBytes > Query.MaximumAnswerBytes && bodyBytes > _largestAcceptedBody && _largestAcceptedBody > 0:
                // Cut off while uploading more than the backend ever took: a server that refuses large bodies
                // mid-upload looks like this, so the batch is sent in halves, as for 413.
                return new DeliveryDecision(DeliveryAction.Split);
            case 0 or 408 or 429 or >= 500 and < 600:
                float delay = RetryDelay(failedBefore + 1, result.RetryAfter, _jitter);
                string reason = result.ErrorString ?? ("HTTP " + status.ToString(CultureInfo.InvariantCulture));
                return new DeliveryDecision(DeliveryAction.Retry, reason, string.Create(CultureInfo.InvariantCulture,
                    $"Event batch of {events} not delivered ({reason}); kept, next try in {delay:0.0} s."), delay);
            default:
                return Stop($"the backend answered HTTP {status}, which has no rule",
                    $"Event reporting: the backend answered HTTP {status} ({EventCheck.Printable(result.ErrorString ?? "")}), which this sender has no rule for. " +
                    "Events are kept and sending stops until the next start; check the endpoint.");
        }
    }

    /// <summary>The stop when events of <paramref name="types"/> types, or all of a batch, were refused alone (HTTP <paramref name="status"/>).</summary>
    public static DeliveryDecision RefusingRequests(int types, int status) =>
        Stop($"the backend refuses every request (HTTP {status})",
            $"Event reporting: the backend refused every event it was sent, of {types} type(s) (HTTP {status}); " +
            "it is refusing requests, not events. Events are kept and sending stops until the next start.");

    private static DeliveryDecision Stop(string reason, string line) => new(DeliveryAction.Stop, reason, line);

    /// <summary>
    /// The wait before the next try of a batch that failed <paramref name="failures"/> times: a doubling wait with
    /// jitter (between half and all of it), never under one second; a longer "Retry-After" of the server is
    /// honoured, a shorter one (0, a date in the past) is not; at most 5 minutes.
    /// </summary>
    public static float RetryDelay(int failures, TimeSpan? retryAfter, Random? jitter = null)
    {
        double full = Math.Min(MaximumRetryDelaySeconds, FirstRetryDelaySeconds * Math.Pow(2, Math.Clamp(failures - 1, 0, 30)));
        double wait = full * (0.5 + 0.5 * (jitter ?? Random.Shared).NextDouble());
        if (retryAfter is { } ra && ra.TotalSeconds > wait) wait = ra.TotalSeconds;
        return (float)Math.Clamp(wait, FirstRetryDelaySeconds, MaximumRetryDelaySeconds);
    }

    /// <summary>
    /// Seconds to wait, at <paramref name="now"/> (seconds of the library's clock, real time: a server's minute is
    /// a minute of the wall clock), before the next request may leave: while the last answer was a failure, no
    /// more than 12 requests in any minute, whatever the answers say. 0 or less: it may leave now.
    /// </summary>
    public double WaitBeforeRequest(double now) =>
        _lastAnswerFailed && _recentCount == _recentRequests.Length ? _recentRequests[_recentNext] + 60 - now : 0;

    /// <summary>Counts a request that leaves at <paramref name="now"/>.</summary>
    public void RequestLeft(double now)
    {
        _recentRequests[_recentNext] = now;
        _recentNext = (_recentNext + 1) % _recentRequests.Length;
        _recentCount = Math.Min(_recentCount + 1, _recentRequests.Length);
    }
}
