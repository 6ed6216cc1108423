using FourSides.Engine;
using FourSides.Scenes.Ui;

namespace FourSides.Scenes;

/// <summary>
/// The resources the game cannot do without, checked before the first scene opens: a build or an assets folder
/// that lacks one stops with its name instead of opening a black window.
/// </summary>
public static class ShippedAssets
{
    /// <summary>The noise textures the noise paths are drawn from (Resources/Noise).</summary>
    public const int NoiseTextures = 3;

    /// <summary>Every required resource, as the resources address it ("Noise/noise0").</summary>
    public static IReadOnlyList<string> Required { get; } = BuildList();

    private static List<string> BuildList()
    {
        var list = new List<string> { Zelvo.ProtoConfiguration.ZelvoEventConfigConst.ZelvoEventSettingsAssetName };
        for (int i = 0; i < NoiseTextures; i++) list.Add("Noise/noise" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        list.Add(HandleScriptableFile.Folder + "/" + HandleScriptableFile.Prefix + "0");
        foreach (var (name, _, _) in LevelAudio.Sounds) list.Add("Sounds/" + name);
        list.Add("Sounds/Music");
        return list;
    }

    /// <summary>The required resources that <paramref name="resources"/> does not have, in the order of <see cref="Required"/>.</summary>
    public static List<string> Missing(IResources resources)
    {
        var missing = new List<string>();
        foreach (var name in Required)
        {
            bool found = resources is FolderResources folder ? folder.FilePath(name) != null : resources.LoadBytes(name) != null;
            if (!found) missing.Add(name);
        }
        return missing;
    }
}
