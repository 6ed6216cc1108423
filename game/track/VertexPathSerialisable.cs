/*
 * Converts a BezierPath to and from JSON text. ToJson writes the wrapped path's flags and points,
 * and FromJson checks the kind, version and shape of a text before it rebuilds the path through
 * BezierPath.FromControlPoints. The two must be changed together, since the reader turns down
 * another kind or version and looks each property up by the name the writer gave it.
 */
using System.Globalization;
using System.Text.Json;

/// <summary>
/// A stored path asset: one Bezier path. On disk it is a small JSON document of ours:
/// {"kind":"VertexPathSerialisable","version":1,"closed":false,"space":"xyz","points":[[x,y,z],...]}
/// where the points are the Bezier path's anchors and controls (anchor, control, control, anchor, ...).
/// </summary>
public sealed class VertexPathSerialisable
{
    public const float MAX_AngleError = 0.3f;
    public const float MIN_VertexDst = 1.0f;
    public const string Kind = "VertexPathSerialisable";
    /// <summary>
    /// FromJson accepts exactly this number, so raising it makes every text stored with the old one
    /// read as null.
    /// </summary>
    private const int Version = 1;

    public VertexPathSerialisable(BezierPath bezierPath) { this.bezierPath = bezierPath; }

    public BezierPath bezierPath;

    public string ToJson()
    {
        using var ms = new MemoryStream();
        // The writer buffers its output, so it has to be disposed, and thereby flushed, before
        // ms.ToArray copies the bytes.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteString("kind", Kind);
            w.WriteNumber("version", Version);
            w.WriteBoolean("closed", bezierPath.IsClosed);
            w.WriteString("space", bezierPath.Space.ToString());
            w.WriteStartArray("points");
            foreach (var p in bezierPath.Points)
            {
                w.WriteStartArray();
                w.WriteNumberValue(p.X); w.WriteNumberValue(p.Y); w.WriteNumberValue(p.Z);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Reads a stored path; null when the text is not a stored path of ours or is damaged.</summary>
    public static VertexPathSerialisable? FromJson(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!root.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != Kind) return null;
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != Version) return null;
            // Optional: a missing value, or anything but a JSON true, gives an open path.
            bool closed = root.TryGetProperty("closed", out var c) && c.ValueKind == JsonValueKind.True;
            var space = PathSpace.xyz;
            // A missing or non-string space keeps xyz, but a string that does not parse, with case
            // counting, rejects the whole document.
            if (root.TryGetProperty("space", out var s) && s.ValueKind == JsonValueKind.String && !Enum.TryParse(s.GetString(), false, out space)) return null;
            if (!root.TryGetProperty("points", out var pts) || pts.ValueKind != JsonValueKind.Array) return null;
            var points = new List<Vector3>(pts.GetArrayLength());
            foreach (var p in pts.EnumerateArray())
            {
                // One bad point rejects the whole path: [1,2] fails here on its length, while
                // [1,2,"3"] passes and throws in GetSingle below.
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 3) return null;
                points.Add(new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle()));
            }
            return new VertexPathSerialisable(BezierPath.FromControlPoints(points, closed, space));
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            // Broken JSON, a value of the wrong type and arguments refused while building the path
            // end here as null; other exceptions reach the caller.
            return null;
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"VertexPathSerialisable({bezierPath.NumAnchors} anchors)");
}
