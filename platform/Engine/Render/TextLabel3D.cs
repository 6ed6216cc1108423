namespace FourSides.Engine;

/// <summary>Text drawn in the 3D scene, facing along the object's forward axis (readable from behind it, looking along +z).</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line of text in world units.</summary>
    public float Size { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);
    public TextAnchor Alignment { get; set; } = TextAnchor.Center;
    /// <summary>When true the label always turns to face the camera.</summary>
    public bool Billboard { get; set; }
}
