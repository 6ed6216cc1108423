using System.Collections;
using System.Globalization;

/// <summary>
/// The UI controller: owns the play, win and lose layers, writes the labels for the game manager and offers
/// the operations the layers' buttons call. Level changes are hidden behind a black flash: at the flash's
/// midpoint, while the screen is darkest, the layers are switched and the level is rebuilt.
/// </summary>
public class GameUi : Component
{
    public UiLose? uiLose;
    public UiPlay? uiPlay;
    public UiWin? uiWin;
    /// <summary>The flying diamond icons: earned diamonds reach the score through it.</summary>
    public UiParticleParent? particleParent;
    /// <summary>An optional menu layer; closed by every flash like the win and lose layers.</summary>
    public UiMenu? uiMenu;
    /// <summary>The black flash; its clip's length sets the timing of a level change.</summary>
    public UiAnimation? _animationBlackFlashT;
    /// <summary>A black flash is running; new flash requests are dropped.</summary>
    public bool _update;
    /// <summary>Whether Enter presses the open layer's main button and M toggles the sound.</summary>
    public bool keyboardShortcuts = true;
    /// <summary>The pause menu, if any: while it holds the run, the shortcuts are its own.</summary>
    public PauseMenu? pauseMenu;

    private int _level;
    private int _diamondCount;
    private float _progressionLevel;
    private bool _shownSound = true, _shownVibration = true, _togglesShown;

    /// <summary>Flashes started since creation (a replay or next level requested during a flash is not counted).</summary>
    public int flashCount { get; private set; }

    public int level
    {
        get => _level;
        set
        {
            _level = value;
            if (uiPlay == null) return;
            if (uiPlay.txt_currentLevelTMP != null) uiPlay.txt_currentLevelTMP.Text = value.ToString(CultureInfo.InvariantCulture);
            if (uiPlay.txt_nextLevelTMP != null) uiPlay.txt_nextLevelTMP.Text = unchecked(value + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    public int diamondCount
    {
        get => _diamondCount;
        set
        {
            bool changed = value != _diamondCount;
            _diamondCount = value;
            var label = uiPlay?.txt_diamondCount;
            if (label != null && (changed || label.Text.Length == 0)) label.Text = NumberText.Of(value);
            var score = uiWin?.txt_score;
            if (score != null && (changed || score.Text.Length == 0)) score.Text = NumberText.Of(value);
        }
    }

    public float progressionLevel
    {
        get => _progressionLevel;
        set
        {
            _progressionLevel = value;
            if (uiPlay?.progressionLevel != null) uiPlay.progressionLevel.value = value;
        }
    }

    protected override void Awake()
    {
        if (uiWin?.nextButton != null) uiWin.nextButton.OnClick += NextGameLevel;
        if (uiLose?.replayButton != null) uiLose.replayButton.OnClick += ReplayGame;
        if (uiMenu?.playButton != null) uiMenu.playButton.OnClick += ShowMenu;
        if (uiPlay?.soundButton != null) uiPlay.soundButton.OnClick += ToggleSound;
        if (uiPlay?.vibrationButton != null) uiPlay.vibrationButton.OnClick += Vibration;
        Leader();
    }

    protected override void OnDestroy()
    {
        Follow(null);
        if (uiWin?.nextButton != null) uiWin.nextButton.OnClick -= NextGameLevel;
        if (uiLose?.replayButton != null) uiLose.replayButton.OnClick -= ReplayGame;
        if (uiMenu?.playButton != null) uiMenu.playButton.OnClick -= ShowMenu;
        if (uiPlay?.soundButton != null) uiPlay.soundButton.OnClick -= ToggleSound;
        if (uiPlay?.vibrationButton != null) uiPlay.vibrationButton.OnClick -= Vibration;
    }

    // The leader whose progress the play layer shows; the UI reads it rather than the leader writing into the UI.
    private StickmanLeader? _leader;

    /// <summary>The first leader of the world, once there is one; the one followed until it is destroyed.</summary>
    private StickmanLeader? Leader()
    {
        if (_leader is { IsDestroyed: false }) return _leader;
        StickmanLeader? found = null;
        foreach (var leader in GameObject.World.Registry<StickmanLeader>())
            if (!leader.IsDestroyed) { found = leader; break; }
        Follow(found);
        return found;
    }

    private void Follow(StickmanLeader? leader)
    {
        if (_leader == leader) return;
        if (_leader != null) _leader.moveStarted -= HideSlideToPlay;
        _leader = leader;
        if (_leader != null) _leader.moveStarted += HideSlideToPlay;
    }

    private void HideSlideToPlay() => uiPlay?.slideToPlay?.SetActive(false);

    protected override void LateUpdate()
    {
        // Read while the leader runs its own frame (not while its crowd is switched off for a rebuild).
        if (Leader() is { IsActiveAndEnabled: true } leader && leader.pathProgress is { } progress) progressionLevel = progress;
    }

    protected override void Start()
    {
        Init();
        RefreshToggles();
    }

    protected override void Update()
    {
        if (keyboardShortcuts && (pauseMenu == null || !pauseMenu.HoldsKeys) && !KeyHolder.AnyIn(GameObject.World))
        {
            var input = GameObject.World.Input;
            if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadA)) PressMainButton();
            if (input.GetKeyDown(Key.M)) ToggleSound();
        }
        RefreshToggles();
    }

    /// <summary>Opens the play layer and closes the win layer.</summary>
    public void Init()
    {
        uiPlay?.OpenUi();
        uiWin?.CloseUi();
    }

    /// <summary>Shows the lose layer and hides the slide-to-play hint.</summary>
    public void ShowLose()
    {
        uiLose?.GameObject.SetActive(true);
        uiPlay?.slideToPlay?.SetActive(false);
    }

    /// <summary>Opens the win layer.</summary>
    public void ShowScore() => uiWin?.OpenUi();

    /// <summary>Closes the play layer.</summary>
    public void ShowPlay() => uiPlay?.CloseUi();

    /// <summary>Black flash; at its midpoint the play layer opens and the lose and win layers close.</summary>
    public void ShowMenu() => BlackFlash(FlashStep.None);

    /// <summary>Black flash; at its midpoint the layers switch, the level is replayed and the hint is shown.</summary>
    public void ReplayGame() => BlackFlash(FlashStep.Replay);

    /// <summary>Black flash; at its midpoint the layers switch, the next level starts and the hint is shown.</summary>
    public void NextGameLevel() => BlackFlash(FlashStep.Next);

    /// <summary>Flips the vibration switch of the game manager (saved as a preference).</summary>
    public void Vibration()
    {
        var gm = GameManager.instant;
        if (gm == null) return;
        GameManager.IsVibration = !GameManager.IsVibration;
        RefreshToggles();
    }

    /// <summary>Mutes or unmutes every sound of the game.</summary>
    public void ToggleSound()
    {
        var am = AudioManager.instance;
        if (am == null) return;
        am.soundEnabled = !am.soundEnabled;
        RefreshToggles();
    }

    /// <summary>
    /// Presses the main button of the open layer: next on the win layer, replay on the lose layer, play on the
    /// menu layer. Returns the button pressed, or null when no layer with a main button is open.
    /// </summary>
    public UiButton? PressMainButton()
    {
        UiButton? b = null;
        if (uiWin != null && uiWin.IsOpen && uiWin.nextButton != null) b = uiWin.nextButton;
        else if (uiLose != null && uiLose.IsOpen && uiLose.replayButton != null) b = uiLose.replayButton;
        else if (uiMenu != null && uiMenu.IsOpen && uiMenu.playButton != null) b = uiMenu.playButton;
        if (b == null || !b.IsActiveAndEnabled || !b.Interactable) return null;
        b.Press();
        return b;
    }

    private enum FlashStep { None, Replay, Next }

    private void BlackFlash(FlashStep step)
    {
        if (_update) return;
        _update = true;
        flashCount++;
        StartRoutine(BlackFlashRoutine(step));
    }

    private IEnumerator BlackFlashRoutine(FlashStep step)
    {
        float length = _animationBlackFlashT?.clip?.length ?? 0f;
        _animationBlackFlashT?.Play();
        yield return Wait.Seconds(length * 0.5f);

        uiPlay?.OpenUi();
        uiLose?.CloseUi();
        uiWin?.CloseUi();
        uiMenu?.CloseUi();
        if (step != FlashStep.None)
        {
            var gm = GameManager.instant;
            if (gm != null)
            {
                if (step == FlashStep.Replay) gm.ReplayLevel();
                else gm.NextLevel();
            }
            uiPlay?.slideToPlay?.SetActive(true);
        }

        yield return Wait.Seconds(1f);
        _update = false;
    }

    private void RefreshToggles()
    {
        if (uiPlay == null) return;
        var am = AudioManager.instance;
        bool sound = am == null || am.soundEnabled;
        var gm = GameManager.instant;
        bool vib = gm == null || gm.vibration;
        if (_togglesShown && sound == _shownSound && vib == _shownVibration) return;
        _togglesShown = true;
        _shownSound = sound;
        _shownVibration = vib;
        uiPlay.soundCheck?.IsInable(sound);
        uiPlay.vibrationCheck?.IsInable(vib);
        if (uiPlay.txt_sound != null) uiPlay.txt_sound.Text = sound ? "SOUND ON" : "SOUND OFF";
        if (uiPlay.txt_vibration != null) uiPlay.txt_vibration.Text = vib ? "VIBRATION ON" : "VIBRATION OFF";
    }
}
