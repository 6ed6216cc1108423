using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace FourSides.Desktop;

/// <summary>
/// GPU copies of engine meshes. Each mesh is uploaded once and again only when its version changes; every
/// renderer that shares the mesh draws from the same copy. raylib meshes have 16-bit indices and no
/// sub-meshes, so each sub-mesh becomes one or more GPU parts of at most 65535 vertices. Meshes not drawn for
/// a while are freed.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>One drawable piece of a sub-mesh.</summary>
    public readonly struct Part
    {
        public Part(int subMesh, Rl.Mesh mesh) { SubMesh = subMesh; Mesh = mesh; }
        public int SubMesh { get; }
        public Rl.Mesh Mesh { get; }
    }

    public sealed class Entry
    {
        // Entries are pooled with room for a few parts, so that a mesh seen for the first time in play (a pose
        // at a coarser detail, a new obstacle) costs no managed allocation.
        private Part[] _parts = new Part[4];
        private int _count;
        public ReadOnlySpan<Part> Parts => _parts.AsSpan(0, _count);
        public void Add(Part part)
        {
            if (_count == _parts.Length) Array.Resize(ref _parts, _count * 2);
            _parts[_count++] = part;
        }
        public void ClearParts() { Array.Clear(_parts, 0, _count); _count = 0; }
        public int Version = int.MinValue;
        public long LastFrame;
        /// <summary>Object-space bounding sphere of the uploaded vertices.</summary>
        public Vector3 Centre;
        public float Radius;
    }

    private const int MaxVertices = 65535;
    private const int PooledEntries = 512;
    private readonly Dictionary<Engine.Mesh, Entry> _entries = new(PooledEntries, ReferenceEqualityComparer.Instance);
    private readonly Stack<Entry> _free = new(PooledEntries);
    private readonly List<Engine.Mesh> _stale = new(64);
    // Scratch for uploads, sized for the scene's larger meshes (road and curb pieces of a few thousand vertices).
    private int[] _remap = new int[8192];
    private readonly List<int> _partVertices = new(8192);
    private readonly List<ushort> _partIndices = new(24576);

    public GpuMeshes()
    {
        for (int i = 0; i < PooledEntries; i++) _free.Push(new Entry());
    }

    public int Count => _entries.Count;
    public int Uploads { get; private set; }

    public Entry Get(Engine.Mesh mesh, long frame)
    {
        if (!_entries.TryGetValue(mesh, out var e)) { e = _free.Count > 0 ? _free.Pop() : new Entry(); e.Version = int.MinValue; _entries[mesh] = e; }
        if (e.Version != mesh.Version)
        {
            Free(e);
            Upload(mesh, e);
            e.Version = mesh.Version;
            Uploads++;
        }
        e.LastFrame = frame;
        return e;
    }

    private void Upload(Engine.Mesh mesh, Entry e)
    {
        var verts = mesh.Vertices;
        var b = mesh.Bounds;
        e.Centre = b.Center;
        e.Radius = b.Extents.Length();
        if (verts.Length == 0) return;
        var normals = mesh.Normals.Length == verts.Length ? mesh.Normals : ComputeNormals(mesh);
        var uv = mesh.Uv.Length == verts.Length ? mesh.Uv : null;
        var colors = mesh.Colors.Length == verts.Length ? mesh.Colors : null;
        if (_remap.Length < verts.Length) _remap = new int[verts.Length];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            int t = 0;
            while (t + 2 < tris.Length)
            {
                // Collect triangles until the part would pass the 16-bit vertex limit.
                Array.Fill(_remap, -1, 0, verts.Length);
                _partVertices.Clear(); _partIndices.Clear();
                for (; t + 2 < tris.Length; t += 3)
                {
                    int fresh = 0;
                    for (int k = 0; k < 3; k++) if (_remap[tris[t + k]] < 0) fresh++;
                    if (_partVertices.Count + fresh > MaxVertices) break;
                    // The engine's clockwise front faces are clockwise on screen too once z is mirrored, and
                    // OpenGL culls clockwise faces: hand each triangle over as a, c, b.
                    Add(tris[t]); Add(tris[t + 2]); Add(tris[t + 1]);
                }
                if (_partIndices.Count > 0) e.Add(new Part(s, Build(verts, normals, uv, colors)));
            }
        }
    }

    private void Add(int v)
    {
        int m = _remap[v];
        if (m < 0) { m = _partVertices.Count; _remap[v] = m; _partVertices.Add(v); }
        _partIndices.Add((ushort)m);
    }

    private Rl.Mesh Build(Vector3[] verts, Vector3[] normals, Vector2[]? uv, Engine.Color32[]? colors)
    {
        int n = _partVertices.Count;
        var m = new Rl.Mesh { VertexCount = n, TriangleCount = _partIndices.Count / 3 };
        m.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float)));
        if (colors != null) m.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)RL.MemAlloc((uint)(_partIndices.Count * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            int v = _partVertices[i];
            var p = verts[v]; var nn = normals[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            var t = uv != null ? uv[v] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            if (colors != null) { var c = colors[v]; m.Colors[i * 4] = c.R; m.Colors[i * 4 + 1] = c.G; m.Colors[i * 4 + 2] = c.B; m.Colors[i * 4 + 3] = c.A; }
        }
        for (int i = 0; i < _partIndices.Count; i++) m.Indices[i] = _partIndices[i];
        RL.UploadMesh(ref m, false);
        // The GPU has the data now; keep only the indices (raylib draws indexed meshes when they are set).
        RL.MemFree(m.Vertices); m.Vertices = null;
        RL.MemFree(m.Normals); m.Normals = null;
        RL.MemFree(m.TexCoords); m.TexCoords = null;
        if (m.Colors != null) { RL.MemFree(m.Colors); m.Colors = null; }
        return m;
    }

    private static Vector3[] ComputeNormals(Engine.Mesh mesh)
    {
        var v = mesh.Vertices;
        var n = new Vector3[v.Length];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                var fn = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
                n[tris[i]] += fn; n[tris[i + 1]] += fn; n[tris[i + 2]] += fn;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = Engine.MathX.NormalizeSafe(n[i]);
        return n;
    }

    private static void Free(Entry e)
    {
        foreach (var p in e.Parts) RL.UnloadMesh(p.Mesh);
        e.ClearParts();
    }

    /// <summary>Frees a mesh's GPU copy now.</summary>
    public void Forget(Engine.Mesh mesh)
    {
        if (!_entries.Remove(mesh, out var e)) return;
        Free(e);
        _free.Push(e);
    }

    /// <summary>Frees meshes not drawn since <paramref name="olderThan"/>.</summary>
    public void Evict(long olderThan)
    {
        _stale.Clear();
        foreach (var kv in _entries) if (kv.Value.LastFrame < olderThan) _stale.Add(kv.Key);
        foreach (var k in _stale)
        {
            var e = _entries[k];
            Free(e);
            _entries.Remove(k);
            _free.Push(e);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var kv in _entries) Free(kv.Value);
        _entries.Clear();
    }
}
