using System.Globalization;

/// <summary>
/// The win layer's line "BEST n" under the counted score, and the mark "NEW BEST!" when the win beat the level's
/// earlier best: it pops up the moment the counted score passes that best.
/// </summary>
public class BestMark : Component
{
    public PlayerProgress? progress;
    public GameUi? gameUi;
    public UiText? txt_best;
    public GameObject? mark;
    public PunchScale? markPop;

    private bool _waitingForMark;
    private int _markAt;

    protected override void Start()
    {
        if (progress == null) return;
        progress.winRecorded -= OnWin;
        progress.winRecorded += OnWin;
        mark?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (progress != null) progress.winRecorded -= OnWin;
    }

    private void OnWin()
    {
        if (progress == null) return;
        int best = Math.Max(progress.lastBestBefore ?? 0, progress.lastWinScore);
        if (txt_best != null) txt_best.Text = "BEST " + best.ToString(CultureInfo.InvariantCulture);
        mark?.SetActive(false);
        _waitingForMark = progress.lastBeaten;
        _markAt = (progress.lastBestBefore ?? 0) + 1;
    }

    protected override void Update()
    {
        if (!_waitingForMark) return;
        int counted = gameUi?.diamondCount ?? int.MaxValue;
        if (counted < _markAt) return;
        _waitingForMark = false;
        mark?.SetActive(true);
        markPop?.Play();
        AudioManager.play = "Tick";
    }
}
