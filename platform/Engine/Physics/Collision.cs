namespace FourSides.Engine;

/// <summary>A contact between a body's collider and another collider.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider other) { Collider = collider; Other = other; }
    /// <summary>The other object's collider.</summary>
    public Collider Other { get; }
    /// <summary>This object's collider.</summary>
    public Collider Collider { get; }
    public GameObject GameObject => Other.GameObject;
    public Transform Transform => Other.Transform;
}
