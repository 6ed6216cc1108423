using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// A rectangle in canvas units (y up, origin bottom-left of the parent rectangle), placed by anchors, a
/// pivot, an anchored position and a size.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    /// <summary>Scale applied around the pivot (tweens use it).</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Stretches to fill the parent.</summary>
    public UiRect Fill() { AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero; return this; }

    /// <summary>The rectangle in canvas units: position of the bottom-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) CanvasRect
    {
        get
        {
            Vector2 pMin, pSize;
            var parentRect = Transform.Parent?.GameObject.GetComponent<UiRect>();
            if (parentRect != null) (pMin, pSize) = parentRect.CanvasRect;
            else
            {
                var canvas = GetComponentInParent<Canvas>();
                pMin = Vector2.Zero; pSize = canvas?.Size ?? GameObject.World.ScreenSize;
            }
            var size = SizeDelta + (AnchorMax - AnchorMin) * pSize;
            var anchorRef = pMin + pSize * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
            var pivotPos = anchorRef + AnchoredPosition;
            var scaled = size * Scale;
            return (pivotPos - scaled * Pivot, scaled);
        }
    }

    /// <summary>The rectangle in screen pixels (origin bottom-left).</summary>
    public (Vector2 Min, Vector2 Size) ScreenRect
    {
        get
        {
            var (min, size) = CanvasRect;
            float k = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
            return (min * k, size * k);
        }
    }

    public Vector2 Size => CanvasRect.Size;

    public bool Contains(Vector2 screenPoint)
    {
        var (min, size) = ScreenRect;
        return screenPoint.X >= min.X && screenPoint.Y >= min.Y && screenPoint.X <= min.X + size.X && screenPoint.Y <= min.Y + size.Y;
    }
}
