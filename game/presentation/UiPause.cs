/// <summary>
/// The pause layer: resume, the sound and vibration switches and quit. The vibration switch is shown only on a
/// device that can vibrate. <see cref="PauseMenu"/> opens and closes it.
/// </summary>
public class UiPause : UiBaseLayer
{
    public UiButton? resumeButton;
    public UiButton? quitButton;

    public UiButton? soundButton;
    public CheckBoxColor? soundCheck;
    public UiText? txt_sound;

    public UiButton? vibrationButton;
    public CheckBoxColor? vibrationCheck;
    public UiText? txt_vibration;
}
