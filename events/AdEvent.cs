using System.Text;

namespace Zelvo.GameEventProto;

/// <summary>An advertising display as reported to the backend.</summary>
[Serializable]
public sealed class AdEvent
{
#pragma warning disable IDE1006 // the fields keep the names the backend reads
    /// <summary>The ad network.</summary>
    public string? advertiser;
    /// <summary>The meta placement's name.</summary>
    public string? metaplacement;
    /// <summary>The placement's id.</summary>
    public string? placement;
    /// <summary>The ad's type.</summary>
    public string? type;
#pragma warning restore IDE1006

    /// <summary>An ad event of these four texts, stored in this order.</summary>
    public AdEvent(string? advertiser, string? metaPlacementName, string? placementId, string? type)
    {
        this.advertiser = advertiser;
        metaplacement = metaPlacementName;
        placement = placementId;
        this.type = type;
    }

    /// <summary>The four fields as one compact JSON object, in declaration order.</summary>
    public string ToJSONString()
    {
        var sb = new StringBuilder(64);
        sb.Append('{');
        // The first field is the one without a leading comma; the order of these calls is the
        // order in the JSON.
        Append(sb, "advertiser", advertiser, first: true);
        Append(sb, "metaplacement", metaplacement);
        Append(sb, "placement", placement);
        Append(sb, "type", type);
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// A null value is written as a bare null and keeps its key, as in "type":null. Names go in
    /// unescaped, so they must need no escaping.
    /// </summary>
    private static void Append(StringBuilder sb, string name, string? value, bool first = false)
    {
        if (!first) sb.Append(',');
        sb.Append('"').Append(name).Append("\":");
        if (value == null) sb.Append("null");
        else sb.Append('"').Append(Event.EscapeQuote(value)).Append('"');
    }
}
