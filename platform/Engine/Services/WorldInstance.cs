namespace FourSides.Engine;

/// <summary>
/// The one live component of a kind in each world (a manager): empty once that component is destroyed, so the
/// static name that reads it answers null when the world has none.
/// </summary>
public sealed class WorldInstance<T> where T : Component
{
    private readonly WorldSlot<T> _slot = new();

    /// <summary>The current world's live instance, or null.</summary>
    public T? Value
    {
        get
        {
            var c = _slot.Value;
            return c == null || c.IsDestroyed ? null : c;
        }
    }

    /// <summary>Makes <paramref name="component"/> its world's instance.</summary>
    public void Set(T component) => _slot.Set(component.GameObject.World, component);

    /// <summary>Empties the slot of <paramref name="component"/>'s world if it holds that component (call from its OnDestroy).</summary>
    public void Release(T component)
    {
        var world = component.GameObject.World;
        if (_slot.In(world) == component) _slot.Set(world, null);
    }
}
