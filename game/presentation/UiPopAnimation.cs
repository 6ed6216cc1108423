/// <summary>
/// A short pop of a screen element: its rectangle swells to <see cref="peakScale"/> and settles back over
/// <see cref="length"/> seconds (the diamond counter's answer to arriving diamonds). Playing again restarts it.
/// </summary>
public class UiPopAnimation : Component
{
    public float length = 0.25f;
    public float peakScale = 1.35f;
    private UiRect? _rect;
    private float _time = -1f;

    /// <summary>Pops started since creation.</summary>
    public int playCount { get; private set; }
    public bool isPlaying => _time >= 0f;

    protected override void Awake() => _rect = GetComponent<UiRect>();

    public void Play()
    {
        _time = 0f;
        playCount++;
    }

    protected override void Update()
    {
        if (_time < 0f || _rect == null) return;
        _time += Time.deltaTime;
        float p = length > 0f ? MathX.Clamp01(_time / length) : 1f;
        float s = 1f + (peakScale - 1f) * MathF.Sin(p * MathF.PI);
        _rect.Scale = new Vector2(s, s);
        if (p >= 1f)
        {
            _rect.Scale = Vector2.One;
            _time = -1f;
        }
    }
}
