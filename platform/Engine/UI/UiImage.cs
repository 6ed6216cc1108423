namespace FourSides.Engine;

/// <summary>An image: a sprite (or a plain colour), tinted, filled from one side by <see cref="FillAmount"/>.</summary>
public sealed class UiImage : UiGraphic
{
    public Texture2D? Sprite { get; set; }
    public bool Filled { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0..1, the visible part of a filled image.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    private float _fill = 1f;
    /// <summary>Corner radius in canvas units (0 for square corners).</summary>
    public float CornerRadius { get; set; }
}
