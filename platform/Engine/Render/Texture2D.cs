namespace FourSides.Engine;

/// <summary>A texture whose pixels can be read. Rows are stored bottom-up: (0, 0) is the bottom-left pixel.</summary>
public sealed class Texture2D
{
    private readonly Color32[] _pixels;

    public Texture2D(int width, int height, Color32[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive.");
        Width = width; Height = height;
        // A supplied array is kept, not copied, so later changes by the caller show up here
        // without raising Version.
        _pixels = pixels ?? new Color32[width * height];
        if (_pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
    }

    public string Name { get; set; } = "texture";
    public int Width { get; }
    public int Height { get; }
    /// <summary>Repeat (true) or clamp (false) when sampling outside 0..1.</summary>
    public bool Repeat { get; set; } = true;
    public bool Readable { get; set; } = true;
    /// <summary>The pixels' version, for renderers that keep an upload (the pixels are fixed once made, so it stays 0).</summary>
    public int Version { get; private set; }
    public ReadOnlySpan<Color32> Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        x = Wrap(x, Width); y = Wrap(y, Height);
        return _pixels[y * Width + x].ToColor();
    }

    /// <summary>Bilinear sample at normalised coordinates.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        // Pixel centres sit at half positions, hence the 0.5 shift. With Width 4 and u = 0, x is
        // -0.5, so x0 is -1 and fx 0.5: repeating blends columns 3 and 0, clamping uses column 0
        // twice.
        float x = u * Width - 0.5f, y = v * Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        var a = GetPixel(x0, y0); var b = GetPixel(x0 + 1, y0);
        var c = GetPixel(x0, y0 + 1); var d = GetPixel(x0 + 1, y0 + 1);
        return Color.Lerp(Color.Lerp(a, b, fx), Color.Lerp(c, d, fx), fy);
    }

    private int Wrap(int i, int n)
    {
        // The remainder keeps the sign of i, so -1 with n = 4 gives -1 and needs n added to become
        // 3.
        if (Repeat) { i %= n; return i < 0 ? i + n : i; }
        return i < 0 ? 0 : i >= n ? n - 1 : i;
    }

    public static Texture2D Solid(Color c, int w = 1, int h = 1)
    {
        var px = new Color32[w * h];
        Array.Fill(px, Color32.FromColor(c));
        return new Texture2D(w, h, px);
    }
}
