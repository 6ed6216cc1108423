using System.Numerics;
using FourSides.Engine;
using FourSides.Scenes.Ui;

namespace FourSides.Scenes.Loading;

/// <summary>
/// The start-up screen: the game's name and a bar that follows the background load of the level scene
/// (built in stages, so the bar moves while it is made), after a short wait.
/// </summary>
public static class LoadingScene
{
    /// <summary>Seconds of the name alone before the load starts: long enough to read it, short enough not to wait for.</summary>
    public const float WaitBeforeLoad = 0.6f;
    public const float BarWidth = 560f;
    public const float BarHeight = 22f;

    public static void Build(World world)
    {
        var canvas = UiParts.Canvas("LoadingCanvas", Color.FromHex(0x1D3557));
        var title = UiParts.Label("Title", canvas, UiParts.Centre, new Vector2(0f, 90f), new Vector2(900f, 130f), "FourSides", 112f);
        title.GameObject.AddComponent<UiPulse>(p => { p.Amplitude = 0.02f; p.Speed = 2f; });
        UiParts.Label("Tagline", canvas, UiParts.Centre, new Vector2(0f, 10f), new Vector2(900f, 40f), "run on all four sides of the track", 28f, color: UiParts.Muted);

        var back = UiParts.Box("BarBack", canvas, UiParts.Centre, new Vector2(0f, -80f), new Vector2(BarWidth, BarHeight), UiParts.Panel, BarHeight / 2f);
        var fill = UiParts.Box("BarFill", back.Transform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, BarHeight), UiParts.Accent, BarHeight / 2f);
        // It creeps during the wait and glides after the load's stages, so it fills smoothly from empty.
        var bar = fill.GameObject.AddComponent<EasedBar>(b => { b.creepTo = 0.1f; b.creepSeconds = WaitBeforeLoad; });
        bar.SetWidths(0f, BarWidth);
        UiParts.Label("Caption", canvas, UiParts.Centre, new Vector2(0f, -125f), new Vector2(600f, 32f), "loading the level", 22f, color: UiParts.Muted);

        var loader = new GameObject("SceneLoader");
        loader.AddComponent<TargetFrameRate>();
        loader.AddComponent<LoadeSceneBar>(l =>
        {
            l.sceneName = SceneCatalog.Level;
            l.mode = LoadSceneMode.Single;
            l.timeToStar = WaitBeforeLoad;
            l.loadOnstar = true;
            l.progressValue = bar;
        });
    }
}
