using System.Text.Json;

namespace Zelvo.GameEventProto;

/// <summary>What makes an event sendable: a non-empty "event_type" text first, a "value" text second, and an encoding that is valid JSON.</summary>
internal static class EventCheck
{
    /// <summary>Null when the backend can take <paramref name="e"/>, else what is wrong with it (never a field's value).</summary>
    public static string? Problem(Event e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var texts = e.StringFields;
        if (texts.Count == 0 || texts[0].Key != "event_type") return "no \"event_type\" text";
        if (texts[0].Value.Length == 0) return "an empty \"event_type\"";
        if (texts.Count < 2 || texts[1].Key != "value") return $"\"{Printable(texts[0].Value)}\" has no \"value\" text";
        try
        {
            using var doc = JsonDocument.Parse(Event.ToJson(new[] { e }));
        }
        catch (JsonException)
        {
            return $"\"{Printable(texts[0].Value)}\" does not encode as valid JSON";
        }
        return null;
    }

    /// <summary>An event type fit for a log line: control characters replaced, at most 64 characters.</summary>
    public static string Printable(string type)
    {
        var s = type.Length > 64 ? type[..64] + "..." : type;
        return string.Create(s.Length, s, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
        });
    }
}
