using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace FourSides.Engine;

/// <summary>
/// Reads images into textures and writes textures' pixels as PNG files. Reading takes PNG of any bit depth,
/// colour type and interlacing (and the other formats the decoder knows: JPEG, BMP, TGA, GIF, PSD); writing
/// gives 8-bit RGBA, or grey when asked. Textures hold rows bottom-up, image files top-down: both directions
/// flip the rows.
/// </summary>
public static class Png
{
    /// <summary>The most pixels an image may have (a small file can claim an enormous size).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    public static Texture2D Decode(byte[] data, string name = "texture")
    {
        ArgumentNullException.ThrowIfNull(data);
        ImageInfo? info;
        try { info = ImageInfo.FromStream(new MemoryStream(data, writable: false)); }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or EndOfStreamException or ArgumentException)
        { info = null; }
        if (info is not { } header) throw new InvalidDataException($"'{name}' is not an image this build can read.");
        if (header.Width <= 0 || header.Height <= 0 || (long)header.Width * header.Height > MaxPixels)
            throw new InvalidDataException($"'{name}': bad image size {header.Width} x {header.Height}.");

        ImageResult image;
        try { image = ImageResult.FromMemory(data, ReadComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is InvalidOperationException or IndexOutOfRangeException or EndOfStreamException or ArgumentException)
        {
            var reason = e.Message.Trim();
            throw new InvalidDataException($"'{name}': the image data is damaged or truncated{(reason.Length > 0 ? " (" + reason + ")" : "")}.", e);
        }

        int width = image.Width, height = image.Height;
        var src = image.Data;
        if (src == null || src.Length < width * height * 4) throw new InvalidDataException($"'{name}': the image data is damaged or truncated.");
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            int from = y * width * 4, to = (height - 1 - y) * width;
            for (int x = 0; x < width; x++, from += 4) pixels[to + x] = new Color32(src[from], src[from + 1], src[from + 2], src[from + 3]);
        }
        return new Texture2D(width, height, pixels) { Name = name };
    }

    /// <summary>Encodes pixels (bottom-up rows, as textures hold them) as a PNG: RGBA, or grey from the red channel.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels, bool grey = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Image size must be positive.");
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        int channels = grey ? 1 : 4;
        var rows = new byte[width * height * channels];
        for (int y = 0; y < height; y++)
        {
            int from = (height - 1 - y) * width, to = y * width * channels;
            for (int x = 0; x < width; x++)
            {
                var p = pixels[from + x];
                if (grey) rows[to++] = p.R;
                else { rows[to++] = p.R; rows[to++] = p.G; rows[to++] = p.B; rows[to++] = p.A; }
            }
        }
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rows, width, height, grey ? WriteComponents.Grey : WriteComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }
}
