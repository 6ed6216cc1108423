using System.Numerics;
using FourSides.Engine;

/// <summary>
/// Glowing strips along both long edges of each face of a path's tube, just inside the curbs, shown only on the
/// face the crowd runs on (<see cref="Show"/>), so that a glance says which side the crowd is on. One renderer
/// per face; rebuilt from scratch whenever the path is.
/// </summary>
public class FaceEdges : Component
{
    public Path? path;
    /// <summary>The strips' look (drawn from both sides).</summary>
    public Material? material;
    /// <summary>Width of a strip across the face.</summary>
    public float width = 0.22f;
    /// <summary>Distance of a strip's outer edge from the face's edge (the curbs stand there on the floor).</summary>
    public float inset = 0.4f;
    /// <summary>Height of the strips off the face, so that they never fight it for depth.</summary>
    public float lift = 0.03f;

    private readonly PathFrame _frame = new();
    private readonly MeshRenderer?[] _renderers = new MeshRenderer?[TubeFace.Count];
    private readonly Mesh?[] _meshes = new Mesh?[TubeFace.Count];
    private readonly bool[] _shown = new bool[TubeFace.Count];
    // Kept between builds, so that a rebuild of a path of the same size allocates nothing.
    private readonly Vector3[]?[] _vertices = new Vector3[]?[TubeFace.Count], _normals = new Vector3[]?[TubeFace.Count];
    private readonly Vector2[]?[] _uv = new Vector2[]?[TubeFace.Count];
    private readonly int[]?[] _triangles = new int[]?[TubeFace.Count];
    private Material[]? _materials;

    protected override void OnEnable()
    {
        if (path == null) return;
        path.pathUpdated -= Rebuild;
        path.pathUpdated += Rebuild;
        if (_meshes[0] == null && path.path != null) Rebuild();
    }

    protected override void OnDisable()
    {
        if (path != null) path.pathUpdated -= Rebuild;
    }

    /// <summary>Whether the strips of <paramref name="face"/> are shown.</summary>
    public bool IsShown(TubeFace face) => _shown[face.Index];

    /// <summary>Shows or hides the strips of <paramref name="face"/>.</summary>
    public void Show(TubeFace face, bool shown)
    {
        _shown[face.Index] = shown;
        var r = _renderers[face.Index];
        if (r != null) r.Visible = shown;
    }

    /// <summary>Sweeps the strips of every face along the path's current vertex path.</summary>
    public void Rebuild()
    {
        var vp = path?.path;
        if (vp == null) return;
        var f = _frame.Fill(vp);
        int n = f.Count;
        int segments = n < 2 ? 0 : vp.IsClosedLoop ? n : n - 1;
        float w = MathF.Abs(path!.pathWidht);
        float outer = MathF.Max(w - inset, 0f), inner = MathF.Max(outer - width, 0f);
        for (int k = 0; k < TubeFace.Count; k++)
        {
            var face = TubeFace.FromIndex(k);
            var vertices = Sized(ref _vertices[k], 4 * n);
            var normals = Sized(ref _normals[k], 4 * n);
            var uv = Sized(ref _uv[k], 4 * n);
            var triangles = Sized(ref _triangles[k], 12 * segments);
            for (int i = 0; i < n; i++)
            {
                // The track's frame at this point: x along the path's right, y along its up, from the tube's axis.
                var p = f.Points[i] + f.Ups[i] * w;
                var right = f.Rights[i];
                var pathUp = f.Ups[i];
                var onFace = face.Normal * (w - lift);
                var up = right * face.Up.X + pathUp * face.Up.Y;
                for (int side = 0; side < 2; side++)
                {
                    float sign = side == 0 ? -1f : 1f;
                    int at = 4 * i + 2 * side;
                    var o = onFace + face.Sideways * (sign * outer);
                    var q = onFace + face.Sideways * (sign * inner);
                    vertices[at] = p + right * o.X + pathUp * o.Y;
                    vertices[at + 1] = p + right * q.X + pathUp * q.Y;
                    normals[at] = normals[at + 1] = up;
                    uv[at] = new Vector2(0f, i);
                    uv[at + 1] = new Vector2(1f, i);
                }
            }
            for (int s = 0, t = 0; s < segments; s++)
            {
                int a = 4 * s, b = 4 * ((s + 1) % n);
                for (int side = 0; side < 2; side++, t += 6)
                {
                    int a0 = a + 2 * side, b0 = b + 2 * side;
                    triangles[t] = a0; triangles[t + 1] = b0; triangles[t + 2] = a0 + 1;
                    triangles[t + 3] = a0 + 1; triangles[t + 4] = b0; triangles[t + 5] = b0 + 1;
                }
            }
            var mesh = _meshes[k] ??= new Mesh { Name = "Face edges " + face };
            mesh.Clear();
            mesh.Vertices = vertices;
            mesh.Normals = normals;
            mesh.Uv = uv;
            mesh.SetTriangles(triangles, 0);
            mesh.RecalculateBounds();
            var r = _renderers[k];
            if (r == null || r.IsDestroyed)
            {
                var holder = new GameObject("Face edges " + face, Transform);
                holder.Transform.Position = Vector3.Zero;
                holder.Transform.Rotation = Quaternion.Identity;
                r = _renderers[k] = holder.AddComponent<MeshRenderer>();
                r.CastShadows = false;
            }
            // Vertices are in world space: the holder sits at the world origin whatever its parent does.
            r.Transform.Position = Vector3.Zero;
            r.Transform.Rotation = Quaternion.Identity;
            r.Transform.LocalScale = Vector3.One;
            r.Mesh = mesh;
            if (material != null) r.SharedMaterials = _materials ??= new[] { material };
            r.Visible = _shown[k];
        }
    }

    private static T[] Sized<T>(ref T[]? array, int length)
    {
        if (array == null || array.Length != length) array = new T[length];
        return array;
    }
}
