using System.Numerics;

namespace FourSides.Engine;

/// <summary>A collider shaped by a mesh; overlaps are tested against the mesh's bounds box.</summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh { get; set; }
    public override Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, Transform.Position);
            return Mesh.Bounds.TransformedBy(Transform.LocalToWorld);
        }
    }
    public override Vector3 ClosestPoint(Vector3 p) { var b = WorldBounds; return Vector3.Clamp(p, b.Min, b.Max); }
}
