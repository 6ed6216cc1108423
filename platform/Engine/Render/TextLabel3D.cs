using System.Numerics;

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
    /// <summary>A rounded bubble drawn behind the text in this colour (none while its alpha is 0).</summary>
    public Color Background { get; set; } = new(0, 0, 0, 0);
    /// <summary>Space around the text inside the bubble, in lines of text.</summary>
    public float BackgroundPadding { get; set; } = 0.25f;
    /// <summary>Drawn after the rest of the scene without the depth test, so nothing covers it.</summary>
    public bool OnTop { get; set; }

    /// <summary>Width and height in world units of the text (and its bubble, when it has one), before the object's scale.</summary>
    public Vector2 LocalSize
    {
        get
        {
            var text = TextMetrics.Measure(Text, Size);
            if (Background.A <= 0f) return text;
            float pad = 2f * BackgroundPadding * Size;
            return new Vector2(text.X + pad, text.Y + pad);
        }
    }
}
