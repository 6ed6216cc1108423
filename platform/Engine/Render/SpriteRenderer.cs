using System.Numerics;

namespace FourSides.Engine;

/// <summary>A flat picture in the scene: a sprite drawn as a quad facing the object's forward axis.</summary>
public sealed class SpriteRenderer : Component
{
    public Texture2D? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>Size of the quad in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
}
