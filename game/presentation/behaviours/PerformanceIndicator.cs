using System.Globalization;

/// <summary>
/// The frame-time readout: every <see cref="updateInterval"/> real seconds, <see cref="display"/> becomes the
/// average frame time of that interval ("Perf: 16.7ms"). While <see cref="visible"/> (F3 switches it), the text is
/// drawn over everything at twice the overlay's size, in white over a black copy one unit down and right.
/// </summary>
public class PerformanceIndicator : Component
{
    /// <summary>Real seconds between readings.</summary>
    public float updateInterval = 1f;
    public double lastInterval;
    public int frames;
    /// <summary>Whether the readout is drawn.</summary>
    public bool visible;

    private double _averageMs = double.NaN;
    private bool _startFrame;
    private string _display = "";
    private bool _stale;

    /// <summary>The last reading, "Perf: {0:F1}ms"; empty until the first interval has passed.</summary>
    public string display
    {
        get
        {
            if (_stale)
            {
                _display = string.Format(CultureInfo.InvariantCulture, "Perf: {0:F1}ms", _averageMs);
                _stale = false;
            }
            return _display;
        }
    }

    protected override void Start()
    {
        lastInterval = GameObject.World.Time.RealtimeSinceStartup;
        frames = 0;
        _startFrame = true;
    }

    protected override void Update()
    {
        var world = GameObject.World;
        if (world.Input.GetKeyDown(Key.F3)) visible = !visible;
        // The frame that started the clock took no time of the interval: counting it would lower the average.
        if (_startFrame) _startFrame = false;
        else frames++;
        double now = world.Time.RealtimeSinceStartup;
        if (lastInterval + updateInterval < now)
        {
            // The text is made when it is read, so a hidden readout costs nothing.
            _averageMs = (now - lastInterval) / frames * 1000.0;
            _stale = true;
            frames = 0;
            lastInterval = now;
        }
        if (visible) Draw(world.Ui.Overlay);
    }

    private const float Scale = 2f;
    private const float FontSize = 14f;

    private void Draw(OverlayLabels overlay)
    {
        var text = display;
        if (text.Length == 0) return;
        overlay.Label(new Vector2(6f, 6f) * Scale, text, FontSize * Scale, Color.Black);
        overlay.Label(new Vector2(5f, 5f) * Scale, text, FontSize * Scale, Color.White);
    }
}
