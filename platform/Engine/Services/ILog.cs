namespace FourSides.Engine;

/// <summary>Where log lines go.</summary>
public interface ILog
{
    void Write(LogKind kind, string message);
    /// <summary>Whether lines of <paramref name="kind"/> are kept at all: a caller may skip building a line nobody reads.</summary>
    bool Wants(LogKind kind) => true;
    void Debug(string m) => Write(LogKind.Debug, m);
    void Info(string m) => Write(LogKind.Info, m);
    void Warning(string m) => Write(LogKind.Warning, m);
    void Error(string m) => Write(LogKind.Error, m);
}
