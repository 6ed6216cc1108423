/*
 * Models a capsule as a world-space segment with a radius around it; bounds and closest point both
 * derive from that pair, recomputed from the transform on each read.
 */
using System.Numerics;

namespace FourSides.Engine;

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
            var axis = Direction switch { 0 => MathX.Right, 2 => MathX.Forward, _ => MathX.Up };
            // Height includes both round caps, so the defaults give 2 * 0.5 - 0.5 = 0.5 each way;
            // a height below twice the radius shrinks the segment to a point, leaving a sphere.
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
        // The division is reached only when l exceeds the radius.
        return l <= r ? p : s + d / l * r;
    }
}
