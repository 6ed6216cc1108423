using FourSides.Engine;

namespace Zelvo.Core.Demo;

/// <summary>
/// The demo menu: one handler per demo screen, each opening its screen through the router. When the screen
/// is not part of this build, the menu shows that on its message label instead.
/// </summary>
public sealed class MainDemoSceen : Component
{
    /// <summary>Where the menu says that a screen is missing (set up in the scene; optional).</summary>
    public UiText? MessageText;

    public void OnAdsButtonClicked() => Show(Router.GoToAdsDemoScreen(), Router.AdsDemoScene);
    public void OnAudioDemoClicked() => Show(Router.GoToAudioDemoScreen(), Router.AudioDemoScene);
    public void OnGameEventDemoClicked() => Show(Router.GoToGameEventDemoScreen(), Router.GameEventDemoScene);
    public void OnInAppDemoClicked() => Show(Router.GoToBillingDemoScreen(), Router.BillingDemoScene);
    public void OnSafeAreaDemoClicked() => Show(Router.GoToSafeAreaDemoScreen(), Router.SafeAreaDemoScene);
    public void OnAbTestDemoClicked() => Show(Router.GoToAbTestDemoScreen(), Router.AbTestDemoScene);
    public void OnUiModeDemoClicked() => Show(Router.GoToUiModeDemoScreen(), Router.UiModeDemoScene);
    public void OnGameShellDemoClicked() => Show(Router.GoToGameShellDemoScreen(), Router.GameShellDemoScene);

    private void Show(bool opened, string scenePath)
    {
        if (MessageText != null) MessageText.Text = opened ? "" : Router.NotInBuildMessage(scenePath);
    }
}
