using FourSides.Engine;
using FourSides.Scenes;

namespace FourSides.Desktop.Tests;

internal static partial class WindowScenarios
{
    /// <summary>
    /// The level in a window driven by pad buttons alone: the pause layer with the focus moved to RESTART, then
    /// the shop opened from the start screen with the choice moved along; a screenshot of each.
    /// </summary>
    private static void PadMenus(string folder, Dictionary<string, string> results)
    {
        using var t = new TestWorld(5, memoryPreferences: true);
        // Offline: the events stay in the store, nothing reaches for the network.
        t.World.Services.Set<Zelvo.GameEventProto.IReachability>(new Zelvo.GameEventProto.DesktopReachability(_ => "1", () => false));
        // The store's file work on this thread: closing it at the end waits for no background writer on a loaded machine.
#pragma warning disable CA2000 // the test world disposes it once its world has ended
        t.World.Services.Set(t.Own(new Zelvo.GameEventProto.BackgroundWriter("scenario writer", inline: true)));
#pragma warning restore CA2000
        t.World.Services.Preferences.SetInt(Wallet.Pref, 1200);
        using var host = Open(t);
        t.World.Services.Set(new SceneOptions { Headless = false });
        SceneCatalog.Register(t.World);
        t.World.LoadSceneNow(SceneCatalog.Game);
        var shop = t.World.FindObjectOfType<ShopMenu>()!;
        for (int i = 0; i < 600 && !shop.startButton!.IsActiveAndEnabled; i++) host.Step();
        for (int i = 0; i < 60; i++) host.Step();
        void Press(Key k) { t.World.Input.TapKey(k); host.Step(); host.Step(); }

        Press(Key.PadStart);
        Press(Key.PadDown);
        Press(Key.PadDown);
        for (int i = 0; i < 10; i++) host.Step();
        var focus = t.World.FindObjectOfType<PadFocus>()!;
        results["pause_focused"] = focus.buttons[focus.focused].GameObject.Name;
        host.SaveScreenshot(System.IO.Path.Join(folder, "pause.png"));
        Press(Key.PadB);

        Press(Key.PadY);
        Press(Key.PadRight);
        Press(Key.PadA);
        for (int i = 0; i < 20; i++) host.Step();
        results["shop_open"] = shop.IsOpen ? "1" : "0";
        results["shop_result"] = shop.lastResult?.ToString() ?? "none";
        host.SaveScreenshot(System.IO.Path.Join(folder, "shop.png"));
    }
}
