/// <summary>
/// A short swell of its object's scale (a screen element's rectangle scale, else the local scale) that settles
/// back exactly: the answer of a label or panel to a change. Playing again while the swell is still rising keeps
/// it; later it starts over, so a stream of changes reads as a pulse.
/// </summary>
public class PunchScale : Component
{
    /// <summary>Extra scale at the peak (0.3 swells to 130%).</summary>
    public float amount = 0.3f;
    /// <summary>Seconds from the start to the settled scale.</summary>
    public float duration = 0.25f;
    /// <summary>Real time for layers shown over a paused or stopped game.</summary>
    public TweenClock clock = TweenClock.GameTime;

    private UiRect? _rect;
    private Vector3 _base = Vector3.One;
    private TweenHandle _tween;
    private Action<float>? _step;

    /// <summary>Punches started since creation.</summary>
    public int playCount { get; private set; }

    public PunchScale() => _step = Step;

    protected override void Awake()
    {
        _rect = GetComponent<UiRect>();
        _base = Transform.LocalScale;
    }

    public void Play()
    {
        if (_tween.IsRunning && _tween.Progress < 0.5f) return;
        _tween.Stop();
        playCount++;
        _tween = GameObject.World.Tweens.Start(GameObject, null, 0f, 1f, MathF.Max(duration, 0f), null, _step!).SetClock(clock);
    }

    protected override void OnDisable()
    {
        _tween.Stop();
        Step(1f);
    }

    private void Step(float k)
    {
        // Up fast, down slower: the sine's first half over a progress pushed toward its start.
        float s = k >= 1f ? 1f : 1f + amount * MathF.Sin(MathF.PI * MathF.Sqrt(k));
        if (_rect != null) _rect.Scale = new Vector2(s, s);
        else Transform.LocalScale = _base * s;
    }
}
