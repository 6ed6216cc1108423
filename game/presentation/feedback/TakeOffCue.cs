using System.Numerics;
using FourSides.Engine;

/// <summary>
/// "JUMP!" at take-off: when the crowd leaves a tube for a flight, a large word pops in the middle of the screen's
/// upper half, grows a little and fades, so the flight reads as a jump the moment it begins.
/// </summary>
public class TakeOffCue : Component
{
    public const string Word = "JUMP!";

    public UiText? text;
    /// <summary>Whether the crowd is in a flight now.</summary>
    public Func<bool>? flying;
    public float seconds = 0.9f;
    public Color colour = Color.FromHex(0xFFD166);

    private bool _wasFlying;
    private float _age = float.MaxValue;

    /// <summary>Whether the cue shows now.</summary>
    public bool isShowing => _age < seconds;

    protected override void Awake()
    {
        text ??= GetComponent<UiText>();
        if (text != null) text.Color = colour.WithAlpha(0f);
    }

    protected override void Update()
    {
        bool now = flying?.Invoke() ?? false;
        if (now && !_wasFlying) _age = 0f;
        _wasFlying = now;
        var t = text;
        if (t == null) return;
        if (_age >= seconds)
        {
            if (t.Color.A != 0f) t.Color = colour.WithAlpha(0f);
            return;
        }
        _age += Time.deltaTime;
        float k = Math.Clamp(_age / seconds, 0f, 1f);
        float alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
        t.Color = colour.WithAlpha(alpha);
        var rect = t.Rect;
        if (rect != null) rect.Scale = new Vector2(0.8f + 0.35f * MathF.Sqrt(k));
    }
}
