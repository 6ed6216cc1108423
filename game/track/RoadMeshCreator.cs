/// <summary>
/// Sweeps a road along a vertex path: a flat-shaded slab (top, sides and underside as three sub-meshes) with
/// optional end caps, a floor-reaching underside, a collider and an object at the path's end; or, in curb mode,
/// a road swept from a designer profile with a mirrored copy underneath; and optionally sidewalks on both
/// sides. The meshes come from a <see cref="RoadMeshBuilder"/>; this component keeps the holder objects (at the
/// world origin with identity rotation, as the vertices are in world space), their materials and the rebuilds.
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

    // The path's points and frames, and the builder with its mesh arrays, reused while the path keeps its vertex count.
    private readonly PathFrame _frame = new();
    private readonly RoadMeshBuilder _builder = new();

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
            _pathHeight = _builder.BuildSlab(frame, vp.IsClosedLoop, Shape(), _mesh!);
            ApplyRoadMaterials(vp);
            if (useCollider) CreateCollider(frame, vp.IsClosedLoop);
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
                _builder.BuildSidewalkStrips(frame, vp.IsClosedLoop, Shape(), _meshWalk!);
                if (walkSideMaterial != null) _meshRendererWalk!.Materials = new[] { walkSideMaterial.Copy() };
            }
        }
    }

    // ------------------------------------------------------------------ the slab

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

    /// <summary>The numbers of this build's sweep, as set on the component now.</summary>
    private RoadShape Shape() => new(roadWidth, thickness, offsetP, planXZ, planXZpositionY, sideWalkWidht, flipSide, flipNormal, closeOnStart, closeOnEnd);

    private void CreateCollider(PathFrame f, bool loop)
    {
        _colliderMesh ??= new Mesh { Name = "Road collider" };
        _builder.BuildCollider(f, loop, Shape(), _colliderMesh);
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
}
