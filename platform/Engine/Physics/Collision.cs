namespace FourSides.Engine;

/// <summary>A contact between a body's collider and another collider.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider other) { Collider = collider; Other = other; }
    /// <summary>The other object's collider.</summary>
    public Collider Other { get; private set; }
    /// <summary>This object's collider.</summary>
    public Collider Collider { get; private set; }

    /// <summary>Points a record the physics world reuses at another contact (handlers get it for the call only).</summary>
    internal Collision Reset(Collider collider, Collider other) { Collider = collider; Other = other; return this; }
    public GameObject GameObject => Other.GameObject;
    public Transform Transform => Other.Transform;
}
