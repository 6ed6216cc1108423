using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace FourSides.Desktop;

/// <summary>
/// One font rasterised once at a large size into an atlas with mipmaps, with its glyph metrics copied out so
/// that text can be laid out and drawn as quads (on screen or in the 3D scene) without allocating.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Fonts tried in order; the first that exists is used.</summary>
    public static readonly string[] Candidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    private const int RasterSize = 96;

    private readonly Rl.Font _font;
    private readonly bool _owned;
    private readonly float[] _srcX, _srcY, _srcW, _srcH, _offX, _offY, _adv;
    private readonly int[] _low = new int[256];
    private readonly Dictionary<int, int> _high = new();
    private readonly int _fallback;

    private FontAtlas(Rl.Font font, bool owned, string source)
    {
        _font = font; _owned = owned; Source = source;
        BaseSize = font.BaseSize;
        int n = font.GlyphCount;
        _srcX = new float[n]; _srcY = new float[n]; _srcW = new float[n]; _srcH = new float[n];
        _offX = new float[n]; _offY = new float[n]; _adv = new float[n];
        float pad = font.GlyphPadding;
        Array.Fill(_low, -1);
        for (int i = 0; i < n; i++)
        {
            var r = font.Recs[i]; var g = font.Glyphs[i];
            _srcX[i] = r.X - pad; _srcY[i] = r.Y - pad; _srcW[i] = r.Width + 2 * pad; _srcH[i] = r.Height + 2 * pad;
            _offX[i] = g.OffsetX - pad; _offY[i] = g.OffsetY - pad;
            _adv[i] = g.AdvanceX != 0 ? g.AdvanceX : r.Width;
            if (g.Value >= 0 && g.Value < 256) { if (_low[g.Value] < 0) _low[g.Value] = i; }
            else _high.TryAdd(g.Value, i);
        }
        _fallback = _low['?'] >= 0 ? _low['?'] : 0;
        TextureId = font.Texture.Id;
        TextureWidth = font.Texture.Width;
        TextureHeight = font.Texture.Height;
    }

    public string Source { get; }
    public float BaseSize { get; }
    public uint TextureId { get; }
    public float TextureWidth { get; }
    public float TextureHeight { get; }

    // Dashes, quotes, bullet, ellipsis, euro, arrows, minus, up and down chevrons, star, tick.
    private static readonly int[] Signs = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x25B2, 0x25BC, 0x2605, 0x2713 };

    /// <summary>The codepoints put in the atlas: printable ASCII, Latin-1 (with × and ÷) and a few signs (arrows, up and down chevrons).</summary>
    public static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(Signs);
        return cps.ToArray();
    }

    public static FontAtlas Load(Engine.ILog log)
    {
        var env = Engine.RunSettings.Current.FontFile;
        var paths = string.IsNullOrWhiteSpace(env) ? Candidates : new[] { env }.Concat(Candidates).ToArray();
        foreach (var path in paths)
        {
            if (!File.Exists(path)) continue;
            var cps = Codepoints();
            var font = RL.LoadFontEx(path, RasterSize, cps, cps.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id) continue;
            var tex = font.Texture;
            RL.GenTextureMipmaps(ref tex);
            font.Texture = tex;
            RL.SetTextureFilter(font.Texture, Rl.TextureFilter.Trilinear);
            return new FontAtlas(font, owned: true, path);
        }
        log.Warning("No TrueType font found (looked for DejaVu Sans and a few others; install fonts-dejavu-core or set FOURSIDES_FONT): using raylib's small built-in font.");
        var def = RL.GetFontDefault();
        RL.SetTextureFilter(def.Texture, Rl.TextureFilter.Point);
        return new FontAtlas(def, owned: false, "built-in");
    }

    public int Glyph(int codepoint)
    {
        int g = codepoint >= 0 && codepoint < 256 ? _low[codepoint] : _high.TryGetValue(codepoint, out var h) ? h : -1;
        return g >= 0 ? g : _fallback;
    }

    /// <summary>Advance of a glyph at the atlas size.</summary>
    public float Advance(int glyph) => _adv[glyph];

    /// <summary>Width of text[start..end) at the atlas size (no line breaks inside).</summary>
    public float Measure(string text, int start, int end)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += _adv[Glyph(text[i])];
        return w;
    }

    /// <summary>Where glyph <paramref name="g"/> sits relative to the pen (top-left of the line, y down), at the atlas size, and its atlas UVs.</summary>
    public void Quad(int g, out float x, out float y, out float w, out float h, out float u0, out float v0, out float u1, out float v1)
    {
        x = _offX[g]; y = _offY[g]; w = _srcW[g]; h = _srcH[g];
        u0 = _srcX[g] / TextureWidth; v0 = _srcY[g] / TextureHeight;
        u1 = (_srcX[g] + _srcW[g]) / TextureWidth; v1 = (_srcY[g] + _srcH[g]) / TextureHeight;
    }

    public static bool IsBlank(char c) => c == ' ' || c == '\t' || c == '\u00A0';

    public void Dispose() { if (_owned) RL.UnloadFont(_font); }
}
