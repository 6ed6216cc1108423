using System.Reflection;

namespace FourSides.Engine;

/// <summary>
/// The components' lives inside a world: waking (Awake, OnEnable), pending starts, switching on and off with their
/// objects, the frame loop that calls FixedUpdate, Update and LateUpdate, the engine systems, and the
/// application's pause and quit. Components are kept in order of creation; the update passes call them in update
/// order (<see cref="UpdateOrder"/>), and the engine systems run in theirs (<see cref="SystemOrder"/>).
/// </summary>
internal sealed class WorldLifecycle
{
    private readonly World _world;
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStarts = new();
    private readonly List<Component> _startScratch = new();
    private readonly List<Component> _wakeQueue = new();
    private readonly List<Component> _activationScratch = new();
    // The update passes' order, and the components added since the last pass (merged in before the next one, so a
    // pass never sees its list shift under it).
    private readonly List<Component> _ordered = new();
    private readonly List<Component> _orderedAdds = new();
    private int _orderVersion;
    // The engine systems in their order, and those added since the last systems pass.
    private readonly List<IEngineSystem> _systems = new();
    private readonly List<IEngineSystem> _systemAdds = new();
    private int _constructionDepth;
    private int _activationDepth;
    private int _removedComponents;

    public WorldLifecycle(World world) { _world = world; }

    /// <summary>Every component not yet compacted away, in order of creation (destroyed ones until the end of the frame).</summary>
    public IReadOnlyList<Component> Components => _components;

    public UpdateOrder UpdateOrder { get; } = new();

    /// <summary>Adds a system once; it joins at the next systems pass, in its place by order.</summary>
    public void AddSystem(IEngineSystem system)
    {
        if (!_systems.Contains(system) && !_systemAdds.Contains(system)) _systemAdds.Add(system);
    }

    private void MergeSystemAdds()
    {
        if (_systemAdds.Count == 0) return;
        foreach (var s in _systemAdds)
        {
            // After every system of the same order or lower: equal orders keep the order of addition.
            int order = s.Order, at = _systems.Count;
            while (at > 0 && _systems[at - 1].Order > order) at--;
            _systems.Insert(at, s);
        }
        _systemAdds.Clear();
    }

    // ---------------------------------------------------------------- construction and waking

    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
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

    /// <summary>Wakes a component when the open construction scope closes (scenes built in stages).</summary>
    public void QueueWake(Component c) => _wakeQueue.Add(c);

    public void OnComponentAdded(Component c)
    {
        c.Index = _components.Count;
        _components.Add(c);
        c.Order = UpdateOrder.Of(c.GetType());
        if (Updates(c.GetType())) _orderedAdds.Add(c);
        PhysicsWorld.HandlesContacts(c); // looked up per type now, not at its first contact in play
        _world.Lookup.OnComponentAdded(c);
        if (_constructionDepth > 0) { _wakeQueue.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        c.Awoken = true;
        _world.Safe(c, static x => x.Awake());
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) EnableNow(c);
    }

    private void EnableNow(Component c)
    {
        c.EnabledCalled = true;
        _world.Safe(c, static x => x.OnEnable());
        if (!c.Started && !c.PendingStart && !c.IsDestroyed) { c.PendingStart = true; _pendingStarts.Add(c); }
    }

    public void DisableNow(Component c)
    {
        c.EnabledCalled = false;
        _world.Safe(c, static x => x.OnDisable());
    }

    public void OnEnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnabledCalled) EnableNow(c);
        else if (!c.Enabled && c.EnabledCalled) DisableNow(c);
    }

    // ---------------------------------------------------------------- activation

    public void PropagateActivation(GameObject root, bool active)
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
                _world.Routines.StopAll(c);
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

    // ---------------------------------------------------------------- the frame

    public void Step(float realDelta, Action<World>? render)
    {
        var world = _world;
        var time = world.Time;
        time.BeginFrame(realDelta);

        // Fixed steps.
        int steps = time.TakeFixedSteps();
        for (int s = 0; s < steps; s++)
        {
            time.InFixedStep = true;
            RunPendingStarts();
            ForEachStarted(static c => c.FixedUpdate());
            if (world.Physics.AutoSimulation) world.Physics.Simulate(time.FixedDeltaTime);
            world.Routines.ResumeFixed();
            time.InFixedStep = false;
        }

        // A system's callbacks may add systems (a click spawning the first trail): those join at the next pass.
        MergeSystemAdds();
        for (int i = 0, n = _systems.Count; i < n; i++) _systems[i].OnInput(world);
        RunPendingStarts();
        ForEachStarted(static c => c.Update());
        world.Routines.ResumeFrame();
        ForEachStarted(static c => c.LateUpdate());
        MergeSystemAdds();
        for (int i = 0, n = _systems.Count; i < n; i++) _systems[i].AfterLateUpdate(world);
        render?.Invoke(world);
        world.Routines.ResumeEndOfFrame();
        world.Input.EndFrame();
        world.Destruction.Flush();
        Compact();
        world.Scenes.EndOfFrame();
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
            _world.Safe(c, static x => x.Start());
        }
    }

    private void ForEachStarted(Action<Component> call)
    {
        // Components added during the pass wait for the next one (they are not started yet in any case).
        PrepareOrder();
        int n = _ordered.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _ordered[i];
            if (c.Started && c.IsActiveAndEnabled) _world.Safe(c, call);
        }
    }

    /// <summary>Brings the pass order up to date: re-sorted when an order changed, else the new components merged in.</summary>
    private void PrepareOrder()
    {
        if (_orderVersion != UpdateOrder.Version)
        {
            _orderVersion = UpdateOrder.Version;
            _orderedAdds.Clear();
            _ordered.Clear();
            foreach (var c in _components)
            {
                c.Order = UpdateOrder.Of(c.GetType());
                if (Updates(c.GetType())) _ordered.Add(c);
            }
            _ordered.Sort(ByOrder);
            return;
        }
        int k = _orderedAdds.Count;
        if (k == 0) return;
        if (k > 1) _orderedAdds.Sort(ByOrder);
        int n = _ordered.Count;
        // The usual case, components of the highest order so far, go at the end.
        if (n == 0 || ByOrder(_ordered[n - 1], _orderedAdds[0]) < 0) { _ordered.AddRange(_orderedAdds); _orderedAdds.Clear(); return; }
        // Otherwise one merge from the back: each component moves once, however many join (a crowd topped up).
        for (int i = 0; i < k; i++) _ordered.Add(null!);
        int w = n + k - 1, from = n - 1, add = k - 1;
        while (add >= 0)
        {
            if (from >= 0 && ByOrder(_ordered[from], _orderedAdds[add]) > 0) _ordered[w--] = _ordered[from--];
            else _ordered[w--] = _orderedAdds[add--];
        }
        _orderedAdds.Clear();
    }

    /// <summary>
    /// Whether components of <paramref name="type"/> have a FixedUpdate, Update or LateUpdate of their own: only those
    /// join the passes (renderers, colliders and the like would only be called for nothing).
    /// </summary>
    private bool Updates(Type type)
    {
        if (_updates.TryGetValue(type, out var updates)) return updates;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        updates = false;
        foreach (var name in PassHooks)
            if (type.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component)) updates = true;
        _updates[type] = updates;
        return updates;
    }

    private static readonly string[] PassHooks = { nameof(Component.FixedUpdate), nameof(Component.Update), nameof(Component.LateUpdate) };
    private readonly Dictionary<Type, bool> _updates = new();

    // Index is the place in order of creation: compaction renumbers it but keeps its order.
    private static readonly Comparison<Component> ByOrder = static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);

    /// <summary>Counts a component torn down, to be dropped from the lists at the next compaction.</summary>
    public void OnComponentRemoved() => _removedComponents++;

    /// <summary>Drops destroyed components from the lists, keeping the order of the rest.</summary>
    public void Compact()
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
        _ordered.RemoveAll(IsGone);
        _orderedAdds.RemoveAll(IsGone);
        _world.Lookup.SweepRegistries();
        _removedComponents = 0;
    }

    private static readonly Predicate<Component> IsGone = static c => c.IsDestroyed;

    // ---------------------------------------------------------------- application events

    public void ApplicationPause(bool paused)
    {
        foreach (var c in _components.ToArray()) if (c.Awoken && !c.IsDestroyed) _world.Safe(c, x => x.OnApplicationPause(paused));
    }

    public void ApplicationQuit()
    {
        foreach (var c in _components.ToArray()) if (c.Awoken && !c.IsDestroyed) _world.Safe(c, static x => x.OnApplicationQuit());
    }
}
