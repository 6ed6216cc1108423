/// <summary>
/// Sweeps a road along a vertex path: a flat-shaded slab (top, sides and underside as three sub-meshes) with
/// optional end caps, a floor-reaching underside, a collider and an object at the path's end; or, in curb mode,
/// a road swept from a designer profile with a mirrored copy underneath; and optionally sidewalks on both
/// sides. All vertices are in world space; the holder objects sit at the world origin with identity rotation.
/// Holders and meshes are kept and refilled on every rebuild.
/// </summary>
public class RoadMeshCreator : Component
{
    /// <summary>The end-of-path object's width per unit of <see cref="roadWidth"/>.</summary>
    public const float FinalPathObjectWidthFactor = 0.42951998f;
    /// <summary>Curb mode: the road sweep scales profile x by the road width over this.</summary>
    public const float CurbRoadWidthDivisor = 5f;
    /// <summary>Curb mode: how far the skirt of the swept road reaches below its centre.</summary>
    public const float CurbRoadSkirtDepth = 10f;
    /// <summary>Curb mode: the swept road's centre lies this far above the path.</summary>
    public const float CurbRoadCentreHeight = -0.6f;

    private static readonly int[] TopMap = { 0, 8, 1, 1, 8, 9 };
    private static readonly int[] SideMap = { 4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5 };
    private static readonly int[] TopMapFlipped = FlipTriples(TopMap);
    private static readonly int[] SideMapFlipped = FlipTriples(SideMap);
    private static readonly int[] ColliderMap = { 0, 2, 1, 1, 2, 3 };
    private static readonly int[] WalkMap = { 0, 8, 1, 1, 8, 9, 4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5 };

    /// <summary>The edited path this road follows (plain builders); see <see cref="path"/>.</summary>
    public PathCreator? pathCreator;
    /// <summary>Rebuild whenever <see cref="pathCreator"/> reports a change.</summary>
    public bool autoUpdate = true;

    /// <summary>Raised when this builder is destroyed.</summary>
    public event Action? onDestroyed;

    /// <summary>Half-width of the road (its absolute value is used).</summary>
    public float roadWidth = 0.4f;
    /// <summary>World offset added to every generated vertex.</summary>
    public Vector3 offsetP;
    /// <summary>Lower the underside to <see cref="planXZpositionY"/>.</summary>
    public bool planXZ;
    public float planXZpositionY;
    public float thickness = 0.15f;
    /// <summary>Kept for authoring; the mesh does not depend on it.</summary>
    public bool flattenSurface;
    public float sideWalkWidht = 0.4f;
    /// <summary>Height of the swept curbs (curb mode).</summary>
    public float sideWalkHeight = 0.4f;
    public Material? roadMaterial;
    public Material? undersideMaterial;
    public Material? walkSideMaterial;
    /// <summary>Road texture repeats per unit of path length.</summary>
    public float textureTilingParDistance = 1f;
    /// <summary>Side texture repeats per unit of slab height.</summary>
    public float textureTilingParHeight = 1f;
    /// <summary>Reverse the winding of the slab (caps excepted); in curb mode, of the swept road.</summary>
    public bool flipSide;
    /// <summary>Negate every slab normal.</summary>
    public bool flipNormal;
    public bool useCollider;
    public bool useSidewalk;
    /// <summary>Sidewalks as swept curbs instead of strips.</summary>
    public bool sideWalkByCurbVertice;
    /// <summary>The road swept from the profile instead of the slab.</summary>
    public bool roadByCurbVertice;
    public bool addFinalPathObj;
    public bool closeOnEnd;
    public bool closeOnStart;
    /// <summary>The end-of-path object's template.</summary>
    public Template? _generatorFinalPathOb;
    /// <summary>The placed end-of-path object, kept across rebuilds.</summary>
    public GameObject? _gObjPathFinal;
    /// <summary>The profile sweeper of curb mode (its profile mesh and path are set in the scene).</summary>
    public CurbVertices? _curbVertices;

    // The engine's renderer carries its mesh itself, so each holder has a renderer and no separate filter.
    private GameObject? _meshHolder;
    private MeshRenderer? _meshRenderer;
    private Mesh? _mesh;
    private GameObject? _meshHolderWalk;
    private MeshRenderer? _meshRendererWalk;
    private Mesh? _meshWalk;
    private Mesh? _colliderMesh;
    private float _pathHeight;
    private GameObject? _cube;
    /// <summary>The road holder is a swept curb road (made anew on every build) rather than the kept slab holder.</summary>
    private bool _holderIsCurbRoad;

    // The path's points and frames, and the mesh arrays, reused while the path keeps its vertex count.
    private readonly PathFrame _frame = new();
    private Vector3[]? _vertices, _normals, _walkVertices, _walkNormals, _colliderVertices;
    private Vector2[]? _uv, _walkUv;
    private int[]? _top, _sides, _underside, _walkTriangles, _colliderTriangles;

    /// <summary>The vertex path to build on: here the path creator's.</summary>
    public virtual VertexPath? path => pathCreator?.path;

    /// <summary>The road renderer (the slab's, or in curb mode the swept road's).</summary>
    public MeshRenderer? meshRoadRenderer => _meshRenderer;

    /// <summary>In curb-sidewalk mode the swept curbs' renderer, otherwise the sidewalk strips' renderer.</summary>
    public MeshRenderer? meshHolderWalkRenderer =>
        sideWalkByCurbVertice ? (_cube != null && !_cube.IsDestroyed ? _cube.GetComponent<MeshRenderer>() : null) : _meshRendererWalk;

    /// <summary>The first renderer in the end-of-path object or its children.</summary>
    public MeshRenderer? meshFinalPathObRenderer =>
        _gObjPathFinal != null && !_gObjPathFinal.IsDestroyed ? _gObjPathFinal.GetComponentInChildren<MeshRenderer>(true) : null;

    /// <summary>The object holding the road mesh (and its collider).</summary>
    public GameObject? meshHolder => _meshHolder;

    /// <summary>The swept curb sidewalks of the last build (curb-sidewalk mode).</summary>
    public GameObject? curbSidewalks => _cube;

    /// <summary>The vertical extent of the slab at the last build.</summary>
    public float pathHeight => _pathHeight;

    /// <summary>Builds when <see cref="pathCreator"/> is set.</summary>
    public virtual void PathUpdated()
    {
        if (pathCreator != null) Initialized();
    }

    protected override void OnEnable()
    {
        if (pathCreator == null) return;
        pathCreator.pathUpdated -= OnPathModified;
        pathCreator.pathUpdated += OnPathModified;
    }

    protected override void Start()
    {
        if (autoUpdate) PathUpdated();
    }

    protected override void OnDisable()
    {
        if (pathCreator != null) pathCreator.pathUpdated -= OnPathModified;
    }

    protected override void OnDestroy() => onDestroyed?.Invoke();

    private void OnPathModified()
    {
        if (autoUpdate) PathUpdated();
    }

    /// <summary>Rebuilds the road, its collider, its end-of-path object and its sidewalks from <see cref="path"/>.</summary>
    public void Initialized()
    {
        Log.Debug("init");
        var vp = path;
        if (vp == null) return;
        var frame = _frame.Fill(vp);

        if (roadByCurbVertice)
        {
            CreateRoadCurbVertices();
        }
        else
        {
            EnsureRoadHolder();
            CreateRoadMesh(vp, frame);
            ApplyRoadMaterials(vp);
            if (useCollider) CreateCollider(frame);
            if (addFinalPathObj) PlaceFinalPathObject(frame);
        }

        if (useSidewalk)
        {
            if (sideWalkByCurbVertice)
            {
                CreateSideWalkRoadMeshByCurbVertices();
            }
            else
            {
                EnsureWalkHolder();
                CreateSideWalkRoadMesh2(frame);
                if (walkSideMaterial != null) _meshRendererWalk!.Materials = new[] { walkSideMaterial.Copy() };
            }
        }
    }

    // ------------------------------------------------------------------ the slab

    private void CreateRoadMesh(VertexPath vp, PathFrame f)
    {
        int n = f.Count;
        int m = 8 * n + 8;
        bool loop = vp.IsClosedLoop;
        int numTris = SegmentCount(n, loop) * 2;
        var vertices = Sized(ref _vertices, m);
        var uv = Sized(ref _uv, m);
        var normals = Sized(ref _normals, m);
        var top = Sized(ref _top, 3 * numTris + 12);
        var sides = Sized(ref _sides, 6 * numTris);
        var underside = Sized(ref _underside, 3 * numTris);
        var topMap = flipSide ? TopMapFlipped : TopMap;
        var sideMap = flipSide ? SideMapFlipped : SideMap;
        float w = MathF.Abs(roadWidth);
        float sign = flipNormal ? -1f : 1f;
        float highest = -999f, lowest = 999f;
        int ringVertices = 8 * n;

        for (int i = 0; i < n; i++)
        {
            int v = 8 * i;
            Corners(f, i, w, out var a, out var b, out var a2, out var b2);
            vertices[v] = a; vertices[v + 1] = b; vertices[v + 2] = a2; vertices[v + 3] = b2;
            vertices[v + 4] = a; vertices[v + 5] = b; vertices[v + 6] = a2; vertices[v + 7] = b2;
            float t = f.Times[i];
            uv[v] = new Vector2(0f, t); uv[v + 1] = new Vector2(1f, t);
            uv[v + 2] = new Vector2(0f, t); uv[v + 3] = new Vector2(1f, t);
            uv[v + 4] = Vector2.Zero; uv[v + 5] = Vector2.Zero;
            uv[v + 6] = Vector2.UnitY; uv[v + 7] = Vector2.UnitY;
            var up = f.Ups[i] * sign;
            var right = f.Rights[i] * sign;
            normals[v] = up; normals[v + 1] = up; normals[v + 2] = -up; normals[v + 3] = -up;
            normals[v + 4] = -right; normals[v + 5] = right; normals[v + 6] = -right; normals[v + 7] = right;
            if (a.Y > highest) highest = a.Y;
            if (a2.Y < lowest) lowest = a2.Y;
        }

        int k = 0;
        for (int i = 0; i < n; i++)
        {
            if (i == n - 1 && !loop) break;
            int v = 8 * i;
            for (int j = 0; j < 6; j++)
            {
                top[6 * k + j] = Ring(v + topMap[j], ringVertices);
                underside[6 * k + j] = Ring(v + 2 + topMap[5 - j], ringVertices);
            }
            for (int j = 0; j < 12; j++) sides[12 * k + j] = Ring(v + sideMap[j], ringVertices);
            k++;
        }

        // End caps: four vertices each after the rings, two triangles each in the last twelve top entries.
        int c = 8 * n;
        int capEntries = 6 * k;
        if (closeOnStart && n > 0)
        {
            Cap(f, 0, w, c, -f.Tangents[0] * sign, vertices, normals, uv);
            WriteTriangles(top, capEntries, c, 0, 1, 2, 1, 3, 2);
        }
        else
        {
            ClearCap(c, vertices, normals, uv);
            WriteTriangles(top, capEntries, 0, 0, 0, 0, 0, 0, 0);
        }
        if (closeOnEnd && n > 0)
        {
            Cap(f, n - 1, w, c + 4, f.Tangents[n - 1] * sign, vertices, normals, uv);
            WriteTriangles(top, capEntries + 6, c + 4, 0, 2, 1, 1, 2, 3);
        }
        else
        {
            ClearCap(c + 4, vertices, normals, uv);
            WriteTriangles(top, capEntries + 6, 0, 0, 0, 0, 0, 0, 0);
        }
        // Entries past the rings and caps (none for a whole path) stay 0.
        for (int e = capEntries + 12; e < top.Length; e++) top[e] = 0;

        _pathHeight = n > 0 ? MathF.Abs(highest - lowest) : 0f;

        var mesh = _mesh!;
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Normals = normals;
        mesh.SubMeshCount = 3;
        mesh.SetTriangles(top, 0);
        mesh.SetTriangles(sides, 1);
        mesh.SetTriangles(underside, 2);
        mesh.RecalculateBounds();
    }

    /// <summary>The four corners of the slab's section at point i: top left, top right, bottom left, bottom right.</summary>
    private void Corners(PathFrame f, int i, float w, out Vector3 a, out Vector3 b, out Vector3 a2, out Vector3 b2)
    {
        var p = f.Points[i];
        var right = f.Rights[i];
        var down = f.Ups[i] * thickness;
        a = p - right * w + offsetP;
        b = p + right * w + offsetP;
        a2 = a - down;
        b2 = b - down;
        if (planXZ)
        {
            a2.Y = MathF.Min(a2.Y, planXZpositionY);
            b2.Y = MathF.Min(b2.Y, planXZpositionY);
        }
    }

    private void Cap(PathFrame f, int point, float w, int c, Vector3 normal, Vector3[] vertices, Vector3[] normals, Vector2[] uv)
    {
        Corners(f, point, w, out vertices[c], out vertices[c + 1], out vertices[c + 2], out vertices[c + 3]);
        for (int j = 0; j < 4; j++) { normals[c + j] = normal; uv[c + j] = Vector2.Zero; }
    }

    private static void ClearCap(int c, Vector3[] vertices, Vector3[] normals, Vector2[] uv)
    {
        for (int j = 0; j < 4; j++) { vertices[c + j] = Vector3.Zero; normals[c + j] = Vector3.Zero; uv[c + j] = Vector2.Zero; }
    }

    private static void WriteTriangles(int[] into, int at, int offset, int i0, int i1, int i2, int i3, int i4, int i5)
    {
        into[at] = offset + i0; into[at + 1] = offset + i1; into[at + 2] = offset + i2;
        into[at + 3] = offset + i3; into[at + 4] = offset + i4; into[at + 5] = offset + i5;
    }

    /// <summary>
    /// A vertex of the ring stretch: the last stretch of a closed loop reaches back to the first ring rather than
    /// into the cap vertices that follow the rings (open paths never pass the rings).
    /// </summary>
    private static int Ring(int index, int ringVertices) => index >= ringVertices ? index - ringVertices : index;

    private static int SegmentCount(int n, bool loop) => n < 2 ? 0 : loop ? n : n - 1;

    private void ApplyRoadMaterials(VertexPath vp)
    {
        if (roadMaterial == null || undersideMaterial == null) return;
        var road = roadMaterial.Copy();
        var side = undersideMaterial.Copy();
        road.TextureScale = new Vector2(1f, vp.Length * textureTilingParDistance);
        side.TextureScale = new Vector2(1f, _pathHeight * textureTilingParHeight);
        // The sides show the underside material and the underside the road material.
        _meshRenderer!.Materials = new[] { road, side, road };
    }

    // ------------------------------------------------------------------ holders

    private void EnsureRoadHolder()
    {
        if (_holderIsCurbRoad && _meshHolder != null) GameObject.World.Destroy(_meshHolder);
        if (_meshHolder == null || _meshHolder.IsDestroyed || _holderIsCurbRoad)
        {
            _holderIsCurbRoad = false;
            _meshHolder = new GameObject("Road Mesh Holder", Transform);
            _meshRenderer = null;
        }
        PlaceAtOrigin(_meshHolder.Transform);
        _meshRenderer = _meshHolder.GetComponent<MeshRenderer>() ?? _meshHolder.AddComponent<MeshRenderer>();
        _mesh ??= new Mesh { Name = "Road" };
        _meshRenderer.Mesh = _mesh;
    }

    private void EnsureWalkHolder()
    {
        if (_meshHolderWalk == null || _meshHolderWalk.IsDestroyed)
        {
            _meshHolderWalk = new GameObject("Road Mesh sideWalk");
            _meshRendererWalk = null;
        }
        // Also re-hangs the sidewalks under a road holder that a curb road has just replaced.
        if (_meshHolder != null && !_meshHolder.IsDestroyed) _meshHolderWalk.Transform.SetParent(_meshHolder.Transform, false);
        else _meshHolderWalk.Transform.SetParent(Transform, false);
        PlaceAtOrigin(_meshHolderWalk.Transform);
        _meshRendererWalk = _meshHolderWalk.GetComponent<MeshRenderer>() ?? _meshHolderWalk.AddComponent<MeshRenderer>();
        _meshWalk ??= new Mesh { Name = "Road sidewalks" };
        _meshRendererWalk.Mesh = _meshWalk;
    }

    private static void PlaceAtOrigin(Transform t)
    {
        t.Rotation = Quaternion.Identity;
        t.Position = Vector3.Zero;
        t.LocalScale = Vector3.One;
    }

    // ------------------------------------------------------------------ collider and end-of-path object

    private void CreateCollider(PathFrame f)
    {
        int n = f.Count;
        bool loop = path!.IsClosedLoop;
        int count = 2 * n;
        var vertices = Sized(ref _colliderVertices, count);
        var triangles = Sized(ref _colliderTriangles, 6 * SegmentCount(n, loop));
        float reach = MathF.Abs(roadWidth) + sideWalkWidht;
        for (int i = 0; i < n; i++)
        {
            vertices[2 * i] = f.Points[i] - f.Rights[i] * reach + offsetP;
            vertices[2 * i + 1] = f.Points[i] + f.Rights[i] * reach + offsetP;
        }
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            if (i == n - 1 && !loop) break;
            for (int j = 0; j < 6; j++) triangles[6 * k + j] = (2 * i + ColliderMap[j]) % count;
            k++;
        }
        _colliderMesh ??= new Mesh { Name = "Road collider" };
        _colliderMesh.Clear();
        _colliderMesh.Vertices = vertices;
        _colliderMesh.SetTriangles(triangles, 0);
        _colliderMesh.RecalculateBounds();
        var collider = _meshHolder!.GetComponent<MeshCollider>() ?? _meshHolder.AddComponent<MeshCollider>();
        collider.Mesh = _colliderMesh;
    }

    private void PlaceFinalPathObject(PathFrame f)
    {
        if (f.Count == 0) return;
        if (_gObjPathFinal == null || _gObjPathFinal.IsDestroyed)
        {
            if (_generatorFinalPathOb == null)
            {
                Log.Warning($"RoadMeshCreator '{Name}': addFinalPathObj is set but there is no end-of-path template (_generatorFinalPathOb).");
                return;
            }
            _gObjPathFinal = GameObject.World.Instantiate(_generatorFinalPathOb);
        }
        int last = f.Count - 1;
        // The path's directions are world directions already; the holder has the world's orientation, so its
        // angles add nothing and the object keeps the path's own frame, rolled so its up is the road's up.
        var look = MathX.LookRotation(f.Tangents[last], f.Rights[last]);
        var angles = MathX.ToEuler(look) + MathX.ToEuler(_meshHolder!.Transform.Rotation);
        var t = _gObjPathFinal.Transform;
        t.Position = f.Points[last];
        t.Rotation = MathX.Euler(angles.X, angles.Y, angles.Z + 90f);
        t.SetParent(_meshHolder.Transform, true);
        var s = t.LocalScale;
        t.LocalScale = new Vector3(roadWidth * FinalPathObjectWidthFactor, s.Y, s.Z);
    }

    // ------------------------------------------------------------------ curb mode

    /// <summary>Replaces the road holder with a road swept from the profile and its mirror image below it.</summary>
    private void CreateRoadCurbVertices()
    {
        var curbs = _curbVertices;
        if (curbs == null || curbs._curbMesh == null || curbs.path == null)
        {
            Log.Error($"RoadMeshCreator '{Name}': curb mode needs _curbVertices with a profile mesh and a built path; the road is left as it was.");
            return;
        }
        if (_meshHolder != null) GameObject.World.Destroy(_meshHolder);
        if (roadMaterial != null) curbs._curbMaterial = roadMaterial.Copy();
        curbs.flipUv = flipSide;
        float w = roadWidth;
        var holder = curbs.CreateReadVerticesV2(w / CurbRoadWidthDivisor, CurbRoadSkirtDepth, CurbRoadCentreHeight);
        var lift = offsetP - Vector3.UnitY;
        var ht = holder.Transform;
        ht.SetParent(Transform, false);
        // The mesh is in world space, so the holder is placed in the world (the builder's own pose is not added).
        ht.Position = lift;
        ht.Rotation = Quaternion.Identity;
        ht.LocalScale = Vector3.One;
        _meshHolder = holder;
        _holderIsCurbRoad = true;
        _meshRenderer = holder.GetComponent<MeshRenderer>();

        var source = _meshRenderer!;
        var mirror = new GameObject("Curbs (mirror)");
        mirror.Transform.Position = ht.Position;
        mirror.Transform.Rotation = ht.Rotation;
        mirror.AddComponent<MeshRenderer>(r => { r.Mesh = source.Mesh; r.SharedMaterials = (Material[])source.SharedMaterials.Clone(); });
        var mt = mirror.Transform;
        mt.SetParent(ht, true);
        mt.LocalScale = new Vector3(1f, -1f, 1f);
        mt.LocalPosition -= 2f * lift;
    }

    /// <summary>Curbs swept from the profile on both sides of the road, under the road holder.</summary>
    private void CreateSideWalkRoadMeshByCurbVertices()
    {
        var curbs = _curbVertices;
        if (curbs == null || curbs._curbMesh == null || curbs.path == null)
        {
            Log.Error($"RoadMeshCreator '{Name}': curb sidewalks need _curbVertices with a profile mesh and a built path; they are left as they were.");
            return;
        }
        // The previous curbs go, so that rebuilds do not pile copies up under a kept holder.
        if (_cube != null) GameObject.World.Destroy(_cube);
        if (walkSideMaterial != null) curbs._curbMaterial = walkSideMaterial.Copy();
        float s = sideWalkWidht;
        _cube = curbs.CreateWalkSideVerticesV2(roadWidth - 0.9f * s, s, thickness, sideWalkHeight);
        if (_meshHolder != null && !_meshHolder.IsDestroyed) _cube.Transform.SetParent(_meshHolder.Transform, true);
        _cube.Transform.Position += offsetP;
    }

    // ------------------------------------------------------------------ sidewalk strips

    private void CreateSideWalkRoadMesh2(PathFrame f)
    {
        int n = f.Count;
        bool loop = path!.IsClosedLoop;
        int m = 16 * n + 16;
        var vertices = Sized(ref _walkVertices, m);
        var uv = Sized(ref _walkUv, m);
        var normals = Sized(ref _walkNormals, m);
        var triangles = Sized(ref _walkTriangles, 18 * (2 * n + (loop ? 2 : 0)) + 6);
        float w = MathF.Abs(roadWidth), s = sideWalkWidht;
        int vi = 0, ti = 0;

        for (int side = 0; side < 2; side++)
        {
            float o = side == 0 ? w : -(w + s);
            int stripStart = vi, stripEnd = vi + 8 * n;
            for (int i = 0; i < n; i++)
            {
                StripCorners(f, i, o, s, out var a, out var b, out var a2, out var b2);
                vertices[vi] = a; vertices[vi + 1] = b; vertices[vi + 2] = a2; vertices[vi + 3] = b2;
                vertices[vi + 4] = a; vertices[vi + 5] = b; vertices[vi + 6] = a2; vertices[vi + 7] = b2;
                float t = f.Times[i];
                uv[vi] = new Vector2(0f, t); uv[vi + 1] = new Vector2(1f, t);
                for (int j = 2; j < 8; j++) uv[vi + j] = Vector2.Zero;
                var up = f.Ups[i];
                var right = f.Rights[i];
                normals[vi] = up; normals[vi + 1] = up; normals[vi + 2] = -up; normals[vi + 3] = -up;
                normals[vi + 4] = -right; normals[vi + 5] = right; normals[vi + 6] = -right; normals[vi + 7] = right;
                if (i < n - 1 || loop)
                {
                    for (int j = 0; j < 18; j++)
                    {
                        // A closed loop's last stretch joins this strip's first ring, not the next strip.
                        int index = vi + WalkMap[j];
                        if (index >= stripEnd) index = stripStart + (index - stripEnd);
                        triangles[ti + j] = index % m;
                    }
                    ti += 18;
                }
                vi += 8;
            }
        }

        // Ends: each side closed at its start and its end, the right side first. Both ends face along the
        // path's starting direction (backwards at the start, forwards at the end).
        var startDirection = n > 0 ? f.Tangents[0] : Vector3.UnitZ;
        for (int side = 0; side < 2 && n > 0; side++)
        {
            float o = side == 0 ? w : -(w + s);
            StripCorners(f, 0, o, s, out vertices[vi], out vertices[vi + 1], out vertices[vi + 2], out vertices[vi + 3]);
            StripCapAttributes(vi, -startDirection, uv, normals);
            WriteTriangles(triangles, ti, vi, 0, 1, 2, 1, 3, 2);
            vi += 4; ti += 6;
            StripCorners(f, n - 1, o, s, out vertices[vi], out vertices[vi + 1], out vertices[vi + 2], out vertices[vi + 3]);
            StripCapAttributes(vi, startDirection, uv, normals);
            WriteTriangles(triangles, ti, vi, 0, 2, 1, 1, 2, 3);
            vi += 4; ti += 6;
        }
        for (; vi < m; vi++) { vertices[vi] = Vector3.Zero; normals[vi] = Vector3.Zero; uv[vi] = Vector2.Zero; }
        for (; ti < triangles.Length; ti++) triangles[ti] = 0;

        var mesh = _meshWalk!;
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Normals = normals;
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
    }

    private void StripCorners(PathFrame f, int i, float o, float s, out Vector3 a, out Vector3 b, out Vector3 a2, out Vector3 b2)
    {
        var right = f.Rights[i];
        var up = f.Ups[i];
        a = f.Points[i] + right * o + up * (s * 0.99f) + offsetP;
        b = a + right * s;
        a2 = a - up * (s * 1.2f);
        b2 = b - up * (s * 1.2f);
    }

    private static void StripCapAttributes(int v, Vector3 normal, Vector2[] uv, Vector3[] normals)
    {
        uv[v] = Vector2.Zero; uv[v + 1] = Vector2.Zero; uv[v + 2] = Vector2.Zero; uv[v + 3] = Vector2.Zero;
        normals[v] = normal; normals[v + 1] = normal; normals[v + 2] = normal; normals[v + 3] = normal;
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>An array of exactly <paramref name="length"/> entries: the kept one when it fits, else a new one.</summary>
    private static T[] Sized<T>(ref T[]? array, int length)
    {
        if (array == null || array.Length != length) array = new T[length];
        return array;
    }

    private static int[] FlipTriples(int[] map)
    {
        var flipped = (int[])map.Clone();
        for (int i = 0; i + 2 < flipped.Length; i += 3) (flipped[i], flipped[i + 2]) = (flipped[i + 2], flipped[i]);
        return flipped;
    }
}
