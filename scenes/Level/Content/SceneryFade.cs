using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Fades the scenery that comes between the camera and the leader, or between the camera and the numbers of the
/// next two groups ahead, or close to the camera, so that a decoration never hides the run: its material is swapped, in a few steps, for see-through copies made with the level (one
/// set per decoration colour), and put back once it is out of the way. Nothing is made while the level runs.
/// </summary>
public sealed class SceneryFade : Component
{
    public StickmanLeader? Leader;
    /// <summary>The decoration colours (every material a decoration can wear).</summary>
    public Material[] Materials = Array.Empty<Material>();
    /// <summary>Room kept clear round the line from the camera to the leader (and the leader's height above its feet).</summary>
    public float LineClearance = LevelTunables.SceneryLineClearance;
    /// <summary>Gap between the camera and a decoration's bounds below which it fades.</summary>
    public float CameraClearance = LevelTunables.SceneryCameraClearance;
    /// <summary>The faintest a decoration gets.</summary>
    public float MinimumAlpha = LevelTunables.SceneryFadeAlpha;
    public const int Steps = 4;

    // Per colour, the one-material arrays of every step (0: the colour itself).
    private Material[][][] _arrays = Array.Empty<Material[][]>();
    private readonly Dictionary<Material, int> _colourOf = new();
    private readonly List<Entry> _entries = new();
    private readonly HashSet<MeshRenderer> _known = new();
    private readonly List<MeshRenderer> _found = new();
    private int _sceneryCount = -1;
    private Scenery? _lastScenery;

    private struct Entry
    {
        public MeshRenderer Renderer;
        public int Step;
    }

    /// <summary>Groups ahead whose numbers are kept in sight, and how far ahead they are looked for.</summary>
    public const int GroupsInSight = 2;
    public float SightReach = 70f;
    /// <summary>The points kept in sight this frame: the leader, then the numbers of the next groups.</summary>
    private readonly Vector3[] _sight = new Vector3[1 + GroupsInSight * TubeFace.Count];
    private int _sightCount;
    // Where each valued element stands along its path, worked out once.
    private readonly Dictionary<MultXSysytem, (Path? path, float at)> _places = new(128);

    /// <summary>Decorations drawn faded in the last frame.</summary>
    public int FadedCount { get; private set; }

    protected override void Awake()
    {
        _arrays = new Material[Materials.Length][][];
        for (int c = 0; c < Materials.Length; c++)
        {
            var m = Materials[c];
            _arrays[c] = new Material[Steps + 1][];
            _arrays[c][0] = new[] { m };
            _colourOf[m] = c;
            for (int step = 1; step <= Steps; step++)
            {
                float alpha = 1f - (1f - MinimumAlpha) * step / Steps;
                var faded = new Material(m) { Name = m.Name + " (faded " + step + ")", Blend = BlendMode.Transparent };
                faded.Color = m.Color.WithAlpha(m.Color.A * alpha);
                _arrays[c][step] = new[] { faded };
                _colourOf[faded] = c;
            }
        }
    }

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null || Leader == null) return;
        var scenery = GameObject.World.Registry<Scenery>();
        if (scenery.Count != _sceneryCount || (scenery.Count > 0 && scenery[^1] != _lastScenery)) Collect(scenery);
        var eye = camera.Transform.Position;
        var lt = Leader.Transform;
        _sight[0] = lt.Position + lt.Up * 1f;
        _sightCount = 1;
        GatherNumbersAhead();
        int faded = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var r = e.Renderer;
            if (r.IsDestroyed) continue;
            int step = 0;
            if (r.Visible && r.IsActiveAndEnabled && r.Mesh != null)
            {
                var (centre, radius) = SceneryClearance.Sphere(r);
                float toLine = float.PositiveInfinity;
                for (int k = 0; k < _sightCount; k++) toLine = MathF.Min(toLine, DistanceToSegment(centre, eye, _sight[k]) - radius);
                float toEye = Vector3.Distance(centre, eye) - radius;
                float gap = MathF.Min(toLine / LineClearance, toEye / CameraClearance);
                if (gap < 1f) step = Math.Clamp(Steps - (int)MathF.Floor(MathF.Max(gap, 0f) * Steps), 1, Steps);
            }
            if (step != e.Step && Apply(r, step))
            {
                e.Step = step;
                _entries[i] = e;
            }
            if (e.Step > 0) faded++;
        }
        FadedCount = faded;
    }

    /// <summary>Adds the numbers of the next groups ahead on the leader's path to the points kept in sight.</summary>
    private void GatherNumbersAhead()
    {
        var gates = MultXManagerSystem.Manager;
        var follower = Leader!.pathFollower;
        var path = follower?.pathV;
        var vp = path?.path;
        if (gates == null || follower == null || vp == null) return;
        float here = follower.distanceTravelled;
        int groups = 0;
        foreach (var element in gates.valuedElements)
        {
            if (groups >= GroupsInSight) break;
            if (element.IsDestroyed || !element.GameObject.ActiveInHierarchy) continue;
            if (!_places.TryGetValue(element, out var place))
            {
                var on = element.GetComponentInParent<RandomObjectInPath>()?.pathV;
                _places[element] = place = (on, on?.path != null ? on.path.ClosestDistance(element.Transform.Position) : 0f);
            }
            if (place.path != path || place.at <= here || place.at > here + SightReach) continue;
            groups++;
            switch (element)
            {
                case CloninBorder g:
                    AddSight(g.multXType1?.txtMultX); AddSight(g.multXType2?.txtMultX); AddSight(g.multXType3?.txtMultX); AddSight(g.multXType4?.txtMultX);
                    break;
                case WallObstacleX1 w: AddSight(w.wallObstacle1?.numTMP); break;
                case WallObstacleX3 w: AddSight(w.wallObstacle1?.numTMP); AddSight(w.wallObstacle2?.numTMP); AddSight(w.wallObstacle3?.numTMP); break;
                case WallObstacleX4 w: AddSight(w.wallObstacle1?.numTMP); AddSight(w.wallObstacle2?.numTMP); AddSight(w.wallObstacle3?.numTMP); AddSight(w.wallObstacle4?.numTMP); break;
                default: AddSight(element.Transform); break;
            }
        }
    }

    private void AddSight(TextLabel3D? label)
    {
        if (label != null) AddSight(label.Transform);
    }

    private void AddSight(Transform t)
    {
        if (_sightCount < _sight.Length) _sight[_sightCount++] = t.Position;
    }

    private bool Apply(MeshRenderer r, int step)
    {
        var shared = r.SharedMaterials;
        if (shared.Length == 0 || shared[0] == null || !_colourOf.TryGetValue(shared[0], out int colour)) return false;
        r.SharedMaterials = _arrays[colour][step];
        return true;
    }

    private void Collect(List<Scenery> scenery)
    {
        _places.Clear(); // a new level: its elements stand elsewhere
        _sceneryCount = scenery.Count;
        _lastScenery = scenery.Count > 0 ? scenery[^1] : null;
        _entries.RemoveAll(static e => e.Renderer.IsDestroyed);
        var known = _known;
        known.Clear();
        foreach (var e in _entries) known.Add(e.Renderer);
        var found = _found;
        foreach (var s in scenery)
        {
            if (s.IsDestroyed) continue;
            found.Clear();
            s.GameObject.GetComponentsInChildren(found, includeInactive: true);
            foreach (var r in found)
                if (known.Add(r)) _entries.Add(new Entry { Renderer = r });
        }
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 1e-8f ? Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
