using System.Numerics;
using FourSides.Engine;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlGl = Raylib_cs.Rlgl;

namespace FourSides.Desktop;

/// <summary>
/// First draws made when the window opens. A CPU rasteriser compiles code for every new combination of shader,
/// blending, depth writes, culling, vertex layout and texture sampling the first time one is drawn: 3 to 35 ms
/// each (a shader's first draw costs the most), and left to the game the first frames that showed the level paid
/// 15 to 35 ms each for it. Here every combination the scene's drawing can make is drawn once into a single
/// pixel before the first frame, while the game's code is still being compiled on the other cores (about 0.2 s
/// on a CPU rasteriser, far less on a GPU); the first frame's clear wipes the pixel.
/// </summary>
public sealed partial class Renderer
{
    /// <summary>One combination: how a mesh is drawn with the lit shader, or (Immediate) how raylib's own shader draws quads.</summary>
    private readonly record struct WarmupDraw(bool Immediate, bool Coloured, Engine.BlendMode Blend, int Texture, bool DoubleSided, bool Fogged, bool DepthTested);

    private Engine.Texture2D?[] _warmupTextures = Array.Empty<Engine.Texture2D?>();
    private Engine.Mesh? _warmupPlain, _warmupColoured;
    private readonly Engine.Material _warmupMaterial = new("first draws");
    private int _warmupUploads;

    private void WarmUpDrawing()
    {
        _warmupTextures = new Engine.Texture2D?[]
        {
            // Untextured, then mipmapped (as every scene texture larger than a pixel is) repeating and clamped, then single-level.
            null,
            new Engine.Texture2D(4, 4) { Repeat = true }, new Engine.Texture2D(4, 4) { Repeat = false },
            new Engine.Texture2D(1, 1) { Repeat = true }, new Engine.Texture2D(1, 1) { Repeat = false },
        };
        _warmupPlain = WarmupTriangle(colors: false);
        _warmupColoured = WarmupTriangle(colors: true);
        RlGl.DrawRenderBatchActive();
        RlGl.Viewport(0, 0, 1, 1);
        _light = new FrameLight(-Vector3.UnitY, Vector3.One, Vector3.One, Vector3.Zero, Vector3.Zero, new Vector2(1f, 2f));
        EnsureInstances(1);
        _instances[0] = Matrix4x4.Identity;
        Upload(1);
        BeginMeshes();
        foreach (var draw in WarmupDraws()) DrawFirst(draw);
        EndMeshes();
        RL.EndBlendMode();
        if (_main != null) SortAndBatchOnce();
        RlGl.DrawRenderBatchActive();
        RlGl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        RlGl.EnableDepthTest();
        RlGl.EnableDepthMask();
        RlGl.EnableBackfaceCulling();
        Array.Fill(_variantFrame, -1);
        DrawCalls = 0;
        foreach (var t in _warmupTextures) if (t != null) _textures.Forget(t);
        _meshes.Forget(_warmupPlain);
        _meshes.Forget(_warmupColoured);
        _warmupUploads = _meshes.Uploads;
        _warmupTextures = Array.Empty<Engine.Texture2D?>();
        _warmupPlain = _warmupColoured = null;
    }

    private void DrawFirst(in WarmupDraw w)
    {
        uint texture = _textures.Get(_warmupTextures[w.Texture], _frame).Id;
        if (w.Blend == Engine.BlendMode.Additive) RL.BeginBlendMode(Rl.BlendMode.Additive); else RL.EndBlendMode();
        if (w.Blend == Engine.BlendMode.Opaque) RlGl.EnableDepthMask(); else RlGl.DisableDepthMask();
        if (w.DepthTested) RlGl.EnableDepthTest(); else RlGl.DisableDepthTest();
        if (w.Immediate)
        {
            RlGl.DisableBackfaceCulling();
            _culling = false;
            RlGl.SetTexture(w.Texture == 0 ? _textures.White.Id : w.Texture == 1 ? _particle.Id : _font.TextureId);
            RlGl.Begin(Rl.DrawMode.Quads);
            RlGl.Color4ub(255, 255, 255, 255);
            RlGl.TexCoord2f(0, 0); RlGl.Vertex3f(0, 0, 0);
            RlGl.TexCoord2f(0, 1); RlGl.Vertex3f(0, 1, 0);
            RlGl.TexCoord2f(1, 1); RlGl.Vertex3f(1, 1, 0);
            RlGl.TexCoord2f(1, 0); RlGl.Vertex3f(1, 0, 0);
            RlGl.End();
            RlGl.SetTexture(0);
            RlGl.DrawRenderBatchActive();
            // raylib's batch leaves its own shader and texture bound.
            _bound = null;
            _boundTexture = uint.MaxValue;
            return;
        }
        if (_main == null) return;
        var mat = _warmupMaterial;
        mat.MainTexture = _warmupTextures[w.Texture];
        mat.Blend = w.Blend;
        mat.DoubleSided = w.DoubleSided;
        var part = _meshes.Get(w.Coloured ? _warmupColoured! : _warmupPlain!, _frame).Parts[0].Mesh;
        bool opaque = w.Blend == Engine.BlendMode.Opaque;
        if (Drawing == MeshDrawing.Batched) DrawBatch(mat, part.VaoId, part.TriangleCount, texture, w.Fogged, 0, 1, opaque);
        else DrawOne(new Draw { Vao = part.VaoId, Triangles = part.TriangleCount, Material = mat, Instance = Matrix4x4.Identity, Texture = texture }, opaque);
    }

    /// <summary>A few opaque and transparent parts through the frame's own sorting and batching, so that its code is ready too.</summary>
    private void SortAndBatchOnce()
    {
        var part = _meshes.Get(_warmupPlain!, _frame).Parts[0].Mesh;
        _opaqueCount = _transparentCount = 0;
        for (int i = 0; i < 3; i++)
        {
            var opaque = new Draw { Vao = part.VaoId, Triangles = part.TriangleCount, Material = _defaultMaterial, Instance = Matrix4x4.Identity, Distance = i, Texture = _textures.White.Id };
            Push(ref _opaque, ref _opaqueCount, opaque);
            Push(ref _transparent, ref _transparentCount, opaque with { Material = _warmupMaterial });
        }
        _warmupMaterial.MainTexture = null;
        _warmupMaterial.Blend = Engine.BlendMode.Transparent;
        if (Drawing == MeshDrawing.Batched) DrawBatched(); else DrawNaive();
        _opaqueCount = _transparentCount = 0;
    }

    /// <summary>Every combination: meshes in each blending, texture, culling, vertex layout and fog, and raylib's shader as the scene uses it.</summary>
    private static IEnumerable<WarmupDraw> WarmupDraws()
    {
        foreach (var blend in WarmupBlends)
            for (int texture = 0; texture < 5; texture++)
                for (int sides = 0; sides < 2; sides++)
                    for (int colours = 0; colours < 2; colours++)
                        for (int fog = 0; fog < 2; fog++)
                            yield return new WarmupDraw(false, colours == 1, blend, texture, sides == 1, fog == 1, true);
        // raylib's shader: the scene's labels, trails and particles (depth tested, no depth writes) and the sky and the
        // interface (no depth test), with each of its textures (white, the particle's, the font's).
        for (int depth = 0; depth < 2; depth++)
            for (int texture = 0; texture < 3; texture++)
                yield return new WarmupDraw(true, false, Engine.BlendMode.Transparent, texture, true, false, depth == 0);
    }

    private static readonly Engine.BlendMode[] WarmupBlends = { Engine.BlendMode.Opaque, Engine.BlendMode.Transparent, Engine.BlendMode.Additive };
    private static readonly int[] WarmupTriangleIndices = { 0, 1, 2 };

    private static Engine.Mesh WarmupTriangle(bool colors)
    {
        var mesh = new Engine.Mesh
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
            Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
            Uv = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY },
        };
        if (colors) mesh.Colors = new[] { new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255) };
        mesh.SetTriangles(WarmupTriangleIndices, 0);
        return mesh;
    }
}
