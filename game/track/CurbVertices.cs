/// <summary>
/// Sweeps a 2D profile, read from a designer mesh, along a path: a whole road with curbs and a skirt
/// (<see cref="CreateReadVerticesV2"/>) or a pair of curbs on both sides (<see cref="CreateWalkSideVerticesV2"/>).
/// Each sweep makes a new object "Curbs" at the world origin whose mesh holds world-space vertices.
/// </summary>
public class CurbVertices : Component
{
    /// <summary>Profile points are authored in hundredths of a world unit.</summary>
    public const float ProfileScale = 100f;
    /// <summary>Profile length per unit of the road sweep's v coordinate.</summary>
    public const float ProfileUvLength = 20f;

    /// <summary>The path swept along (the same path as the road's).</summary>
    public Path? pathCreator;
    /// <summary>Kept for authoring; no sweep reads it.</summary>
    public float width = 1f;
    /// <summary>Reverse the winding of the road sweep's triangles.</summary>
    public bool flipUv;
    public Mesh? _curbMesh;
    public Material? _curbMaterial;
    public Material? _curbMaterial2;
    /// <summary>The last mesh made by the road sweep.</summary>
    [ReadOnly]
    public Mesh? curbsMesh;
    /// <summary>Place swept vertices at absolute heights instead of heights above the ring's centre.</summary>
    public bool onPlanXZ;

    // Scratch of the sweeps, reused from build to build.
    private readonly List<Vector2> _profile = new();
    private readonly List<int> _rings = new();

    public Mesh? CurbMesh { get => _curbMesh; set => _curbMesh = value; }
    public Material? CurbMaterial { get => _curbMaterial; set => _curbMaterial = value; }
    public Material? CurbMaterial2 { get => _curbMaterial2; set => _curbMaterial2 = value; }

    /// <summary>The vertex path of <see cref="pathCreator"/> (none when it is unset or not built).</summary>
    public VertexPath? path => pathCreator?.path;

    /// <summary>
    /// The profile of a designer mesh: the (x, y) of vertices 0, 3, 5, 7, 9, ... Its width is the distance between
    /// the smallest and the largest x (both counted from 0) and its centre is the smallest minus the largest.
    /// </summary>
    public ProTwoDShape CreateTwoDShape(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var source = mesh.Vertices;
        var points = new List<Vector2>(source.Length / 2 + 1);
        float min = 0f, max = 0f;
        for (int i = 0; i < source.Length; i = i == 0 ? 3 : i + 2)
        {
            var p = new Vector2(source[i].X, source[i].Y);
            points.Add(p);
            if (p.X < min) min = p.X;
            if (p.X > max) max = p.X;
        }
        return new ProTwoDShape(points, MathF.Abs(min - max), min - max);
    }

    /// <summary>
    /// Sweeps the profile as a road: profile x is scaled by <paramref name="sideWalkWidht"/> across the path,
    /// points below the profile's base drop to <paramref name="sideWalkHeight"/> below the ring's centre, which
    /// lies <paramref name="offcetY"/> above the path. Quads with a vertex below the centre form the second
    /// sub-mesh. Returns the new "Curbs" object; its mesh is also kept in <see cref="curbsMesh"/>.
    /// </summary>
    public GameObject CreateReadVerticesV2(float sideWalkWidht, float sideWalkHeight, float offcetY)
    {
        var vp = RequirePath();
        PrepareProfile();
        int p = _profile.Count;
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var heights = new List<float>();
        SweepPass(vp, 0f, sideWalkWidht, sideWalkHeight, offcetY, vertices, heights, uv, roadUv: true);

        var top = new List<int>();
        var skirt = new List<int>();
        int count = vertices.Count;
        for (int i = 0; i < count; i++)
        {
            if (!QuadStartsAt(i, p, count)) continue;
            int e = i;
            bool low = heights[e] < 0f || heights[e + 1] < 0f || heights[e + p] < 0f || heights[e + p + 1] < 0f;
            AddQuad(low ? skirt : top, e, p, flipUv);
        }

        var mesh = new Mesh { Name = "Curbs" };
        mesh.Vertices = vertices.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(top.ToArray(), 0);
        mesh.SetTriangles(skirt.ToArray(), 1);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        curbsMesh = mesh;
        return Holder(mesh, _curbMaterial, _curbMaterial2);
    }

    /// <summary>
    /// Sweeps the profile twice as curbs, <paramref name="roadWidth"/> to the right of the path and as far to its
    /// left, with profile x scaled by <paramref name="sideWalkWidht"/>. Returns the new "Curbs" object (one sub-mesh).
    /// </summary>
    public GameObject CreateWalkSideVerticesV2(float roadWidth, float sideWalkWidht, float sideWalkHeight, float offcetY)
    {
        var vp = RequirePath();
        PrepareProfile();
        int p = _profile.Count;
        var vertices = new List<Vector3>();
        var uv = new List<Vector2>();
        var tris = new List<int>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = vertices.Count;
            SweepPass(vp, pass == 0 ? roadWidth : -roadWidth, sideWalkWidht, sideWalkHeight, offcetY, vertices, null, uv, roadUv: false);
            int count = vertices.Count - start;
            for (int i = 0; i < count; i++)
                if (QuadStartsAt(i, p, count)) AddQuad(tris, start + i, p, flip: false);
        }

        var mesh = new Mesh { Name = "Curbs" };
        mesh.Vertices = vertices.ToArray();
        mesh.Uv = uv.ToArray();
        mesh.SetTriangles(tris.ToArray(), 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return Holder(mesh, _curbMaterial, null);
    }

    /// <summary>
    /// The path points that carry a ring for a path of <paramref name="pointCount"/> points: every second point
    /// from the first, and always the last (which stands in for the last but one).
    /// </summary>
    public static void RingPoints(int pointCount, List<int> into)
    {
        into.Clear();
        if (pointCount <= 0) return;
        if (pointCount == 1) { into.Add(0); return; }
        for (int a = 0; a < pointCount;)
        {
            // The last but one gives way to the last, so the sweep always ends at the end of the path; the first
            // ring stays on point 0 even when the path has only two points.
            int point = a == pointCount - 2 && a > 0 ? pointCount - 1 : a;
            into.Add(point);
            a = point + 2;
            if (a >= pointCount && point < pointCount - 1) into.Add(pointCount - 1);
        }
    }

    private VertexPath RequirePath()
    {
        if (_curbMesh == null) throw new InvalidOperationException($"CurbVertices '{Name}' has no profile mesh (_curbMesh).");
        return path ?? throw new InvalidOperationException($"CurbVertices '{Name}' has no built path to sweep along (pathCreator).");
    }

    /// <summary>The profile scaled to world hundredths and reversed for the sweep; the mesh itself is left as it is.</summary>
    private void PrepareProfile()
    {
        var shape = CreateTwoDShape(_curbMesh!);
        _profile.Clear();
        for (int i = shape.Vertices.Count - 1; i >= 0; i--) _profile.Add(shape.Vertices[i] * ProfileScale);
    }

    private void SweepPass(VertexPath vp, float offsetX, float scaleX, float sideWalkHeight, float offcetY,
        List<Vector3> vertices, List<float>? heights, List<Vector2> uv, bool roadUv)
    {
        RingPoints(vp.VertexCount, _rings);
        int p = _profile.Count;
        float uScale = p > 1 ? 1f / (p - 1) : 0f;
        foreach (int point in _rings)
        {
            var pos = vp.WorldPoint(point);
            var right = vp.WorldNormal(point);
            var up = Vector3.Cross(vp.WorldTangent(point), right);
            var centre = pos + right * offsetX + up * offcetY;
            float u = point * uScale;
            float run = 0f;
            for (int j = 0; j < p; j++)
            {
                var q = _profile[j];
                if (j > 0) run += Vector2.Distance(_profile[j - 1], q);
                var across = centre - right * (q.X * scaleX);
                float h = q.Y < 0f ? -sideWalkHeight - offcetY : q.Y;
                vertices.Add(onPlanXZ ? new Vector3(across.X, h, across.Z) : across + up * h);
                heights?.Add(h);
                uv.Add(new Vector2(u, roadUv ? run / ProfileUvLength : 0f));
            }
        }
    }

    /// <summary>Vertex i of a pass of <paramref name="count"/> vertices starts a quad unless it ends its ring or lies on the last ring.</summary>
    private static bool QuadStartsAt(int i, int p, int count) => (i + 1) % p != 0 && i < count - p;

    private static void AddQuad(List<int> into, int e, int p, bool flip)
    {
        if (flip)
        {
            into.Add(e + p + 1); into.Add(e + p); into.Add(e);
            into.Add(e + 1); into.Add(e + p + 1); into.Add(e);
        }
        else
        {
            into.Add(e); into.Add(e + p); into.Add(e + p + 1);
            into.Add(e); into.Add(e + p + 1); into.Add(e + 1);
        }
    }

    private static GameObject Holder(Mesh mesh, Material? first, Material? second)
    {
        var go = new GameObject("Curbs");
        go.Transform.Position = Vector3.Zero;
        go.Transform.Rotation = Quaternion.Identity;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = first == null && second == null ? Array.Empty<Material>()
            : second == null ? new[] { first! }
            : first == null ? new[] { second }
            : new[] { first, second };
        return go;
    }
}
