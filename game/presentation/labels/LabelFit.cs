/// <summary>
/// Keeps a 3D label inside a panel: its size is the largest that fits <see cref="maxWidth"/> ×
/// <see cref="maxHeight"/> (world units, in the panel's own frame), never above <see cref="nominalSize"/>, so a
/// five-digit number stays whole on a gate or a wall. With <see cref="upright"/> the label also turns in the
/// panel's plane by quarter turns to the one that reads most nearly upright for the main camera (a number on the
/// ceiling is not upside down), and is fitted to the panel as turned.
/// </summary>
public class LabelFit : Component
{
    public TextLabel3D? label;
    public float nominalSize = 1.5f;
    public float maxWidth = 3f;
    public float maxHeight = 2f;
    public bool upright = true;

    private string? _fitted;
    private int _quarter = -1;

    /// <summary>The quarter turns (0 to 3) the label is turned by in its panel's plane.</summary>
    public int quarterTurns => Math.Max(0, _quarter);

    protected override void Awake()
    {
        label ??= GetComponent<TextLabel3D>();
        Fit();
    }

    protected override void LateUpdate()
    {
        if (upright) Turn();
        Fit();
    }

    private void Turn()
    {
        var camera = Camera.Main;
        var parent = Transform.Parent;
        if (camera == null || parent == null) return;
        // The camera's up in the panel's frame, in the panel's plane.
        var up = parent.InverseTransformDirection(camera.Transform.Up);
        if (up.X * up.X + up.Y * up.Y < 1e-6f) return;
        // Quarter k turns the label's up from +y to (-sin, cos) of k × 90 degrees.
        float angle = MathF.Atan2(-up.X, up.Y) * MathX.Rad2Deg;
        int quarter = ((int)MathF.Round(angle / 90f) % 4 + 4) % 4;
        // A little hysteresis: keep the current turn until the camera is clearly nearer another one.
        if (_quarter >= 0 && quarter != _quarter)
        {
            float off = MathF.Abs(DeltaAngle(angle, _quarter * 90f));
            if (off < 50f) quarter = _quarter;
        }
        if (quarter == _quarter) return;
        _quarter = quarter;
        Transform.LocalRotation = MathX.AngleAxis(quarter * 90f, MathX.Forward);
        _fitted = null;
    }

    private static float DeltaAngle(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Sizes the label for its current text and turn (does nothing when neither has changed).</summary>
    public void Fit()
    {
        var l = label;
        if (l == null || ReferenceEquals(l.Text, _fitted)) return;
        _fitted = l.Text;
        bool across = (_quarter & 1) == 1;
        l.Size = SizeFor(l.Text, nominalSize, across ? maxHeight : maxWidth, across ? maxWidth : maxHeight, l.Background.A > 0f ? l.BackgroundPadding : 0f);
    }

    /// <summary>The line height at which <paramref name="text"/> fits the box, at most <paramref name="nominal"/>.</summary>
    public static float SizeFor(string? text, float nominal, float maxWidth, float maxHeight, float padding = 0f)
    {
        var unit = TextMetrics.Measure(text, 1f);
        float w = unit.X + 2f * padding, h = unit.Y + 2f * padding;
        float size = nominal;
        if (w > 0f) size = MathF.Min(size, maxWidth / w);
        if (h > 0f) size = MathF.Min(size, maxHeight / h);
        return MathF.Max(size, 0f);
    }
}
