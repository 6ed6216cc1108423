/// <summary>
/// Pauses and resumes the run. Esc or P (or the gear button of the play layer) opens the pause layer and holds
/// game time at 0, so the run and its routines on game time stand still while the interface, on real time, goes
/// on; Esc, P, Enter or RESUME close it. Losing the window's focus pauses too. Q on the pause layer, or QUIT,
/// asks the host to close: the application then quits as when its window is closed, which writes what the game
/// and the event reporting keep.
/// </summary>
public class PauseMenu : Component
{
    public UiPause? uiPause;
    /// <summary>The small button of the play layer that opens the pause layer.</summary>
    public UiButton? openButton;
    /// <summary>Whether Esc, P, Enter and Q act on the pause layer.</summary>
    public bool keyboardShortcuts = true;

    private bool _shownDevice, _shownMusic = true, _shownEffects = true, _shownVibration = true, _shownShare = true, _togglesShown;

    /// <summary>Whether the pause layer holds the run.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether the pause layer holds the run or let it go this frame: other keyboard shortcuts wait.</summary>
    public bool HoldsKeys => IsPaused || _resumedFrame == GameObject.World.Time.FrameCount;

    private int _resumedFrame = -1;

    /// <summary>Raised after the run is paused (true) or resumed (false).</summary>
    public event Action<bool>? PausedChanged;

    protected override void Awake()
    {
        if (openButton != null) openButton.OnClick += Pause;
        if (uiPause == null) return;
        if (uiPause.resumeButton != null) uiPause.resumeButton.OnClick += Resume;
        if (uiPause.restartButton != null) uiPause.restartButton.OnClick += Restart;
        if (uiPause.quitButton != null) uiPause.quitButton.OnClick += Quit;
        if (uiPause.musicButton != null) uiPause.musicButton.OnClick += ToggleMusic;
        if (uiPause.effectsButton != null) uiPause.effectsButton.OnClick += ToggleEffects;
        if (uiPause.vibrationButton != null) uiPause.vibrationButton.OnClick += ToggleVibration;
        if (uiPause.shareButton != null) uiPause.shareButton.OnClick += ToggleShare;
    }

    protected override void OnDestroy()
    {
        if (openButton != null) openButton.OnClick -= Pause;
        if (uiPause == null) return;
        if (uiPause.resumeButton != null) uiPause.resumeButton.OnClick -= Resume;
        if (uiPause.restartButton != null) uiPause.restartButton.OnClick -= Restart;
        if (uiPause.quitButton != null) uiPause.quitButton.OnClick -= Quit;
        if (uiPause.musicButton != null) uiPause.musicButton.OnClick -= ToggleMusic;
        if (uiPause.effectsButton != null) uiPause.effectsButton.OnClick -= ToggleEffects;
        if (uiPause.vibrationButton != null) uiPause.vibrationButton.OnClick -= ToggleVibration;
        if (uiPause.shareButton != null) uiPause.shareButton.OnClick -= ToggleShare;
    }

    protected override void Start()
    {
        uiPause?.CloseUi();
        // Only a device that can vibrate offers the switch.
        uiPause?.vibrationButton?.GameObject.SetActive(Vibration.device.IsMobile);
        RefreshToggles();
    }

    protected override void Update()
    {
        if (keyboardShortcuts && (IsPaused || !KeyHolder.AnyIn(GameObject.World)))
        {
            var input = GameObject.World.Input;
            if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.P) || input.GetKeyDown(Key.PadStart)) { if (IsPaused) Resume(); else Pause(); }
            else if (IsPaused && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.PadB))) Resume();
            else if (IsPaused && input.GetKeyDown(Key.R)) Restart();
            else if (IsPaused && input.GetKeyDown(Key.Q)) Quit();
        }
        if (!IsPaused) return;
        // The focus coming back clears the game manager's pause flag; the layer still holds the run.
        var gm = GameManager.instant;
        if (gm != null) gm.gamePause = true;
        RefreshToggles();
    }

    /// <summary>The window lost the focus: the run pauses (and stays paused when the focus comes back).</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Pause();
    }

    /// <summary>Opens the pause layer and stops game time.</summary>
    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        var gm = GameManager.instant;
        if (gm != null) gm.gamePause = true;
        Time.timeScale = 0f;
        uiPause?.OpenUi();
        RefreshToggles();
        PausedChanged?.Invoke(true);
    }

    /// <summary>Closes the pause layer and lets game time run again.</summary>
    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        _resumedFrame = GameObject.World.Time.FrameCount;
        var gm = GameManager.instant;
        if (gm != null) gm.gamePause = false;
        Time.timeScale = 1f;
        uiPause?.CloseUi();
        PausedChanged?.Invoke(false);
    }

    /// <summary>Closes the pause layer and replays this level from its start, behind the black flash.</summary>
    public void Restart()
    {
        if (!IsPaused) return;
        Resume();
        GameManager.instant?.gameUi?.ReplayGame();
    }

    /// <summary>Asks the host to close the application.</summary>
    public void Quit() => GameObject.World.Quit();

    /// <summary>The music switch (saved).</summary>
    public void ToggleMusic()
    {
        var music = MusicPlayer.instance;
        if (music == null) return;
        music.musicEnabled = !music.musicEnabled;
        RefreshToggles();
    }

    /// <summary>The effects switch (saved).</summary>
    public void ToggleEffects()
    {
        if (AudioManager.instance == null) return;
        MusicPlayer.EffectsEnabled = !MusicPlayer.EffectsEnabled;
        RefreshToggles();
    }

    public void ToggleVibration()
    {
        if (GameManager.instant == null) return;
        GameManager.IsVibration = !GameManager.IsVibration;
        RefreshToggles();
    }

    /// <summary>The "Share usage data" switch (saved; off deletes the events not yet sent).</summary>
    public void ToggleShare()
    {
        if (Zelvo.GameEventProto.UsageDataSharing.IsForcedOff) return;
        Zelvo.GameEventProto.UsageDataSharing.Set(!Zelvo.GameEventProto.UsageDataSharing.Preference);
        RefreshToggles();
    }

    private void RefreshToggles()
    {
        if (uiPause == null) return;
        bool device = MusicPlayer.DeviceAvailable;
        bool music = MusicPlayer.instance?.musicEnabled ?? true;
        bool effects = MusicPlayer.EffectsEnabled;
        var gm = GameManager.instant;
        bool vib = gm == null || gm.vibration;
        bool share = Zelvo.GameEventProto.UsageDataSharing.IsEnabled;
        if (_togglesShown && device == _shownDevice && music == _shownMusic && effects == _shownEffects && vib == _shownVibration && share == _shownShare) return;
        _shownShare = share;
        _togglesShown = true;
        _shownDevice = device;
        _shownMusic = music;
        _shownEffects = effects;
        _shownVibration = vib;
        Show(uiPause.musicButton, uiPause.musicCheck, uiPause.txt_music, device, music, "MUSIC");
        Show(uiPause.effectsButton, uiPause.effectsCheck, uiPause.txt_effects, device, effects, "EFFECTS");
        uiPause.vibrationCheck?.IsInable(vib);
        if (uiPause.txt_vibration != null) uiPause.txt_vibration.Text = vib ? "VIBRATION ON" : "VIBRATION OFF";
        // FOURSIDES_EVENTS=off holds it off for the run: greyed out.
        bool forced = Zelvo.GameEventProto.UsageDataSharing.IsForcedOff;
        if (uiPause.shareButton != null) uiPause.shareButton.Interactable = !forced;
        uiPause.shareCheck?.IsInable(share);
        if (uiPause.txt_share != null)
            uiPause.txt_share.Text = Zelvo.GameEventProto.UsageDataSharing.Label + (share ? " ON" : " OFF");
    }

    /// <summary>A sound switch: ON or OFF, or greyed out with "no audio device" when there is nothing to play on.</summary>
    private static void Show(UiButton? button, CheckBoxColor? check, UiText? label, bool device, bool on, string what)
    {
        if (button != null) button.Interactable = device;
        check?.IsInable(device && on);
        if (label != null) label.Text = device ? what + (on ? " ON" : " OFF") : what + ": no audio device";
    }
}
