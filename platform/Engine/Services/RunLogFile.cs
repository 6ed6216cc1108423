using System.Globalization;
using System.Text;

namespace FourSides.Engine;

/// <summary>
/// The log of this run as a file a player can send: <c>foursides.log</c> in the data folder, the runs before it
/// kept as <c>foursides.1.log</c> (the last) to <c>foursides.4.log</c>, older ones deleted. Each line carries the
/// UTC time; lines are written as they come (a crash keeps everything said before it). A run that says more
/// than <see cref="MaxBytes"/> stops writing with one last line, so a flood cannot fill the disk.
/// </summary>
public sealed class RunLogFile : ILog, IDisposable
{
    public const string FileName = "foursides.log";
    /// <summary>The runs kept, this one included.</summary>
    public const int KeptRuns = 5;
    /// <summary>The most one run writes.</summary>
    public const long MaxBytes = 8L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly Stream _stream;
    private readonly LogKind _minimum;
    private long _written;
    private bool _full;
    private bool _closed;

    private RunLogFile(string path, Stream stream, LogKind minimum)
    {
        FilePath = path;
        _stream = stream;
        _minimum = minimum;
    }

    /// <summary>The file this run writes.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Moves the earlier runs' logs along and starts this run's in <paramref name="folder"/>. Null, with the reason
    /// in <paramref name="problem"/>, when the folder cannot take it; the run then logs to the console only.
    /// </summary>
    public static RunLogFile? Open(string folder, LogKind minimum, out string? problem)
    {
        problem = null;
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Rotate(folder);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return new RunLogFile(path, stream, minimum);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The name of the log kept from <paramref name="runsAgo"/> runs before this one (0: this run's).</summary>
    public static string NameOf(int runsAgo) =>
        runsAgo == 0 ? FileName : string.Create(CultureInfo.InvariantCulture, $"foursides.{runsAgo}.log");

    private static void Rotate(string folder)
    {
        string Full(int i) => System.IO.Path.Combine(folder, NameOf(i));
        File.Delete(Full(KeptRuns - 1));
        for (int i = KeptRuns - 2; i >= 0; i--)
            if (File.Exists(Full(i))) File.Move(Full(i), Full(i + 1), overwrite: true);
    }

    public bool Wants(LogKind kind) => kind >= _minimum;

    public void Write(LogKind kind, string message)
    {
        if (kind < _minimum) return;
        string line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} {Prefix(kind)}{message}\n");
        var bytes = Encoding.UTF8.GetBytes(line);
        lock (_gate)
        {
            if (_closed || _full) return;
            try
            {
                if (_written + bytes.Length > MaxBytes)
                {
                    _full = true;
                    bytes = Encoding.UTF8.GetBytes($"[warn] the log reached {MaxBytes / (1024 * 1024)} MB; the rest of this run is on the console only\n");
                }
                _stream.Write(bytes);
                _stream.Flush();
                _written += bytes.Length;
            }
            catch (IOException) { _full = true; } // a full disk: the console still has everything
        }
    }

    private static string Prefix(LogKind kind) => kind switch
    {
        LogKind.Warning => "[warn] ",
        LogKind.Error => "[error] ",
        LogKind.Debug => "[debug] ",
        _ => "[info] ",
    };

    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _stream.Dispose();
        }
    }
}
