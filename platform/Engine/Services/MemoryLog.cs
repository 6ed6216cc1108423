namespace FourSides.Engine;

/// <summary>Collects log lines in memory (tests). Lines may come from any thread.</summary>
public sealed class MemoryLog : ILog
{
    private readonly object _gate = new();
    public List<(LogKind Kind, string Message)> Lines { get; } = new();
    public void Write(LogKind kind, string message) { lock (_gate) Lines.Add((kind, message)); }
    public IEnumerable<string> Of(LogKind kind) { lock (_gate) return Lines.Where(l => l.Kind == kind).Select(l => l.Message).ToList(); }
    public bool Contains(string part) { lock (_gate) return Lines.Any(l => l.Message.Contains(part, StringComparison.Ordinal)); }
    public int Count(string part) { lock (_gate) return Lines.Count(l => l.Message.Contains(part, StringComparison.Ordinal)); }
    /// <summary>How many lines were written so far.</summary>
    public int LineCount { get { lock (_gate) return Lines.Count; } }
    /// <summary>A copy of the lines from index <paramref name="from"/> on.</summary>
    public List<(LogKind Kind, string Message)> LinesFrom(int from)
    {
        lock (_gate) return from >= Lines.Count ? new() : Lines.GetRange(from, Lines.Count - from);
    }
}
