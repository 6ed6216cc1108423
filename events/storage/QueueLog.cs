using System.Collections.Concurrent;
using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>A log that any thread may write to; its lines reach the real log when the main thread drains it.</summary>
internal sealed class QueueLog : ILog
{
    private readonly ConcurrentQueue<(LogKind Kind, string Message)> _lines = new();

    public void Write(LogKind kind, string message) => _lines.Enqueue((kind, message));

    public bool IsEmpty => _lines.IsEmpty;

    /// <summary>Passes the lines written so far to <paramref name="log"/>, in order.</summary>
    public void DrainTo(ILog log)
    {
        while (_lines.TryDequeue(out var l)) log.Write(l.Kind, l.Message);
    }
}
