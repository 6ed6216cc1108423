/*
 * Answers one-off searches by scanning the lifecycle's component list or the object list in order,
 * so the earliest match wins and only objects active in the hierarchy count. A registry instead is
 * filled by one scan when first asked for, then fed by OnComponentAdded and purged by
 * SweepRegistries during the lifecycle's compaction. Registries therefore also hold components on
 * inactive objects, and destroyed ones until that sweep.
 */
namespace FourSides.Engine;

/// <summary>
/// Finding what a world holds: its objects in order of creation, objects by name and tag, components by type,
/// and the per-type registries kept current as components come and go.
/// </summary>
internal sealed class WorldLookup
{
    private readonly WorldLifecycle _lifecycle;
    private readonly List<GameObject> _objects = new();
    private readonly Dictionary<Type, IRegistryList> _registries = new();

    public WorldLookup(WorldLifecycle lifecycle) { _lifecycle = lifecycle; }

    public IReadOnlyList<GameObject> Objects => _objects;

    public void Register(GameObject go) => _objects.Add(go);

    /// <summary>
    /// Searches linearly and shifts later objects down, which keeps creation order but moves
    /// indexes under a loop in progress.
    /// </summary>
    public void Unregister(GameObject go) => _objects.Remove(go);

    private interface IRegistryList { void Add(Component c); void Sweep(); }

    private sealed class RegistryList<T> : IRegistryList where T : class
    {
        public readonly List<T> Items = new();
        /// <summary>
        /// The cast throws on a wrong type, so callers match the component to T first.
        /// </summary>
        public void Add(Component c) => Items.Add((T)(object)c);
        // Made with the list (when the registry is first asked for, as a scene is built), not at its first sweep.
        private readonly Predicate<T> _gone = static x => ((Component)(object)x).IsDestroyed;
        public void Sweep() => Items.RemoveAll(_gone);
    }

    /// <summary>
    /// Hands out the live list, the same one on each call: adding a T during a foreach over it
    /// makes the enumeration throw.
    /// </summary>
    public List<T> Registry<T>() where T : Component
    {
        if (!_registries.TryGetValue(typeof(T), out var r))
        {
            var list = new RegistryList<T>();
            foreach (var c in _lifecycle.Components) if (c is T && !c.IsDestroyed) list.Add(c);
            _registries[typeof(T)] = r = list;
        }
        return ((RegistryList<T>)r).Items;
    }

    public void OnComponentAdded(Component c)
    {
        // Climbs the base types, so with B deriving from A, a new B joins the lists for both B and
        // A where those exist.
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
            if (_registries.TryGetValue(t, out var reg)) reg.Add(c);
    }

    public void SweepRegistries()
    {
        foreach (var r in _registries.Values) r.Sweep();
    }

    public T? FindObjectOfType<T>() where T : class
    {
        var components = _lifecycle.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var l = new List<T>();
        var components = _lifecycle.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) l.Add(t);
        }
        return l;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects) if (go.Tag == tag && go.ActiveInHierarchy) return go;
        return null;
    }

    public GameObject? Find(string name)
    {
        foreach (var go in _objects) if (go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }
}
