/// <summary>
/// Drives a column of buttons from a gamepad: the pad's up and down move the focus (shown by two markers beside the
/// focused button), A presses it. The markers show from the first pad direction of each opening, so a player on
/// the keyboard or the mouse sees the layer as it was; the focus starts on the first button.
/// </summary>
public class PadFocus : Component
{
    public UiBaseLayer? layer;
    public UiButton[] buttons = Array.Empty<UiButton>();
    public UiRect? leftMarker, rightMarker;
    /// <summary>Canvas units between a button's side and its marker's middle.</summary>
    public float markerGap = 28f;

    public int focused { get; private set; }
    private bool _wasOpen, _shown;

    protected override void Update()
    {
        bool open = layer != null && layer.IsOpen;
        if (open != _wasOpen)
        {
            _wasOpen = open;
            focused = 0;
            Show(false);
        }
        if (!open || buttons.Length == 0) return;
        var input = GameObject.World.Input;
        int move = input.GetKeyDown(Key.PadDown) ? 1 : input.GetKeyDown(Key.PadUp) ? -1 : 0;
        if (move != 0)
        {
            if (_shown) focused = Next(focused, move);
            else if (!Usable(buttons[focused])) focused = Next(focused, 1);
            Show(true);
        }
        if (_shown) Place();
        if (input.GetKeyDown(Key.PadA))
        {
            var b = buttons[focused];
            if (Usable(b)) b.Press();
        }
    }

    /// <summary>The next usable button from <paramref name="from"/> in direction <paramref name="step"/>, wrapping.</summary>
    private int Next(int from, int step)
    {
        int n = buttons.Length;
        for (int i = 1; i <= n; i++)
        {
            int k = ((from + step * i) % n + n) % n;
            if (Usable(buttons[k])) return k;
        }
        return from;
    }

    private static bool Usable(UiButton b) => b.IsActiveAndEnabled && b.Interactable;

    private void Show(bool on)
    {
        _shown = on;
        leftMarker?.GameObject.SetActive(on);
        rightMarker?.GameObject.SetActive(on);
    }

    private void Place()
    {
        var r = buttons[focused].GetComponent<UiRect>();
        if (r == null) return;
        float half = r.SizeDelta.X / 2f + markerGap;
        if (leftMarker != null) leftMarker.AnchoredPosition = r.AnchoredPosition - new Vector2(half, 0f);
        if (rightMarker != null) rightMarker.AnchoredPosition = r.AnchoredPosition + new Vector2(half, 0f);
    }
}
