/*
 * Stores a box as two corners and derives its centre, size and overlap tests from them. The
 * constructor does not order the corners, so callers must keep Min at or below Max on each axis.
 */
using System.Numerics;

namespace FourSides.Engine;

/// <summary>Axis-aligned bounds.</summary>
public struct Bounds
{
    public Vector3 Min, Max;
    public Bounds(Vector3 min, Vector3 max) { Min = min; Max = max; }
    public readonly Vector3 Center => (Min + Max) / 2;
    public readonly Vector3 Size => Max - Min;
    public readonly Vector3 Extents => (Max - Min) / 2;
    public void Encapsulate(Vector3 p) { Min = Vector3.Min(Min, p); Max = Vector3.Max(Max, p); }
    /// <summary>The axis-aligned bounds of these bounds' eight corners carried through a matrix.</summary>
    public readonly Bounds TransformedBy(Matrix4x4 m)
    {
        var b = new Bounds(Vector3.Transform(Min, m), Vector3.Transform(Min, m));
        // Bits 0, 1 and 2 of i choose Max for x, y and z: i = 5 is (Max.X, Min.Y, Max.Z). Corner 0
        // seeded the box.
        for (int i = 1; i < 8; i++)
            b.Encapsulate(Vector3.Transform(new Vector3((i & 1) != 0 ? Max.X : Min.X, (i & 2) != 0 ? Max.Y : Min.Y, (i & 4) != 0 ? Max.Z : Min.Z), m));
        return b;
    }

    /// <summary>
    /// Comparisons are inclusive, so boxes that only share a face intersect.
    /// </summary>
    public readonly bool Intersects(in Bounds o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
    public override readonly string ToString() => $"Bounds({Min} .. {Max})";
}
