using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// What the console hears of event delivery: one warning when batches start failing and one line when one gets
/// through again, not a line per batch. The detail of every failed try goes to the debug log.
/// </summary>
internal sealed class DeliveryLog
{
    private readonly ILog? _log;
    private int _failedTries;

    /// <param name="log">Where to write; null writes to the running world's log.</param>
    public DeliveryLog(ILog? log = null) { _log = log; }

    /// <summary>Whether the last try failed.</summary>
    public bool Failing => _failedTries > 0;

    /// <summary>A batch was not delivered: <paramref name="detail"/> says why and when it is tried again.</summary>
    public void Failed(string reason, string detail)
    {
        if (_failedTries++ == 0)
            Write(LogKind.Warning, $"Event delivery is failing ({reason}); events are kept in the store and retried. Further failures go to the debug log.");
        Write(LogKind.Debug, detail);
    }

    /// <summary>A batch was delivered.</summary>
    public void Delivered()
    {
        if (_failedTries == 0) return;
        Write(LogKind.Info, $"Event delivery recovered after {_failedTries} failed tr{(_failedTries == 1 ? "y" : "ies")}.");
        _failedTries = 0;
    }

    private void Write(LogKind kind, string message)
    {
        if (_log != null) _log.Write(kind, message);
        else if (kind == LogKind.Warning) Log.Warning(message);
        else if (kind == LogKind.Info) Log.Info(message);
        else Log.Debug(message);
    }
}
