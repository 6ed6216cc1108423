using System.Buffers;
using System.Globalization;
using System.Text;

namespace Zelvo.GameEventProto;

/// <summary>
/// One analytics event: a flat, immutable record of named fields holding texts, booleans or 64-bit integers.
/// Events are made with <see cref="Builder"/>, which always starts with the texts "event_type" and "value".
/// Each kind keeps its fields in the order they were put; a name occurs once over all kinds.
/// </summary>
public sealed class Event
{
    private readonly KeyValuePair<string, string>[] _stringFields;
    private readonly KeyValuePair<string, bool>[] _booleanFields;
    private readonly KeyValuePair<string, long>[] _longFields;

    private Event(IEnumerable<KeyValuePair<string, string>> stringFields, IEnumerable<KeyValuePair<string, bool>> booleanFields,
        IEnumerable<KeyValuePair<string, long>> longFields)
    {
        // Copies of our own: the event never shares storage with its builder.
        _stringFields = CheckNotNull(stringFields).ToArray();
        _booleanFields = CheckNotNull(booleanFields).ToArray();
        _longFields = CheckNotNull(longFields).ToArray();
        EnsureValidEvent(this);
    }

    /// <summary>The text fields, in the order they were put.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> StringFields => _stringFields;
    /// <summary>The boolean fields, in the order they were put.</summary>
    public IReadOnlyList<KeyValuePair<string, bool>> BooleanFields => _booleanFields;
    /// <summary>The integer fields, in the order they were put.</summary>
    public IReadOnlyList<KeyValuePair<string, long>> LongFields => _longFields;

    /// <summary>The value of the "event_type" text field.</summary>
    public string EventType => _stringFields.Length > 0 ? _stringFields[0].Value : "";

    /// <summary>
    /// Remakes an event from its three field lists (for storage that keeps events between runs).
    /// Fails like construction does on a null part or on a name used in two kinds.
    /// </summary>
    public static Event FromFields(IEnumerable<KeyValuePair<string, string>> stringFields, IEnumerable<KeyValuePair<string, bool>> booleanFields,
        IEnumerable<KeyValuePair<string, long>> longFields)
    {
        var texts = CheckNotNull(stringFields).ToArray();
        foreach (var f in texts) { CheckNotNull(f.Key); CheckNotNull(f.Value); }
        var booleans = CheckNotNull(booleanFields).ToArray();
        foreach (var f in booleans) CheckNotNull(f.Key);
        var longs = CheckNotNull(longFields).ToArray();
        foreach (var f in longs) CheckNotNull(f.Key);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in texts)
            if (!seen.Add(f.Key)) throw new ArgumentException("Two times the same key: " + f.Key);
        foreach (var f in booleans)
            if (!seen.Add(f.Key)) throw new ArgumentException("Two times the same key: " + f.Key);
        foreach (var f in longs)
            if (!seen.Add(f.Key)) throw new ArgumentException("Two times the same key: " + f.Key);
        return new Event(texts, booleans, longs);
    }

    // ------------------------------------------------------------------ encoding

    /// <summary>The batch the backend takes: <c>{"events":[...]}</c> with the events in list order.</summary>
    public static string ToJson(IReadOnlyList<Event> events)
    {
        CheckNotNull(events);
        int estimate = 16;
        for (int i = 0; i < events.Count; i++) estimate += CheckNotNull(events[i]).EstimateLength() + 1;
        var sb = new StringBuilder(estimate);
        sb.Append("{\"events\":[");
        for (int i = 0; i < events.Count; i++)
        {
            if (i > 0) sb.Append(',');
            AppendJson(sb, events[i]);
        }
        sb.Append("]}");
        return sb.ToString();
    }

    private static string ToJson(Event e)
    {
        var sb = new StringBuilder(e.EstimateLength());
        AppendJson(sb, e);
        return sb.ToString();
    }

    /// <summary>Texts first, then booleans, then integers, each group in put order; no whitespace.</summary>
    private static void AppendJson(StringBuilder sb, Event e)
    {
        sb.Append('{');
        bool first = true;
        foreach (var f in e._stringFields)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"');
            AppendEscaped(sb, f.Key);
            sb.Append("\":\"");
            AppendEscaped(sb, f.Value);
            sb.Append('"');
        }
        foreach (var f in e._booleanFields)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"');
            AppendEscaped(sb, f.Key);
            sb.Append("\":");
            sb.Append(f.Value ? "true" : "false");
        }
        foreach (var f in e._longFields)
        {
            if (!first) sb.Append(',');
            first = false;
            sb.Append('"');
            AppendEscaped(sb, f.Key);
            sb.Append("\":");
            sb.Append(CultureInfo.InvariantCulture, $"{f.Value}");
        }
        sb.Append('}');
    }

    private int EstimateLength()
    {
        int n = 2;
        foreach (var f in _stringFields) n += f.Key.Length + f.Value.Length + 6;
        foreach (var f in _booleanFields) n += f.Key.Length + 9;
        foreach (var f in _longFields) n += f.Key.Length + 24;
        return n;
    }

    // Quote, backslash and every control character need escaping inside a JSON string.
    private static readonly SearchValues<char> NeedsEscape = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    /// <summary>
    /// Escapes a text for use inside a JSON string: a double quote becomes \", a backslash \\, a new line \n,
    /// a tab \t and any other control character \u00XX. Everything else, non-ASCII included, is kept as it is.
    /// So a value that holds compact JSON, such as {"menu_name":"x"}, is written as {\"menu_name\":\"x\"} and a
    /// JSON reader gives back exactly the original text.
    /// </summary>
    public static string EscapeQuote(string input)
    {
        CheckNotNull(input);
        if (input.AsSpan().IndexOfAny(NeedsEscape) < 0) return input;
        var sb = new StringBuilder(input.Length + 8);
        AppendEscaped(sb, input);
        return sb.ToString();
    }

    private static void AppendEscaped(StringBuilder sb, string text)
    {
        var rest = text.AsSpan();
        while (true)
        {
            int i = rest.IndexOfAny(NeedsEscape);
            if (i < 0) { sb.Append(rest); return; }
            sb.Append(rest[..i]);
            char c = rest[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    sb.Append("\\u00");
                    sb.Append(HexDigits[c >> 4]);
                    sb.Append(HexDigits[c & 0xF]);
                    break;
            }
            rest = rest[(i + 1)..];
        }
    }

    private const string HexDigits = "0123456789ABCDEF";

    // ------------------------------------------------------------------ checks

    private static T CheckNotNull<T>(T? o) where T : class =>
        o ?? throw new ArgumentNullException(paramName: null, message: "Should not be null");

    /// <summary>A name may occur in one kind only.</summary>
    private static void EnsureValidEvent(Event e)
    {
        var names = new List<string>(e._stringFields.Length + e._booleanFields.Length);
        foreach (var f in e._stringFields) names.Add(f.Key);
        foreach (var f in e._booleanFields)
            if (names.Contains(f.Key)) throw new ArgumentException("Two times the same key: " + f.Key);
        foreach (var f in e._booleanFields) names.Add(f.Key);
        foreach (var f in e._longFields)
            if (names.Contains(f.Key)) throw new ArgumentException("Two times the same key: " + f.Key);
    }

    /// <summary>The event's JSON, as in a batch.</summary>
    public override string ToString() => ToJson(this);

    // ------------------------------------------------------------------ builder

    /// <summary>Collects the fields of one event; every name may be put once, over all kinds.</summary>
    public sealed class Builder
    {
        private readonly List<string> _keys = new();
        private readonly List<KeyValuePair<string, string>> _stringFields = new();
        private readonly List<KeyValuePair<string, bool>> _booleanFields = new();
        private readonly List<KeyValuePair<string, long>> _longFields = new();

        /// <summary>Starts an event with its text fields "event_type" and "value", in that order.</summary>
        public Builder(string eventType, string eventValue)
        {
            CheckNotNull(eventType);
            CheckNotNull(eventValue);
            Put("event_type", eventType);
            Put("value", eventValue);
        }

        /// <summary>Adds a text field. Fails on a null name or value, or a name put before.</summary>
        public Builder Put(string fieldName, string fieldValue)
        {
            CheckNotNull(fieldName);
            CheckNotNull(fieldValue);
            AddKey(fieldName);
            _stringFields.Add(new(fieldName, fieldValue));
            return this;
        }

        /// <summary>Adds a boolean field. Fails on a null name, or a name put before.</summary>
        public Builder Put(string fieldName, bool fieldValue)
        {
            CheckNotNull(fieldName);
            AddKey(fieldName);
            _booleanFields.Add(new(fieldName, fieldValue));
            return this;
        }

        /// <summary>Adds a 64-bit integer field. Fails on a null name, or a name put before.</summary>
        public Builder Put(string fieldName, long fieldValue)
        {
            CheckNotNull(fieldName);
            AddKey(fieldName);
            _longFields.Add(new(fieldName, fieldValue));
            return this;
        }

        private void AddKey(string fieldName)
        {
            if (_keys.Contains(fieldName)) throw new ArgumentException("Key already put: " + fieldName);
            _keys.Add(fieldName);
        }

        /// <summary>A new event holding copies of the fields put so far.</summary>
        public Event Build() => new(_stringFields, _booleanFields, _longFields);
    }
}
