using System.Numerics;

namespace FourSides.Desktop;

/// <summary>The window's size in pixels for a size asked for in logical pixels, on a monitor with a content scale.</summary>
public static class WindowLayout
{
    /// <summary>
    /// <paramref name="logical"/> scaled by the monitor's content scale, and then made smaller, keeping its shape,
    /// until it fits <paramref name="monitor"/> (when the monitor's size is known), though never smaller than asked.
    /// At a scale of 1 or less (or none reported) the size is the one asked for.
    /// The interface, laid out on a canvas that follows the window's height, grows with it.
    /// </summary>
    public static (int Width, int Height) Scaled((int Width, int Height) logical, Vector2 contentScale, (int Width, int Height) monitor)
    {
        float scale = MathF.Max(contentScale.X, contentScale.Y);
        if (!float.IsFinite(scale) || scale <= 1f) return logical;
        float w = logical.Width * scale, h = logical.Height * scale;
        if (monitor.Width > 0 && monitor.Height > 0)
        {
            float fit = MathF.Max(1f / scale, MathF.Min(1f, MathF.Min(monitor.Width / w, monitor.Height / h)));
            w *= fit;
            h *= fit;
        }
        return (Math.Max(1, (int)MathF.Round(w)), Math.Max(1, (int)MathF.Round(h)));
    }
}
