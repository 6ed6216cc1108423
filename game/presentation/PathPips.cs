using System.Numerics;
using FourSides.Engine;

/// <summary>
/// How far the whole level is, beside the bar of the current path: one pip per path of the level's chain, the
/// paths behind filled, the current one lit and larger, the ones ahead dim. The pips are made again when the
/// chain's length changes (a new level).
/// </summary>
public class PathPips : Component
{
    public float diameter = 14f;
    public float gap = 8f;
    /// <summary>The current path's pip is this much larger.</summary>
    public float currentScale = 1.45f;
    public Color done = Color.FromHex(0xFF9F1C);
    public Color current = Color.FromHex(0xFFD166);
    public Color ahead = new(0f, 0f, 0f, 0.35f);

    private readonly List<UiImage> _pips = new();
    private PathsVertexManager? _chain;
    private int _current = -1;

    /// <summary>The pips, first path first.</summary>
    public IReadOnlyList<UiImage> pips => _pips;

    /// <summary>The path lit as the current one (-1: none).</summary>
    public int currentIndex => _current;

    protected override void LateUpdate()
    {
        if (_chain == null || _chain.IsDestroyed) _chain = GameObject.World.FindObjectOfType<PathsVertexManager>();
        var chain = _chain;
        if (chain == null) return;
        var paths = chain.listPaths;
        if (paths.Length != _pips.Count) Build(paths.Length);
        var on = chain.crowd?.stickmanLeader?.pathFollower?.pathV;
        int index = -1;
        for (int i = 0; i < paths.Length; i++)
            if (paths[i].pathVertex != null && ReferenceEquals(paths[i].pathVertex, on)) { index = i; break; }
        if (index == _current) return;
        _current = index;
        for (int i = 0; i < _pips.Count; i++)
        {
            var pip = _pips[i];
            pip.Color = i < index ? done : i == index ? current : ahead;
            var rect = pip.Rect;
            float d = i == index ? diameter * currentScale : diameter;
            if (rect != null) rect.SizeDelta = new Vector2(d, d);
            pip.CornerRadius = d * 0.5f;
        }
    }

    private void Build(int count)
    {
        foreach (var pip in _pips) if (!pip.IsDestroyed) GameObject.World.Destroy(pip.GameObject);
        _pips.Clear();
        _current = -2;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Pip" + (i + 1), Transform);
            var rect = go.AddComponent<UiRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(diameter, diameter);
            rect.AnchoredPosition = new Vector2(diameter * 0.5f + i * (diameter + gap), 0f);
            _pips.Add(go.AddComponent<UiImage>(img => { img.Color = ahead; img.CornerRadius = diameter * 0.5f; img.RaycastTarget = false; }));
        }
    }
}
