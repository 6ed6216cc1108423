/*
 * Describes a label as plain settable data.
 */
namespace FourSides.Engine;

public sealed class UiText : UiGraphic
{
    /// <summary>
    /// HitTest skips labels by default, so a press lands on the graphic beneath.
    /// </summary>
    public UiText() { RaycastTarget = false; }
    public string Text { get; set; } = "";
    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 32f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Outline { get; set; } = true;
}
