using FourSides.Engine;

namespace FourSides.Scenes.Demo;

/// <summary>
/// Keys that reach the demo screens from anywhere: F1 opens the demo menu; Esc on the menu goes back to the
/// scene F1 was pressed in, and Esc on the event demo goes back to the menu. Esc elsewhere is left to the
/// scene (the level's pause). Lives on an object that survives scene loads.
/// Over a running level the menu opens on top of it, with the level paused under its pause layer: Esc takes the
/// menu away and the run is there as it was (paused, Esc again resumes it). A demo screen chosen from that menu
/// replaces the level as any scene change does.
/// </summary>
public sealed class DemoMenuKeys : Component
{
    /// <summary>Where Esc on the menu goes: the scene F1 was pressed in.</summary>
    public string ReturnScene = SceneCatalog.Level;

    public static DemoMenuKeys Install(World world)
    {
        var go = new GameObject("DemoMenuKeys");
        world.DontDestroyOnLoad(go);
        return go.AddComponent<DemoMenuKeys>();
    }

    /// <summary>Canvas order added to the menu's canvases over a level, so it is drawn above (and takes the pointer before) the level's.</summary>
    public const int OverOrder = 1000;

    private readonly List<GameObject> _over = new();
    private PauseMenu? _heldPause;
    private bool _heldPauseKeys;
    private World? _subscribed;

    /// <summary>Whether the demo menu is open over a running level.</summary>
    public bool MenuOverLevel => _over.Count > 0;

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    protected override void Update()
    {
        var world = GameObject.World;
        var input = world.Input;
        string active = world.ActiveSceneName;
        if (_releaseAfter >= 0 && world.Time.FrameCount > _releaseAfter) { _releaseAfter = -1; ReleasePause(); }
        if (MenuOverLevel)
        {
            if (input.GetKeyDown(Key.Escape)) CloseOverLevel(world);
            return;
        }
        if (input.GetKeyDown(Key.F1) && active != SceneCatalog.Demo && GameManager.instant != null && world.HasScene(SceneCatalog.Demo))
        {
            OpenOverLevel(world);
            return;
        }
        if (input.GetKeyDown(Key.F1) && active != SceneCatalog.Demo)
        {
            if (active != SceneCatalog.EventsDemo && active.Length > 0) ReturnScene = active;
            Open(world, SceneCatalog.Demo);
        }
        else if (input.GetKeyDown(Key.Escape))
        {
            if (active == SceneCatalog.Demo)
            {
                CloseAbandonedLevel(world);
                Open(world, world.HasScene(ReturnScene) ? ReturnScene : SceneCatalog.Level);
            }
            else if (active == SceneCatalog.EventsDemo) Open(world, SceneCatalog.Demo);
        }
    }

    private void OpenOverLevel(World world)
    {
        ReturnScene = world.ActiveSceneName;
        // The run stands still under its pause layer, whose keys wait until the menu is gone.
        _heldPause = world.FindObjectOfType<PauseMenu>();
        if (_heldPause != null)
        {
            _heldPause.Pause();
            _heldPauseKeys = _heldPause.keyboardShortcuts;
            _heldPause.keyboardShortcuts = false;
        }
        else world.Time.TimeScale = 0f;
        var before = new HashSet<GameObject>();
        foreach (var go in world.Objects) if (go.Transform.Parent == null) before.Add(go);
        world.Scenes.LoadSceneNow(SceneCatalog.Demo, LoadSceneMode.Additive);
        foreach (var go in world.Objects)
        {
            if (go.Transform.Parent != null || before.Contains(go)) continue;
            _over.Add(go);
            foreach (var c in go.GetComponentsInChildren<Canvas>(true)) c.SortOrder += OverOrder;
            // Its background takes the presses that miss its buttons, so none reaches the level's layers under it.
            if (go.Transform.Find("Background")?.GameObject.GetComponent<UiImage>() is { } back) back.RaycastTarget = true;
        }
        if (_subscribed == null)
        {
            _subscribed = world;
            world.Scenes.SceneLoaded += OnSceneLoaded;
        }
    }

    private void CloseOverLevel(World world)
    {
        foreach (var go in _over) if (!go.IsDestroyed) world.Destroy(go);
        _over.Clear();
        // The pause layer gets its keys back from the next frame: the Esc that took the menu away does not resume.
        _releaseAfter = world.Time.FrameCount;
    }

    private int _releaseAfter = -1;

    /// <summary>A demo screen chosen from the menu over the level replaced both: nothing is left to take away.</summary>
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode != LoadSceneMode.Single || !MenuOverLevel) return;
        _over.Clear();
        ReleasePause();
        // The paused level is gone: its stopped clock must not reach the demo screen.
        GameObject.World.Time.TimeScale = 1f;
    }

    private void ReleasePause()
    {
        if (_heldPause != null && !_heldPause.IsDestroyed) _heldPause.keyboardShortcuts = _heldPauseKeys;
        _heldPause = null;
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
