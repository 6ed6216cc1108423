using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// The scene and its frame loop. One world is current at a time (tests make a fresh one each).
/// Frame order: time, fixed steps (FixedUpdate, physics step and its callbacks, routines waiting for the
/// step), input events, pending starts, Update, routines, LateUpdate, engine systems (trails, particles),
/// render, end-of-frame routines, deferred destruction, scene loads.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;
    public static World? Current => _current;

    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _startScratch = new();
    private readonly List<Component> _wakeQueue = new();
    private int _constructionDepth;
    private int _removedComponents;
    // Room for the destructions of a busy frame (pick-ups taken, pieces expiring) from the start.
    private readonly List<(GameObject obj, double at)> _delayedDestroy = new(32);
    private readonly List<GameObject> _destroyQueue = new(32);
    private readonly List<IEngineSystem> _systems = new();

    public World(int seed = 0)
    {
        _current = this;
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
    public IReadOnlyList<GameObject> Objects => _objects;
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
        try { TearDown(); }
        finally { _current = previous == this ? null : previous; }
    }

    private void TearDown()
    {
        Scenes.Clear();
        _delayedDestroy.Clear();
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        // Hooks may make new objects while the scene goes: they go too, in a few more passes.
        const int passes = 8;
        for (int pass = 0; pass < passes && _objects.Count > 0; pass++) DestroyRoots(keepSurvivors: false);
        if (_objects.Count > 0)
            Services.Log.Warning($"World disposed with {_objects.Count} object(s) left: their teardown kept making new ones.");
        _componentDestroyQueue.Clear();
        Compact();
        Routines.Sweep();
    }

    public void AddSystem(IEngineSystem system) { if (!_systems.Contains(system)) _systems.Add(system); }
    public T? GetSystem<T>() where T : class, IEngineSystem { foreach (var s in _systems) if (s is T t) return t; return null; }

    // ---------------------------------------------------------------- construction

    /// <summary>While a construction scope is open, new components wake only when it closes, so their fields can be set first.</summary>
    public ConstructionScope Construct() { _constructionDepth++; return new ConstructionScope(this); }

    public readonly struct ConstructionScope : IDisposable
    {
        private readonly World _w;
        internal ConstructionScope(World w) { _w = w; }
        public void Dispose() => _w.EndConstruction();
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        // Wake in order of addition; waking may add more components, which join the end of the queue.
        for (int i = 0; i < _wakeQueue.Count; i++)
        {
            var c = _wakeQueue[i];
            if (!c.IsDestroyed && !c.Awoken && c.GameObject.ActiveInHierarchy) Wake(c);
        }
        _wakeQueue.Clear();
    }

    internal void Register(GameObject go) => _objects.Add(go);

    private readonly Dictionary<Type, IRegistryList> _registries = new();

    private interface IRegistryList { void Add(Component c); void Sweep(); }
    private sealed class RegistryList<T> : IRegistryList where T : class
    {
        public readonly List<T> Items = new();
        public void Add(Component c) => Items.Add((T)(object)c);
        // Made with the list (when the registry is first asked for, as a scene is built), not at its first sweep.
        private readonly Predicate<T> _gone = static x => ((Component)(object)x).IsDestroyed;
        public void Sweep() => Items.RemoveAll(_gone);
    }

    /// <summary>Every live component of type T (and its subclasses), in order of creation. Do not add components while iterating.</summary>
    public List<T> Registry<T>() where T : Component
    {
        if (!_registries.TryGetValue(typeof(T), out var r))
        {
            var list = new RegistryList<T>();
            foreach (var c in _components) if (c is T && !c.IsDestroyed) list.Add(c);
            _registries[typeof(T)] = r = list;
        }
        return ((RegistryList<T>)r).Items;
    }

    internal void OnComponentAdded(Component c)
    {
        c.Index = _components.Count;
        _components.Add(c);
        PhysicsWorld.HandlesContacts(c); // looked up per type now, not at its first contact in play
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            if (_registries.TryGetValue(t, out var reg)) reg.Add(c);
        if (_constructionDepth > 0) { _wakeQueue.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        c.Awoken = true;
        Safe(c, static x => x.Awake());
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) EnableNow(c);
    }

    private void EnableNow(Component c)
    {
        c.EnabledCalled = true;
        Safe(c, static x => x.OnEnable());
        if (!c.Started && !c.PendingStart && !c.IsDestroyed) { c.PendingStart = true; _pendingStarts.Add(c); }
    }

    private void DisableNow(Component c)
    {
        c.EnabledCalled = false;
        Safe(c, static x => x.OnDisable());
    }

    internal void OnEnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnabledCalled) EnableNow(c);
        else if (!c.Enabled && c.EnabledCalled) DisableNow(c);
    }

    private readonly List<Component> _activationScratch = new();

    internal void PropagateActivation(GameObject root, bool active)
    {
        // Hooks may (de)activate other objects: nested calls get a list of their own.
        var list = _activationDepth == 0 ? _activationScratch : new List<Component>();
        _activationDepth++;
        list.Clear();
        // Indexed loops: switching objects on and off (pooled ones) allocates no enumerators.
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++) list.Add(comps[i]);
        var rt = root.Transform;
        for (int i = 0; i < rt.ChildCount; i++) Collect(rt.GetChild(i), list);
        try { Apply(list, active); }
        finally { _activationDepth--; }
    }

    private int _activationDepth;

    private void Apply(List<Component> list, bool active)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (active)
            {
                if (_constructionDepth > 0 && !c.Awoken) continue; // wakes when construction ends
                if (!c.Awoken) Wake(c);
                else if (c.Enabled && !c.EnabledCalled) EnableNow(c);
            }
            else
            {
                if (c.EnabledCalled) DisableNow(c);
                Routines.StopAll(c);
            }
        }
    }

    private static void Collect(Transform t, List<Component> into)
    {
        // Components of objects whose own flag is off do not change with their parent.
        if (!t.GameObject.ActiveSelf) return;
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++) into.Add(comps[i]);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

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
    public void Destroy(GameObject? go, float delay = 0f)
    {
        if (go == null || go.IsDestroyed || go.DestroyScheduled) return;
        if (delay > 0f) { _delayedDestroy.Add((go, Time.Time + delay)); return; }
        go.DestroyScheduled = true;
        _destroyQueue.Add(go);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        _componentDestroyQueue.Add(c);
    }

    private readonly List<Component> _componentDestroyQueue = new(16);

    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        DestroyTree(go);
    }

    private void DestroyTree(GameObject go)
    {
        // Teardown hooks may destroy, add or move what is being torn down (an object destroying its root
        // at once, a child destroying its siblings, a component added in OnDestroy): walk by index against
        // the live counts, and tear each object and component down once.
        if (go.IsDestroyed || go.TearingDown) return;
        go.TearingDown = true;
        // Children first so that each object sees a whole parent while it is torn down.
        DestroyChildren(go);
        var components = go.Components;
        for (int i = 0; i < components.Count; i++) DestroyComponentNow(components[i], detach: false);
        DestroyChildren(go); // any made by the components' hooks
        go.Transform.DetachForDestroy();
        go.MarkDestroyed();
        _objects.Remove(go);
        Physics.OnObjectDestroyed(go);
    }

    private void DestroyChildren(GameObject go)
    {
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i = Math.Min(i, t.ChildCount) - 1) DestroyTree(t.GetChild(i).GameObject);
    }

    private void DestroyComponentNow(Component c, bool detach)
    {
        if (c.IsDestroyed || c.TearingDown) return;
        c.TearingDown = true;
        if (c.EnabledCalled) DisableNow(c);
        Routines.StopAll(c);
        if (c.Awoken) Safe(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        _removedComponents++;
        if (detach) c.GameObject.RemoveComponent(c);
    }

    /// <summary>Destroys the root objects, latest first, with their children.</summary>
    private void DestroyRoots(bool keepSurvivors)
    {
        // Teardown hooks may destroy other roots at once: walk a list taken before the first hook runs.
        var roots = new List<GameObject>();
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            var go = _objects[i];
            if (go.Transform.Parent == null && !(keepSurvivors && go.SurvivesSceneChange)) roots.Add(go);
        }
        foreach (var go in roots) DestroyTree(go);
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go) => go.Transform.Root.GameObject.SurvivesSceneChange = true;

    // ---------------------------------------------------------------- scenes

    public void RegisterScene(string name, Action<World> build) => Scenes.Register(name, build);
    public bool HasScene(string nameOrPath) => Scenes.Has(nameOrPath);
    public IEnumerable<string> SceneNames => Scenes.Names;

    /// <summary>Loads a scene at the end of this frame: every object that does not survive scene changes is destroyed.</summary>
    public void LoadScene(string nameOrPath) => Scenes.LoadScene(nameOrPath);

    /// <summary>Loads a scene now (used by hosts at start-up).</summary>
    public void LoadSceneNow(string nameOrPath) => Scenes.LoadSceneNow(nameOrPath);

    /// <summary>Wakes a component when the open construction scope closes (scenes built in stages).</summary>
    internal void QueueWake(Component c) => _wakeQueue.Add(c);

    // ---------------------------------------------------------------- finding

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var l = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) l.Add(t);
        return l;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects) if (go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var l = new List<GameObject>();
        foreach (var go in _objects) if (go.Tag == tag && go.ActiveInHierarchy) l.Add(go);
        return l;
    }

    public GameObject? Find(string name)
    {
        foreach (var go in _objects) if (go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds. <paramref name="render"/> draws between LateUpdate and end-of-frame routines.</summary>
    public void Step(float realDelta, Action<World>? render = null)
    {
        _current = this;
        Time.BeginFrame(realDelta);

        // Fixed steps.
        int steps = Time.TakeFixedSteps();
        for (int s = 0; s < steps; s++)
        {
            Time.InFixedStep = true;
            RunPendingStarts();
            ForEachStarted(static c => c.FixedUpdate());
            if (Physics.AutoSimulation) Physics.Simulate(Time.FixedDeltaTime);
            Routines.ResumeFixed();
            Time.InFixedStep = false;
        }

        // A system's callbacks may add systems (a click spawning the first trail): those join next frame.
        for (int i = 0, n = _systems.Count; i < n; i++) _systems[i].OnInput(this);
        RunPendingStarts();
        ForEachStarted(static c => c.Update());
        Routines.ResumeFrame();
        ForEachStarted(static c => c.LateUpdate());
        for (int i = 0, n = _systems.Count; i < n; i++) _systems[i].AfterLateUpdate(this);
        render?.Invoke(this);
        Routines.ResumeEndOfFrame();
        Input.EndFrame();
        FlushDestruction();
        Compact();
        Scenes.EndOfFrame();
    }

    private void RunPendingStarts()
    {
        if (_pendingStarts.Count == 0) return;
        _startScratch.Clear();
        _startScratch.AddRange(_pendingStarts);
        _pendingStarts.Clear();
        foreach (var c in _startScratch)
        {
            if (c.IsDestroyed) { c.PendingStart = false; continue; }
            if (!c.IsActiveAndEnabled) { _pendingStarts.Add(c); continue; }
            c.PendingStart = false;
            c.Started = true;
            Safe(c, static x => x.Start());
        }
    }

    private void ForEachStarted(Action<Component> call)
    {
        // Components added during the pass join at the end and are not started yet, so they are skipped.
        int n = _components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _components[i];
            if (c.Started && c.IsActiveAndEnabled) Safe(c, call);
        }
    }

    private void FlushDestruction()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (go, at) = _delayedDestroy[i];
            if (go.IsDestroyed) { _delayedDestroy.RemoveAt(i); continue; }
            if (Time.Time >= at) { _delayedDestroy.RemoveAt(i); if (!go.DestroyScheduled) { go.DestroyScheduled = true; _destroyQueue.Add(go); } }
        }
        if (_componentDestroyQueue.Count > 0)
        {
            // OnDestroy may queue more components: they go in this pass too.
            for (int i = 0; i < _componentDestroyQueue.Count; i++) DestroyComponentNow(_componentDestroyQueue[i], detach: true);
            _componentDestroyQueue.Clear();
        }
        if (_destroyQueue.Count == 0) return;
        // Destruction may queue more; loop until done.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyTree(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    private void Compact()
    {
        if (_removedComponents == 0) return;
        int w = 0;
        for (int r = 0; r < _components.Count; r++)
        {
            var c = _components[r];
            if (c.IsDestroyed) continue;
            c.Index = w;
            _components[w++] = c;
        }
        _components.RemoveRange(w, _components.Count - w);
        foreach (var r in _registries.Values) r.Sweep();
        _removedComponents = 0;
    }

    // ---------------------------------------------------------------- application events

    public void ApplicationPause(bool paused)
    {
        foreach (var c in _components.ToArray()) if (c.Awoken && !c.IsDestroyed) Safe(c, x => x.OnApplicationPause(paused));
    }

    public void ApplicationQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var c in _components.ToArray()) if (c.Awoken && !c.IsDestroyed) Safe(c, static x => x.OnApplicationQuit());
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
