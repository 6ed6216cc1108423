using System.Collections;
using System.Globalization;
using System.Text;

namespace Zelvo.GameEventProto;

/// <summary>
/// Writes the compact JSON text of an ordered map of named values, the "value" of most catalogue events:
/// members in the order added, no whitespace; integers in plain decimal; 32-bit reals with 7 significant digits
/// when that text reads back as the same value, else 9, and ".0" appended when the text has neither ".", "E"
/// nor "e" (0 is 0.0, 12 is 12.0); booleans as true and false; texts as JSON strings with the standard escapes,
/// an absent text as null; nested maps as nested objects under the same rules.
/// </summary>
internal sealed class EventValueMap
{
    private readonly StringBuilder _sb = new(128);
    private bool _first = true;

    public EventValueMap() => _sb.Append('{');

    public EventValueMap Add(string name, int value) { Name(name); _sb.Append(value.ToString(CultureInfo.InvariantCulture)); return this; }
    public EventValueMap Add(string name, long value) { Name(name); _sb.Append(value.ToString(CultureInfo.InvariantCulture)); return this; }
    public EventValueMap Add(string name, float value) { Name(name); AppendReal(_sb, value); return this; }
    public EventValueMap Add(string name, bool value) { Name(name); _sb.Append(value ? "true" : "false"); return this; }
    public EventValueMap Add(string name, string? value) { Name(name); AppendText(_sb, value); return this; }

    /// <summary>Adds a nested object made from a map of names to integers, reals, booleans, texts or maps.</summary>
    public EventValueMap Add(string name, IEnumerable<KeyValuePair<string, object>> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        Name(name);
        AppendMap(_sb, map, depth: 1);
        return this;
    }

    public string ToJson() => _sb.ToString() + "}";
    public override string ToString() => ToJson();

    private void Name(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_first) _sb.Append(',');
        _first = false;
        AppendText(_sb, name);
        _sb.Append(':');
    }

    /// <summary>The text of a 32-bit real under the rule above; reals that are not finite have no JSON number and are written null.</summary>
    public static string FormatReal(float value)
    {
        if (!float.IsFinite(value)) return "null";
        string s = value.ToString("G7", CultureInfo.InvariantCulture);
        if (float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture) != value)
            s = value.ToString("G9", CultureInfo.InvariantCulture);
        if (s.AsSpan().IndexOfAny(".Ee") < 0) s += ".0";
        return s;
    }

    private static string FormatDouble(double value)
    {
        if (!double.IsFinite(value)) return "null";
        string s = value.ToString("R", CultureInfo.InvariantCulture);
        if (s.AsSpan().IndexOfAny(".Ee") < 0) s += ".0";
        return s;
    }

    private static void AppendReal(StringBuilder sb, float value) => sb.Append(FormatReal(value));

    private const int MaximumDepth = 16;

    private static void AppendMap(StringBuilder sb, IEnumerable<KeyValuePair<string, object>> map, int depth)
    {
        if (depth > MaximumDepth) throw new ArgumentException("Nested maps go deeper than " + MaximumDepth + " levels.");
        sb.Append('{');
        bool first = true;
        foreach (var (k, v) in map)
        {
            ArgumentNullException.ThrowIfNull(k);
            if (!first) sb.Append(',');
            first = false;
            AppendText(sb, k);
            sb.Append(':');
            AppendValue(sb, v, depth);
        }
        sb.Append('}');
    }

    private static void AppendValue(StringBuilder sb, object? v, int depth)
    {
        switch (v)
        {
            case null: sb.Append("null"); break;
            case string s: AppendText(sb, s); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            case short sh: sb.Append(sh.ToString(CultureInfo.InvariantCulture)); break;
            case byte by: sb.Append(by.ToString(CultureInfo.InvariantCulture)); break;
            case float f: AppendReal(sb, f); break;
            case double d: sb.Append(FormatDouble(d)); break;
            case IEnumerable<KeyValuePair<string, object>> nested: AppendMap(sb, nested, depth + 1); break;
            case IDictionary dict:
                var pairs = new List<KeyValuePair<string, object>>(dict.Count);
                foreach (DictionaryEntry e in dict)
                    pairs.Add(new(e.Key as string ?? throw new ArgumentException("Map names must be texts."), e.Value!));
                AppendMap(sb, pairs, depth + 1);
                break;
            default:
                throw new ArgumentException($"A value of kind {v.GetType().Name} cannot be reported; use an integer, a real, a boolean, a text or a map.");
        }
    }

    private const string Hex = "0123456789abcdef";

    /// <summary>A JSON string: quote, backslash and control characters escaped; everything else as it is.</summary>
    private static void AppendText(StringBuilder sb, string? text)
    {
        if (text == null) { sb.Append("null"); return; }
        sb.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u00").Append(Hex[c >> 4]).Append(Hex[c & 0xF]);
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
