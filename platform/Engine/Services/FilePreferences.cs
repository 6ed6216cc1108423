/*
 * Keeps typed settings in memory and mirrors them to one JSON file. The constructor loads the file
 * into _values, and from then on the getters answer from that dictionary through Get, which checks
 * the stored kind. The setters hand a new entry to Put, which replaces the old one and calls Save
 * to rewrite the whole file from the dictionary. Values of a shape no getter handles are carried
 * along as raw JSON, so a rewrite does not lose them.
 */
using System.Text.Json;

namespace FourSides.Engine;

/// <summary>
/// Preferences kept in a JSON file ({"version":1,"values":{...}}). Every change is written at once
/// (to a temporary file that is flushed and renamed), so progress survives a crash. A file that cannot
/// be read is moved aside and logged once; the defaults apply. A value of another kind than its reader asks
/// for (a text where a number belongs) is logged once and read as the reader's default; the rest of the file
/// is kept, and the value itself stays in the file until it is set again.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    private const int Version = 1;
    private readonly string _path;
    private readonly ILog _log;
    private readonly Dictionary<string, Stored> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys whose kind mismatch has been logged. Put drops a key from here, so a later mismatch on
    /// it is logged anew.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public FilePreferences(string path, ILog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string FilePath => _path;

    private enum Kind { Int, Text, List, Table, Other }

    /// <summary>One stored value: a number, a text, a list of texts, a table of numbers, or anything else as read.</summary>
    private sealed class Stored
    {
        /// <summary>
        /// Tells which one of the fields below is filled; the others stay at their defaults, so
        /// check this before reading them.
        /// </summary>
        public Kind Kind;
        public int Int;
        public string? Text;
        public string[]? List;
        public Dictionary<string, int>? Table;
        public JsonElement Other;
    }

    private void Load()
    {
        if (Directory.Exists(_path))
        {
            // A directory where the file belongs: kept aside, so the preferences can be written again.
            try { _log.Warning($"Preferences: '{_path}' is a directory; kept it as '{SafeFile.MoveAside(_path)}' and using defaults."); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Warning($"Preferences: '{_path}' is a directory and could not be moved aside ({e.Message})."); }
            return;
        }
        // A missing file is the normal first run: nothing is logged and the defaults apply.
        if (!File.Exists(_path)) return;
        try
        {
            // The bytes are read in one go, so the file is closed again before the catch below
            // tries to move it. An empty file is not valid JSON and ends up there too.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("no \"values\" object");
            // Filled apart from _values, so a failure halfway through leaves no partial settings
            // behind. When a name occurs twice, the last one wins.
            var read = new Dictionary<string, Stored>(StringComparer.Ordinal);
            foreach (var p in values.EnumerateObject()) read[p.Name] = Read(p.Value);
            foreach (var kv in read) _values[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            string aside;
            // A failed move must not escape from the constructor; its reason takes the place of
            // the new name in the warning.
            try { aside = SafeFile.MoveAside(_path); }
            catch (Exception moveError) { aside = $"(could not move it: {moveError.Message})"; }
            _log.Warning($"Preferences file '{_path}' could not be read ({e.Message}); using defaults, the old file is kept as '{aside}'.");
            _values.Clear();
        }
    }

    /// <summary>
    /// Picks the kind from the JSON shape. A number that is not a 32-bit integer, such as 1.5 or
    /// 3000000000, becomes Other. An empty array counts as a List and an empty object as a Table,
    /// because All is true for no elements.
    /// </summary>
    private static Stored Read(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return new Stored { Kind = Kind.Int, Int = i };
        if (v.ValueKind == JsonValueKind.String) return new Stored { Kind = Kind.Text, Text = v.GetString() };
        if (v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
            return new Stored { Kind = Kind.List, List = v.EnumerateArray().Select(e => e.GetString()!).ToArray() };
        if (v.ValueKind == JsonValueKind.Object && v.EnumerateObject().All(p => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out _)))
        {
            var table = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in v.EnumerateObject()) table[p.Name] = p.Value.GetInt32();
            return new Stored { Kind = Kind.Table, Table = table };
        }
        // Clone detaches the element from the document, which Load disposes; without it, Save
        // would fail when writing the value back.
        return new Stored { Kind = Kind.Other, Other = v.Clone() };
    }

    /// <summary>The stored value when it is of <paramref name="kind"/>; another kind is logged once and reads as absent.</summary>
    private Stored? Get(string key, Kind kind, string what, string fallback)
    {
        if (!_values.TryGetValue(key, out var s)) return null;
        if (s.Kind == kind) return s;
        // Add returns false for a key already present, which keeps a getter called repeatedly from
        // flooding the log.
        if (_reported.Add(key))
            _log.Warning($"Preferences: \"{key}\" holds {Describe(s)}, not {what}; using {fallback}.");
        return null;
    }

    /// <summary>
    /// Texts are shown as JSON with their quotes, so a stored "5" can be told from the number 5 in
    /// the warning.
    /// </summary>
    private static string Describe(Stored s) => s.Kind switch
    {
        Kind.Int => s.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Kind.Text => JsonSerializer.Serialize(s.Text),
        Kind.List => "a list of texts",
        Kind.Table => "a table of numbers",
        _ => Clip(s.Other.GetRawText()),
    };

    private static string Clip(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";

    public int GetInt(string key, int defaultValue = 0) =>
        Get(key, Kind.Int, "a whole number", defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } s ? s.Int : defaultValue;

    public void SetInt(string key, int value)
    {
        // An unchanged value skips the disk write, unless the file has disappeared, in which case
        // it is written again.
        if (_values.TryGetValue(key, out var old) && old.Kind == Kind.Int && old.Int == value && File.Exists(_path)) return;
        Put(key, new Stored { Kind = Kind.Int, Int = value });
    }

    public string? GetString(string key) => Get(key, Kind.Text, "a text", "none")?.Text;

    public void SetString(string key, string value)
    {
        if (_values.TryGetValue(key, out var old) && old.Kind == Kind.Text && old.Text == value && File.Exists(_path)) return;
        Put(key, new Stored { Kind = Kind.Text, Text = value });
    }

    public IReadOnlyList<string>? GetStrings(string key) => Get(key, Kind.List, "a list of texts", "none")?.List;

    public void SetStrings(string key, IReadOnlyList<string> values)
    {
        if (_values.TryGetValue(key, out var old) && old.Kind == Kind.List && old.List!.SequenceEqual(values) && File.Exists(_path)) return;
        // Copied, so later changes to the caller's list do not reach the stored value.
        Put(key, new Stored { Kind = Kind.List, List = values.ToArray() });
    }

    public IReadOnlyDictionary<string, int>? GetIntTable(string key) => Get(key, Kind.Table, "a table of whole numbers", "none")?.Table;

    public void SetIntTable(string key, IReadOnlyDictionary<string, int> values)
    {
        Put(key, new Stored { Kind = Kind.Table, Table = new Dictionary<string, int>(values, StringComparer.Ordinal) });
    }

    /// <summary>
    /// The dictionary changes first and the file second; if the write fails, the new value still
    /// holds in memory and goes out with the next successful Save.
    /// </summary>
    private void Put(string key, Stored value)
    {
        _values[key] = value;
        _reported.Remove(key);
        Save();
    }

    /// <summary>
    /// True for a value of whatever kind, so a key can exist while GetInt still answers its
    /// default.
    /// </summary>
    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// The file stays, rewritten with an empty "values" object.
    /// </summary>
    public void DeleteAll() { _values.Clear(); _reported.Clear(); Save(); }

    public void Save()
    {
        try
        {
            using var ms = new MemoryStream();
            // The writer must be disposed before ms.ToArray below, since disposing flushes its
            // buffered output into the stream.
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("version", Version);
                w.WriteStartObject("values");
                // Sorted by key, so the same settings give the same file whatever order they were
                // set in.
                foreach (var kv in _values.OrderBy(k => k.Key, StringComparer.Ordinal))
                {
                    var s = kv.Value;
                    switch (s.Kind)
                    {
                        case Kind.Int: w.WriteNumber(kv.Key, s.Int); break;
                        case Kind.Text: w.WriteString(kv.Key, s.Text); break;
                        case Kind.List:
                            w.WriteStartArray(kv.Key);
                            foreach (var t in s.List!) w.WriteStringValue(t);
                            w.WriteEndArray();
                            break;
                        case Kind.Table:
                            w.WriteStartObject(kv.Key);
                            // Shorter names first, so level numbers read in order ("2" before "10").
                            foreach (var e in s.Table!.OrderBy(e => e.Key.Length).ThenBy(e => e.Key, StringComparer.Ordinal)) w.WriteNumber(e.Key, e.Value);
                            w.WriteEndObject();
                            break;
                        default:
                            w.WritePropertyName(kv.Key);
                            s.Other.WriteTo(w);
                            break;
                    }
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            SafeFile.WriteAllBytes(_path, ms.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Logged and not thrown, so a setter does not fail its caller over a full or read-only
            // disk.
            _log.Warning($"Preferences could not be written to '{_path}': {e.Message}");
        }
    }
}
