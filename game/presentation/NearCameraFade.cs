/// <summary>
/// Fades the track's obstacles (gates, walls, finish targets, enemy groups, the pieces of a broken one) that come within
/// <see cref="distance"/> of the main camera, so that one passing close by never fills the screen: its
/// materials are swapped for see-through copies (made once per material and step) and put back when it is
/// further away.
/// </summary>
public class NearCameraFade : Component
{
    /// <summary>Gap between the camera and an obstacle's bounds below which it starts to fade.</summary>
    public float distance = 3f;
    /// <summary>The faintest an obstacle gets, at no gap at all.</summary>
    public float minimumAlpha = 0.15f;
    /// <summary>Fade steps between full and the faintest (each step is one set of material copies).</summary>
    public int steps = 4;

    private sealed class Entry
    {
        public MeshRenderer renderer = null!;
        public Material[] original = Array.Empty<Material>();
        public int step;
        // The faded arrays by step of a renderer with more materials than the shared arrays hold, made when it is
        // found, for the materials it had then.
        public Material[]? preparedFor;
        public Material[][]? faded;
    }

    private readonly List<Entry> _entries = new();
    private readonly Dictionary<(Material, int), Material> _copies = new();
    // Faded arrays of one or two materials by their materials and step, shared by every renderer that shows
    // them: once a kind of obstacle has faded that far, fading another allocates nothing.
    private readonly Dictionary<(Material, Material?, int), Material[]> _shared = new();
    private readonly HashSet<MeshRenderer> _known = new();
    private int _rendererCount = -1;
    private MeshRenderer? _lastRenderer;

    /// <summary>Obstacles drawn faded in the last frame.</summary>
    public int fadedCount { get; private set; }

    protected override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var renderers = GameObject.World.Registry<MeshRenderer>();
        if (renderers.Count != _rendererCount || (renderers.Count > 0 && renderers[^1] != _lastRenderer)) Collect(renderers);
        var eye = camera.Transform.Position;
        int faded = 0;
        foreach (var e in _entries)
        {
            var r = e.renderer;
            if (r.IsDestroyed) continue;
            int step = 0;
            if (r.Visible && r.IsActiveAndEnabled && r.Mesh != null && distance > 0f)
            {
                var b = r.Mesh.Bounds;
                var m = r.Transform.LocalToWorld;
                var centre = Vector3.Transform((b.Min + b.Max) * 0.5f, m);
                float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
                float gap = Vector3.Distance(centre, eye) - (b.Max - b.Min).Length() * 0.5f * scale;
                if (gap < distance) step = Math.Clamp(steps - (int)MathF.Floor(MathF.Max(gap, 0f) / distance * steps), 1, steps);
            }
            // An obstacle dressed after it was found (its materials set as the level takes its looks) gets its
            // faded arrays then, while it is far away, not at its first fade.
            if (e.step == 0 && !ReferenceEquals(r.SharedMaterials, e.preparedFor)) Prepare(e);
            if (step != e.step) Apply(e, step);
            if (step > 0) faded++;
        }
        fadedCount = faded;
    }

    private void Apply(Entry e, int step)
    {
        if (e.step == 0) e.original = e.renderer.SharedMaterials;
        e.step = step;
        if (step == 0) { e.renderer.SharedMaterials = e.original; return; }
        e.renderer.SharedMaterials = e.faded != null && step < e.faded.Length && ReferenceEquals(e.original, e.preparedFor) ? e.faded[step] : FadedArray(e.original, step);
    }

    /// <summary>The see-through copies of <paramref name="o"/> at <paramref name="step"/>: shared by materials and step for one or two materials.</summary>
    private Material[] FadedArray(Material[] o, int step)
    {
        float alpha = 1f - (1f - minimumAlpha) * step / steps;
        bool shareable = (o.Length == 1 || o.Length == 2) && o[0] != null && (o.Length == 1 || o[1] != null);
        var key = shareable ? (o[0], o.Length == 2 ? o[1] : null, step) : default;
        if (shareable && _shared.TryGetValue(key, out var known)) return known;
        var faded = new Material[o.Length];
        for (int i = 0; i < faded.Length; i++) faded[i] = Faded(o[i], step, alpha);
        if (shareable) _shared[key] = faded;
        return faded;
    }

    /// <summary>
    /// Makes the faded arrays of a newly found obstacle for every step now (the level is being built, or a piece
    /// appeared), so that its first fade, in play, allocates nothing.
    /// </summary>
    private void Prepare(Entry e)
    {
        var o = e.renderer.SharedMaterials;
        e.preparedFor = o;
        if (o.Length == 0) return;
        if (e.faded == null || e.faded.Length != steps + 1) e.faded = new Material[steps + 1][];
        e.faded[0] = o;
        for (int step = 1; step <= steps; step++) e.faded[step] = FadedArray(o, step);
    }

    private Material Faded(Material source, int step, float alpha)
    {
        if (source == null) return source!;
        if (_copies.TryGetValue((source, step), out var copy)) return copy;
        copy = new Material(source) { Blend = BlendMode.Transparent };
        copy.Color = source.Color.WithAlpha(source.Color.A * alpha);
        _copies[(source, step)] = copy;
        return copy;
    }

    private void Collect(List<MeshRenderer> renderers)
    {
        _rendererCount = renderers.Count;
        _lastRenderer = renderers.Count > 0 ? renderers[^1] : null;
        // Keep the faded ones known, so they are put back even if they left the registry's order.
        _entries.RemoveAll(static e => e.renderer.IsDestroyed);
        var known = _known;
        known.Clear();
        foreach (var e in _entries) known.Add(e.renderer);
        foreach (var r in renderers)
            if (!r.IsDestroyed && !known.Contains(r) && IsObstacle(r.Transform))
            {
                var e = new Entry { renderer = r };
                _entries.Add(e);
                Prepare(e);
            }
    }

    private static bool IsObstacle(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var go = p.GameObject;
            if (go.GetComponent<MultXSysytem>() != null || go.GetComponent<EnemyCrowd>() != null || go.GetComponent<PiecesDivision>() != null) return true;
        }
        return false;
    }
}
