using FourSides.Engine;

/// <summary>"LEVEL N" for the level being played, on a text of the interface (the start screen's hint, the win layer).</summary>
public class LevelTitle : Component
{
    public UiText? text;
    public string prefix = "LEVEL ";

    private int _shown = int.MinValue;

    protected override void Awake() => text ??= GetComponent<UiText>();

    protected override void Update() => Refresh();

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        if (text == null) return;
        int level = GameManager.Level;
        if (level == _shown) return;
        _shown = level;
        text.Text = prefix + NumberText.Of(level);
    }
}
