/// <summary>
/// Keeps a 3D label inside a panel: whenever its text changes, its size becomes the largest that fits
/// <see cref="maxWidth"/> × <see cref="maxHeight"/> (world units), never above <see cref="nominalSize"/>, so a
/// five-digit number stays whole on a gate or a wall.
/// </summary>
public class LabelFit : Component
{
    public TextLabel3D? label;
    public float nominalSize = 1.5f;
    public float maxWidth = 3f;
    public float maxHeight = 2f;

    private string? _fitted;

    protected override void Awake()
    {
        label ??= GetComponent<TextLabel3D>();
        Fit();
    }

    protected override void LateUpdate() => Fit();

    /// <summary>Sizes the label for its current text (does nothing when the text has not changed).</summary>
    public void Fit()
    {
        var l = label;
        if (l == null || ReferenceEquals(l.Text, _fitted)) return;
        _fitted = l.Text;
        l.Size = SizeFor(l.Text, nominalSize, maxWidth, maxHeight, l.Background.A > 0f ? l.BackgroundPadding : 0f);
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
