using System.Numerics;

namespace FourSides.Engine;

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
    /// <summary>
    /// A coarser mesh of the same shape, with the same sub-meshes, that a renderer may draw instead where this
    /// one is less than <see cref="LowDetailBelowPixels"/> tall on screen; null when there is none.
    /// </summary>
    public Mesh? LowDetail { get; set; }
    /// <summary>Screen height, in pixels, below which <see cref="LowDetail"/> may be drawn.</summary>
    public float LowDetailBelowPixels { get; set; } = 80f;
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
