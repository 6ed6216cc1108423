using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Ui;

/// <summary>Gently pulses the scale of its rectangle (the slide-to-play hint).</summary>
public sealed class UiPulse : Component
{
    public float amplitude = 0.05f;
    public float speed = 3f;
    private UiRect? _rect;
    private float _t;

    protected override void Awake() => _rect = GetComponent<UiRect>();

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        if (_rect == null) return;
        _t += Time.unscaledDeltaTime;
        float s = 1f + amplitude * MathF.Sin(_t * speed);
        _rect.Scale = new Vector2(s, s);
    }
}

/// <summary>Shrinks a button a little while it is held, so a press can be seen.</summary>
public sealed class UiButtonFeedback : Component
{
    public float pressedScale = 0.94f;
    private UiButton? _button;
    private UiRect? _rect;

    protected override void Awake()
    {
        _button = GetComponent<UiButton>();
        _rect = GetComponent<UiRect>();
    }

    protected override void Update()
    {
        if (_button == null || _rect == null) return;
        float s = _button.IsPressed ? pressedScale : 1f;
        _rect.Scale = new Vector2(s, s);
    }
}
