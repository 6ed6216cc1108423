using System.Numerics;
using FourSides.Engine;

namespace FourSides.AssetGen;

/// <summary>
/// The game's icon: the square tube seen down its length, its four faces in the game's face colours, and the
/// leader as a bright dot on the floor. Written to icon.png and icon.ico at the top of the assets folder (the
/// packaged builds put it beside the executable, name it in the Linux desktop entry and give it to the Windows executable).
/// </summary>
public sealed class IconGenerator : IAssetGenerator
{
    public const int Size = 256;
    /// <summary>Samples per pixel along each side (smooth edges without a rasteriser).</summary>
    private const int Samples = 4;

    public string Name => "icon";
    public string Description => "the application icon (icon.png, 256 x 256, and icon.ico for Windows)";

    private static readonly Color32 Background = new(29, 53, 87);
    private static readonly Color32[] Faces =
    {
        new(241, 250, 238), // floor
        new(230, 57, 70),   // right wall
        new(69, 123, 157),  // ceiling
        new(168, 218, 220), // left wall
    };
    private static readonly Color32 Leader = new(255, 183, 3);

    public void Generate(string assetsDir, string[] args)
    {
        Directory.CreateDirectory(assetsDir);
        var png = Png.Encode(Size, Size, Render(Size), grey: false);
        SafeFile.WriteAllBytes(Path.Combine(assetsDir, "icon.png"), png);
        SafeFile.WriteAllBytes(Path.Combine(assetsDir, "icon.ico"), Ico(png));
    }

    /// <summary>A Windows icon file holding the one 256 x 256 image as PNG (the executable's icon).</summary>
    public static byte[] Ico(byte[] png)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)1);   // reserved, type icon, one image
        w.Write((byte)0); w.Write((byte)0);                              // 0 means 256 wide and high
        w.Write((byte)0); w.Write((byte)0);                              // no palette, reserved
        w.Write((ushort)1); w.Write((ushort)32);                         // planes, bits per pixel
        w.Write((uint)png.Length); w.Write((uint)22);                    // size and offset of the image
        w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>The icon's pixels, bottom row first (as textures hold them).</summary>
    public static Color32[] Render(int size)
    {
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // Centred coordinates from -1 to 1, y up.
                        float u = (x + (sx + 0.5f) / Samples) / size * 2f - 1f;
                        float v = (y + (sy + 0.5f) / Samples) / size * 2f - 1f;
                        var c = Shade(u, v);
                        sum += new Vector4(c.R, c.G, c.B, c.A);
                    }
                sum /= Samples * Samples;
                pixels[y * size + x] = new Color32((byte)MathF.Round(sum.X), (byte)MathF.Round(sum.Y), (byte)MathF.Round(sum.Z), (byte)MathF.Round(sum.W));
            }
        return pixels;
    }

    private static Color32 Shade(float u, float v)
    {
        float r = MathF.Max(MathF.Abs(u), MathF.Abs(v));
        // Rounded outer corners: transparent outside.
        const float outer = 0.94f, corner = 0.22f;
        float qx = MathF.Max(MathF.Abs(u) - (outer - corner), 0f), qy = MathF.Max(MathF.Abs(v) - (outer - corner), 0f);
        if (MathF.Sqrt(qx * qx + qy * qy) > corner) return new Color32(0, 0, 0, 0);
        // The leader on the floor, near the viewer.
        float lx = u, ly = v + 0.5f;
        if (lx * lx + ly * ly < 0.085f * 0.085f) return Leader;
        // The tube: faces between the far opening (0.22) and the near rim (0.78); the far end is the dark distance.
        if (r < 0.22f || r > 0.78f) return Background;
        int face = MathF.Abs(v) >= MathF.Abs(u) ? (v < 0 ? 0 : 2) : (u > 0 ? 1 : 3);
        var c = Faces[face];
        // Deeper in the tube is darker; thin seams at the face edges.
        float depth = (r - 0.22f) / (0.78f - 0.22f);
        float light = 0.45f + 0.55f * depth;
        if (MathF.Abs(MathF.Abs(u) - MathF.Abs(v)) < 0.012f) light *= 0.55f;
        return new Color32((byte)(c.R * light), (byte)(c.G * light), (byte)(c.B * light));
    }
}
