using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Zelvo.GameEventProto;

/// <summary>
/// One field map of a stored row, as the row holds it: a JSON array of [name, value] pairs in the map's order.
/// The three maps of an event (texts, booleans, integers) differ only in how a value is written and read.
/// </summary>
internal sealed class RowFields<T>
{
    private readonly Action<Utf8JsonWriter, T> _write;
    private readonly Func<JsonElement, T> _read;
    private readonly int _bytesPerField;

    public RowFields(Action<Utf8JsonWriter, T> write, Func<JsonElement, T> read, int bytesPerField)
    {
        _write = write;
        _read = read;
        _bytesPerField = bytesPerField;
    }

    public string Encode(IReadOnlyList<KeyValuePair<string, T>> fields)
    {
        var buf = new ArrayBufferWriter<byte>(16 + fields.Count * _bytesPerField);
        using (var w = new Utf8JsonWriter(buf))
        {
            w.WriteStartArray();
            foreach (var f in fields)
            {
                w.WriteStartArray();
                w.WriteStringValue(f.Key);
                _write(w, f.Value);
                w.WriteEndArray();
            }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buf.WrittenSpan);
    }

    /// <summary>The pairs of <paramref name="json"/>; fails with <see cref="FormatException"/> (or <see cref="JsonException"/>) on anything else.</summary>
    public List<KeyValuePair<string, T>> Decode(string json)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("array expected");
        var list = new List<KeyValuePair<string, T>>(doc.RootElement.GetArrayLength());
        foreach (var pair in doc.RootElement.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) throw new FormatException("pair expected");
            var name = pair[0];
            if (name.ValueKind != JsonValueKind.String) throw new FormatException("name expected");
            list.Add(new(name.GetString()!, _read(pair[1])));
        }
        return list;
    }
}

/// <summary>The three field maps of a stored row.</summary>
internal static class RowFields
{
    public static readonly RowFields<string> Texts = new(
        static (w, v) => w.WriteStringValue(v),
        static v => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException("text expected"),
        bytesPerField: 32);

    public static readonly RowFields<bool> Booleans = new(
        static (w, v) => w.WriteBooleanValue(v),
        static v => v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException("boolean expected"),
        },
        bytesPerField: 24);

    public static readonly RowFields<long> Longs = new(
        static (w, v) => w.WriteNumberValue(v),
        static v => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw new FormatException("integer expected"),
        bytesPerField: 32);
}
