using FourSides.Engine;

namespace FourSides.AssetGen;

/// <summary>
/// Grey-scale noise textures for the noise paths: fractal gradient noise around a mean grey of 0.5, so that
/// the paths drawn from a column of rows wander without a steady drift. Written to Resources/Noise/noiseN.png.
/// </summary>
public sealed class NoiseTextureGenerator : IAssetGenerator
{
    public const int Size = 128;

    // Per texture: the lattice cells across the texture (lower = smoother bends) and an offset into the noise field.
    private static readonly (float Cells, float OffsetX, float OffsetY)[] Textures =
    {
        (4f, 0f, 0f),
        (6f, 37.5f, 11.25f),
        (9f, 73.25f, 91.5f),
    };

    public string Name => "noise";
    public string Description => "grey-scale noise textures for the noise paths (Resources/Noise)";

    public void Generate(string assetsDir, string[] args)
    {
        string dir = Path.Combine(assetsDir, "Resources", "Noise");
        Directory.CreateDirectory(dir);
        for (int i = 0; i < Textures.Length; i++)
        {
            var (cells, ox, oy) = Textures[i];
            var pixels = Render(Size, cells, ox, oy);
            SafeFile.WriteAllBytes(Path.Combine(dir, $"noise{i}.png"), Png.Encode(Size, Size, pixels, grey: true));
        }
    }

    /// <summary>Three octaves of gradient noise, stretched so that the values fill about 0.1 .. 0.9 around 0.5.</summary>
    public static Color32[] Render(int size, float cells, float offsetX, float offsetY)
    {
        var values = new float[size * size];
        double sum = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size * cells + offsetX, v = y / (float)size * cells + offsetY;
                float n = 0f, amp = 1f, norm = 0f, f = 1f;
                for (int o = 0; o < 3; o++)
                {
                    n += (Perlin.Noise(u * f, v * f) - 0.5f) * amp;
                    norm += amp; amp *= 0.5f; f *= 2f;
                }
                values[y * size + x] = n / norm;
                sum += n / norm;
            }
        float mean = (float)(sum / values.Length);
        float spread = 0f;
        foreach (var v in values) spread = MathF.Max(spread, MathF.Abs(v - mean));
        float scale = spread > 1e-6f ? 0.4f / spread : 0f;
        var pixels = new Color32[size * size];
        for (int i = 0; i < values.Length; i++)
        {
            byte g = (byte)Math.Clamp((int)MathF.Round((0.5f + (values[i] - mean) * scale) * 255f), 0, 255);
            pixels[i] = new Color32(g, g, g, 255);
        }
        return pixels;
    }
}
