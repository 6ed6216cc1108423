/// <summary>The win layer: the counted-up score, the multiplier won, confetti and the button to the next level.</summary>
public class UiWin : UiBaseLayer
{
    /// <summary>Starts the next level (its click is wired to <see cref="GameUi.NextGameLevel"/>).</summary>
    public UiButton? nextButton;
    public UiText? txt_score;
    /// <summary>The multiplier the level was won with ("x8"), beside the score.</summary>
    public UiText? txt_multiplier;
    /// <summary>Played every time the layer opens.</summary>
    public UiConfetti? confetti;
}
