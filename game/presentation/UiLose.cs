/// <summary>The lose layer: the button that replays the level.</summary>
public class UiLose : UiBaseLayer
{
    /// <summary>Replays the level (its click is wired to <see cref="GameUi.ReplayGame"/>).</summary>
    public UiButton? replayButton;
}
