/// <summary>The win layer: the counted-up score and the button to the next level.</summary>
public class UiWin : UiBaseLayer
{
    /// <summary>Starts the next level (its click is wired to <see cref="GameUi.NextGameLevel"/>).</summary>
    public UiButton? nextButton;
    public UiText? txt_score;
}
