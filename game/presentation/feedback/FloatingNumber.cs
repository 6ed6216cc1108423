/// <summary>
/// One pooled floating text ("+15", "x3"): it rises from an anchor that may move (the crowd) along the anchor's
/// up and fades out, then hides until it is shown again.
/// </summary>
public class FloatingNumber : PooledEffect
{
    public TextLabel3D? label;
    /// <summary>World units it rises over its life.</summary>
    public float rise = 2.5f;

    private Transform? _anchor;
    private Vector3 _offset;
    private Color _color;

    public FloatingNumber() => duration = 0.9f;

    protected override void Awake() => label ??= GetComponent<TextLabel3D>();

    /// <summary>Shows <paramref name="text"/> at <paramref name="anchor"/> + <paramref name="offset"/> (in the anchor's frame) and starts it rising.</summary>
    public void Show(string text, Color color, Transform anchor, Vector3 offset)
    {
        _anchor = anchor;
        _offset = offset;
        _color = color;
        if (label != null) label.Text = text;
        Begin();
    }

    protected override void Step(float k)
    {
        var a = _anchor;
        if (a == null || a.GameObject.IsDestroyed) { Hide(); return; }
        Transform.Position = a.TransformPoint(_offset) + a.Up * (rise * k);
        float alpha = k < 0.5f ? 1f : 1f - (k - 0.5f) * 2f;
        if (label != null)
        {
            label.Color = new Color(_color.R, _color.G, _color.B, alpha);
            label.OutlineColor = new Color(0f, 0f, 0f, 0.6f * alpha);
        }
        Transform.LocalScale = new Vector3(0.6f + 0.4f * MathF.Min(1f, k * 4f));
    }

    protected override void Hide()
    {
        _anchor = null;
        base.Hide();
    }
}
