/// <summary>
/// A menu over the play layers that can take the keyboard for itself: while one holds the keys, the run's swipe
/// keys and the layers' shortcuts leave them alone (the touch pad, the game UI and the pause menu ask <see cref="AnyIn"/>).
/// </summary>
public abstract class KeyHolder : Component
{
    /// <summary>Whether this menu takes the keys this frame.</summary>
    public abstract bool HoldsKeys { get; }

    /// <summary>Whether any menu of <paramref name="world"/> takes the keys this frame.</summary>
    public static bool AnyIn(World world)
    {
        foreach (var holder in world.Registry<KeyHolder>())
            if (!holder.IsDestroyed && holder.HoldsKeys) return true;
        return false;
    }
}
