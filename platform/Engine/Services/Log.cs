namespace FourSides.Engine;

/// <summary>Static shorthands for the current world's log.</summary>
public static class Log
{
    private static ILog L => World.Current?.Services.Log ?? Fallback;
    private static readonly ILog Fallback = new ConsoleLog();
    public static void Debug(string m) => L.Write(LogKind.Debug, m);
    /// <summary>Whether the current log keeps debug lines (a line that costs something to build can be skipped).</summary>
    public static bool DebugWanted => L.Wants(LogKind.Debug);
    public static void Info(string m) => L.Write(LogKind.Info, m);
    public static void Warning(string m) => L.Write(LogKind.Warning, m);
    public static void Error(string m) => L.Write(LogKind.Error, m);
}
