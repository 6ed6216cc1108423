using System.Text.Json;
using FourSides.Engine;
using Zelvo.ProtoConfiguration;

namespace Zelvo.GameEventProto.Settings;

/// <summary>
/// The event component's deployment settings: backend endpoints, the attribution developer key, the
/// prototype key and the application keys. The values ship in the resource "ZelvoEventSettingsPrototype"
/// (a JSON file in assets/Resources); environment variables may override each of them. Keys are secrets of
/// the deployment: <see cref="ToString"/> and every log line leave them out.
/// </summary>
[Serializable]
public sealed class GameEventSettings
{
    /// <summary>Overrides <see cref="EndPointUrlForProduction"/>, the endpoint the sender posts to.</summary>
    public const string EndpointVariable = "FOURSIDES_EVENTS_ENDPOINT";
    /// <summary>Overrides <see cref="EndPointUrlForDevelopment"/>.</summary>
    public const string DevelopmentEndpointVariable = "FOURSIDES_EVENTS_DEV_ENDPOINT";
    /// <summary>Overrides the application key sent in "X-App-Key".</summary>
    public const string AppKeyVariable = "FOURSIDES_EVENTS_APP_KEY";
    /// <summary>Overrides the application key of the other mobile platform.</summary>
    public const string IosAppKeyVariable = "FOURSIDES_EVENTS_IOS_APP_KEY";
    /// <summary>Overrides the attribution SDK's developer key.</summary>
    public const string AttributionDevKeyVariable = "FOURSIDES_EVENTS_ATTRIBUTION_DEV_KEY";
    /// <summary>Overrides <see cref="PrototypeKey"/>.</summary>
    public const string PrototypeKeyVariable = "FOURSIDES_EVENTS_PROTOTYPE_KEY";

    /// <summary>Overrides <see cref="MaximumEventBytes"/>.</summary>
    public const string MaximumEventBytesVariable = "FOURSIDES_EVENTS_MAX_EVENT_BYTES";
    /// <summary>The default of <see cref="MaximumEventBytes"/>: 64 KiB.</summary>
    public const int DefaultMaximumEventBytes = 64 * 1024;
    /// <summary>The largest <see cref="MaximumEventBytes"/> that may be set: what fits in one batch.</summary>
    public const int MaximumEventBytesLimit = 512 * 1024;

    /// <summary>The attribution SDK's settings: its developer key (required) and the other platform's app id.</summary>
    public AppsFlyerVariables AppsFlyerConfig = new();
    /// <summary>The development endpoint: an HTTPS URL whose path ends in "/ev".</summary>
    public string EndPointUrlForDevelopment = "";
    /// <summary>The production endpoint, the one the sender posts to: an HTTPS URL whose path ends in "/ev".</summary>
    public string EndPointUrlForProduction = "";
    /// <summary>Identifies this game to the backend ("app_key" of the app-ids event).</summary>
    public string PrototypeKey = "";
#pragma warning disable IDE1006 // the settings resource's key names
    private string AndroidXAppKey = "";
    private string iOSXAppKey = "";
#pragma warning restore IDE1006
    /// <summary>Largest JSON of one event, in bytes; a larger event is refused when it is built (1 KiB to 512 KiB).</summary>
    public int MaximumEventBytes = DefaultMaximumEventBytes;

    /// <summary>The endpoint the sender posts to: <see cref="EndPointUrlForProduction"/>.</summary>
    public string EventEndPoint => EndPointUrlForProduction;
    /// <summary>The application key sent in the "X-App-Key" header on this target.</summary>
    public string XAppKey => AndroidXAppKey;

    /// <summary>
    /// Loads the shipped settings object by its name from the resources (the current world's, or the
    /// application's assets), then applies the overrides: <paramref name="environment"/> answers a variable's
    /// value by its name (by default the run's settings, read from the environment at start).
    /// </summary>
    public static GameEventSettings Load(IResources? resources = null, Func<string, string?>? environment = null)
    {
        var settings = LoadShipped(resources);
        settings.ApplyOverrides(environment ?? RunSettings.Current.ValueOf);
        return settings;
    }

    /// <summary>The settings as shipped, without environment overrides.</summary>
    public static GameEventSettings LoadShipped(IResources? resources = null)
    {
        resources ??= World.Current?.Services.Resources ?? new FolderResources(AssetsLocator.FindResources());
        var text = resources.LoadText(ZelvoEventConfigConst.ZelvoEventSettingsAssetName)
            ?? throw new InvalidOperationException($"The settings object \"{ZelvoEventConfigConst.ZelvoEventSettingsAssetName}\" is missing from the resources.");
        return FromJson(text);
    }

    /// <summary>Reads a settings document; fails with a message that names the field, never a value.</summary>
    public static GameEventSettings FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var s = new GameEventSettings();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The settings object \"{ZelvoEventConfigConst.ZelvoEventSettingsAssetName}\" is not valid JSON (line {e.LineNumber + 1}).");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw Bad("the document is not an object");
            if (root.TryGetProperty(nameof(AppsFlyerConfig), out var af))
            {
                if (af.ValueKind != JsonValueKind.Object) throw Bad(nameof(AppsFlyerConfig) + " is not an object");
                s.AppsFlyerConfig = new AppsFlyerVariables(Text(af, nameof(AppsFlyerVariables.AppsFlyerDevKey)), Text(af, nameof(AppsFlyerVariables.AppleAppId)));
            }
            s.EndPointUrlForDevelopment = Text(root, nameof(EndPointUrlForDevelopment));
            s.EndPointUrlForProduction = Text(root, nameof(EndPointUrlForProduction));
            s.PrototypeKey = Text(root, nameof(PrototypeKey));
            s.AndroidXAppKey = Text(root, nameof(AndroidXAppKey));
            s.iOSXAppKey = Text(root, nameof(iOSXAppKey));
            if (root.TryGetProperty(nameof(MaximumEventBytes), out var max) && max.ValueKind != JsonValueKind.Null)
            {
                if (max.ValueKind != JsonValueKind.Number || !max.TryGetInt32(out var n)) throw Bad(nameof(MaximumEventBytes) + " is not a whole number");
                s.MaximumEventBytes = ClampEventBytes(n);
            }
        }
        return s;
    }

    private static string Text(JsonElement o, string name)
    {
        if (!o.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return "";
        if (v.ValueKind != JsonValueKind.String) throw Bad(name + " is not a text");
        return v.GetString() ?? "";
    }

    private static InvalidDataException Bad(string why) =>
        new($"The settings object \"{ZelvoEventConfigConst.ZelvoEventSettingsAssetName}\" is malformed: {why}.");

    /// <summary>Applies the environment overrides; unset or blank variables change nothing.</summary>
    public void ApplyOverrides(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string? Get(string name) => environment(name) is { } v && !string.IsNullOrWhiteSpace(v) ? v.Trim() : null;
        if (Get(EndpointVariable) is { } prod) EndPointUrlForProduction = prod;
        if (Get(DevelopmentEndpointVariable) is { } dev) EndPointUrlForDevelopment = dev;
        if (Get(AppKeyVariable) is { } key) AndroidXAppKey = key;
        if (Get(IosAppKeyVariable) is { } ios) iOSXAppKey = ios;
        if (Get(AttributionDevKeyVariable) is { } devKey) AppsFlyerConfig = new AppsFlyerVariables(devKey, AppsFlyerConfig.AppleAppId);
        if (Get(PrototypeKeyVariable) is { } proto) PrototypeKey = proto;
        if (Get(MaximumEventBytesVariable) is { } max)
        {
            if (int.TryParse(max, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)) MaximumEventBytes = ClampEventBytes(n);
            else Log.Warning($"Event reporting: {MaximumEventBytesVariable} is not a whole number; the limit stays {MaximumEventBytes} bytes.");
        }
    }

    private static int ClampEventBytes(int n) => Math.Clamp(n, 1024, MaximumEventBytesLimit);

    /// <summary>
    /// Null when the sender can post with these settings, else what is wrong, in words that never hold the key:
    /// an empty application key, a control character in the key or the production endpoint, or an endpoint that
    /// is not an absolute URL or may not receive the key (plain http:// beyond loopback).
    /// </summary>
    public string? Problem()
    {
        if (AndroidXAppKey.Length == 0) return $"the application key is empty (set AndroidXAppKey in \"{ZelvoEventConfigConst.ZelvoEventSettingsAssetName}\" or {AppKeyVariable})";
        if (HasControl(AndroidXAppKey)) return $"the application key holds a control character (a line break?) (AndroidXAppKey or {AppKeyVariable})";
        if (HasControl(EndPointUrlForProduction)) return $"the production endpoint holds a control character (EndPointUrlForProduction or {EndpointVariable})";
        var refusal = Query.CheckEndpoint(EndPointUrlForProduction, out _);
        if (refusal != null) return "the production endpoint is not usable: " + refusal.TrimEnd('.');
        return null;
    }

    private static bool HasControl(string s)
    {
        foreach (char c in s) if (char.IsControl(c)) return true;
        return false;
    }

    /// <summary>
    /// Back to the shipped defaults: a fresh attribution record with the shipped developer key and no Apple id,
    /// the shipped endpoints, an empty prototype key. The application keys are left alone.
    /// </summary>
    public void Reset(IResources? resources = null)
    {
        var shipped = LoadShipped(resources);
        AppsFlyerConfig = new AppsFlyerVariables(shipped.AppsFlyerConfig.AppsFlyerDevKey, "");
        EndPointUrlForDevelopment = shipped.EndPointUrlForDevelopment;
        EndPointUrlForProduction = shipped.EndPointUrlForProduction;
        PrototypeKey = "";
    }

    // Keys stay out of every text this object produces.
    /// <summary>The endpoints, and whether each key is set (never a key).</summary>
    public override string ToString() =>
        $"GameEventSettings(production {EndPointUrlForProduction}, development {EndPointUrlForDevelopment}, " +
        $"app key {(AndroidXAppKey.Length > 0 ? "set" : "missing")}, other platform's app key {(iOSXAppKey.Length > 0 ? "set" : "missing")}, dev key {(AppsFlyerConfig.AppsFlyerDevKey.Length > 0 ? "set" : "missing")})";
}
