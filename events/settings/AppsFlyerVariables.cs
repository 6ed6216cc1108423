namespace Zelvo.GameEventProto.Settings;

/// <summary>The attribution SDK's settings.</summary>
[Serializable]
public sealed class AppsFlyerVariables
{
    /// <summary>The attribution SDK's developer key (a deployment secret: never logged).</summary>
    public string AppsFlyerDevKey = "";
    /// <summary>Not used on this target.</summary>
    public string AppleAppId = "";

    public AppsFlyerVariables() { }

    public AppsFlyerVariables(string appsFlyerDevKey, string appleAppId)
    {
        AppsFlyerDevKey = appsFlyerDevKey;
        AppleAppId = appleAppId;
    }

    public override string ToString() => $"AppsFlyerVariables(dev key {(string.IsNullOrEmpty(AppsFlyerDevKey) ? "missing" : "set")})";
}
