using System.Globalization;

namespace FourSides.App;

/// <summary>A window's size in pixels, written "WxH" on the command line (1280x720).</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    public const int Smallest = 160, Largest = 16384;
    public static readonly WindowSize Default = new(1280, 720);

    /// <summary>Reads "WxH" (an 'x' or 'X' between two whole numbers of pixels, each from 160 to 16384).</summary>
    public static bool TryParse(string? text, out WindowSize size)
    {
        size = default;
        if (string.IsNullOrEmpty(text)) return false;
        int cut = text.IndexOfAny(['x', 'X']);
        if (cut <= 0 || cut == text.Length - 1) return false;
        if (!int.TryParse(text.AsSpan(0, cut), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(text.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return false;
        if (w < Smallest || h < Smallest || w > Largest || h > Largest) return false;
        size = new WindowSize(w, h);
        return true;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Width}x{Height}");
}
