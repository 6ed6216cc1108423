using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text.Json;
using FourSides.Engine;
using Zelvo.Core.Utils;

namespace Zelvo.GameEventProto;

/// <summary>
/// Keeps the last saved counter map in memory and writes it to "proto_info_storage.data" in the data folder
/// one second after the latest save request, so a burst of requests gives one write of the newest map.
/// The file is JSON with a version field; every value carries its kind ("int" or "float") so that 32-bit
/// integers and reals come back exactly. Writes go to a temporary file that is flushed and renamed; a file
/// that cannot be read or decoded is moved aside, logged once and replaced by an empty map.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The JSON writer writes to an in-memory buffer and is reset for every save: it holds nothing to release.")]
public sealed class ProtoDataStorageFile : ProtoDataStorage
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "proto_info_storage.data";
    /// <summary>The version written in the file.</summary>
    public const int FormatVersion = 1;
    /// <summary>Game seconds between a save being asked for and the file being written (later saves join it).</summary>
    public const float WriteDelaySeconds = 1f;

    private readonly RoutineLauncher _routineLauncher;
    private readonly string _path;
    private readonly BackgroundWriter _writer;
    // The data folders this world's event store holds (it then writes the tracked data); read on the writer.
    private readonly HeldDataFolders? _heldFolders;
    private readonly QueueLog _messages = new();
    private RoutineHandle? _saveRoutine;
    private readonly DueWait _dueWait;
    private bool _writePending;
    private double _writeDue;
    private Dictionary<string, object> _dataDictionary;
    // Room for every counter the manager keeps, so that neither map grows at a save.
    private const int Counters = 16;
    private Dictionary<string, object> _spareDictionary = new(Counters);
    private readonly ArrayBufferWriter<byte> _encoded = new(1024);
    private readonly Utf8JsonWriter _json;
    private readonly object _handOverGate = new();
    private byte[] _handOver = new byte[1024];
    private int _handOverLength;
    private byte[] _writing = new byte[1024]; // the writer thread's
    private int _writingLength;
    private long _lastTicket;
    private int _writeCount;
    private string? _lastWriteProblem;
    private bool _warnedNonFinite;
    private bool _warnedOtherInstance;

    /// <summary>The storage file in the current world's data folder.</summary>
    public static string STORAGE_FILE_PATH =>
        Path.Join((World.Current?.Services.DataFolder ?? new DataFolder()).Path, FileName);

    /// <summary>The storage in the current world's data folder, writing through routines of <paramref name="routineLauncher"/>.</summary>
    public ProtoDataStorageFile(RoutineLauncher routineLauncher) : this(routineLauncher, null) { }

    /// <param name="routineLauncher">Runs the delayed write.</param>
    /// <param name="path">The file (the data folder's by default).</param>
    /// <param name="writer">Where the writes are carried out (the current world's background writer by default).</param>
    public ProtoDataStorageFile(RoutineLauncher routineLauncher, string? path, BackgroundWriter? writer = null)
    {
        _routineLauncher = Precondition.CheckNotNull(routineLauncher);
        _writer = writer ?? (World.Current is { } world ? BackgroundWriter.Of(world.Services) : new BackgroundWriter("tracked data writer"));
        _heldFolders = HeldDataFolders.OfCurrentWorld();
        _path = path ?? DefaultPath();
        _dataDictionary = Load(_path);
        _dataDictionary.EnsureCapacity(Counters);
        _dueWait = new DueWait(this);
        _json = new Utf8JsonWriter(_encoded, JsonOptions);
    }

    // The data folder may be impossible to make; the path still names where the file belongs.
    private static string DefaultPath()
    {
        try { return STORAGE_FILE_PATH; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { return STORAGE_FILE_PATH; }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                return Path.Join(Path.GetTempPath(), "FourSides-unusable-data-folder", FileName);
            }
        }
    }

    /// <summary>Where this storage reads and writes.</summary>
    public string FilePath => _path;

    /// <summary>Number of completed file writes (diagnostics and tests).</summary>
    public int WriteCount => Volatile.Read(ref _writeCount);

    /// <summary>A copy of the last saved map, with boxes of its own (the storage reuses its boxes from save to save).</summary>
    public Dictionary<string, object> GetSavedDatas()
    {
        var copy = new Dictionary<string, object>(_dataDictionary.Count);
        foreach (var (k, v) in _dataDictionary) copy[k] = v is int i ? i : (object)(float)v;
        return copy;
    }

    /// <summary>
    /// Keeps the values of <paramref name="dictionary"/> as the last saved map and writes it one second later.
    /// The values are copied into boxes of the storage's own (the same boxes every save when a key keeps its kind),
    /// and the map is filled in place of the one before: a save allocates nothing once its keys are known.
    /// </summary>
    public void SaveDatas(Dictionary<string, object> dictionary)
    {
        Precondition.CheckNotNull(dictionary);
        DrainMessages();
        // Check every value before anything changes, so a bad one leaves the last saved map as it was.
        foreach (var (k, v) in dictionary)
            if (v is not int and not float)
                throw new ArgumentException($"[ProtoData] Only 32-bit integers and reals can be stored; \"{k}\" holds {v?.GetType().Name ?? "null"}");
        var next = _spareDictionary;
        next.Clear();
        foreach (var (k, v) in dictionary)
        {
            _dataDictionary.TryGetValue(k, out var before);
            switch (v)
            {
                case int i:
                    next[k] = ValueBoxes.Int(before, i);
                    break;
                case float f when float.IsFinite(f):
                    next[k] = ValueBoxes.Float(before, f);
                    break;
                default:
                    // NaN and infinities are never stored: the last good value stays.
                    if (before != null) next[k] = before;
                    if (!_warnedNonFinite) Log.Warning($"[ProtoData] \"{k}\" is not a finite number; its last stored value is kept");
                    _warnedNonFinite = true;
                    break;
            }
        }
        _spareDictionary = _dataDictionary;
        _dataDictionary = next;
        _writeDue = Now() + WriteDelaySeconds;
        _writePending = true;
        // One routine waits for every write of the storage's life; it is started again only when its launcher
        // stopped it. A launcher that cannot run routines (its object is gone) returns a finished handle.
        if (_saveRoutine == null || _saveRoutine.IsDone)
        {
            var handle = _routineLauncher.StartRoutineTask(WriteWhenDue());
            _saveRoutine = handle.IsDone ? null : handle;
        }
    }

    private static double Now() => World.Current?.Time.Time ?? 0;

    private IEnumerator WriteWhenDue()
    {
        while (true)
        {
            yield return _dueWait;
            _writePending = false;
            HandWrite();
        }
    }

    /// <summary>Waits while no write is pending or its second in game time is not over.</summary>
    private sealed class DueWait : ICustomWait
    {
        private readonly ProtoDataStorageFile _owner;
        public DueWait(ProtoDataStorageFile owner) { _owner = owner; }
        public bool KeepWaiting => !_owner._writePending || Now() < _owner._writeDue - 1e-9;
    }

    /// <summary>Hands the current map to the background writer (the encoding is done here, the file work there).</summary>
    private void HandWrite()
    {
        // Encoded into a buffer kept from write to write, then copied under the lock into the hand-over buffer the
        // writer's thread reads; the writer always writes the newest map handed over.
        _encoded.ResetWrittenCount();
        _json.Reset(_encoded);
        Encode(_dataDictionary, _json);
        _json.Flush();
        lock (_handOverGate)
        {
            var bytes = _encoded.WrittenSpan;
            if (_handOver.Length < bytes.Length) _handOver = new byte[Math.Max(bytes.Length, _handOver.Length * 2)];
            bytes.CopyTo(_handOver);
            _handOverLength = bytes.Length;
        }
        _lastTicket = _writer.Enqueue(static o => ((ProtoDataStorageFile)o!).WriteHandedOver(), this);
    }

    // On the writer's thread.
    private void WriteHandedOver()
    {
        lock (_handOverGate)
        {
            if (_writing.Length < _handOverLength) _writing = new byte[_handOver.Length];
            Array.Copy(_handOver, _writing, _handOverLength);
            _writingLength = _handOverLength;
        }
        Write(_writing.AsSpan(0, _writingLength));
    }

    // On the writer's thread.
    private void Write(ReadOnlySpan<byte> data)
    {
        try
        {
            if (Directory.Exists(_path))
            {
                string aside = SafeFile.MoveAside(_path);
                _messages.Write(LogKind.Warning, $"[ProtoData] A directory stood where the tracked data file belongs; kept it as {aside}");
            }
            if (!MayWrite()) return;
            SafeFile.WriteAllBytes(_path, data);
            Interlocked.Increment(ref _writeCount);
            if (_lastWriteProblem != null) _messages.Write(LogKind.Info, $"[ProtoData] The tracked data file can be written again ({_path})");
            _lastWriteProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per kind of trouble, not one per try.
            if (_lastWriteProblem != e.Message)
                _messages.Write(LogKind.Error, $"[ProtoData] Could not write {_path}: {e.Message}; the counters are kept in memory and written when it can be");
            _lastWriteProblem = e.Message;
        }
    }

    /// <summary>
    /// One instance writes the tracked data of a data folder: the one that holds the folder (or, when none does,
    /// whoever writes). Another instance's counts stay in memory, said once, so the two never overwrite each other.
    /// </summary>
    private bool MayWrite()
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (string.IsNullOrEmpty(folder) || _heldFolders?.Contains(folder) == true) return true;
        var outcome = DataFolderLock.TryAcquire(folder, out var probe, out _);
        probe?.Dispose();
        if (outcome != DataFolderLock.Outcome.HeldByAnother) return true;
        if (!_warnedOtherInstance)
            _messages.Write(LogKind.Warning, "[ProtoData] Another FourSides instance writes the tracked data of this data folder; this one keeps its counts in memory only");
        _warnedOtherInstance = true;
        return false;
    }

    /// <summary>
    /// Hands the last saved map to the writer at once, in place of a pending delayed write (application pause and
    /// quit); with <paramref name="wait"/> (quit: no frame follows) it waits until the file is written.
    /// </summary>
    public void WriteNow(bool wait = true)
    {
        _writePending = false;
        HandWrite();
        if (wait) Flush();
    }

    /// <summary>Waits until every write handed over is carried out, then logs what the writer had to say.</summary>
    public bool Flush(TimeSpan? timeout = null)
    {
        bool done = _lastTicket == 0 || _writer.WaitFor(_lastTicket, timeout ?? TimeSpan.FromSeconds(3));
        DrainMessages();
        return done;
    }

    /// <summary>Passes the writer's lines to the log (main thread).</summary>
    public void DrainMessages()
    {
        var log = World.Current?.Services.Log;
        if (log != null) _messages.DrainTo(log);
    }

    // ------------------------------------------------------------------ format

    internal static byte[] Encode(Dictionary<string, object> map)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, JsonOptions)) Encode(map, w);
        return buffer.WrittenSpan.ToArray();
    }

    private static readonly JsonWriterOptions JsonOptions = new() { Indented = false };

    private static void Encode(Dictionary<string, object> map, Utf8JsonWriter w)
    {
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (k, v) in map)
            {
                w.WriteStartObject(k);
                switch (v)
                {
                    case int i:
                        w.WriteString("kind", "int");
                        w.WriteNumber("value", i);
                        break;
                    case float f:
                        w.WriteString("kind", "float");
                        // Non-finite reals have no JSON number; keep them as text.
                        if (float.IsFinite(f)) w.WriteNumber("value", f);
                        else w.WriteString("value", f.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        throw new ArgumentException($"Unsupported value kind under \"{k}\"");
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
    }

    /// <summary>
    /// Decodes a storage file; fails with <see cref="InvalidDataException"/> when it is not our format at all.
    /// An entry of our format whose value cannot be taken (a wrong kind for its key, a number out of range,
    /// NaN or an infinity) is left out and named in <paramref name="reset"/>.
    /// </summary>
    internal static Dictionary<string, object> Decode(byte[] bytes, List<string>? reset = null)
    {
        var map = new Dictionary<string, object>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v) || v != FormatVersion)
                throw new InvalidDataException("missing or unknown version");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("missing values");
            foreach (var p in values.EnumerateObject())
            {
                var value = DecodeEntry(p.Name, p.Value);
                if (value != null) map[p.Name] = value;
                else reset?.Add(p.Name);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        return map;
    }

    /// <summary>The value of one entry, or null when it cannot be kept.</summary>
    private static object? DecodeEntry(string name, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String
            || !e.TryGetProperty("value", out var value)) return null;
        object? decoded = kind.GetString() switch
        {
            "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i) => i,
            "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) => f,
            _ => null,
        };
        if (decoded == null) return null;
        bool fits = name switch
        {
            ProtoDataConstants.PlayedGames => decoded is int n && n >= 0,
            ProtoDataConstants.TotalNbObstacles or ProtoDataConstants.TotalNbBonus or ProtoDataConstants.TotalSoftCurrency => decoded is int,
            ProtoDataConstants.TotalAppTime or ProtoDataConstants.TotalPlayedTime => decoded is float t && t >= 0,
            _ => true,
        };
        return fits ? decoded : null;
    }

    private static Dictionary<string, object> Load(string path)
    {
        if (Directory.Exists(path))
        {
            string where;
            try { where = SafeFile.MoveAside(path); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { where = "(could not be moved: " + moveError.Message + ")"; }
            Log.Warning($"[ProtoData] A directory stood where the tracked data file belongs; it was kept as {where} and the counters start empty");
            return new Dictionary<string, object>();
        }
        if (!File.Exists(path)) return new Dictionary<string, object>();
        try
        {
            var reset = new List<string>();
            var map = Decode(File.ReadAllBytes(path), reset);
            if (reset.Count > 0)
                Log.Warning($"[ProtoData] The tracked data file held values of the wrong kind or out of range ({string.Join(", ", reset)}); those start again from 0");
            return map;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            string where;
            try { where = SafeFile.MoveAside(path); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { where = "(could not be moved: " + moveError.Message + ")"; }
            Log.Warning($"[ProtoData] The tracked data file could not be read ({e.Message}); it was kept as {where} and the counters start empty");
            return new Dictionary<string, object>();
        }
    }
}
