using System.Numerics;

namespace FourSides.Engine;

/// <summary>The base of every collider shape. Triggers report enter and exit; solid colliders report contact begin.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }
    internal Bounds CachedBounds;
    internal int PhysicsId = -1;

    public Rigidbody? AttachedBody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Bounds WorldBounds { get; }

    protected internal override void OnEnable() => GameObject.World.Physics.Add(this);
    protected internal override void OnDisable() => GameObject.World.Physics.Remove(this);
    protected internal override void OnDestroy() => GameObject.World.Physics.Remove(this);

    /// <summary>The point of this collider closest to p (p itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 p);
}
