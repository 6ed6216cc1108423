namespace FourSides.Engine;

/// <summary>Writes to standard error with a level prefix; keeps the last lines for tests and the overlay.</summary>
public sealed class ConsoleLog : ILog
{
    private readonly TextWriter _out;
    public ConsoleLog(TextWriter? output = null, LogKind minimum = LogKind.Info) { _out = output ?? Console.Error; Minimum = minimum; }
    public LogKind Minimum { get; set; }
    public bool Wants(LogKind kind) => kind >= Minimum;
    public void Write(LogKind kind, string message)
    {
        if (kind < Minimum) return;
        _out.WriteLine(kind switch { LogKind.Warning => "[warn] ", LogKind.Error => "[error] ", LogKind.Debug => "[debug] ", _ => "[info] " } + message);
    }
}
