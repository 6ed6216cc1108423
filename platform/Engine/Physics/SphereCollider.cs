/*
 * Sphere collision shape whose world centre, radius and box are recomputed from the Transform on
 * each read.
 */
using System.Numerics;

namespace FourSides.Engine;

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    /// <summary>
    /// The largest absolute axis scale wins, so radius 0.5 under scale (1, 2, -3) gives 1.5.
    /// </summary>
    public float WorldRadius { get { var s = Vector3.Abs(Transform.LossyScale); return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)); } }
    public override Bounds WorldBounds { get { var c = WorldCenter; var r = new Vector3(WorldRadius); return new Bounds(c - r, c + r); } }
    public override Vector3 ClosestPoint(Vector3 p)
    {
        var c = WorldCenter; var d = p - c; float l = d.Length(); float r = WorldRadius;
        // Points inside come back unchanged.
        return l <= r ? p : c + d / l * r;
    }
}
