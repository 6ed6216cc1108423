/*
 * Defines what the physics world works on: collider shapes, moving bodies, contacts, cast hits and
 * layer masks. Colliders and bodies register with the world's Physics when enabled and leave when
 * disabled; in between, each step moves the bodies and reads the shapes to find touching pairs.
 * World-space shape values are computed from the transform on every read, while ids and cached
 * bounds are written by the physics world.
 */
using System.Numerics;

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

/// <summary>The base of every collider shape. Triggers report enter and exit; solid colliders report contact begin.</summary>
public abstract class Collider : Component
{
    /// <summary>
    /// One trigger in a pair is enough to make the whole pair report trigger events instead of
    /// contacts.
    /// </summary>
    public bool IsTrigger { get; set; }
    public Vector3 Center { get; set; }
    /// <summary>
    /// Refreshed at the start of pair detection for the sort and sweep; between steps it can lag
    /// behind the transform, so casts read WorldBounds instead.
    /// </summary>
    internal Bounds CachedBounds;
    /// <summary>
    /// Stays -1 until the first registration; the id then survives disabling and enabling, and pair
    /// keys are built from it.
    /// </summary>
    internal int PhysicsId = -1;

    /// <summary>
    /// Searched for on each read. Pair detection skips two colliders that share a body, and pairs
    /// with no body at all.
    /// </summary>
    public Rigidbody? AttachedBody => GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Bounds WorldBounds { get; }

    protected internal override void OnEnable() => GameObject.World.Physics.Add(this);
    protected internal override void OnDisable() => GameObject.World.Physics.Remove(this);
    protected internal override void OnDestroy() => GameObject.World.Physics.Remove(this);

    /// <summary>The point of this collider closest to p (p itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 p);
}

/// <summary>An oriented box.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    public Vector3 WorldHalfExtents { get { var s = Transform.LossyScale; return Vector3.Abs(Size * s) * 0.5f; } }

    public override Bounds WorldBounds
    {
        get
        {
            var c = WorldCenter; var h = WorldHalfExtents; var q = Transform.Rotation;
            var ax = Vector3.Abs(MathX.Rotate(q, new Vector3(h.X, 0, 0)));
            var ay = Vector3.Abs(MathX.Rotate(q, new Vector3(0, h.Y, 0)));
            var az = Vector3.Abs(MathX.Rotate(q, new Vector3(0, 0, h.Z)));
            // Summing the absolute rotated half axes gives the box's reach along each world axis:
            // half extents (1, 1, 1) turned 45 degrees about y reach 0.707 + 0.707 = 1.414 in x.
            var e = ax + ay + az;
            return new Bounds(c - e, c + e);
        }
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var q = Transform.Rotation; var c = WorldCenter; var h = WorldHalfExtents;
        var local = MathX.Rotate(Quaternion.Inverse(q), p - c);
        local = Vector3.Clamp(local, -h, h);
        return c + MathX.Rotate(q, local);
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    /// <summary>
    /// A sphere can't stretch, so the largest axis scale wins: radius 0.5 at scale (1, 3, 2) gives
    /// 1.5.
    /// </summary>
    public float WorldRadius { get { var s = Vector3.Abs(Transform.LossyScale); return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)); } }
    public override Bounds WorldBounds { get { var c = WorldCenter; var r = new Vector3(WorldRadius); return new Bounds(c - r, c + r); } }
    public override Vector3 ClosestPoint(Vector3 p)
    {
        var c = WorldCenter; var d = p - c; float l = d.Length(); float r = WorldRadius;
        return l <= r ? p : c + d / l * r;
    }
}

/// <summary>A capsule along one local axis (0 = x, 1 = y, 2 = z).</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;

    public float WorldRadius { get { var s = Vector3.Abs(Transform.LossyScale); return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)); } }

    public (Vector3 A, Vector3 B) WorldSegment
    {
        get
        {
            // Values other than 0 and 2 fall back to y.
            var axis = Direction switch { 0 => MathX.Right, 2 => MathX.Forward, _ => MathX.Up };
            float half = MathF.Max(0f, Height * 0.5f - Radius);
            var a = Transform.TransformPoint(Center + axis * half);
            var b = Transform.TransformPoint(Center - axis * half);
            return (a, b);
        }
    }

    public override Bounds WorldBounds
    {
        get
        {
            var (a, b) = WorldSegment; var r = new Vector3(WorldRadius);
            return new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r);
        }
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var (a, b) = WorldSegment; var s = PhysicsWorld.ClosestOnSegment(a, b, p);
        var d = p - s; float l = d.Length(); float r = WorldRadius;
        return l <= r ? p : s + d / l * r;
    }
}

/// <summary>A collider shaped by a mesh; overlaps are tested against the mesh's bounds box.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
    public override Bounds WorldBounds
    {
        get
        {
            // Without a mesh the bounds shrink to a point at the object's position.
            if (Mesh == null) return new Bounds(Transform.Position, Transform.Position);
            return Mesh.Bounds.TransformedBy(Transform.LocalToWorld);
        }
    }
    /// <summary>
    /// Clamps to the world-aligned bounds, so the result can lie off the mesh's real surface.
    /// </summary>
    public override Vector3 ClosestPoint(Vector3 p) { var b = WorldBounds; return Vector3.Clamp(p, b.Min, b.Max); }
}

/// <summary>A moving body: velocity, gravity, kinematic flag. Contacts need a body on at least one side.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 Velocity { get; set; }
    /// <summary>
    /// In radians per second; the step converts it to degrees before rotating.
    /// </summary>
    public Vector3 AngularVelocity { get; set; }
    public bool UseGravity { get; set; } = true;
    /// <summary>
    /// A kinematic body is skipped when the step applies gravity, drag and velocity, yet still
    /// counts as a body for contacts.
    /// </summary>
    public bool IsKinematic { get; set; }
    public float Mass { get; set; } = 1f;
    /// <summary>
    /// Each step scales velocity by 1 - Drag * dt, floored at 0: drag 2 with dt 0.02 keeps 96
    /// percent.
    /// </summary>
    public float Drag { get; set; }

    /// <summary>
    /// An impulse changes velocity by force / mass at once (10 on mass 2 adds 5); a plain force is
    /// also scaled by the fixed time step, so it must be applied every step to act continuously.
    /// </summary>
    public void AddForce(Vector3 force, bool impulse = false) => Velocity += impulse ? force / MathF.Max(Mass, 1e-4f) : force / MathF.Max(Mass, 1e-4f) * Time.fixedDeltaTime;
    public void AddExplosionForce(float force, Vector3 at, float radius)
    {
        var d = Transform.Position - at; float l = d.Length();
        // At the centre there is no direction to push in, and normalising would divide by zero.
        if (l > radius || l < 1e-5f) return;
        // The push fades linearly to 0 at the radius: force 10, radius 4, distance 1 and mass 1
        // add a speed of 7.5.
        Velocity += d / l * (force * (1f - l / radius)) / MathF.Max(Mass, 1e-4f);
    }

    protected internal override void OnEnable() => GameObject.World.Physics.AddBody(this);
    protected internal override void OnDisable() => GameObject.World.Physics.RemoveBody(this);
}

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    /// <summary>
    /// How far the cast sphere's centre travelled, not the distance from the origin to Point.
    /// </summary>
    public float Distance;
    public readonly Transform Transform => Collider.Transform;
}

/// <summary>Layer names and masks.</summary>
public static class Layers
{
    private static readonly string[] Names = { "Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Player", "Stickman", "Obstacle", "Enemy", "Ground", "", "", "" };
    public static int NameToLayer(string name) { for (int i = 0; i < Names.Length; i++) if (Names[i] == name) return i; return -1; }
    public static string LayerToName(int layer) => layer >= 0 && layer < Names.Length ? Names[layer] : "";
    public static int GetMask(params string[] names) { int m = 0; foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; } return m; }
}
