/// <summary>The lose layer: what stopped the crowd, how far the level got, and the button that replays the level.</summary>
public class UiLose : UiBaseLayer
{
    /// <summary>Replays the level (its click is wired to <see cref="GameUi.ReplayGame"/>).</summary>
    public UiButton? replayButton;
    /// <summary>What stopped the crowd ("STOPPED BY A WALL").</summary>
    public UiText? txt_cause;
    /// <summary>How far the level got ("72% OF THE LEVEL"), with its bar.</summary>
    public UiText? txt_progress;
    public BarUI? progressBar;
}
