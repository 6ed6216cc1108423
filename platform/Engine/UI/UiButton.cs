namespace FourSides.Engine;

/// <summary>A button: a click is a press and a release inside it, or <see cref="Press"/> from code or keys.</summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _pressed;
    public bool Interactable { get; set; } = true;
    public event Action? OnClick;
    public bool IsPressed => _pressed;

    public void OnPointerDown(PointerEventData e) { if (Interactable) _pressed = true; }

    public void OnPointerUp(PointerEventData e)
    {
        bool inside = GetComponent<UiRect>()?.Contains(e.Position) ?? false;
        bool was = _pressed; _pressed = false;
        if (was && inside && Interactable) Press();
    }

    /// <summary>Clicks the button.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick?.Invoke();
    }
}
