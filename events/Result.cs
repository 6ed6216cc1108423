namespace Zelvo.GameEventProto;

/// <summary>The outcome of an HTTP query: the response body on success, the error text on failure.</summary>
public sealed class Result
{
    public Result(bool isSuccess, string? resultString)
    {
        IsSuccess = isSuccess;
        if (isSuccess) ResponseString = resultString;
        else ErrorString = resultString;
    }

    public bool IsSuccess { get; }
    /// <summary>The response body; set only on success.</summary>
    public string? ResponseString { get; }
    /// <summary>Why the query failed; set only on failure.</summary>
    public string? ErrorString { get; }

    public override string ToString() => IsSuccess ? $"Result(success, {ResponseString?.Length ?? 0} chars)" : $"Result(failed: {ErrorString})";
}
