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
            Open(world, SceneCatalog.Demo);
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            if (active == SceneCatalog.Demo)
            {
                CloseAbandonedLevel(world);
                Open(world, world.HasScene(returnScene) ? returnScene : SceneCatalog.Level);
            }
            else if (active == SceneCatalog.EventsDemo) Open(world, SceneCatalog.Demo);
        }
    }

    /// <summary>
    /// The level left with F1 stays open in the event reporting (its wiring outlives the scene, and the event demo may
    /// end it by hand). Going back builds the level anew, which opens a level of its own: the one left behind is
    /// closed first, as not won, so the tracked data never sees two levels started.
    /// </summary>
    private static void CloseAbandonedLevel(World world)
    {
        var graph = world.FindObjectOfType<Zelvo.GameEventProto.ApplicationGraph>();
        if (graph is not { IsInitialized: true }) return;
        try
        {
            if (graph.GetProtoDataManager() is not Zelvo.GameEventProto.ProtoDataManagerImpl { Status: not Zelvo.GameEventProto.TrackingLevelStatus.Stopped }) return;
            graph.GetGameEventSender().SendEndLevelEvent(world.Services.Preferences.GetInt("level", 1), false);
        }
        catch (Exception e) { world.Services.Log.Warning($"Event report failed: {e.GetType().Name}: {e.Message}"); }
    }

    private static void Open(World world, string scene)
    {
        // A scene left while paused must not hand its stopped clock to the next one.
        world.Time.TimeScale = 1f;
        world.LoadScene(scene);
    }
}
