/// <summary>
/// Confetti over a UI layer: a fixed set of small coloured pieces (children made at start) that burst from the
/// top of the layer's rectangle and flutter down for a few seconds each time <see cref="Play"/> is called. Runs on
/// real time, so a paused game still shows it, and allocates nothing per frame.
/// </summary>
public class UiConfetti : Component
{
    public int pieces = 90;
    public float seconds = 3f;
    public float pieceSize = 14f;
    public float gravity = 700f;
    public Color[] palette = { Color.FromHex(0xFFD23A), Color.FromHex(0xFF5FA2), Color.FromHex(0x3A8DFF), Color.FromHex(0x3CCB6A), Color.FromHex(0xA066FF) };

    private UiRect[] _rects = Array.Empty<UiRect>();
    private UiImage[] _images = Array.Empty<UiImage>();
    private Vector2[] _position = Array.Empty<Vector2>(), _velocity = Array.Empty<Vector2>();
    private float[] _phase = Array.Empty<float>();
    private float _age = -1f;
    // Its own generator, so that confetti never shifts the game's random sequence (levels stay the same per seed).
    private readonly Random _random = new(12345);

    private float Range(float lo, float hi) => lo + (float)_random.NextDouble() * (hi - lo);

    /// <summary>Whether a burst is falling.</summary>
    public bool isPlaying => _age >= 0f;

    protected override void Awake()
    {
        _rects = new UiRect[pieces];
        _images = new UiImage[pieces];
        _position = new Vector2[pieces];
        _velocity = new Vector2[pieces];
        _phase = new float[pieces];
        for (int i = 0; i < pieces; i++)
        {
            var go = new GameObject("Confetto", Transform);
            var r = go.AddComponent<UiRect>();
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.SizeDelta = new Vector2(pieceSize, pieceSize * 0.6f);
            _rects[i] = r;
            _images[i] = go.AddComponent<UiImage>(img => { img.Color = palette.Length > 0 ? palette[i % palette.Length] : Color.White; img.RaycastTarget = false; });
            go.SetActive(false);
        }
    }

    /// <summary>Starts a burst from the top of the rectangle.</summary>
    public void Play()
    {
        var area = GetComponent<UiRect>()?.Size ?? new Vector2(1280f, 720f);
        for (int i = 0; i < _rects.Length; i++)
        {
            _position[i] = new Vector2(Range(0.05f, 0.95f) * area.X, area.Y + Range(0f, 0.25f) * area.Y);
            _velocity[i] = new Vector2(Range(-180f, 180f), Range(-260f, 120f));
            _phase[i] = Range(0f, MathF.Tau);
            _rects[i].GameObject.SetActive(true);
        }
        _age = 0f;
        Step(0f);
    }

    /// <summary>Ends a burst at once.</summary>
    public void Stop()
    {
        _age = -1f;
        foreach (var r in _rects) r.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        float dt = Time.unscaledDeltaTime;
        _age += dt;
        if (_age >= seconds) { Stop(); return; }
        Step(dt);
    }

    private void Step(float dt)
    {
        float fade = MathX.Clamp01((seconds - _age) / 0.6f);
        for (int i = 0; i < _rects.Length; i++)
        {
            // Air drag holds the fall to a flutter; each piece sways and turns over (its height shrinks and grows).
            _velocity[i] = new Vector2(_velocity[i].X * (1f - 0.8f * dt), MathF.Max(_velocity[i].Y - gravity * dt, -260f));
            _phase[i] += dt * 6f;
            _position[i] += (_velocity[i] + new Vector2(MathF.Sin(_phase[i]) * 60f, 0f)) * dt;
            var r = _rects[i];
            r.AnchoredPosition = _position[i];
            r.SizeDelta = new Vector2(pieceSize, pieceSize * (0.2f + 0.6f * MathF.Abs(MathF.Cos(_phase[i]))));
            var c = _images[i].Color;
            _images[i].Color = c.WithAlpha(fade);
        }
    }
}
