/*
 * Builds the demo menu from a static table that pairs each caption with a call on the menu
 * component. Build makes the canvas and the message line first, hands that line to a new
 * MainDemoSceen, then turns the table into buttons. A click runs its table entry against that one
 * component.
 */
using System.Numerics;
using FourSides.Engine;
using FourSides.Scenes.Ui;
using Zelvo.Core.Demo;

namespace FourSides.Scenes.Demo;

/// <summary>
/// The demo menu: one button per demo screen of the shell. A screen this game does not have is named on the
/// menu's message line instead of opening.
/// </summary>
public static class DemoMenuScene
{
    /// <summary>The buttons, in reading order: caption and handler.</summary>
    public static readonly (string Caption, Action<MainDemoSceen> Click)[] Buttons =
    {
        ("Game events", m => m.OnGameEventDemoClicked()),
        ("Ads", m => m.OnAdsButtonClicked()),
        ("Audio", m => m.OnAudioDemoClicked()),
        ("In-app purchases", m => m.OnInAppDemoClicked()),
        ("Safe area", m => m.OnSafeAreaDemoClicked()),
        ("A/B tests", m => m.OnAbTestDemoClicked()),
        ("UI modes", m => m.OnUiModeDemoClicked()),
        ("Game shell", m => m.OnGameShellDemoClicked()),
    };

    private static readonly Color ButtonColor = Color.FromHex(0x457B9D);

    public static void Build(World world)
    {
        var canvas = UiParts.Canvas("DemoMenuCanvas", Color.FromHex(0x22223B));
        UiParts.Label("Title", canvas, UiParts.Top, new Vector2(0f, -40f), new Vector2(900f, 70f), "Demo screens", 56f);
        UiParts.Label("Help", canvas, UiParts.Top, new Vector2(0f, -110f), new Vector2(900f, 30f), "pick a screen; Esc goes back to the game", 22f, color: UiParts.Muted);

        var message = UiParts.Label("Message", canvas, UiParts.Bottom, new Vector2(0f, 70f), new Vector2(1100f, 40f), "", 24f, color: UiParts.Warning);
        var menuObject = new GameObject("MainDemoSceen");
        var menu = menuObject.AddComponent<MainDemoSceen>(m => m.MessageText = message);

        var size = new Vector2(360f, 64f);
        for (int i = 0; i < Buttons.Length; i++)
        {
            // Declared inside the loop body, so each handler below captures its own click rather
            // than one shared variable.
            var (caption, click) = Buttons[i];
            float x = (i % 2 == 0 ? -1f : 1f) * (size.X / 2f + 16f);
            // Integer division gives each pair of entries one row, 64 + 22 = 86 apart: entries 0
            // and 1 sit at 110, 2 and 3 at 24, 6 and 7 at -148. Columns are centred at -196 and
            // 196.
            float y = 110f - (i / 2) * (size.Y + 22f);
            var button = UiParts.Button("Button " + caption, canvas, UiParts.Centre, new Vector2(x, y), size, ButtonColor, caption, 26f);
            button.OnClick += () => click(menu);
        }
    }
}
