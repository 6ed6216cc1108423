/// <summary>A bar whose own rectangle grows from <c>minWidht</c> to <c>maxWidht</c> as its value goes from 0 to 1.</summary>
public class BarUI : FloatValue
{
    private float minWidht;
    private float maxWidht = 100f;
    private float _value;

    /// <summary>Sets the two widths (scene data).</summary>
    public void SetWidths(float min, float max) { minWidht = min; maxWidht = max; Apply(); }

    public float MinWidth => minWidht;
    public float MaxWidth => maxWidht;

    public override float value
    {
        get => _value;
        set { _value = value; Apply(); }
    }

    private void Apply()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null) return;
        float t = float.IsNaN(_value) ? 0f : Math.Clamp(_value, 0f, 1f);
        var size = rect.SizeDelta;
        rect.SizeDelta = new Vector2(minWidht + (maxWidht - minWidht) * t, size.Y);
    }
}
