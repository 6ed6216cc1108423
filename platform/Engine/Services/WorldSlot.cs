namespace FourSides.Engine;

/// <summary>
/// A value kept once per world, for what game code reaches through a static name (its managers, its caches, its
/// counters). Each world holds its own in its <see cref="Services"/>, so two worlds, one after the other or side by
/// side on two threads, never see each other's, and the value goes with its world. The static name reads the
/// current world's value; with no world running it reads as the default (or the made value is not kept) and a
/// write is refused.
/// </summary>
/// <remarks>
/// Declare one as a static readonly field of the type whose name it backs. A slot made with a factory makes its
/// value the first time a world asks for it.
/// </remarks>
public sealed class WorldSlot<T> where T : class
{
    private readonly int _index = Services.NewSlotIndex();
    private readonly Func<World, T>? _make;

    /// <summary>A slot that is empty until set.</summary>
    public WorldSlot() { }

    /// <summary>A slot whose value <paramref name="make"/> builds the first time a world reads it.</summary>
    public WorldSlot(Func<World, T> make) { _make = make; }

    /// <summary>The current world's value (null with no world, or when empty and no factory).</summary>
    public T? Value
    {
        get => World.Current is { } w ? In(w) : null;
        set => Set(World.Current ?? throw new InvalidOperationException("No world is running: a per-world value needs one."), value);
    }

    /// <summary><paramref name="world"/>'s value, made now when the slot has a factory and the world has none yet.</summary>
    public T? In(World world)
    {
        var value = world.Services.SlotCell(_index);
        if (value != null || _make == null) return (T?)value;
        var made = _make(world); // may use other slots, and so grow their store: fetch the cell again to keep it
        world.Services.SlotCell(_index) = made;
        return made;
    }

    public void Set(World world, T? value) => world.Services.SlotCell(_index) = value;
}
