using System.Numerics;
using Rl = Raylib_cs;
using RlGl = Raylib_cs.Rlgl;

namespace FourSides.Desktop;

/// <summary>Lays text out in lines (with word wrap) and draws its glyphs as textured quads, on screen or in 3D.</summary>
internal sealed class TextDrawer
{
    /// <summary>
    /// Start is inclusive and End exclusive, both indexing the text that was laid out; Width is in
    /// atlas units, so callers scale it.
    /// </summary>
    private struct Line { public int Start, End; public float Width; }

    /// <summary>
    /// Kept between calls and only grown; entries from _count on are left over from earlier texts.
    /// </summary>
    private Line[] _lines = new Line[16];
    private int _count;

    public TextDrawer(FontAtlas font) { Font = font; }

    public FontAtlas Font { get; }
    /// <summary>Line height as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>Splits text at line breaks and, when <paramref name="maxWidth"/> (atlas units) is positive, wraps at spaces.</summary>
    private void Layout(string text, float maxWidth)
    {
        _count = 0;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            // The loop runs one step past the text so that the last line is closed too: an empty
            // text gives one empty line, and "a\n" gives two.
            if (i < text.Length && text[i] != '\n') continue;
            // Leaves the '\r' of a "\r\n" pair out of the line, so it is neither measured nor
            // drawn.
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            Wrap(text, start, end, maxWidth);
            start = i + 1;
        }
    }

    private void Wrap(string text, int start, int end, float maxWidth)
    {
        while (true)
        {
            float w = 0; int lastBreak = -1; float widthAtBreak = 0;
            int i = start;
            for (; i < end; i++)
            {
                float a = Font.Advance(Font.Glyph(text[i]));
                // The width is taken before the blank is added, so the blank a line breaks at
                // doesn't count when the line is aligned.
                if (FontAtlas.IsBlank(text[i])) { lastBreak = i; widthAtBreak = w; }
                // Requiring i > start puts at least one character on each line, so the loop
                // advances even when a single glyph is wider than maxWidth. Blanks never trigger a
                // wrap and may hang past the limit.
                if (maxWidth > 0 && w + a > maxWidth && i > start && !FontAtlas.IsBlank(text[i]))
                {
                    // With advances of 10 and a limit of 35, "ab cd" overflows at 'c' (30 + 10):
                    // "ab" is pushed with width 20 and the next line starts at 'c', skipping the
                    // blank. Without a blank after the line's first character, the word itself is
                    // split before the overflowing glyph.
                    if (lastBreak > start) { Push(start, lastBreak, widthAtBreak); start = lastBreak + 1; }
                    else { Push(start, i, w); start = i; }
                    goto next;
                }
                w += a;
            }
            Push(start, end, w);
            return;
        next:;
        }
    }

    private void Push(int start, int end, float width)
    {
        if (_count == _lines.Length) Array.Resize(ref _lines, _count * 2);
        _lines[_count++] = new Line { Start = start, End = end, Width = width };
    }

    /// <summary>Width and height in pixels of text drawn at <paramref name="sizePx"/> without wrapping.</summary>
    public Vector2 Measure(string text, float sizePx)
    {
        Layout(text, 0);
        float k = sizePx / Font.BaseSize, w = 0;
        for (int i = 0; i < _count; i++) w = MathF.Max(w, _lines[i].Width);
        return new Vector2(w * k, _count * sizePx * LineSpacing);
    }

    /// <summary>The outline is the text drawn this many times in the outline colour, shifted round it, under the text.</summary>
    private const int OutlineCopies = 8;

    /// <summary>
    /// The shift of outline copy <paramref name="d"/> (of <see cref="OutlineCopies"/>): right, left, down and up by
    /// <paramref name="o"/>, then the four diagonals, brought in to the same distance when
    /// <paramref name="roundCorners"/> (on screen) or left at the corners of the square (in the scene).
    /// </summary>
    private static (float X, float Y) OutlineOffset(int d, float o, bool roundCorners)
    {
        float ox = d switch { 0 or 4 or 5 => o, 1 or 6 or 7 => -o, _ => 0 };
        float oy = d switch { 2 or 4 or 6 => o, 3 or 5 or 7 => -o, _ => 0 };
        if (roundCorners && d >= 4) { ox *= 0.7071f; oy *= 0.7071f; }
        return (ox, oy);
    }

    /// <summary>
    /// Draws text on screen (pixels, y down) in a box: aligned horizontally, centred vertically, wrapped to the
    /// box width when asked, with an optional outline.
    /// </summary>
    public void DrawScreen(string text, float x, float y, float w, float h, float sizePx, Engine.TextAlign align, Rl.Color color, Rl.Color outline, bool wrap, bool centreVertically)
    {
        if (string.IsNullOrEmpty(text) || sizePx <= 0.5f) return;
        float k = sizePx / Font.BaseSize;
        Layout(text, wrap && w > 0 ? w / k : 0);
        float lineH = sizePx * LineSpacing;
        float top = centreVertically ? y + (h - _count * lineH) * 0.5f : y;
        // Glyph boxes sit in a line of the atlas size; centre the font's own line within our line height.
        top += (lineH - sizePx) * 0.5f;
        RlGl.SetTexture(Font.TextureId);
        RlGl.Begin(Rl.DrawMode.Quads);
        if (outline.A > 0)
        {
            float o = MathF.Max(1f, sizePx * 0.06f);
            for (int d = 0; d < OutlineCopies; d++)
            {
                var (ox, oy) = OutlineOffset(d, o, roundCorners: true);
                ScreenLines(text, x + ox, top + oy, w, k, lineH, align, outline);
            }
        }
        ScreenLines(text, x, top, w, k, lineH, align, color);
        RlGl.End();
        RlGl.SetTexture(0);
    }

    private void ScreenLines(string text, float x, float top, float w, float k, float lineH, Engine.TextAlign align, Rl.Color c)
    {
        for (int l = 0; l < _count; l++)
        {
            var line = _lines[l];
            float lw = line.Width * k;
            // Each line is aligned by its own width; one wider than the box sticks out on the left
            // when right-aligned and on both sides when centred.
            float pen = align switch { Engine.TextAlign.Left => x, Engine.TextAlign.Right => x + w - lw, _ => x + (w - lw) * 0.5f };
            float py = top + l * lineH;
            for (int i = line.Start; i < line.End; i++)
            {
                int g = Font.Glyph(text[i]);
                if (!FontAtlas.IsBlank(text[i]))
                {
                    Font.Quad(g, out var gx, out var gy, out var gw, out var gh, out var u0, out var v0, out var u1, out var v1);
                    float x0 = pen + gx * k, y0 = py + gy * k, x1 = x0 + gw * k, y1 = y0 + gh * k;
                    // Makes room for four vertices before the quad starts, since a flush midway
                    // would split it between batches.
                    RlGl.CheckRenderBatchLimit(4);
                    RlGl.Color4ub(c.R, c.G, c.B, c.A);
                    RlGl.TexCoord2f(u0, v0); RlGl.Vertex2f(x0, y0);
                    RlGl.TexCoord2f(u0, v1); RlGl.Vertex2f(x0, y1);
                    RlGl.TexCoord2f(u1, v1); RlGl.Vertex2f(x1, y1);
                    RlGl.TexCoord2f(u1, v0); RlGl.Vertex2f(x1, y0);
                }
                // Blanks draw nothing but still move the pen, by the same advances Wrap summed, so
                // the drawn line matches its stored width.
                pen += Font.Advance(g) * k;
            }
        }
    }

    /// <summary>
    /// Draws text in the 3D scene (OpenGL space). <paramref name="right"/> and <paramref name="up"/> span the text
    /// plane and are one atlas pixel long; the block is centred vertically on <paramref name="origin"/>.
    /// </summary>
    public void DrawWorld(string text, Vector3 origin, Vector3 right, Vector3 up, Engine.TextAnchor align, Rl.Color color, Rl.Color outline)
    {
        if (string.IsNullOrEmpty(text)) return;
        Layout(text, 0);
        float lineH = Font.BaseSize * LineSpacing;
        float top = -_count * lineH * 0.5f + (lineH - Font.BaseSize) * 0.5f;
        RlGl.SetTexture(Font.TextureId);
        RlGl.Begin(Rl.DrawMode.Quads);
        if (outline.A > 0)
        {
            float o = Font.BaseSize * 0.05f;
            for (int d = 0; d < OutlineCopies; d++)
            {
                var (ox, oy) = OutlineOffset(d, o, roundCorners: false);
                WorldLines(text, origin + right * ox - up * oy, right, up, top, lineH, align, outline);
            }
        }
        WorldLines(text, origin, right, up, top, lineH, align, color);
        RlGl.End();
        RlGl.SetTexture(0);
    }

    private void WorldLines(string text, Vector3 origin, Vector3 right, Vector3 up, float top, float lineH, Engine.TextAnchor align, Rl.Color c)
    {
        for (int l = 0; l < _count; l++)
        {
            var line = _lines[l];
            // There is no box here: the origin is the line's left edge, right edge or middle.
            float pen = align switch { Engine.TextAnchor.Left => 0, Engine.TextAnchor.Right => -line.Width, _ => -line.Width * 0.5f };
            float py = top + l * lineH;
            for (int i = line.Start; i < line.End; i++)
            {
                int g = Font.Glyph(text[i]);
                if (!FontAtlas.IsBlank(text[i]))
                {
                    Font.Quad(g, out var gx, out var gy, out var gw, out var gh, out var u0, out var v0, out var u1, out var v1);
                    float x0 = pen + gx, y0 = py + gy, x1 = x0 + gw, y1 = y0 + gh;
                    // Subtracting up turns the downward layout y into the scene's upward axis; the
                    // corners then run counter-clockwise seen from the side that right × up points
                    // to.
                    var p00 = origin + right * x0 - up * y0;
                    var p01 = origin + right * x0 - up * y1;
                    var p11 = origin + right * x1 - up * y1;
                    var p10 = origin + right * x1 - up * y0;
                    RlGl.CheckRenderBatchLimit(4);
                    RlGl.Color4ub(c.R, c.G, c.B, c.A);
                    RlGl.TexCoord2f(u0, v0); RlGl.Vertex3f(p00.X, p00.Y, p00.Z);
                    RlGl.TexCoord2f(u0, v1); RlGl.Vertex3f(p01.X, p01.Y, p01.Z);
                    RlGl.TexCoord2f(u1, v1); RlGl.Vertex3f(p11.X, p11.Y, p11.Z);
                    RlGl.TexCoord2f(u1, v0); RlGl.Vertex3f(p10.X, p10.Y, p10.Z);
                }
                pen += Font.Advance(g);
            }
        }
    }
}
