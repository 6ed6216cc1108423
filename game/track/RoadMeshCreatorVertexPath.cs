/// <summary>
/// The road builder of a level path: sweeps a flat slab of half-width <see cref="roadWidth"/> and depth
/// <see cref="thickness"/> along <see cref="vertexPath"/> whenever it is told to (<see cref="Initialized"/>).
/// Its vertices are in world space; the holder object sits at the world origin.
/// </summary>
public class RoadMeshCreatorVertexPath : Component
{
    public float roadWidth = 0.4f;
    public bool planXZ;
    public float planXZpositionY;
    public float thickness = 0.15f;
    public Material? roadMaterial;
    public Material? undersideMaterial;
    public VertexPath? vertexPath;

    private GameObject? _meshHolder;
    private MeshRenderer? _meshRenderer;
    private Mesh? _mesh;

    /// <summary>The vertex path the road is built on.</summary>
    public VertexPath? path => vertexPath;

    /// <summary>The road renderer (none before the first build).</summary>
    public MeshRenderer? meshRoadRenderer => _meshRenderer;

    /// <summary>Builds when a vertex path is set.</summary>
    public void CreatePath()
    {
        if (vertexPath != null) Initialized();
    }

    /// <summary>Rebuilds the road mesh from the current vertex path.</summary>
    public void Initialized()
    {
        var vp = vertexPath;
        if (vp == null) return;
        EnsureHolder();
        int n = vp.VertexCount;
        float w = MathF.Abs(roadWidth);
        // Per point: top left, top right, bottom left, bottom right.
        var vertices = new Vector3[n * 4];
        var normals = new Vector3[n * 4];
        var uv = new Vector2[n * 4];
        for (int i = 0; i < n; i++)
        {
            var p = vp.WorldPoint(i);
            var t = vp.WorldTangent(i);
            var right = vp.WorldNormal(i);
            var up = Vector3.Cross(t, right);
            var a = p - right * w;
            var b = p + right * w;
            var a2 = a - up * thickness;
            var b2 = b - up * thickness;
            if (planXZ)
            {
                a2.Y = MathF.Min(a2.Y, planXZpositionY);
                b2.Y = MathF.Min(b2.Y, planXZpositionY);
            }
            int v = i * 4;
            vertices[v] = a; vertices[v + 1] = b; vertices[v + 2] = a2; vertices[v + 3] = b2;
            normals[v] = up; normals[v + 1] = up; normals[v + 2] = -up; normals[v + 3] = -up;
            float time = vp.Times[i];
            uv[v] = new Vector2(0f, time); uv[v + 1] = new Vector2(1f, time);
            uv[v + 2] = new Vector2(0f, time); uv[v + 3] = new Vector2(1f, time);
        }
        int segments = Math.Max(n - 1, 0);
        var top = new int[segments * 6];
        var bottom = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            int v = i * 4, k = i * 6;
            top[k] = v; top[k + 1] = v + 4; top[k + 2] = v + 1;
            top[k + 3] = v + 1; top[k + 4] = v + 4; top[k + 5] = v + 5;
            bottom[k] = v + 2; bottom[k + 1] = v + 3; bottom[k + 2] = v + 6;
            bottom[k + 3] = v + 3; bottom[k + 4] = v + 7; bottom[k + 5] = v + 6;
        }
        var mesh = _mesh!;
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Uv = uv;
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(top, 0);
        mesh.SetTriangles(bottom, 1);
        mesh.RecalculateBounds();
        if (roadMaterial != null)
            _meshRenderer!.SharedMaterials = new[] { roadMaterial, undersideMaterial ?? roadMaterial };
    }

    private void EnsureHolder()
    {
        if (_meshHolder == null || _meshHolder.IsDestroyed)
        {
            _meshHolder = new GameObject("Road Mesh Holder", Transform);
            _meshRenderer = null;
        }
        var tr = _meshHolder.Transform;
        tr.Rotation = Quaternion.Identity;
        tr.Position = Vector3.Zero;
        tr.LocalScale = Vector3.One;
        _meshRenderer ??= _meshHolder.GetComponent<MeshRenderer>() ?? _meshHolder.AddComponent<MeshRenderer>();
        _mesh ??= new Mesh { Name = "Road" };
        _meshRenderer.Mesh = _mesh;
    }
}
