/// <summary>
/// The pause layer: resume, the music, effects and vibration switches, the "Share usage data" switch and quit. The vibration switch is shown only on a
/// device that can vibrate. <see cref="PauseMenu"/> opens and closes it.
/// </summary>
public class UiPause : UiBaseLayer
{
    public UiButton? resumeButton;
    /// <summary>Replays this level from its start.</summary>
    public UiButton? restartButton;
    public UiButton? quitButton;

    public UiButton? musicButton;
    public CheckBoxColor? musicCheck;
    public UiText? txt_music;

    public UiButton? effectsButton;
    public CheckBoxColor? effectsCheck;
    public UiText? txt_effects;

    public UiButton? vibrationButton;
    public CheckBoxColor? vibrationCheck;
    public UiText? txt_vibration;

    public UiButton? shareButton;
    public CheckBoxColor? shareCheck;
    public UiText? txt_share;
}
