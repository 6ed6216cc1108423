/// <summary>The play layer: level numbers, diamond count, progress bar and the hint shown until the run starts.</summary>
public class UiPlay : UiBaseLayer
{
    public UiText? txt_currentLevelTMP;
    public UiText? txt_nextLevelTMP;
    public BarUI? progressionLevel;
    public UiText? txt_diamondCount;
    /// <summary>The hint shown while the leader waits for the first touch.</summary>
    public GameObject? slideToPlay;

    /// <summary>The sound toggle: its button, its on/off tint and its label (all optional).</summary>
    public UiButton? soundButton;
    public CheckBoxColor? soundCheck;
    public UiText? txt_sound;

    /// <summary>The vibration toggle: its button, its on/off tint and its label (all optional).</summary>
    public UiButton? vibrationButton;
    public CheckBoxColor? vibrationCheck;
    public UiText? txt_vibration;
}
