/*
 * Keeps integer preferences in a dictionary that mirrors a JSON file. The constructor loads the
 * file once, and from then on reads are answered from memory while changes go through Save, which
 * rewrites the whole file. Input and output failures while saving are logged rather than thrown,
 * so the values in memory may be newer than those on disk.
 */
using System.Text.Json;

namespace FourSides.Engine;

/// <summary>
/// Preferences kept in a JSON file ({"version":1,"values":{...}}). Every change is written at once
/// (to a temporary file that is flushed and renamed), so progress survives a crash. A file that cannot
/// be read is moved aside and logged once; the defaults apply.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    private const int Version = 1;
    private readonly string _path;
    private readonly ILog _log;
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public FilePreferences(string path, ILog log)
    {
        _path = path;
        _log = log;
        // Load uses both the path and the log, so it has to come after their assignment.
        Load();
    }

    public string FilePath => _path;

    private void Load()
    {
        if (Directory.Exists(_path))
        {
            // A directory where the file belongs: kept aside, so the preferences can be written again.
            try { _log.Warning($"Preferences: '{_path}' is a directory; kept it as '{SafeFile.MoveAside(_path)}' and using defaults."); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Warning($"Preferences: '{_path}' is a directory and could not be moved aside ({e.Message})."); }
            return;
        }
        // A missing file is the normal first run: nothing is logged and callers get their own
        // defaults.
        if (!File.Exists(_path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("no \"values\" object");
            // Entries are gathered separately and copied only once all have parsed, so a bad one
            // halfway through cannot leave a partial set. A repeated name keeps its last value.
            var read = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in values.EnumerateObject())
            {
                // TryGetInt32 returns false for numbers such as 1.5 or ones beyond the int range,
                // but throws InvalidOperationException for a string or boolean, which is why the
                // catch below lists that type too.
                if (!p.Value.TryGetInt32(out var v)) throw new InvalidDataException($"\"{p.Name}\" is not an integer");
                read[p.Name] = v;
            }
            foreach (var kv in read) _values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            string aside;
            // Any failure to move the file is turned into text for the warning, so a damaged file
            // does not stop construction.
            try { aside = SafeFile.MoveAside(_path); }
            catch (Exception moveError) { aside = $"(could not move it: {moveError.Message})"; }
            _log.Warning($"Preferences file '{_path}' could not be read ({e.Message}); using defaults, the old file is kept as '{aside}'.");
            _values.Clear();
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        // An unchanged value skips the disk write only while the file exists; if it has been
        // deleted, setting the same value again recreates it.
        if (_values.TryGetValue(key, out var old) && old == value && File.Exists(_path)) return;
        _values[key] = value;
        Save();
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteAll() { _values.Clear(); Save(); }

    public void Save()
    {
        try
        {
            using var ms = new MemoryStream();
            // The inner block disposes the writer, which flushes its buffer into the stream;
            // calling ToArray before that could miss the end of the JSON.
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", Version);
                w.WriteStartObject("values");
                // Sorting by ordinal key makes the output depend on the contents alone, not on the
                // order in which keys were set.
                foreach (var kv in _values.OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            SafeFile.WriteAllBytes(_path, ms.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences could not be written to '{_path}': {e.Message}");
        }
    }
}
