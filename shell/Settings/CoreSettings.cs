namespace Zelvo.Core.Settings;

/// <summary>The shell's settings object.</summary>
public sealed class CoreSettings
{
    public BuildTarget CurrentBuildTarget = BuildTarget.Zelvo;
}
