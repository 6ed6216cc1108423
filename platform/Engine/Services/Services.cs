using System.Text;

namespace FourSides.Engine;

public enum LogKind { Info, Warning, Error }

/// <summary>Where log lines go.</summary>
public interface ILog
{
    void Write(LogKind kind, string message);
    void Info(string m) => Write(LogKind.Info, m);
    void Warning(string m) => Write(LogKind.Warning, m);
    void Error(string m) => Write(LogKind.Error, m);
}

/// <summary>Writes to standard error with a level prefix; keeps the last lines for tests and the overlay.</summary>
public sealed class ConsoleLog : ILog
{
    private readonly TextWriter _out;
    public ConsoleLog(TextWriter? output = null, LogKind minimum = LogKind.Info) { _out = output ?? Console.Error; Minimum = minimum; }
    public LogKind Minimum { get; set; }
    public void Write(LogKind kind, string message)
    {
        if (kind < Minimum) return;
        _out.WriteLine(kind switch { LogKind.Warning => "[warn] ", LogKind.Error => "[error] ", _ => "[info] " } + message);
    }
}

/// <summary>Collects log lines in memory (tests).</summary>
public sealed class MemoryLog : ILog
{
    private readonly object _gate = new();
    public List<(LogKind Kind, string Message)> Lines { get; } = new();
    public void Write(LogKind kind, string message) { lock (_gate) Lines.Add((kind, message)); }
    public IEnumerable<string> Of(LogKind kind) { lock (_gate) return Lines.Where(l => l.Kind == kind).Select(l => l.Message).ToList(); }
    public bool Contains(string part) { lock (_gate) return Lines.Any(l => l.Message.Contains(part, StringComparison.Ordinal)); }
    public int Count(string part) { lock (_gate) return Lines.Count(l => l.Message.Contains(part, StringComparison.Ordinal)); }
}

/// <summary>Sends every line to several logs.</summary>
public sealed class TeeLog : ILog
{
    private readonly ILog[] _logs;
    public TeeLog(params ILog[] logs) { _logs = logs; }
    public void Write(LogKind kind, string message) { foreach (var l in _logs) l.Write(kind, message); }
}

/// <summary>Static shorthands for the current world's log.</summary>
public static class Log
{
    private static ILog L => World.Current?.Services.Log ?? Fallback;
    private static readonly ILog Fallback = new ConsoleLog();
    public static void Info(string m) => L.Write(LogKind.Info, m);
    public static void Warning(string m) => L.Write(LogKind.Warning, m);
    public static void Error(string m) => L.Write(LogKind.Error, m);
}

/// <summary>The services a world offers to its components. Hosts and tests set them.</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _extra = new();
    public ILog Log { get; set; } = new ConsoleLog();
    public IPreferences? PreferencesOverride { get; set; }
    private IPreferences? _prefs;
    /// <summary>Saved integer preferences; by default a file in the data folder.</summary>
    public IPreferences Preferences
    {
        get => PreferencesOverride ?? (_prefs ??= new FilePreferences(System.IO.Path.Combine(DataFolder.Path, "preferences.json"), Log));
        set => PreferencesOverride = value;
    }
    public IDataFolder DataFolder { get; set; } = new DataFolder();
    public IResources Resources { get; set; } = new FolderResources(AssetsLocator.FindResources());
    public IAudioBackend Audio { get; set; } = new SilentAudio();

    /// <summary>Other services by type (reachability, device facts, outside SDK adapters...).</summary>
    public void Set<T>(T service) where T : class => _extra[typeof(T)] = service;
    public T? Get<T>() where T : class => _extra.TryGetValue(typeof(T), out var s) ? (T)s : null;
}

/// <summary>The per-user folder where the application keeps its files.</summary>
public interface IDataFolder
{
    string Path { get; }
}

public sealed class DataFolder : IDataFolder
{
    public const string EnvironmentVariable = "FOURSIDES_DATA_DIR";
    private string? _path;
    public DataFolder(string? path = null) { _path = path; }
    public string Path
    {
        get
        {
            if (_path != null) return _path;
            var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
            if (!string.IsNullOrWhiteSpace(env)) _path = env;
            else
            {
                var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
                var basePath = !string.IsNullOrWhiteSpace(xdg) ? xdg : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                if (string.IsNullOrWhiteSpace(basePath)) basePath = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
                _path = System.IO.Path.Combine(basePath, "FourSides");
            }
            Directory.CreateDirectory(_path);
            return _path;
        }
    }
}

/// <summary>Writes files so that a crash mid-write leaves the previous file whole, and keeps unreadable files aside.</summary>
public static class SafeFile
{
    /// <summary>Writes to a temporary file, flushes it to disk and renames it over <paramref name="path"/>.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Encoding.UTF8.GetBytes(text));

    /// <summary>Moves an unreadable file aside (never deletes it) and returns where it went.</summary>
    public static string MoveAside(string path)
    {
        var aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMddHHmmss}";
        int n = 1;
        while (File.Exists(aside)) aside = $"{path}.bad-{DateTime.UtcNow:yyyyMMddHHmmss}-{n++}";
        File.Move(path, aside);
        return aside;
    }
}
