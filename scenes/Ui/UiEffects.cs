using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Ui;

/// <summary>Gently pulses the scale of its rectangle (the slide-to-play hint).</summary>
public sealed class UiPulse : Component
{
    public float Amplitude = 0.05f;
    public float Speed = 3f;
    private UiRect? _rect;
    private float _t;

    protected override void Awake() => _rect = GetComponent<UiRect>();

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        if (_rect == null) return;
        _t += Time.unscaledDeltaTime;
        float s = 1f + Amplitude * MathF.Sin(_t * Speed);
        _rect.Scale = new Vector2(s, s);
    }
}

/// <summary>
/// Eases a button down a little while it is held and springs it back with a small overshoot when it is let go,
/// on real time so that buttons over a paused game answer too.
/// </summary>
public sealed class UiButtonFeedback : Component
{
    public float PressedScale = 0.9f;
    public float PressSeconds = 0.08f;
    public float ReleaseSeconds = 0.22f;
    private UiButton? _button;
    private UiRect? _rect;
    private bool _wasPressed;
    private TweenHandle _tween;
    private readonly Action<float> _step;

    public UiButtonFeedback() => _step = s => { if (_rect != null) _rect.Scale = new Vector2(s, s); };

    protected override void Awake()
    {
        _button = GetComponent<UiButton>();
        _rect = GetComponent<UiRect>();
    }

    protected override void Update()
    {
        if (_button == null || _rect == null) return;
        bool pressed = _button.IsPressed;
        if (pressed == _wasPressed) return;
        _wasPressed = pressed;
        _tween.Stop();
        float from = _rect.Scale.X;
        _tween = pressed
            ? GameObject.World.Tweens.Start(GameObject, null, from, PressedScale, PressSeconds, Utility.TweenScaleFunctions.QuadraticEaseOut, _step).SetClock(TweenClock.RealTime)
            : GameObject.World.Tweens.Start(GameObject, null, from, 1f, ReleaseSeconds, GameFeedback.PopEase, _step).SetClock(TweenClock.RealTime);
    }

    protected override void OnDisable()
    {
        _tween.Stop();
        _wasPressed = false;
        if (_rect != null) _rect.Scale = Vector2.One;
    }
}
