namespace Zelvo.GameEventProto.Settings;

/// <summary>The attribution SDK's settings.</summary>
[Serializable]
public sealed class AppsFlyerVariables
{
    /// <summary>The attribution SDK's developer key (a deployment secret: never logged).</summary>
    public string AppsFlyerDevKey = "";
    /// <summary>Not used on this target.</summary>
    public string AppleAppId = "";

    /// <summary>Empty settings (no developer key).</summary>
    public AppsFlyerVariables() { }

    /// <summary>Settings of <paramref name="appsFlyerDevKey"/> and <paramref name="appleAppId"/>.</summary>
    public AppsFlyerVariables(string appsFlyerDevKey, string appleAppId)
    {
        AppsFlyerDevKey = appsFlyerDevKey;
        AppleAppId = appleAppId;
    }

    /// <summary>Whether the developer key is set (never the key).</summary>
    public override string ToString() => $"AppsFlyerVariables(dev key {(string.IsNullOrEmpty(AppsFlyerDevKey) ? "missing" : "set")})";
}
