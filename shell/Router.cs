using FourSides.Engine;

namespace Zelvo.Core;

/// <summary>
/// Opens the shell's demo screens by scene path; each replaces the current scene at the end of the frame.
/// A screen whose scene is not part of this build is not opened: the operation logs
/// "not part of this build: " with the screen's name and its scene path, and returns false.
/// </summary>
public static class Router
{
    public const string MainDemoScene = "Zelvo/Core/Demo/MainDemoScene";
    public const string AdsDemoScene = "Zelvo/Ads/Demo/MoPubTestScene";
    public const string AudioDemoScene = "Zelvo/Audio/Demo/AudioDemoScene";
    public const string GameEventDemoScene = "Zelvo/GameEvent/Demo/GameEventDemoScene";
    public const string BillingDemoScene = "Zelvo/Billing/Demo/BillingDemoScene";
    public const string SafeAreaDemoScene = "Zelvo/Ui/SafeArea/Demo/SafeAreaDemoScene";
    public const string AbTestDemoScene = "Zelvo/AbTest/Demo/AbTestDemoScene";
    public const string UiModeDemoScene = "Zelvo/Ui/UiMode/Demo/UiModeDemoScene";
    public const string GameShellDemoScene = "Zelvo/GameShell/Internal/InternalResources/ShellLaunchScene";

    public const string NotInBuildPrefix = "not part of this build: ";

    public static bool GoToMainDemoScreen() => Open(MainDemoScene);
    public static bool GoToAdsDemoScreen() => Open(AdsDemoScene);
    public static bool GoToAudioDemoScreen() => Open(AudioDemoScene);
    public static bool GoToGameEventDemoScreen() => Open(GameEventDemoScene);
    public static bool GoToBillingDemoScreen() => Open(BillingDemoScene);
    public static bool GoToSafeAreaDemoScreen() => Open(SafeAreaDemoScene);
    public static bool GoToAbTestDemoScreen() => Open(AbTestDemoScene);
    public static bool GoToUiModeDemoScreen() => Open(UiModeDemoScene);
    public static bool GoToGameShellDemoScreen() => Open(GameShellDemoScene);

    /// <summary>The line shown for a screen that this build does not have: the prefix and the screen's name.</summary>
    public static string NotInBuildMessage(string scenePath) => NotInBuildPrefix + ScreenName(scenePath);

    /// <summary>The name a player knows a demo screen by ("Ads demo"); for a path the shell does not know, its last part.</summary>
    public static string ScreenName(string scenePath) => scenePath switch
    {
        MainDemoScene => "the demo menu",
        AdsDemoScene => "Ads demo",
        AudioDemoScene => "Audio demo",
        GameEventDemoScene => "Game events demo",
        BillingDemoScene => "In-app purchases demo",
        SafeAreaDemoScene => "Safe area demo",
        AbTestDemoScene => "A/B tests demo",
        UiModeDemoScene => "UI modes demo",
        GameShellDemoScene => "Game shell demo",
        _ => scenePath[(scenePath.LastIndexOf('/') + 1)..],
    };

    private static bool Open(string scenePath)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        if (!world.HasScene(scenePath))
        {
            world.Services.Log.Warning($"{NotInBuildMessage(scenePath)} (scene {scenePath})");
            return false;
        }
        world.LoadScene(scenePath);
        return true;
    }
}
