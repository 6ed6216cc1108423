/*
 * Holds the components of one scene object and answers whether it is active and which components
 * it or its relatives carry. The constructor binds it to the running world, and the parent links
 * used by the activity and search methods come from its Transform. Changes of the object's own
 * flag or of its place in the hierarchy are passed to the world only when the effective active
 * state flips.
 */
namespace FourSides.Engine;

/// <summary>A scene object: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        World = World.Current ?? throw new InvalidOperationException("No world is running: create a World before scene objects.");
        InstanceId = World.Services.NewInstanceId();
        World.Register(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    /// <summary>A number no other object of its world carries (counted from 1 per world, so a seeded run repeats it).</summary>
    public int InstanceId { get; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public World World { get; }
    public bool IsDestroyed { get; private set; }
    internal bool DestroyScheduled { get; set; }
    internal bool TearingDown { get; set; }
    /// <summary>True for roots kept alive when a scene is loaded.</summary>
    public bool SurvivesSceneChange { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Worked out on each read by walking from this object up to its root, so one inactive ancestor
    /// is enough: a child with its own flag on under a switched-off parent gives false.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent) if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>
    /// A live view, not a copy: adding or removing a component during a foreach makes the
    /// enumerator throw.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool before = ActiveInHierarchy;
        _activeSelf = value;
        bool after = ActiveInHierarchy;
        // Under an inactive parent both readings are false, so only the flag changes and the world
        // is not told.
        if (before != after) World.PropagateActivation(this, after);
    }

    /// <summary>
    /// The caller must read wasActive before it changes the parent, since only the new chain of
    /// ancestors can be seen here.
    /// </summary>
    internal void OnHierarchyChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (wasActive != now) World.PropagateActivation(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> sets its fields before it wakes.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        // The component is already attached and listed, so init can use its GameObject; the world
        // hears of it only afterwards.
        init?.Invoke(c);
        World.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing the list, which lets the child search below gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole subtree; otherwise its own components
        // come first, then each child's subtree in order.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Index loops: enumerating the children through their read-only list would allocate on every search.
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = t.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.GetComponentsInChildren(into, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>(); GetComponentsInChildren(l, includeInactive); return l;
    }

    /// <summary>Looks in this object, then each ancestor in turn.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Active state is not checked here, so components on inactive ancestors are found too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var f = t.GameObject.GetComponent<T>();
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// Nothing resets the flag: from here on the object reads as inactive, SetActive does nothing
    /// and AddComponent throws.
    /// </summary>
    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => $"GameObject({Name})";
}
