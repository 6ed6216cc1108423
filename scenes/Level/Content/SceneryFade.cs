using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Fades the scenery that comes between the camera and the leader, or close to the camera, so that a decoration
/// never hides the run: its material is swapped, in a few steps, for see-through copies made with the level (one
/// set per decoration colour), and put back once it is out of the way. Nothing is made while the level runs.
/// </summary>
public sealed class SceneryFade : Component
{
    public StickmanLeader? leader;
    /// <summary>The decoration colours (every material a decoration can wear).</summary>
    public Material[] materials = Array.Empty<Material>();
    /// <summary>Room kept clear round the line from the camera to the leader (and the leader's height above its feet).</summary>
    public float lineClearance = LevelTunables.SceneryLineClearance;
    /// <summary>Gap between the camera and a decoration's bounds below which it fades.</summary>
    public float cameraClearance = LevelTunables.SceneryCameraClearance;
    /// <summary>The faintest a decoration gets.</summary>
    public float minimumAlpha = LevelTunables.SceneryFadeAlpha;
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
        public MeshRenderer renderer;
        public int step;
    }

    /// <summary>Decorations drawn faded in the last frame.</summary>
    public int fadedCount { get; private set; }

    protected override void Awake()
    {
        _arrays = new Material[materials.Length][][];
        for (int c = 0; c < materials.Length; c++)
        {
            var m = materials[c];
            _arrays[c] = new Material[Steps + 1][];
            _arrays[c][0] = new[] { m };
            _colourOf[m] = c;
            for (int step = 1; step <= Steps; step++)
            {
                float alpha = 1f - (1f - minimumAlpha) * step / Steps;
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
        if (camera == null || leader == null) return;
        var scenery = GameObject.World.Registry<Scenery>();
        if (scenery.Count != _sceneryCount || (scenery.Count > 0 && scenery[^1] != _lastScenery)) Collect(scenery);
        var eye = camera.Transform.Position;
        var lt = leader.Transform;
        var target = lt.Position + lt.Up * 1f;
        int faded = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            var r = e.renderer;
            if (r.IsDestroyed) continue;
            int step = 0;
            if (r.Visible && r.IsActiveAndEnabled && r.Mesh != null)
            {
                var (centre, radius) = SceneryClearance.Sphere(r);
                float toLine = DistanceToSegment(centre, eye, target) - radius;
                float toEye = Vector3.Distance(centre, eye) - radius;
                float gap = MathF.Min(toLine / lineClearance, toEye / cameraClearance);
                if (gap < 1f) step = Math.Clamp(Steps - (int)MathF.Floor(MathF.Max(gap, 0f) * Steps), 1, Steps);
            }
            if (step != e.step && Apply(r, step))
            {
                e.step = step;
                _entries[i] = e;
            }
            if (e.step > 0) faded++;
        }
        fadedCount = faded;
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
        _sceneryCount = scenery.Count;
        _lastScenery = scenery.Count > 0 ? scenery[^1] : null;
        _entries.RemoveAll(static e => e.renderer.IsDestroyed);
        var known = _known;
        known.Clear();
        foreach (var e in _entries) known.Add(e.renderer);
        var found = _found;
        foreach (var s in scenery)
        {
            if (s.IsDestroyed) continue;
            found.Clear();
            s.GameObject.GetComponentsInChildren(found, includeInactive: true);
            foreach (var r in found)
                if (known.Add(r)) _entries.Add(new Entry { renderer = r });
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
