/*
 * Passes each line to the given logs in order without asking Wants, which is true once one log
 * accepts the kind.
 */
namespace FourSides.Engine;

/// <summary>Sends every line to several logs.</summary>
public sealed class TeeLog : ILog
{
    private readonly ILog[] _logs;
    public TeeLog(params ILog[] logs) { _logs = logs; }
    public void Write(LogKind kind, string message) { foreach (var l in _logs) l.Write(kind, message); }
    public bool Wants(LogKind kind) { foreach (var l in _logs) if (l.Wants(kind)) return true; return false; }
}
