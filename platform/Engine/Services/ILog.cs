namespace FourSides.Engine;

/// <summary>Where log lines go.</summary>
public interface ILog
{
    void Write(LogKind kind, string message);
    void Debug(string m) => Write(LogKind.Debug, m);
    void Info(string m) => Write(LogKind.Info, m);
    void Warning(string m) => Write(LogKind.Warning, m);
    void Error(string m) => Write(LogKind.Error, m);
}
