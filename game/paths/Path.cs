/// <summary>
/// A path object of the level: a width for whatever runs on it, an event raised whenever it has been
/// (re)built, and the built vertex path (none before the first build).
/// </summary>
public abstract class Path : Component
{
    public float pathWidht = 4.4f;

    /// <summary>Raised by <see cref="TriggerPathUpdate"/> after a (re)build; subscribers rebuild their content.</summary>
    public event Action? pathUpdated;

    public abstract VertexPath? path { get; }

    public void TriggerPathUpdate() => pathUpdated?.Invoke();
}
