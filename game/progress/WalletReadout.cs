/// <summary>
/// The wallet's count in the HUD, beside the level's own diamond counter. A payout counts up over
/// <see cref="countSeconds"/> (on real time, so it also runs over a paused or stopped game); a purchase shows the
/// smaller amount at once. Every change gives the readout a small punch.
/// </summary>
public class WalletReadout : Component
{
    public PlayerProgress? progress;
    public UiText? label;
    public PunchScale? pop;
    public float countSeconds = 1f;

    private int _shown = -1, _from, _to;
    private float _t = 1f;

    /// <summary>The number the readout shows.</summary>
    public int shown => _shown;

    protected override void Start()
    {
        if (progress == null) return;
        progress.wallet.changed -= OnChanged;
        progress.wallet.changed += OnChanged;
        Show(progress.wallet.diamonds);
        _to = _shown;
    }

    protected override void OnDestroy()
    {
        if (progress != null) progress.wallet.changed -= OnChanged;
    }

    private void OnChanged(int diamonds)
    {
        pop?.Play();
        if (diamonds < _shown || countSeconds <= 0f) { _to = diamonds; _t = 1f; Show(diamonds); return; }
        _from = _shown;
        _to = diamonds;
        _t = 0f;
    }

    protected override void Update()
    {
        if (_t >= 1f) return;
        _t = MathF.Min(1f, _t + Time.unscaledDeltaTime / countSeconds);
        Show(_t >= 1f ? _to : (int)(_from + ((long)_to - _from) * _t));
    }

    private void Show(int value)
    {
        if (value == _shown) return;
        _shown = value;
        if (label != null) label.Text = NumberText.Of(value);
    }
}
