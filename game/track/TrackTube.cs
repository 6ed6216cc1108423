/// <summary>
/// The faint square tube around a level path: the right wall, the ceiling and the left wall of the track (the
/// road is its floor), at the distance the leader runs from the centre line, with bright rails along the two
/// upper corners. Rebuilt from scratch whenever the path is; vertices are in world space and the holder sits at
/// the world origin.
/// </summary>
public class TrackTube : Component
{
    /// <summary>The path the tube follows; its <see cref="Path.pathWidht"/> is the tube's half-width.</summary>
    public Path? path;
    /// <summary>Added to the path's width for the walls' distance from the centre line.</summary>
    public float margin;
    /// <summary>The faint walls and ceiling (sub-meshes 0 to 2: right wall, ceiling, left wall).</summary>
    public Material? panelMaterial;
    /// <summary>The corner rails (sub-mesh 3).</summary>
    public Material? railMaterial;
    /// <summary>Length of tube one panel texture covers.</summary>
    public float tileLength = 8f;
    public float railWidth = 0.18f;
    /// <summary>Height above the road at which the walls begin (the road's curbs stand below it).</summary>
    public float wallBase;

    private const int Panels = 3;
    private const int Rails = 4;
    /// <summary>Rails stand this far inside the panels so that they never fight them for depth.</summary>
    private const float RailInset = 0.02f;

    private readonly PathFrame _frame = new();
    private GameObject? _holder;
    private MeshRenderer? _renderer;
    private Mesh? _mesh;
    private Vector3[]? _vertices, _normals;
    private Vector2[]? _uv;
    private readonly int[]?[] _panelTriangles = new int[]?[Panels];
    private int[]? _railTriangles;
    private readonly Material?[] _faceMaterials = new Material?[Panels];
    private readonly Material[] _materials = new Material[Panels + 1];
    // The renderer is handed one of two arrays in turn, the one it does not hold, so a change of dress
    // allocates nothing and never rewrites the array being drawn.
    private readonly Material[][] _handed = { new Material[Panels + 1], new Material[Panels + 1] };
    private float[] _distances = Array.Empty<float>();

    /// <summary>The renderer of the tube (none before the first build).</summary>
    public MeshRenderer? tubeRenderer => _renderer;

    protected override void OnEnable()
    {
        if (path == null) return;
        path.pathUpdated -= Rebuild;
        path.pathUpdated += Rebuild;
    }

    protected override void OnDisable()
    {
        if (path != null) path.pathUpdated -= Rebuild;
    }

    /// <summary>Sweeps the tube along the path's current vertex path.</summary>
    public void Rebuild()
    {
        var vp = path?.path;
        if (vp == null) return;
        var f = _frame.Fill(vp);
        int n = f.Count;
        float w = MathF.Abs(path!.pathWidht) + margin;
        int perPoint = 2 * (Panels + Rails);
        int segments = n < 2 ? 0 : vp.IsClosedLoop ? n : n - 1;
        var vertices = Sized(ref _vertices, perPoint * n);
        var normals = Sized(ref _normals, perPoint * n);
        var uv = Sized(ref _uv, perPoint * n);
        for (int k = 0; k < Panels; k++) Sized(ref _panelTriangles[k], 6 * segments);
        var rails = Sized(ref _railTriangles, 6 * Rails * segments);
        if (_distances.Length < n) _distances = new float[n];
        for (int i = 0; i < n; i++) _distances[i] = i == 0 ? 0f : _distances[i - 1] + Vector3.Distance(f.Points[i - 1], f.Points[i]);

        float rw = MathF.Min(railWidth, w);
        float bottom = Math.Clamp(wallBase, 0f, 2f * w);
        float inner = w - RailInset;
        for (int i = 0; i < n; i++)
        {
            var p = f.Points[i];
            var r = f.Rights[i];
            var u = f.Ups[i];
            float v = tileLength > 0f ? _distances[i] / tileLength : 0f;
            int b = perPoint * i;
            // Panels, each from its first edge (u = 0) to its second (u = 1), all facing the centre line.
            var floor = u * bottom;
            Strip(vertices, normals, uv, b, p + r * w + floor, p + r * w + u * (2f * w), -r, v);               // right wall, floor to ceiling
            Strip(vertices, normals, uv, b + 2, p + r * w + u * (2f * w), p - r * w + u * (2f * w), -u, v);   // ceiling, right to left
            Strip(vertices, normals, uv, b + 4, p - r * w + u * (2f * w), p - r * w + floor, r, v);            // left wall, ceiling to floor
            // Rails along the upper corners: on each wall below the ceiling, and on the ceiling beside each wall.
            var ceiling = u * (2f * w - RailInset);
            Strip(vertices, normals, uv, b + 6, p + r * inner + u * (2f * w - rw), p + r * inner + u * (2f * w), -r, v);
            Strip(vertices, normals, uv, b + 8, p + r * w + ceiling, p + r * (w - rw) + ceiling, -u, v);
            Strip(vertices, normals, uv, b + 10, p - r * (w - rw) + ceiling, p - r * w + ceiling, -u, v);
            Strip(vertices, normals, uv, b + 12, p - r * inner + u * (2f * w), p - r * inner + u * (2f * w - rw), r, v);
        }

        int pt = 0, rt = 0;
        for (int s = 0; s < segments; s++)
        {
            int a = perPoint * s, next = perPoint * ((s + 1) % n);
            for (int k = 0; k < Panels; k++) Quad(_panelTriangles[k]!, pt, vertices, normals, a + 2 * k, next + 2 * k);
            pt += 6;
            for (int k = Panels; k < Panels + Rails; k++) rt = Quad(rails, rt, vertices, normals, a + 2 * k, next + 2 * k);
        }

        EnsureHolder();
        var mesh = _mesh!;
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.SubMeshCount = Panels + 1;
        for (int k = 0; k < Panels; k++) mesh.SetTriangles(_panelTriangles[k]!, k);
        mesh.SetTriangles(rails, Panels);
        mesh.RecalculateBounds();
        ApplyMaterials();
    }

    /// <summary>
    /// Dresses the wall or ceiling <paramref name="face"/> in <paramref name="material"/> (null: the faint panel
    /// again). The floor is the road and is not part of the tube.
    /// </summary>
    public void SetFaceMaterial(TubeFace face, Material? material)
    {
        if (face == TubeFace.Floor) return;
        int k = face.Index - 1;
        if (_faceMaterials[k] == material) return;
        _faceMaterials[k] = material;
        ApplyMaterials();
    }

    /// <summary>The material the wall or ceiling <paramref name="face"/> is drawn in (the panel unless dressed).</summary>
    public Material? FaceMaterial(TubeFace face) => face == TubeFace.Floor ? null : _faceMaterials[face.Index - 1] ?? panelMaterial;

    private void ApplyMaterials()
    {
        if (_renderer == null || panelMaterial == null || railMaterial == null) return;
        var current = _renderer.SharedMaterials;
        bool same = current.Length == Panels + 1 && current[Panels] == railMaterial;
        for (int k = 0; k < Panels; k++)
        {
            _materials[k] = _faceMaterials[k] ?? panelMaterial;
            same &= same && current[k] == _materials[k];
        }
        _materials[Panels] = railMaterial;
        if (same) return;
        var next = ReferenceEquals(current, _handed[0]) ? _handed[1] : _handed[0];
        _materials.CopyTo(next, 0);
        _renderer.SharedMaterials = next;
    }

    private static void Strip(Vector3[] vertices, Vector3[] normals, Vector2[] uv, int at, Vector3 first, Vector3 second, Vector3 normal, float v)
    {
        vertices[at] = first; vertices[at + 1] = second;
        normals[at] = normal; normals[at + 1] = normal;
        uv[at] = new Vector2(0f, v); uv[at + 1] = new Vector2(1f, v);
    }

    /// <summary>Two triangles between an edge pair of this point and the next, wound so that they face along their normal.</summary>
    private static int Quad(int[] into, int at, Vector3[] vertices, Vector3[] normals, int a, int b)
    {
        int a0 = a, a1 = a + 1, b0 = b, b1 = b + 1;
        // Front faces wind clockwise: the face normal of (x, y, z) is (y - x) x (z - x).
        var face = Vector3.Cross(vertices[b0] - vertices[a0], vertices[a1] - vertices[a0]);
        if (Vector3.Dot(face, normals[a0]) >= 0f)
        {
            into[at] = a0; into[at + 1] = b0; into[at + 2] = a1;
            into[at + 3] = a1; into[at + 4] = b0; into[at + 5] = b1;
        }
        else
        {
            into[at] = a0; into[at + 1] = a1; into[at + 2] = b0;
            into[at + 3] = a1; into[at + 4] = b1; into[at + 5] = b0;
        }
        return at + 6;
    }

    private void EnsureHolder()
    {
        if (_holder == null || _holder.IsDestroyed)
        {
            _holder = new GameObject("Track Tube Mesh", Transform);
            _renderer = null;
        }
        var t = _holder.Transform;
        t.Rotation = Quaternion.Identity;
        t.Position = Vector3.Zero;
        t.LocalScale = Vector3.One;
        _renderer ??= _holder.GetComponent<MeshRenderer>() ?? _holder.AddComponent<MeshRenderer>();
        _renderer.CastShadows = false;
        _mesh ??= new Mesh { Name = "Track tube" };
        _renderer.Mesh = _mesh;
    }

    private static T[] Sized<T>(ref T[]? array, int length)
    {
        if (array == null || array.Length != length) array = new T[length];
        return array;
    }
}
