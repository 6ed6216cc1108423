using FourSides.Engine;
using FourSides.Scenes.Ui;
using Zelvo.Core.StartApplication;

namespace FourSides.Scenes.Demo;

/// <summary>
/// The shell's start-up screen: its resource loader loads one dummy resource while the status text follows
/// it, then the demo menu opens.
/// </summary>
public static class ShellStartScene
{
    public static void Build(World world)
    {
        var canvas = UiParts.Canvas("ShellStartCanvas", DemoTunables.MenuBackground);
        UiParts.Label("Title", canvas, UiParts.Centre, DemoTunables.Shell.TitlePosition, DemoTunables.TitleSize, "Shell start-up", DemoTunables.TitleFontSize);
        var status = UiParts.Label("StatusText", canvas, UiParts.Centre, DemoTunables.Shell.StatusPosition, DemoTunables.Shell.StatusSize, "", DemoTunables.Shell.StatusFontSize, color: UiParts.Muted);

        var go = new GameObject("StartApplication");
        var loader = go.AddComponent<RequiredResourceLoader>(l => l.InternalStatusText = status);
        go.AddComponent<StartApplicationDemoController>(c => c.InternalResourceLoader = loader);
    }
}
