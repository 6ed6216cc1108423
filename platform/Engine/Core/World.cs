using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// The scene and its frame loop. One world is current at a time (tests make a fresh one each).
/// Frame order: time, fixed steps (FixedUpdate, physics step and its callbacks, routines waiting for the
/// step), input events, pending starts, Update, routines, LateUpdate, engine systems (tweens, trails, camera
/// mix, particles, then the game's), render, end-of-frame routines, deferred destruction, scene loads.
/// The update passes call components in <see cref="UpdateOrder"/>; the systems run in <see cref="SystemOrder"/>.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;
    public static World? Current => _current;

    // The world's three parts: the components' lives and the frame loop, destruction, and lookup.
    internal WorldLifecycle Lifecycle { get; }
    internal WorldDestruction Destruction { get; }
    internal WorldLookup Lookup { get; }

    public World(int seed = 0)
    {
        _current = this;
        Lifecycle = new WorldLifecycle(this);
        Destruction = new WorldDestruction(this);
        Lookup = new WorldLookup(Lifecycle);
        Time = new TimeState();
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Random = new GlobalRandom(seed);
        Scenes = new SceneManagement(this);
        Tweens = new Tweener(this);
        AddSystem(Ui);
        AddSystem(Tweens);
    }

    public TimeState Time { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public UiSystem Ui { get; }
    /// <summary>The value tweens, advanced after the late updates.</summary>
    public Tweener Tweens { get; }
    public GlobalRandom Random { get; }
    public Services Services { get; } = new();
    /// <summary>The scene catalogue, the loaded scenes and the loads in progress.</summary>
    public SceneManagement Scenes { get; }
    public string ActiveSceneName => Scenes.ActiveScene.Name;
    public IReadOnlyList<GameObject> Objects => Lookup.Objects;
    /// <summary>Screen size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public bool IsQuitting { get; private set; }
    /// <summary>Set when the application asks to quit (the host ends its loop); may be set from another thread (a signal).</summary>
    public bool QuitRequested { get => _quitRequested; set => _quitRequested = value; }
    private volatile bool _quitRequested;

    public void MakeCurrent() => _current = this;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Tears the scene down: every object, those kept across scene loads included, is destroyed as at the end of
    /// a frame (OnDisable, its routines stopped, OnDestroy; children first), so components release what they hold.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        var previous = _current;
        _current = this; // teardown hooks may create objects
        try { Destruction.TearDown(); }
        finally { _current = previous == this ? null : previous; }
    }

    /// <summary>The order of the components' update passes; a scene sets what its components rely on.</summary>
    public UpdateOrder UpdateOrder => Lifecycle.UpdateOrder;

    /// <summary>Adds an engine system once; the systems run in their order (<see cref="SystemOrder"/>).</summary>
    public void AddSystem(IEngineSystem system) => Lifecycle.AddSystem(system);

    // ---------------------------------------------------------------- construction

    /// <summary>While a construction scope is open, new components wake only when it closes, so their fields can be set first.</summary>
    public ConstructionScope Construct() { Lifecycle.BeginConstruction(); return new ConstructionScope(this); }

    public readonly struct ConstructionScope : IDisposable
    {
        private readonly World _w;
        internal ConstructionScope(World w) { _w = w; }
        public void Dispose() => _w.Lifecycle.EndConstruction();
    }

    internal void Register(GameObject go) => Lookup.Register(go);

    /// <summary>Every live component of type T (and its subclasses), in order of creation. Do not add components while iterating.</summary>
    public List<T> Registry<T>() where T : Component => Lookup.Registry<T>();

    internal void OnComponentAdded(Component c) => Lifecycle.OnComponentAdded(c);

    internal void OnEnabledChanged(Component c) => Lifecycle.OnEnabledChanged(c);

    internal void PropagateActivation(GameObject root, bool active) => Lifecycle.PropagateActivation(root, active);

    // ---------------------------------------------------------------- templates and destruction

    /// <summary>Builds a fresh copy of a template at a pose, under an optional parent, and wakes it.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject go;
        using (Construct())
        {
            go = template.Build();
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
        }
        return go;
    }

    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        GameObject go;
        using (Construct())
        {
            go = template.Build();
            if (parent != null) go.Transform.SetParent(parent, false);
        }
        return go;
    }

    /// <summary>Destroys an object (with its children) at the end of the frame, or after a delay in game seconds.</summary>
    public void Destroy(GameObject? go, float delay = 0f) => Destruction.Destroy(go, delay);

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component? c) => Destruction.Destroy(c);

    public void DestroyImmediate(GameObject go) => Destruction.DestroyImmediate(go);

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.SurvivesSceneChange = true;

    // ---------------------------------------------------------------- scenes

    public void RegisterScene(string name, Action<World> build) => Scenes.Register(name, build);
    public bool HasScene(string nameOrPath) => Scenes.Has(nameOrPath);

    /// <summary>Loads a scene at the end of this frame: every object that does not survive scene changes is destroyed.</summary>
    public void LoadScene(string nameOrPath) => Scenes.LoadScene(nameOrPath);

    /// <summary>Loads a scene now (used by hosts at start-up).</summary>
    public void LoadSceneNow(string nameOrPath) => Scenes.LoadSceneNow(nameOrPath);

    /// <summary>Wakes a component when the open construction scope closes (scenes built in stages).</summary>
    internal void QueueWake(Component c) => Lifecycle.QueueWake(c);

    // ---------------------------------------------------------------- finding

    public T? FindObjectOfType<T>() where T : class => Lookup.FindObjectOfType<T>();

    public List<T> FindObjectsOfType<T>() where T : class => Lookup.FindObjectsOfType<T>();

    public GameObject? FindWithTag(string tag) => Lookup.FindWithTag(tag);

    public GameObject? Find(string name) => Lookup.Find(name);

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds. <paramref name="render"/> draws between LateUpdate and end-of-frame routines.</summary>
    public void Step(float realDelta, Action<World>? render = null)
    {
        _current = this;
        Lifecycle.Step(realDelta, render);
    }

    // ---------------------------------------------------------------- application events

    public void ApplicationPause(bool paused) => Lifecycle.ApplicationPause(paused);

    public void ApplicationQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Lifecycle.ApplicationQuit();
    }

    public void Quit() => QuitRequested = true;

    // ---------------------------------------------------------------- error isolation

    internal void Safe(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { LogException(c, e); }
    }

    internal void LogException(Component c, Exception e) =>
        Services.Log.Error($"{c.GetType().Name} on '{c.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
}
