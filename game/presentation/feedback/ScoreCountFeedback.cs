using System.Globalization;

/// <summary>
/// The win layer's counting diamonds: a tick as the shown number climbs (at most one per
/// <see cref="tickInterval"/>) and a pop of the panel with a chime when it reaches the won score.
/// </summary>
public class ScoreCountFeedback : Component
{
    /// <summary>The counted number.</summary>
    public UiText? scoreText;
    /// <summary>The panel that pops at the end.</summary>
    public PunchScale? pop;
    public string tickSound = "Tick";
    public string endSound = "Diamond";
    /// <summary>Least seconds between two ticks.</summary>
    public float tickInterval = 0.06f;

    private GameManager? _manager;
    private Action<int, int>? _onWon;
    private string _target = "";
    private string _shown = "";
    private bool _counting;
    private float _sinceTick;

    public ScoreCountFeedback() => _onWon = OnWon;

    /// <summary>Whether a won score is being counted now.</summary>
    public bool counting => _counting;

    // The win layer opens before the win is announced, so listening while enabled hears it.
    protected override void OnEnable()
    {
        _manager = GameManager.instant;
        if (_manager == null || _manager.IsDestroyed) return;
        _manager.levelWon -= _onWon;
        _manager.levelWon += _onWon;
    }

    protected override void OnDisable()
    {
        if (_manager != null) _manager.levelWon -= _onWon;
        _manager = null;
        _counting = false;
    }

    private void OnWon(int multiple, int score)
    {
        _target = score.ToString(CultureInfo.InvariantCulture);
        _shown = scoreText?.Text ?? "";
        _counting = true;
        _sinceTick = tickInterval;
    }

    protected override void Update()
    {
        if (!_counting || scoreText == null) return;
        _sinceTick += Time.deltaTime;
        var text = scoreText.Text;
        if (ReferenceEquals(text, _shown) || text == _shown) return;
        _shown = text;
        if (text == _target)
        {
            _counting = false;
            pop?.Play();
            AudioManager.play = endSound;
            return;
        }
        if (_sinceTick < tickInterval) return;
        _sinceTick = 0f;
        AudioManager.play = tickSound;
    }
}
