namespace Zelvo.ProtoConfiguration;

/// <summary>Where the event settings object lives; at run time only its name matters (it is loaded by name).</summary>
public static class ZelvoEventConfigConst
{
    /// <summary>The settings object's resource name, the one it is loaded by.</summary>
    public const string ZelvoEventSettingsAssetName = "ZelvoEventSettingsPrototype";
    /// <summary>The extension of the settings object in the authoring tools.</summary>
    public const string ZelvoEventSettingsAssetExtension = ".asset";
    /// <summary>The settings object's file name in the authoring tools.</summary>
    public const string ZelvoEventSettingsAssetFullName = "ZelvoEventSettingsPrototype.asset";
    /// <summary>Where the authoring tools keep the settings object.</summary>
    public const string ZelvoEventSettingsPath = "Assets/ZelvoGameSettings/Resources";
}
