/*
 * Checks that each demo menu handler leads to its own scene path, and what the menu shows and logs
 * when that scene is absent. Screens pairs handler names with paths and feeds both theories; a
 * theory case builds a small menu in a fresh TestWorld, invokes the handler by reflection and
 * steps one frame before looking at the outcome. A scene counts as part of the build once
 * RegisterScene has been given its path, so that call must come before the click.
 */
using FourSides.Engine;
using Zelvo.Core.Demo;

namespace Zelvo.Core.Tests.Demo;

public sealed class RouterTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    public static TheoryData<string, string> Screens => new()
    {
        { nameof(MainDemoSceen.OnAdsButtonClicked), "Zelvo/Ads/Demo/MoPubTestScene" },
        { nameof(MainDemoSceen.OnAudioDemoClicked), "Zelvo/Audio/Demo/AudioDemoScene" },
        { nameof(MainDemoSceen.OnGameEventDemoClicked), "Zelvo/GameEvent/Demo/GameEventDemoScene" },
        { nameof(MainDemoSceen.OnInAppDemoClicked), "Zelvo/Billing/Demo/BillingDemoScene" },
        { nameof(MainDemoSceen.OnSafeAreaDemoClicked), "Zelvo/Ui/SafeArea/Demo/SafeAreaDemoScene" },
        { nameof(MainDemoSceen.OnAbTestDemoClicked), "Zelvo/AbTest/Demo/AbTestDemoScene" },
        { nameof(MainDemoSceen.OnUiModeDemoClicked), "Zelvo/Ui/UiMode/Demo/UiModeDemoScene" },
        { nameof(MainDemoSceen.OnGameShellDemoClicked), "Zelvo/GameShell/Internal/InternalResources/ShellLaunchScene" },
    };

    private MainDemoSceen BuildMenu(out UiText message)
    {
        MainDemoSceen menu = null!;
        UiText text = null!;
        _t.Build("DemoMenu", g =>
        {
            text = g.AddComponent<UiText>();
            // The text is added first so this initialiser can assign it before the menu wakes.
            menu = g.AddComponent<MainDemoSceen>(m => m.MessageText = text);
        });
        message = text;
        return menu;
    }

    /// <summary>
    /// GetMethod finds public methods only, so a handler made private gives null here and the test
    /// fails. An exception inside the handler arrives wrapped in TargetInvocationException.
    /// </summary>
    private static void Click(MainDemoSceen menu, string handler) => typeof(MainDemoSceen).GetMethod(handler)!.Invoke(menu, null);

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_menu_handler_opens_its_screen_when_the_build_has_it(string handler, string scenePath)
    {
        _t.World.RegisterScene(scenePath, w => _ = new GameObject("Screen"));
        var menu = BuildMenu(out var message);
        Click(menu, handler);
        _t.Step();

        Assert.Equal(scenePath, _t.World.ActiveSceneName);
        Assert.NotNull(_t.World.Find("Screen"));
        Assert.Null(_t.World.Find("DemoMenu"));
        Assert.Equal("", message.Text);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_missing_from_the_build_is_shown_on_the_menu_and_logged(string handler, string scenePath)
    {
        // Must precede the step: an undeclared warning would fail the test inside Step.
        _t.Expect("not part of this build", LogKind.Warning);
        var menu = BuildMenu(out var message);
        Click(menu, handler);
        _t.Step();

        Assert.Equal("not part of this build: " + Router.ScreenName(scenePath), message.Text);
        // The full scene path belongs in the log line only; the menu shows just the readable name.
        Assert.DoesNotContain("Zelvo/", message.Text);
        Assert.Contains(_t.Log.Of(LogKind.Warning), l => l == $"not part of this build: {Router.ScreenName(scenePath)} (scene {scenePath})");
        Assert.NotNull(_t.World.Find("DemoMenu"));
    }

    [Fact]
    public void The_main_demo_screen_opens_by_its_path()
    {
        // Covers the first call below, made while no scene is registered; it returns false and
        // logs a warning.
        _t.Expect("not part of this build", LogKind.Warning);
        Assert.False(Router.GoToMainDemoScreen());
        _t.World.RegisterScene("Zelvo/Core/Demo/MainDemoScene", w => _ = new GameObject("Menu"));
        Assert.True(Router.GoToMainDemoScreen());
        _t.Step();
        Assert.NotNull(_t.World.Find("Menu"));
    }
}
