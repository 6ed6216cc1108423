using System.Numerics;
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
        var canvas = UiParts.Canvas("ShellStartCanvas", Color.FromHex(0x22223B));
        UiParts.Label("Title", canvas, UiParts.Centre, new Vector2(0f, 60f), new Vector2(900f, 70f), "Shell start-up", 56f);
        var status = UiParts.Label("StatusText", canvas, UiParts.Centre, new Vector2(0f, -20f), new Vector2(900f, 40f), "", 28f, color: UiParts.Muted);

        var go = new GameObject("StartApplication");
        var loader = go.AddComponent<RequiredResourceLoader>(l => l.InternalStatusText = status);
        go.AddComponent<StartApplicationDemoController>(c => c.InternalResourceLoader = loader);
    }
}
