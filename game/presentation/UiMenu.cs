/// <summary>A menu layer with the best score and the diamond total, both filled by the scene.</summary>
public class UiMenu : UiBaseLayer
{
    public UiText? txtBestScore;
    public UiText? txtDiamond;
    /// <summary>The layer's main button (optional).</summary>
    public UiButton? playButton;
}
