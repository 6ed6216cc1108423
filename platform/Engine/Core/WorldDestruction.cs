namespace FourSides.Engine;

/// <summary>
/// How objects and components leave a world: destruction deferred to the end of the frame or delayed by game
/// seconds, immediate destruction, the scene-load sweep of the roots and the teardown of the whole world.
/// </summary>
internal sealed class WorldDestruction
{
    private readonly World _world;
    // Room for the destructions of a busy frame (pick-ups taken, pieces expiring) from the start.
    private readonly List<(GameObject obj, double at)> _delayedDestroy = new(32);
    private readonly List<GameObject> _destroyQueue = new(32);
    private readonly List<Component> _componentDestroyQueue = new(16);

    public WorldDestruction(World world) { _world = world; }

    public void Destroy(GameObject? go, float delay)
    {
        if (go == null || go.IsDestroyed || go.DestroyScheduled) return;
        if (delay > 0f) { _delayedDestroy.Add((go, _world.Time.Time + delay)); return; }
        go.DestroyScheduled = true;
        _destroyQueue.Add(go);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        _componentDestroyQueue.Add(c);
    }

    public void DestroyImmediate(GameObject go)
    {
        if (go.IsDestroyed) return;
        DestroyTree(go);
    }

    /// <summary>The end-of-frame pass: delays that are due, then queued components, then queued objects.</summary>
    public void Flush()
    {
        var now = _world.Time.Time;
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (go, at) = _delayedDestroy[i];
            if (go.IsDestroyed) { _delayedDestroy.RemoveAt(i); continue; }
            if (now >= at) { _delayedDestroy.RemoveAt(i); if (!go.DestroyScheduled) { go.DestroyScheduled = true; _destroyQueue.Add(go); } }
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

    /// <summary>
    /// Every object, those kept across scene loads included, is destroyed as at the end of a frame (OnDisable, its
    /// routines stopped, OnDestroy; children first), so components release what they hold.
    /// </summary>
    public void TearDown()
    {
        _world.Scenes.Clear();
        _delayedDestroy.Clear();
        _destroyQueue.Clear();
        _componentDestroyQueue.Clear();
        var objects = _world.Lookup.Objects;
        // Hooks may make new objects while the scene goes: they go too, in a few more passes.
        const int passes = 8;
        for (int pass = 0; pass < passes && objects.Count > 0; pass++) DestroyRoots(keepSurvivors: false);
        if (objects.Count > 0)
            _world.Services.Log.Warning($"World disposed with {objects.Count} object(s) left: their teardown kept making new ones.");
        _componentDestroyQueue.Clear();
        _world.Lifecycle.Compact();
        _world.Routines.Sweep();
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
        _world.Lookup.Unregister(go);
        _world.Physics.OnObjectDestroyed(go);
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
        if (c.EnabledCalled) _world.Lifecycle.DisableNow(c);
        _world.Routines.StopAll(c);
        if (c.Awoken) _world.Safe(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        _world.Lifecycle.OnComponentRemoved();
        if (detach) c.GameObject.RemoveComponent(c);
    }

    /// <summary>Destroys the root objects, latest first, with their children.</summary>
    private void DestroyRoots(bool keepSurvivors)
    {
        // Teardown hooks may destroy other roots at once: walk a list taken before the first hook runs.
        var objects = _world.Lookup.Objects;
        var roots = new List<GameObject>();
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var go = objects[i];
            if (go.Transform.Parent == null && !(keepSurvivors && go.SurvivesSceneChange)) roots.Add(go);
        }
        foreach (var go in roots) DestroyTree(go);
    }
}
