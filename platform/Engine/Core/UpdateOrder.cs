namespace FourSides.Engine;

/// <summary>
/// The order a world calls its components in each frame's FixedUpdate, Update and LateUpdate passes: by their
/// type's order, lowest first, and components of the same order in order of creation. A type takes the order set
/// for it or, failing that, for its nearest base type; a type with none has order 0. A scene sets the orders its
/// components rely on (one moves a thing, the next reads where it went), so the frame does not depend on which
/// object the scene happened to build first.
/// </summary>
public sealed class UpdateOrder
{
    private readonly Dictionary<Type, int> _set = new();
    private readonly Dictionary<Type, int> _resolved = new();

    /// <summary>Changes whenever an order changes, so the world re-sorts its components before its next pass.</summary>
    internal int Version { get; private set; }

    public void Set<T>(int order) where T : Component => Set(typeof(T), order);

    public void Set(Type type, int order)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} is not a component: only components have an update order.", nameof(type));
        if (_set.TryGetValue(type, out var old) && old == order) return;
        _set[type] = order;
        _resolved.Clear();
        Version++;
    }

    /// <summary>The order of components of <paramref name="type"/>.</summary>
    public int Of(Type type)
    {
        if (_set.Count == 0) return 0;
        if (_resolved.TryGetValue(type, out var order)) return order;
        order = 0;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (_set.TryGetValue(t, out var o)) { order = o; break; }
        _resolved[type] = order;
        return order;
    }
}
