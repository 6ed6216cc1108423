namespace Zelvo.ProtoConfiguration;

/// <summary>Where the event settings object lives; at run time only its name matters (it is loaded by name).</summary>
public static class ZelvoEventConfigConst
{
    public const string ZelvoEventSettingsAssetName = "ZelvoEventSettingsPrototype";
    public const string ZelvoEventSettingsAssetExtension = ".asset";
    public const string ZelvoEventSettingsAssetFullName = "ZelvoEventSettingsPrototype.asset";
    public const string ZelvoEventSettingsPath = "Assets/ZelvoGameSettings/Resources";
}
