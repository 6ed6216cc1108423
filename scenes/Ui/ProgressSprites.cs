using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Ui;

/// <summary>
/// The shop's pictures, drawn once when the level is built: a leader figure in each look (its colours, its
/// accessory and a streak of its trail), and the wallet's purse. Shapes are painted by their distance to the
/// pixel, so their edges are smooth at any size they are shown.
/// </summary>
public static class ProgressSprites
{
    private const float Outline = 2.5f;
    private static readonly Color Ink = new(0.05f, 0.06f, 0.12f, 0.85f);

    /// <summary>A standing figure of <paramref name="look"/> on a transparent square of <paramref name="size"/> pixels.</summary>
    public static Texture2D Figure(LeaderLook look, int size = 128)
    {
        var p = new Painter(size);
        float k = size / 128f;
        Vector2 V(float x, float y) => new(x * k, y * k);
        var dark = Shade(look.body, 0.72f);
        var mid = Shade(look.body, 0.88f);
        var trail = look.trail.WithAlpha(MathF.Max(0.75f, look.trail.A));

        // Outlines first (the union of every part a little larger), then the parts back to front.
        var parts = new List<(Func<Vector2, float> Shape, Color Color)>();
        parts.Add((q => Capsule(q, V(8, 30), V(44, 30), 4f * k), trail));
        parts.Add((q => Capsule(q, V(16, 42), V(46, 42), 3f * k), trail.WithAlpha(trail.A * 0.7f)));
        if (look.accessory == LookAccessory.Cape)
            parts.Add((q => Trapezoid(q, V(64, 84), 13f * k, V(64, 34), 21f * k), look.accessoryColor));
        parts.Add((q => Capsule(q, V(60, 56), V(53, 20), 5f * k), dark));
        parts.Add((q => Capsule(q, V(68, 56), V(75, 20), 5f * k), dark));
        parts.Add((q => Capsule(q, V(56, 80), V(43, 57), 4.5f * k), dark));
        parts.Add((q => Capsule(q, V(72, 80), V(85, 57), 4.5f * k), dark));
        parts.Add((q => Capsule(q, V(64, 58), V(64, 80), 9.5f * k), mid));
        parts.Add((q => Circle(q, V(64, 96), 12.5f * k), look.body));
        switch (look.accessory)
        {
            case LookAccessory.Cap:
                parts.Add((q => MathF.Max(Circle(q, V(64, 100), 13f * k), V(0, 100).Y - q.Y), look.accessoryColor));
                parts.Add((q => Capsule(q, V(64, 100), V(82, 99), 2.8f * k), look.accessoryColor));
                break;
            case LookAccessory.TopHat:
                parts.Add((q => Capsule(q, V(49, 106), V(79, 106), 2.8f * k), look.accessoryColor));
                parts.Add((q => Box(q, V(64, 117), V(9, 11)), look.accessoryColor));
                break;
            case LookAccessory.Crown:
                parts.Add((q => Box(q, V(64, 109), V(11, 4.5f)), look.accessoryColor));
                parts.Add((q => Circle(q, V(54, 116), 3.6f * k), look.accessoryColor));
                parts.Add((q => Circle(q, V(64, 118), 3.6f * k), look.accessoryColor));
                parts.Add((q => Circle(q, V(74, 116), 3.6f * k), look.accessoryColor));
                break;
        }
        p.Paint(q => { float d = float.MaxValue; foreach (var part in parts) d = MathF.Min(d, part.Shape(q)); return d - Outline * k; }, Ink);
        foreach (var part in parts) p.Paint(part.Shape, part.Color);
        return p.Texture("look " + look.id);
    }

    /// <summary>A gold purse tied at the top: the wallet's icon.</summary>
    public static Texture2D Purse(int size = 64)
    {
        var p = new Painter(size);
        float k = size / 64f;
        Vector2 V(float x, float y) => new(x * k, y * k);
        var gold = Color.FromHex(0xFFC23A);
        var deep = Color.FromHex(0xC98A0B);
        Func<Vector2, float> body = q => Circle(q, V(32, 25), 20f * k);
        Func<Vector2, float> neck = q => Trapezoid(q, V(32, 52), 11f * k, V(32, 40), 7f * k);
        p.Paint(q => MathF.Min(body(q), neck(q)) - 2.5f * k, Ink);
        p.Paint(neck, deep);
        p.Paint(body, gold);
        p.Paint(q => Capsule(q, V(22, 44), V(42, 44), 2.6f * k), deep);
        p.Paint(q => Circle(q, V(24, 31), 5f * k), new Color(1f, 0.93f, 0.7f, 0.9f));
        return p.Texture("purse");
    }

    /// <summary>A white triangle pointing right (or left), with a dark rim: the pad's focus marker.</summary>
    public static Texture2D Marker(bool right, int size = 48)
    {
        var p = new Painter(size);
        float k = size / 48f;
        Func<Vector2, float> tri = q =>
        {
            var v = new Vector2(right ? q.X : size - q.X, q.Y) / k;
            // Inside the three edges of a triangle from (10, 6) and (10, 42) to (40, 24).
            float a = (v.X - 10f) * -1f;
            float b = Vector2.Dot(v - new Vector2(10f, 6f), Vector2.Normalize(new Vector2(18f, -30f)));
            float c = Vector2.Dot(v - new Vector2(10f, 42f), Vector2.Normalize(new Vector2(18f, 30f)));
            return MathF.Max(a, MathF.Max(b, c)) * k;
        };
        p.Paint(q => tri(q) - 2.5f * k, Ink);
        p.Paint(tri, Color.FromHex(0xFFD166));
        return p.Texture(right ? "marker right" : "marker left");
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    private static float Circle(Vector2 q, Vector2 c, float r) => Vector2.Distance(q, c) - r;

    private static float Capsule(Vector2 q, Vector2 a, Vector2 b, float r)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(q - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
        return Vector2.Distance(q, a + ab * t) - r;
    }

    private static float Box(Vector2 q, Vector2 centre, Vector2 half)
    {
        var d = Vector2.Abs(q - centre) - half;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>A trapezoid between a top edge and a bottom edge, each given by its middle and half width.</summary>
    private static float Trapezoid(Vector2 q, Vector2 top, float topHalf, Vector2 bottom, float bottomHalf)
    {
        if (q.Y > top.Y) return MathF.Max(q.Y - top.Y, MathF.Abs(q.X - top.X) - topHalf);
        if (q.Y < bottom.Y) return MathF.Max(bottom.Y - q.Y, MathF.Abs(q.X - bottom.X) - bottomHalf);
        float t = (q.Y - bottom.Y) / (top.Y - bottom.Y);
        float half = bottomHalf + (topHalf - bottomHalf) * t;
        return MathF.Abs(q.X - top.X) - half;
    }

    /// <summary>Paints shapes over a transparent square, each pixel covered by how far inside the shape it lies.</summary>
    private sealed class Painter
    {
        private readonly int _size;
        private readonly Vector4[] _px;

        public Painter(int size) { _size = size; _px = new Vector4[size * size]; }

        public void Paint(Func<Vector2, float> shape, Color c)
        {
            for (int y = 0; y < _size; y++)
                for (int x = 0; x < _size; x++)
                {
                    float cover = Math.Clamp(0.5f - shape(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f) * c.A;
                    if (cover <= 0f) continue;
                    ref var d = ref _px[y * _size + x];
                    var src = new Vector4(c.R, c.G, c.B, 1f) * cover;
                    d = src + d * (1f - cover);
                }
        }

        public Texture2D Texture(string name)
        {
            var px = new Color32[_px.Length];
            for (int i = 0; i < px.Length; i++)
            {
                var v = _px[i];
                float a = v.W;
                px[i] = a <= 0f ? new Color32(255, 255, 255, 0) : new Color32(Byte(v.X / a), Byte(v.Y / a), Byte(v.Z / a), Byte(a));
            }
            return new Texture2D(_size, _size, px) { Name = name, Repeat = false };
        }

        private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
