using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlGl = Raylib_cs.Rlgl;

namespace FourSides.Desktop;

/// <summary>
/// GPU copies of engine textures, uploaded on first use, updated when a texture's version changes and
/// freed when a texture has not been drawn for a while. The mipmaps of a texture are made here, on the CPU, and
/// uploaded with it: the driver's own mipmap generation draws with the GPU, and on a CPU rasteriser it first waits
/// for everything the frame has drawn so far to be finished, 2 to 20 ms for each texture uploaded mid-frame.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public Rl.Texture2D Texture;
        public int Version;
        public bool Repeat;
        public long LastFrame;
    }

    private readonly Dictionary<Engine.Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Texture2D> _stale = new();
    // A texture's pixels and its mipmaps, level after level, as they are uploaded (grown to the largest texture).
    private byte[] _levels = Array.Empty<byte>();

    public GpuTextures()
    {
        White = new Rl.Texture2D { Id = RlGl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>raylib's 1x1 white texture, for untextured surfaces.</summary>
    public Rl.Texture2D White { get; }
    public int Count => _entries.Count;

    public Rl.Texture2D Get(Engine.Texture2D? texture, long frame)
    {
        if (texture == null) return White;
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Texture = Upload(texture), Version = texture.Version, Repeat = texture.Repeat };
            _entries[texture] = e;
        }
        else if (e.Version != texture.Version)
        {
            if (e.Texture.Mipmaps > 1)
            {
                // Its mipmaps change with it: uploaded again, whole.
                RL.UnloadTexture(e.Texture);
                e.Texture = Upload(texture);
                e.Repeat = texture.Repeat;
            }
            else
            {
                fixed (Engine.Color32* p = texture.Pixels)
                    RlGl.UpdateTexture(e.Texture.Id, 0, 0, texture.Width, texture.Height, Rl.PixelFormat.UncompressedR8G8B8A8, p);
            }
            e.Version = texture.Version;
        }
        if (e.Repeat != texture.Repeat)
        {
            e.Repeat = texture.Repeat;
            RL.SetTextureWrap(e.Texture, e.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        }
        e.LastFrame = frame;
        return e.Texture;
    }

    private Rl.Texture2D Upload(Engine.Texture2D t)
    {
        int levels = t.Width > 1 || t.Height > 1 ? MipmapLevels(t.Width, t.Height) : 1;
        int bytes = MipmapChain(t, levels);
        uint id;
        // Engine rows are bottom-up and OpenGL's first row is v = 0, so the pixels go up as they are.
        fixed (byte* p = _levels) id = RlGl.LoadTexture(p, t.Width, t.Height, Rl.PixelFormat.UncompressedR8G8B8A8, levels);
        var tex = new Rl.Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = levels, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        if (id == 0) return tex;
        SetFilter(tex);
        RL.SetTextureWrap(tex, t.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        return tex;
    }

    /// <summary>Levels down to one pixel: each halves the one before (rounding down, never below one).</summary>
    internal static int MipmapLevels(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    /// <summary>
    /// Fills the upload buffer with the texture's pixels and, after them, each smaller level, every pixel the mean of
    /// the 2x2 pixels above it (the last row or column of an odd size repeats); returns the bytes used.
    /// </summary>
    private int MipmapChain(Engine.Texture2D t, int levels)
    {
        int total = 0;
        for (int l = 0, w = t.Width, h = t.Height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * 4;
        if (_levels.Length < total) _levels = new byte[Math.Max(total, _levels.Length * 2)];
        MemoryMarshal.AsBytes(t.Pixels).CopyTo(_levels);
        int src = 0, pw = t.Width, ph = t.Height;
        for (int l = 1; l < levels; l++)
        {
            int w = Math.Max(1, pw / 2), h = Math.Max(1, ph / 2);
            int dst = src + pw * ph * 4;
            Downsample(_levels.AsSpan(src, pw * ph * 4), pw, ph, _levels.AsSpan(dst, w * h * 4), w, h);
            src = dst; pw = w; ph = h;
        }
        return total;
    }

    internal static void Downsample(ReadOnlySpan<byte> from, int pw, int ph, Span<byte> to, int w, int h)
    {
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(2 * y, ph - 1) * pw, y1 = Math.Min(2 * y + 1, ph - 1) * pw;
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, pw - 1), x1 = Math.Min(2 * x + 1, pw - 1);
                int a = (y0 + x0) * 4, b = (y0 + x1) * 4, c = (y1 + x0) * 4, d = (y1 + x1) * 4, o = (y * w + x) * 4;
                for (int k = 0; k < 4; k++) to[o + k] = (byte)((from[a + k] + from[b + k] + from[c + k] + from[d + k] + 2) >> 2);
            }
        }
    }

    private const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601, LinearMipmapNearest = 0x2701;

    /// <summary>
    /// Smooth sampling within the nearest mipmap level: far surfaces do not shimmer, and each pixel reads one
    /// level instead of blending two (the scene's textures are soft patterns, so the step between levels does
    /// not show, and on a CPU rasteriser the second read is a large share of a textured pixel's cost).
    /// </summary>
    private static void SetFilter(Rl.Texture2D tex)
    {
        if (tex.Mipmaps <= 1) { RL.SetTextureFilter(tex, Rl.TextureFilter.Bilinear); return; }
        RlGl.TextureParameters(tex.Id, MinFilter, LinearMipmapNearest);
        RlGl.TextureParameters(tex.Id, MagFilter, Linear);
    }

    /// <summary>Frees a texture's GPU copy now.</summary>
    public void Forget(Engine.Texture2D texture)
    {
        if (_entries.Remove(texture, out var e)) RL.UnloadTexture(e.Texture);
    }

    /// <summary>Frees textures not drawn since <paramref name="olderThan"/>.</summary>
    public void Evict(long olderThan)
    {
        _stale.Clear();
        foreach (var kv in _entries) if (kv.Value.LastFrame < olderThan) _stale.Add(kv.Key);
        foreach (var k in _stale) { RL.UnloadTexture(_entries[k].Texture); _entries.Remove(k); }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var kv in _entries) RL.UnloadTexture(kv.Value.Texture);
        _entries.Clear();
    }
}
