/// <summary>
/// A bar that glides to its value instead of jumping: its rectangle grows from the least to the full width as
/// the shown value goes from 0 to 1, and the shown value follows the value set at no more than
/// <see cref="speed"/> a second. Until a value is first set it creeps from empty toward <see cref="creepTo"/>
/// over <see cref="creepSeconds"/>, so a load that waits before it starts never shows a bar sitting still.
/// </summary>
public class EasedBar : FloatValue
{
    /// <summary>Most of the bar's length the shown value moves in a second.</summary>
    public float speed = 4f;
    public float creepTo = 0.1f;
    public float creepSeconds = 0.6f;

    private float _min, _max = 100f;
    private float _value;
    private bool _set;
    private float _shown;
    private float _age;

    /// <summary>The value the bar shows now (0 to 1).</summary>
    public float shown => _shown;

    /// <summary>Sets the widths of the empty and the full bar.</summary>
    public void SetWidths(float min, float max) { _min = min; _max = max; Apply(); }

    public override float value
    {
        get => _value;
        set { _value = value; _set = true; }
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        _age += dt;
        float target = _set ? (float.IsNaN(_value) ? 0f : Math.Clamp(_value, 0f, 1f)) : creepTo * Math.Clamp(_age / MathF.Max(creepSeconds, 1e-3f), 0f, 1f);
        float step = speed * dt;
        _shown = _shown < target ? MathF.Min(target, _shown + step) : MathF.Max(target, _shown - step);
        Apply();
    }

    private void Apply()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        var size = rect.SizeDelta;
        rect.SizeDelta = new System.Numerics.Vector2(_min + (_max - _min) * _shown, size.Y);
    }
}
