using FourSides.Engine;

namespace FourSides.Scenes.Demo;

/// <summary>
/// Keys that reach the demo screens from anywhere: F1 opens the demo menu; Esc on the menu goes back to the
/// scene F1 was pressed in, and Esc on the event demo goes back to the menu. Esc elsewhere is left to the
/// scene (the level's pause). Lives on an object that survives scene loads.
/// </summary>
public sealed class DemoMenuKeys : Component
{
    /// <summary>Where Esc on the menu goes: the scene F1 was pressed in.</summary>
    public string returnScene = SceneCatalog.Level;

    public static DemoMenuKeys Install(World world)
    {
        var go = new GameObject("DemoMenuKeys");
        world.DontDestroyOnLoad(go);
        return go.AddComponent<DemoMenuKeys>();
    }

    protected override void Update()
    {
        var world = GameObject.World;
        var input = world.Input;
        string active = world.ActiveSceneName;
        if (input.GetKeyDown(Key.F1) && active != SceneCatalog.Demo)
        {
            if (active != SceneCatalog.EventsDemo && active.Length > 0) returnScene = active;
            // A level left for the demo screens ends there: its open report is closed (as not won), so the level
            // built on the way back opens its own.
            GameManager.LiveIn(world)?.End();
            Open(world, SceneCatalog.Demo);
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            if (active == SceneCatalog.Demo) Open(world, world.HasScene(returnScene) ? returnScene : SceneCatalog.Level);
            else if (active == SceneCatalog.EventsDemo) Open(world, SceneCatalog.Demo);
        }
    }

    private static void Open(World world, string scene)
    {
        // A scene left while paused must not hand its stopped clock to the next one.
        world.Time.TimeScale = 1f;
        world.LoadScene(scene);
    }
}
