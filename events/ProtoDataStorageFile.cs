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
public sealed class ProtoDataStorageFile : ProtoDataStorage
{
    public const string FileName = "proto_info_storage.data";
    public const int FormatVersion = 1;
    public const float WriteDelaySeconds = 1f;
    private static readonly WaitSeconds WriteWait = new(WriteDelaySeconds);

    private readonly RoutineLauncher _routineLauncher;
    private readonly string _path;
    private RoutineHandle? _saveRoutine;
    private Dictionary<string, object> _dataDictionary;

    /// <summary>The storage file in the current world's data folder.</summary>
    public static string STORAGE_FILE_PATH =>
        Path.Join((World.Current?.Services.DataFolder ?? new DataFolder()).Path, FileName);

    public ProtoDataStorageFile(RoutineLauncher routineLauncher)
    {
        _routineLauncher = Precondition.CheckNotNull(routineLauncher);
        _path = STORAGE_FILE_PATH;
        _dataDictionary = Load(_path);
    }

    /// <summary>Where this storage reads and writes.</summary>
    public string FilePath => _path;

    /// <summary>Number of completed file writes (diagnostics and tests).</summary>
    public int WriteCount { get; private set; }

    public Dictionary<string, object> GetSavedDatas() => new(_dataDictionary);

    public void SaveDatas(Dictionary<string, object> dictionary)
    {
        Precondition.CheckNotNull(dictionary);
        foreach (var (k, v) in dictionary)
            if (v is not int && v is not float)
                throw new ArgumentException($"[ProtoData] Only 32-bit integers and reals can be stored; \"{k}\" holds {v?.GetType().Name ?? "null"}");
        _dataDictionary = new Dictionary<string, object>(dictionary);
        if (_saveRoutine != null) _routineLauncher.StopRoutineTask(_saveRoutine);
        _saveRoutine = null;
        var handle = _routineLauncher.StartRoutineTask(SaveRoutine());
        // A launcher that cannot run routines (its object is gone) returns a finished handle.
        _saveRoutine = handle.IsDone ? null : handle;
    }

    private IEnumerator SaveRoutine()
    {
        yield return WriteWait;
        _saveRoutine = null;
        try
        {
            SafeFile.WriteAllBytes(_path, Encode(_dataDictionary));
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[ProtoData] Could not write {_path}: {e.Message}");
        }
    }

    /// <summary>Writes the last saved map at once, in place of a pending delayed write (application pause and quit).</summary>
    public void WriteNow()
    {
        if (_saveRoutine != null) _routineLauncher.StopRoutineTask(_saveRoutine);
        _saveRoutine = null;
        try
        {
            SafeFile.WriteAllBytes(_path, Encode(_dataDictionary));
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[ProtoData] Could not write {_path}: {e.Message}");
        }
    }

    // ------------------------------------------------------------------ format

    internal static byte[] Encode(Dictionary<string, object> map)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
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
        return stream.ToArray();
    }

    /// <summary>Decodes a storage file; fails with <see cref="InvalidDataException"/> on anything but our format.</summary>
    internal static Dictionary<string, object> Decode(byte[] bytes)
    {
        var map = new Dictionary<string, object>();
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("not a JSON object");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || version.GetInt32() != FormatVersion)
                throw new InvalidDataException("missing or unknown version");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("missing values");
            foreach (var p in values.EnumerateObject())
            {
                var e = p.Value;
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("kind", out var kind) || !e.TryGetProperty("value", out var value))
                    throw new InvalidDataException($"bad entry \"{p.Name}\"");
                map[p.Name] = kind.GetString() switch
                {
                    "int" => (object)value.GetInt32(),
                    "float" when value.ValueKind == JsonValueKind.String => float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture),
                    "float" => value.GetSingle(),
                    _ => throw new InvalidDataException($"unknown kind under \"{p.Name}\""),
                };
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or OverflowException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        return map;
    }

    private static Dictionary<string, object> Load(string path)
    {
        if (!File.Exists(path)) return new Dictionary<string, object>();
        try
        {
            return Decode(File.ReadAllBytes(path));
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
