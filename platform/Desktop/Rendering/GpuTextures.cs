using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlGl = Raylib_cs.Rlgl;

namespace FourSides.Desktop;

/// <summary>
/// GPU copies of engine textures, uploaded on first use, updated when a texture's version changes and
/// freed when a texture has not been drawn for a while.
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

    public GpuTextures()
    {
        White = new Rl.Texture2D { Id = RlGl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        // The driver's first mipmap chain costs it far more than the ones after it (40 ms on a CPU rasteriser, which
        // compiles its down-sampling then): made once here, with the window, it does not land in the first frame
        // that shows a textured surface.
        RL.UnloadTexture(Upload(new Engine.Texture2D(4, 4)));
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
            fixed (Engine.Color32* p = texture.Pixels)
                RlGl.UpdateTexture(e.Texture.Id, 0, 0, texture.Width, texture.Height, Rl.PixelFormat.UncompressedR8G8B8A8, p);
            if (e.Texture.Mipmaps > 1) RL.GenTextureMipmaps(ref e.Texture);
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

    private static Rl.Texture2D Upload(Engine.Texture2D t)
    {
        uint id;
        // Engine rows are bottom-up and OpenGL's first row is v = 0, so the pixels go up as they are.
        fixed (Engine.Color32* p = t.Pixels) id = RlGl.LoadTexture(p, t.Width, t.Height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new Rl.Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        if (id == 0) return tex;
        if (t.Width > 1 || t.Height > 1) RL.GenTextureMipmaps(ref tex);
        SetFilter(tex);
        RL.SetTextureWrap(tex, t.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        return tex;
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
