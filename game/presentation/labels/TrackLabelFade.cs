/// <summary>
/// Keeps the track's numbers readable: only the next group or two ahead of the leader show their labels fully
/// opaque; groups further ahead fade with distance, and groups the leader has passed fade out. A group is the
/// numbered element a label belongs to (a gate group, a wall group, a finish target, an enemy group); labels
/// that belong to none (the crowd's count, passing feedback, the end platform) are left alone.
/// </summary>
public class TrackLabelFade : Component
{
    public StickmanLeader? leader;
    /// <summary>The second group ahead is fully opaque too while it is at most this far ahead.</summary>
    public float secondGroupReach = 40f;
    /// <summary>The most a label further on shows, and the distances over which it fades from that to nothing.</summary>
    public float farAlpha = 0.55f;
    public float fadeStart = 20f;
    public float fadeEnd = 90f;
    /// <summary>A group this far behind the leader has been passed; it is gone this much further back.</summary>
    public float passedAt = 1.5f;
    public float passedFade = 4f;

    private sealed class Group
    {
        public Transform root = null!;
        public readonly List<TextLabel3D> labels = new(4);
        public float ahead;
        public bool shown;
    }

    private readonly List<Group> _groups = new();
    private readonly Dictionary<Transform, Group> _byRoot = new();
    private Group[] _order = new Group[64];
    private int _labelCount = -1;
    private int _labelVersion;

    /// <summary>Groups with a shown label, nearest ahead first, as ordered in the last frame.</summary>
    public int groupCount { get; private set; }

    protected override void LateUpdate()
    {
        var l = leader;
        if (l == null) return;
        var labels = GameObject.World.Registry<TextLabel3D>();
        if (labels.Count != _labelCount || LabelsChanged(labels)) Regroup(labels);

        var origin = l.Transform.Position;
        var forward = l.pathFollower != null ? l.pathFollower.Transform.Forward : l.Transform.Forward;
        int n = 0;
        foreach (var g in _groups)
        {
            g.shown = false;
            foreach (var label in g.labels)
                if (!label.IsDestroyed && label.IsActiveAndEnabled && label.Text.Length > 0) { g.shown = true; break; }
            if (!g.shown) continue;
            g.ahead = Vector3.Dot(g.root.Position - origin, forward);
            if (_order.Length <= n) Array.Resize(ref _order, Math.Max(8, _order.Length * 2));
            // Insertion by distance ahead: a few dozen groups at most.
            int i = n++;
            while (i > 0 && _order[i - 1].ahead > g.ahead) { _order[i] = _order[i - 1]; i--; }
            _order[i] = g;
        }
        groupCount = n;
        int rank = 0;
        for (int i = 0; i < n; i++)
        {
            var g = _order[i];
            float alpha;
            if (g.ahead < -passedAt) alpha = farAlpha * MathX.Clamp01(1f - (-passedAt - g.ahead) / passedFade);
            else
            {
                alpha = rank == 0 || (rank == 1 && g.ahead <= secondGroupReach) ? 1f : farAlpha * MathX.Clamp01(1f - (g.ahead - fadeStart) / MathF.Max(1e-3f, fadeEnd - fadeStart));
                rank++;
            }
            foreach (var label in g.labels)
            {
                var c = label.Color;
                if (c.A != alpha) label.Color = c.WithAlpha(alpha);
            }
        }
    }

    private bool LabelsChanged(List<TextLabel3D> labels)
    {
        // The registry only grows by new labels and shrinks by destroyed ones; a level rebuild does both.
        int version = labels.Count == 0 ? 0 : labels[^1].GetHashCode();
        if (version == _labelVersion) return false;
        _labelVersion = version;
        return true;
    }

    private void Regroup(List<TextLabel3D> labels)
    {
        _labelCount = labels.Count;
        _labelVersion = labels.Count == 0 ? 0 : labels[^1].GetHashCode();
        _groups.Clear();
        _byRoot.Clear();
        foreach (var label in labels)
        {
            if (label.IsDestroyed) continue;
            var root = GroupRoot(label.Transform);
            if (root == null) continue;
            if (!_byRoot.TryGetValue(root, out var g))
            {
                g = new Group { root = root };
                _byRoot[root] = g;
                _groups.Add(g);
            }
            g.labels.Add(label);
        }
    }

    /// <summary>The numbered element (gate group, wall group, finish target, enemy group) a label belongs to.</summary>
    private static Transform? GroupRoot(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<MultXSysytem>() != null || p.GameObject.GetComponent<EnemyCrowd>() != null) return p;
        return null;
    }
}
