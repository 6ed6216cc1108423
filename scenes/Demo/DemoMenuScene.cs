/*
 * Lays out the demo menu from a table of captions and handlers. Build makes the canvas with its
 * title, help and message labels, puts the menu component on an object of its own and hands it the
 * message label, then adds one button per table row. A click runs that row's handler on the one
 * menu component, so another screen needs a row here and a handler there.
 */
using System.Numerics;
using FourSides.Engine;
using FourSides.Scenes.Ui;
using Zelvo.Core.Demo;
using M = FourSides.Scenes.Demo.DemoTunables.Menu;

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

    public static void Build(World world)
    {
        var canvas = UiParts.Canvas("DemoMenuCanvas", DemoTunables.MenuBackground);
        UiParts.Label("Title", canvas, UiParts.Top, M.TitlePosition, DemoTunables.TitleSize, "Demo screens", DemoTunables.TitleFontSize);
        UiParts.Label("Help", canvas, UiParts.Top, M.HelpPosition, M.HelpSize, "pick a screen; Esc goes back to the game", M.HelpFontSize, color: UiParts.Muted);

        var message = UiParts.Label("Message", canvas, UiParts.Bottom, M.MessagePosition, M.MessageSize, "", M.MessageFontSize, color: UiParts.Warning);
        var menuObject = new GameObject("MainDemoSceen");
        var menu = menuObject.AddComponent<MainDemoSceen>(m => m.MessageText = message);

        var size = M.ButtonSize;
        for (int i = 0; i < Buttons.Length; i++)
        {
            // Declared inside the loop, so each click handler below keeps its own row.
            var (caption, click) = Buttons[i];
            // Even indices go to the left column and odd ones to the right, half a button and half
            // a gap from the centre.
            float x = (i % 2 == 0 ? -1f : 1f) * (size.X / 2f + M.ColumnGap / 2f);
            // Integer division pairs the buttons: 0 and 1 share row 0, 6 and 7 share row 3.
            float y = M.FirstRow - (i / 2) * (size.Y + M.RowGap);
            var button = UiParts.Button("Button " + caption, canvas, UiParts.Centre, new Vector2(x, y), size, M.ButtonColor, caption, M.ButtonFontSize);
            button.OnClick += () => click(menu);
        }
    }
}
