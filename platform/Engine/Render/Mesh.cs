using System.Numerics;

namespace FourSides.Engine;

/// <summary>Axis-aligned bounds.</summary>
public struct Bounds
{
    public Vector3 Min, Max;
    public Bounds(Vector3 min, Vector3 max) { Min = min; Max = max; }
    public static Bounds FromCenterSize(Vector3 c, Vector3 s) => new(c - s / 2, c + s / 2);
    public readonly Vector3 Center => (Min + Max) / 2;
    public readonly Vector3 Size => Max - Min;
    public readonly Vector3 Extents => (Max - Min) / 2;
    public void Encapsulate(Vector3 p) { Min = Vector3.Min(Min, p); Max = Vector3.Max(Max, p); }
    public void Encapsulate(Bounds b) { Min = Vector3.Min(Min, b.Min); Max = Vector3.Max(Max, b.Max); }
    public readonly bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
    /// <summary>The axis-aligned bounds of these bounds' eight corners carried through a matrix.</summary>
    public readonly Bounds TransformedBy(Matrix4x4 m)
    {
        var b = new Bounds(Vector3.Transform(Min, m), Vector3.Transform(Min, m));
        for (int i = 1; i < 8; i++)
            b.Encapsulate(Vector3.Transform(new Vector3((i & 1) != 0 ? Max.X : Min.X, (i & 2) != 0 ? Max.Y : Min.Y, (i & 4) != 0 ? Max.Z : Min.Z), m));
        return b;
    }

    public readonly bool Intersects(in Bounds o) => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
    public override readonly string ToString() => $"Bounds({Min} .. {Max})";
}

/// <summary>Triangle mesh data. Triangles wind clockwise seen from the front (the engine's convention).</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };

    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get => _vertices; set { _vertices = value; Changed(); } }
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] Uv { get; set; } = Array.Empty<Vector2>();
    public Color32[] Colors { get; set; } = Array.Empty<Color32>();
    public Bounds Bounds { get; private set; }
    /// <summary>Bumped on every change so that renderers re-upload.</summary>
    public int Version { get; private set; }
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set { while (_subMeshes.Count < value) _subMeshes.Add(Array.Empty<int>()); while (_subMeshes.Count > value && value > 0) _subMeshes.RemoveAt(_subMeshes.Count - 1); Changed(); }
    }

    /// <summary>All triangles of every sub-mesh (the first sub-mesh when there is one).</summary>
    public int[] Triangles
    {
        get => _subMeshes.Count == 1 ? _subMeshes[0] : _subMeshes.SelectMany(s => s).ToArray();
        set { _subMeshes.Clear(); _subMeshes.Add(value); Changed(); }
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        while (_subMeshes.Count <= subMesh) _subMeshes.Add(Array.Empty<int>());
        foreach (var i in triangles) if (i < 0 || i >= _vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {i} is outside the {_vertices.Length} vertices.");
        _subMeshes[subMesh] = triangles;
        Changed();
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>(); Normals = Array.Empty<Vector3>(); Uv = Array.Empty<Vector2>(); Colors = Array.Empty<Color32>();
        _subMeshes.Clear(); _subMeshes.Add(Array.Empty<int>());
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        var b = new Bounds(_vertices[0], _vertices[0]);
        foreach (var v in _vertices) b.Encapsulate(v);
        Bounds = b;
    }

    /// <summary>Smooth normals from the triangles (clockwise front faces).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var a = _vertices[tris[i]]; var b = _vertices[tris[i + 1]]; var c = _vertices[tris[i + 2]];
                var fn = Vector3.Cross(b - a, c - a); // clockwise winding in a left-handed frame faces the viewer
                n[tris[i]] += fn; n[tris[i + 1]] += fn; n[tris[i + 2]] += fn;
            }
        for (int i = 0; i < n.Length; i++) n[i] = MathX.NormalizeSafe(n[i]);
        Normals = n;
        Changed();
    }

    private void Changed() { Version++; RecalculateBounds(); }
    public void MarkChanged() => Changed();
}
