/*
 * Feeds an oriented box to the physics code: centre, half extents and rotation are read from the
 * transform on each call, so nothing goes stale when the object moves.
 */
using System.Numerics;

namespace FourSides.Engine;

/// <summary>An oriented box.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    /// <summary>
    /// Abs keeps the half extents non-negative under a mirrored scale, as the clamp from -h to h
    /// needs.
    /// </summary>
    public Vector3 WorldHalfExtents { get { var s = Transform.LossyScale; return Vector3.Abs(Size * s) * 0.5f; } }

    public override Bounds WorldBounds
    {
        get
        {
            var c = WorldCenter; var h = WorldHalfExtents; var q = Transform.Rotation;
            var ax = Vector3.Abs(MathX.Rotate(q, new Vector3(h.X, 0, 0)));
            var ay = Vector3.Abs(MathX.Rotate(q, new Vector3(0, h.Y, 0)));
            var az = Vector3.Abs(MathX.Rotate(q, new Vector3(0, 0, h.Z)));
            var e = ax + ay + az;
            return new Bounds(c - e, c + e);
        }
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var q = Transform.Rotation; var c = WorldCenter; var h = WorldHalfExtents;
        // In the box's own frame, clamping each axis separately gives the nearest point.
        var local = MathX.Rotate(Quaternion.Inverse(q), p - c);
        local = Vector3.Clamp(local, -h, h);
        return c + MathX.Rotate(q, local);
    }
}
