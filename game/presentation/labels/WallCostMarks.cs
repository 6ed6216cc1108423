using FourSides.Engine;

/// <summary>
/// Walls read as costs at a glance: beside every wall's number (its size, shown without a sign) stands a small
/// down chevron, the mark of a loss, in the number's colour and fading with it. Walls of a new level get their mark
/// when they appear; the marks are children of the walls' labels and go with them.
/// </summary>
public class WallCostMarks : Component
{
    /// <summary>The mark's line height as a share of the number's.</summary>
    public float scale = 0.6f;
    /// <summary>Space between the mark and the number, as a share of the number's line height.</summary>
    public float gap = 0.12f;
    public Color colour = new(1f, 0.45f, 0.4f);

    private readonly List<(TextLabel3D Number, TextLabel3D Mark)> _marks = new(64);
    private int _wallCount = -1;
    private WallObstacleObj? _lastWall;

    protected override void LateUpdate()
    {
        var walls = GameObject.World.Registry<WallObstacleObj>();
        var last = walls.Count > 0 ? walls[^1] : null;
        if (walls.Count != _wallCount || !ReferenceEquals(last, _lastWall)) Attach(walls);
        for (int i = _marks.Count - 1; i >= 0; i--)
        {
            var (number, mark) = _marks[i];
            if (number.IsDestroyed || mark.IsDestroyed) { _marks.RemoveAt(i); continue; }
            bool shown = number.IsActiveAndEnabled && number.Text.Length > 0;
            if (mark.GameObject.ActiveSelf != shown) mark.GameObject.SetActive(shown);
            if (!shown) continue;
            // Left of the number's text, in the number's own frame (it faces along the run).
            float width = TextMetrics.Measure(number.Text, number.Size).X;
            mark.Size = number.Size * scale;
            float markWidth = TextMetrics.Measure(mark.Text, mark.Size).X;
            mark.Transform.LocalPosition = new System.Numerics.Vector3(-(width + markWidth) * 0.5f - gap * number.Size, 0f, 0f);
            var c = colour.WithAlpha(number.Color.A);
            if (mark.Color != c) mark.Color = c;
            mark.OutlineColor = number.OutlineColor;
        }
    }

    private void Attach(List<WallObstacleObj> walls)
    {
        _wallCount = walls.Count;
        _lastWall = walls.Count > 0 ? walls[^1] : null;
        foreach (var wall in walls)
        {
            var number = wall.numTMP ?? wall.GetComponentInChildren<TextLabel3D>(true);
            if (number == null || number.IsDestroyed || Marked(number)) continue;
            var go = new GameObject("Cost mark", number.Transform);
            var mark = go.AddComponent<TextLabel3D>(t => { t.Text = FloatingNumber.LossMark; t.Size = number.Size * scale; t.Color = colour; });
            _marks.Add((number, mark));
        }
    }

    private bool Marked(TextLabel3D number)
    {
        foreach (var (n, _) in _marks) if (ReferenceEquals(n, number)) return true;
        return false;
    }
}
