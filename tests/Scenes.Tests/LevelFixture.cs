using FourSides.Engine;

namespace FourSides.Scenes.Tests;

/// <summary>
/// The set-up most scene tests start from: a seeded test world with preferences in memory and the network out of
/// reach, the game's scenes registered, headless options, and a scene (the level unless told otherwise) loaded.
/// </summary>
internal static class LevelFixture
{
    /// <summary>
    /// Opens <paramref name="scene"/> in a fresh world seeded with <paramref name="seed"/>. <paramref name="preferences"/>
    /// replaces the memory preferences, <paramref name="level"/> is saved as the level to play, and
    /// <paramref name="setUp"/> runs once the scenes are registered, just before the load.
    /// </summary>
    public static TestWorld Open(int seed, bool autoplay, int? level = null, IPreferences? preferences = null,
        Action<TestWorld>? setUp = null, string scene = SceneCatalog.Game)
    {
        var t = new TestWorld(seed: seed, memoryPreferences: true);
        try
        {
            t.WithoutNetwork().WritingEventsInline();
            if (preferences != null) t.World.Services.Preferences = preferences;
            if (level is { } n) t.World.Services.Preferences.SetInt("level", n);
            t.World.Services.Set(new SceneOptions { Autoplay = autoplay, Headless = true });
            SceneCatalog.Register(t.World);
            setUp?.Invoke(t);
            t.World.LoadSceneNow(scene);
            return t;
        }
        catch
        {
            t.Dispose();
            throw;
        }
    }
}
