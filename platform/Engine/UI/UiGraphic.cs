namespace FourSides.Engine;

/// <summary>The base of UI elements that draw in a rectangle.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the element takes the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;
    public UiRect? Rect => GetComponent<UiRect>();
}
