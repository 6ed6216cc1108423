/*
 * Holds mutable surface settings that several renderers may share, so changing one instance shows
 * wherever it is used; Copy gives a renderer its own instance.
 */
using System.Numerics;

namespace FourSides.Engine;

/// <summary>Surface settings of a renderer: colour, texture with tiling and offset, blending, lighting.</summary>
public sealed class Material
{
    public Material(string name = "material") { Name = name; }
    public Material(Material other)
    {
        // Every property is copied by hand, so a new setting must be added here too, or copies
        // fall back to its default.
        Name = other.Name; Color = other.Color; MainTexture = other.MainTexture; TextureScale = other.TextureScale;
        TextureOffset = other.TextureOffset; Blend = other.Blend; Lit = other.Lit; Emission = other.Emission; DoubleSided = other.DoubleSided;
    }
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; } = Vector2.Zero;
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    public bool Lit { get; set; } = true;
    public bool DoubleSided { get; set; }
    /// <summary>Added light (0 none, 1 fully self-lit).</summary>
    public float Emission { get; set; }
    /// <summary>
    /// Name on the right is this material's, so "wood" becomes "wood (copy)", and copying that adds
    /// the suffix again.
    /// </summary>
    public Material Copy() => new(this) { Name = Name + " (copy)" };
}
