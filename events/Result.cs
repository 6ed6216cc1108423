namespace Zelvo.GameEventProto;

/// <summary>The outcome of an HTTP query: the response body on success, the error text on failure.</summary>
public sealed class Result
{
    /// <summary>A successful result with the response body <paramref name="resultString"/>, or a failed one with it as the error text.</summary>
    public Result(bool isSuccess, string? resultString)
    {
        IsSuccess = isSuccess;
        if (isSuccess) ResponseString = resultString;
        else ErrorString = resultString;
    }

    /// <summary>True when the query got a 2xx answer.</summary>
    public bool IsSuccess { get; }
    /// <summary>The response body; set only on success.</summary>
    public string? ResponseString { get; }
    /// <summary>Why the query failed; set only on failure.</summary>
    public string? ErrorString { get; }
    /// <summary>The HTTP status of the answer, or 0 when no answer arrived (network error, refusal, abandon).</summary>
    public int ResponseCode { get; init; }
    /// <summary>How long the server asked the client to wait before trying again ("Retry-After"), when it said so.</summary>
    public TimeSpan? RetryAfter { get; init; }
    /// <summary>For a redirect (which is never followed): the host its "Location" names, or the empty text.</summary>
    public string? RedirectHost { get; init; }
    /// <summary>True when the connection failed or was cut (refused, reset mid-upload), as opposed to a time-out or an answer.</summary>
    public bool ConnectionFailed { get; init; }

    /// <summary>Success and the body's length, or the error text.</summary>
    public override string ToString() => IsSuccess ? $"Result(success, {ResponseString?.Length ?? 0} chars)" : $"Result(failed: {ErrorString})";
}
