using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// The root of a UI tree. Its size is the screen scaled so that its height is the reference height, or, when the
/// screen is too narrow for that, so that its width is <see cref="MinimumWidth"/>.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>Higher orders draw on top and take the pointer first.</summary>
    public int SortOrder { get; set; }
    /// <summary>Canvas units the screen's width holds at least (0: no minimum), for narrow and portrait screens.</summary>
    public float MinimumWidth { get; set; }
    public float ScaleFactor
    {
        get
        {
            var s = GameObject.World.ScreenSize;
            float k = ReferenceResolution.Y > 0 && s.Y > 0 ? s.Y / ReferenceResolution.Y : 1f;
            if (MinimumWidth > 0f && s.X > 0f) k = MathF.Min(k, s.X / MinimumWidth);
            return k;
        }
    }
    /// <summary>Canvas units across the screen.</summary>
    public Vector2 Size => GameObject.World.ScreenSize / ScaleFactor;
}
