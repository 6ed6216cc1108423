using System.Numerics;

namespace FourSides.Engine;

/// <summary>The root of a UI tree. Its size is the screen scaled so that its height is the reference height.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>Higher orders draw on top and take the pointer first.</summary>
    public int SortOrder { get; set; }
    public float ScaleFactor { get { var s = GameObject.World.ScreenSize; return ReferenceResolution.Y > 0 && s.Y > 0 ? s.Y / ReferenceResolution.Y : 1f; } }
    /// <summary>Canvas units across the screen.</summary>
    public Vector2 Size => GameObject.World.ScreenSize / ScaleFactor;
}
