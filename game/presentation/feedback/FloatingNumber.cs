/// <summary>
/// One pooled floating pop-up ("+15", "x3", "-20"): a pill of its colour with the number in white and, beside it,
/// a round badge with a chevron, up on a light badge for a gain and down on a dark one for a loss, so a gain and
/// a loss differ by shape and brightness as well as by colour. It rises from an anchor that may move (the crowd)
/// along the anchor's up, drawn over the scene and fully opaque for most of its life, then fades and hides until
/// it is shown again.
/// </summary>
public class FloatingNumber : PooledEffect
{
    /// <summary>The tag of a pop-up's objects: the crowd's count lets them pass over it rather than stepping aside.</summary>
    public const string PopupTag = "Popup";
    public const string GainMark = "\u25B2";
    public const string LossMark = "\u25BC";

    public TextLabel3D? label;
    /// <summary>The chevron's badge beside the number.</summary>
    public TextLabel3D? badge;
    /// <summary>World units it rises over its life.</summary>
    public float rise = 2.5f;
    /// <summary>The share of its life after which it fades out.</summary>
    public float solidFor = 0.75f;
    /// <summary>The least height of its line on the screen, in pixels at a 720-pixel-high screen.</summary>
    public float leastPixels = 34f;
    public Color gainBadge = new(1f, 1f, 1f);
    public Color lossBadge = new(0.1f, 0.1f, 0.14f);

    private Transform? _anchor;
    private Vector3 _offset;
    private Color _color;
    private bool _gain;
    private float _size = -1f;

    public FloatingNumber() => duration = 0.9f;

    protected override void Awake()
    {
        label ??= GetComponent<TextLabel3D>();
        GameObject.Tag = PopupTag;
        if (badge != null) badge.GameObject.Tag = PopupTag;
    }

    /// <summary>Whether it shows a gain (up chevron) rather than a loss.</summary>
    public bool isGain => _gain;

    /// <summary>
    /// Shows <paramref name="text"/> in a pill of <paramref name="color"/> at <paramref name="anchor"/> +
    /// <paramref name="offset"/> (in the anchor's frame), with the gain or loss badge, and starts it rising.
    /// </summary>
    public void Show(string text, Color color, bool gain, Transform anchor, Vector3 offset)
    {
        _anchor = anchor;
        _offset = offset;
        _color = color;
        _gain = gain;
        if (label != null)
        {
            if (_size < 0f) _size = label.Size;
            label.Text = text;
            label.OnTop = true;
            label.Billboard = true;
        }
        if (badge != null)
        {
            badge.Text = gain ? GainMark : LossMark;
            badge.OnTop = true;
            badge.Billboard = true;
        }
        Begin();
    }

    protected override void Step(float k)
    {
        var a = _anchor;
        if (a == null || a.GameObject.IsDestroyed) { Hide(); return; }
        Transform.Position = a.TransformPoint(_offset) + a.Up * (rise * k);
        float alpha = k < solidFor ? 1f : MathX.Clamp01(1f - (k - solidFor) / (1f - solidFor));
        float grow = 0.6f + 0.4f * MathF.Min(1f, k * 4f);
        Transform.LocalScale = new Vector3(grow);
        var l = label;
        if (l == null) return;
        var camera = Camera.Main;
        float size = _size;
        if (camera != null && size > 0f)
        {
            var ct = camera.Transform;
            float depth = Vector3.Dot(Transform.Position - ct.Position, ct.Forward);
            if (depth > 0f) size = MathF.Max(size, leastPixels * 2f * depth * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad) / 720f / grow);
        }
        l.Size = size;
        l.Color = new Color(1f, 1f, 1f, alpha);
        l.OutlineColor = new Color(0f, 0f, 0f, 0.7f * alpha);
        l.Background = new Color(_color.R, _color.G, _color.B, alpha);
        var b = badge;
        if (b == null) return;
        var fill = _gain ? gainBadge : lossBadge;
        b.Size = size * 0.8f;
        b.Background = new Color(fill.R, fill.G, fill.B, alpha);
        b.Color = new Color(_color.R, _color.G, _color.B, alpha);
        b.OutlineColor = new Color(0f, 0f, 0f, _gain ? 0f : 0.5f * alpha);
        if (camera != null)
        {
            // Left of the pill on the screen, just touching it.
            float width = (TextMetrics.Measure(l.Text, size).X + 2f * l.BackgroundPadding * size) * grow;
            float badgeWidth = (TextMetrics.Measure(b.Text, b.Size).X + 2f * b.BackgroundPadding * b.Size) * grow;
            b.Transform.Position = Transform.Position - camera.Transform.Right * ((width + badgeWidth) * 0.5f + 0.05f * size);
        }
    }

    protected override void Hide()
    {
        _anchor = null;
        base.Hide();
    }
}
