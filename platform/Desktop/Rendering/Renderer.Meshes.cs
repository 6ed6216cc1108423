using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FourSides.Engine;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlGl = Raylib_cs.Rlgl;

namespace FourSides.Desktop;

/// <summary>
/// The scene's meshes. Every visible renderer's mesh parts are gathered with their material, then drawn either
/// in batches (copies of one GPU mesh in materials of equal settings drawn with one instanced call: opaque
/// batches grouped by texture and near to far, transparent ones back to front with runs of the same batch
/// merged) or one by one.
/// </summary>
public sealed unsafe partial class Renderer
{
    /// <summary>One mesh part of one renderer.</summary>
    private struct Draw
    {
        public uint Vao;
        public int Triangles;
        public Engine.Material Material;
        /// <summary>Engine local-to-world matrix followed by the mirror: OpenGL's column-major model matrix as it lies in memory.</summary>
        public Matrix4x4 Instance;
        /// <summary>Squared distance of the bounds' centre from the camera.</summary>
        public float Distance;
        /// <summary>Whether some of it may lie where the fog begins.</summary>
        public bool Fogged;
        public uint Texture;
        public int Group;
    }

    /// <summary>What makes two mesh parts drawable with one call: the same GPU mesh and equal material settings.</summary>
    private readonly record struct BatchKey(uint Vao, Engine.Color Color, Engine.Texture2D? Texture, Vector2 Scale, Vector2 Offset, Engine.BlendMode Blend, bool Lit, bool DoubleSided, float Emission)
    {
        public static BatchKey Of(uint vao, Engine.Material m) => new(vao, m.Color, m.MainTexture, m.TextureScale, m.TextureOffset, m.Blend, m.Lit, m.DoubleSided, m.Emission);
    }

    private struct Batch
    {
        public uint Vao;
        public int Triangles;
        public Engine.Material Material;
        public uint Texture;
        public float NearestDistance;
        public bool Fogged;
        public int Start, Count;
    }

    /// <summary>Batches grouped by texture, nearest first within a texture (one instance and one delegate, so sorting allocates nothing).</summary>
    private sealed class BatchOrder
    {
        public Batch[] Batches = Array.Empty<Batch>();
        public int Compare(int x, int y)
        {
            ref readonly var a = ref Batches[x];
            ref readonly var b = ref Batches[y];
            return a.Texture != b.Texture ? a.Texture.CompareTo(b.Texture) : a.NearestDistance.CompareTo(b.NearestDistance);
        }
    }

    private const int Textured = 1, Fogged = 2, Instanced = 4;
    // Shader variants by Textured | Fogged | Instanced; the textured, fogged one draws anything.
    private readonly LitShader?[] _variants = new LitShader?[8];
    private readonly long[] _variantFrame = new long[8];
    private LitShader? _main;
    private LitShader? _bound;
    private Rl.Material _fallback;
    private FrameLight _light;
    private readonly Engine.Material _defaultMaterial = new("default");
    private Matrix4x4 _viewProjection;
    private uint _boundTexture;
    private bool _culling;

    // Sized for a level with a crowd of a few hundred (every figure and its shadow is a part), so that the lists
    // do not grow while the crowd does; they double when a frame has more.
    private Draw[] _opaque = new Draw[1024], _transparent = new Draw[512], _sorted = new Draw[1024];
    private int _opaqueCount, _transparentCount;
    private Batch[] _batches = new Batch[256];
    private int[] _batchOrder = new int[256];
    private readonly BatchOrder _order = new();
    private Comparison<int>? _orderComparison;
    private int _batchCount;
    private readonly Dictionary<BatchKey, int> _batchIndex = new(256);
    private Matrix4x4[] _instances = new Matrix4x4[1536];
    private uint _instanceBuffer;
    private nint _instanceBufferBytes;

    private readonly record struct FrameLight(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector3 ViewPosition, Vector3 FogColor, Vector2 FogRange);

    private MeshDrawing CreateShaders(ILog log, MeshDrawing drawing)
    {
        _fallback = RL.LoadMaterialDefault();
        var main = new LitShader(textured: true, fog: true);
        if (!main.Valid)
        {
            main.Dispose();
            log.Warning("The scene shader did not compile: drawing unlit with raylib's default shader.");
            return MeshDrawing.Naive;
        }
        _main = main;
        _variants[Textured | Fogged] = main;
        _fallback.Shader = main.Shader;
        bool instancing = drawing == MeshDrawing.Batched && GlApi.Instancing;
        for (int v = 0; v < _variants.Length; v++)
        {
            if (_variants[v] != null || ((v & Instanced) != 0 && !instancing)) continue;
            var shader = new LitShader(textured: (v & Textured) != 0, fog: (v & Fogged) != 0, instanced: (v & Instanced) != 0);
            if (shader.Valid) _variants[v] = shader;
            else shader.Dispose();
        }
        if (drawing == MeshDrawing.Batched && (!instancing || _variants[Textured | Fogged | Instanced] == null))
        {
            log.Warning("This GPU cannot draw instanced meshes: every mesh is drawn on its own.");
            return MeshDrawing.Naive;
        }
        return drawing;
    }

    private void DisposeShaders()
    {
        for (int v = 0; v < _variants.Length; v++) { _variants[v]?.Dispose(); _variants[v] = null; }
        if (_instanceBuffer != 0) GlApi.DeleteBuffer(_instanceBuffer);
        // The material's maps array belongs to raylib; its shader is ours and is already freed.
        RL.MemFree(_fallback.Maps);
    }

    private void DrawMeshes(World world)
    {
        Gather(world);
        if (_main == null) DrawFallback();
        else if (Drawing == MeshDrawing.Batched) DrawBatched();
        else DrawNaive();
        _opaqueCount = _transparentCount = 0;
    }

    /// <summary>Collects the visible renderers' mesh parts into the opaque and transparent lists.</summary>
    private void Gather(World world)
    {
        _opaqueCount = _transparentCount = 0;
        float fogStart = FogStart;
        foreach (var mr in world.Registry<MeshRenderer>())
        {
            if (!mr.Visible || !mr.IsActiveAndEnabled) continue;
            var mesh = mr.Mesh;
            if (mesh == null || mesh.Vertices.Length == 0) continue;
            var entry = _meshes.Get(mesh, _frame);
            if (entry.Parts.Length == 0) continue;
            var l2w = mr.Transform.LocalToWorld;
            var centre = Vector3.Transform(entry.Centre, l2w);
            float scale = MathF.Sqrt(MathF.Max(RowSq(l2w.M11, l2w.M12, l2w.M13), MathF.Max(RowSq(l2w.M21, l2w.M22, l2w.M23), RowSq(l2w.M31, l2w.M32, l2w.M33))));
            float radius = entry.Radius * scale;
            if (!Visible(centre, radius)) continue;
            float distance = Vector3.DistanceSquared(centre, _camPos);
            // A mesh too small on screen for its detail to show is drawn with its coarser form.
            if (mesh.LowDetail != null)
            {
                float pixels = 2f * radius * _pixelsPerUnit / MathF.Max(MathF.Sqrt(distance), _near);
                for (var low = mesh.LowDetail; low != null && pixels < mesh.LowDetailBelowPixels && low.Vertices.Length > 0; low = mesh.LowDetail)
                {
                    var lowEntry = _meshes.Get(low, _frame);
                    if (lowEntry.Parts.Length == 0) break;
                    mesh = low;
                    entry = lowEntry;
                }
            }
            var instance = l2w * Gl.Mirror;
            var mats = mr.SharedMaterials;
            bool fogged = MathF.Sqrt(distance) + radius > fogStart;
            foreach (var part in entry.Parts)
            {
                var mat = mats.Length == 0 ? _defaultMaterial : mats[Math.Min(part.SubMesh, mats.Length - 1)] ?? _defaultMaterial;
                var draw = new Draw
                {
                    Vao = part.Mesh.VaoId, Triangles = part.Mesh.TriangleCount, Material = mat, Instance = instance,
                    Distance = distance, Fogged = fogged, Texture = _textures.Get(mat.MainTexture, _frame).Id,
                };
                if (mat.Blend == Engine.BlendMode.Opaque) Push(ref _opaque, ref _opaqueCount, draw);
                else Push(ref _transparent, ref _transparentCount, draw);
            }
        }
        DrawnParts = _opaqueCount + _transparentCount;
    }

    private static void Push<T>(ref T[] list, ref int count, in T item)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = item;
    }

    private static float RowSq(float a, float b, float c) => a * a + b * b + c * c;

    // ---- one by one ----

    private void DrawNaive()
    {
        var opaque = _opaque.AsSpan(0, _opaqueCount);
        // Opaque surfaces grouped by texture, and near to far within a texture so that the depth test spares
        // the shading of hidden pixels.
        opaque.Sort(static (a, b) => a.Texture != b.Texture ? a.Texture.CompareTo(b.Texture) : a.Distance.CompareTo(b.Distance));
        BeginMeshes();
        foreach (ref readonly var d in opaque) DrawOne(d, opaque: true);
        var transparent = _transparent.AsSpan(0, _transparentCount);
        transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        BeginTransparent();
        foreach (ref readonly var d in transparent) { SetBlend(d.Material.Blend); DrawOne(d, opaque: false); }
        EndTransparent();
        EndMeshes();
    }

    private void DrawOne(in Draw d, bool opaque)
    {
        var mat = d.Material;
        SetCulling(!mat.DoubleSided);
        var shader = Use(mat.MainTexture != null, fog: true, instanced: false);
        if (shader.Textured) BindTexture(d.Texture);
        SetMaterial(shader, mat, opaque);
        var model = Matrix4x4.Transpose(d.Instance);
        shader.DrawMesh(d.Vao, d.Triangles, model, _viewProjection);
        DrawCalls++;
    }

    /// <summary>raylib's default shader (ours did not compile): its own draw call binds and unbinds everything.</summary>
    private void DrawFallback()
    {
        RlGl.DrawRenderBatchActive();
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? _opaque.AsSpan(0, _opaqueCount) : _transparent.AsSpan(0, _transparentCount);
            foreach (ref readonly var d in list)
            {
                var mesh = new Rl.Mesh { VaoId = d.Vao, TriangleCount = d.Triangles, VertexCount = 3 * d.Triangles };
                _fallback.Maps[0].Texture = _textures.Get(d.Material.MainTexture, _frame);
                _fallback.Maps[0].Color = Gl.Color(d.Material.Color);
                RL.DrawMesh(mesh, _fallback, Matrix4x4.Transpose(d.Instance));
                DrawCalls++;
            }
        }
    }

    // ---- batched ----

    private void DrawBatched()
    {
        int instances = 0;
        // Opaque parts: into batches, each batch's parts near to far.
        _batchIndex.Clear();
        _batchCount = 0;
        var opaque = _opaque.AsSpan(0, _opaqueCount);
        for (int i = 0; i < opaque.Length; i++)
        {
            ref var d = ref opaque[i];
            var key = BatchKey.Of(d.Vao, d.Material);
            ref int index = ref CollectionsMarshal.GetValueRefOrAddDefault(_batchIndex, key, out bool exists);
            if (!exists)
            {
                index = _batchCount;
                Push(ref _batches, ref _batchCount, new Batch { Vao = d.Vao, Triangles = d.Triangles, Material = d.Material, Texture = d.Texture, NearestDistance = float.MaxValue });
            }
            ref var b = ref _batches[index];
            b.Count++;
            if (d.Distance < b.NearestDistance) b.NearestDistance = d.Distance;
            b.Fogged |= d.Fogged;
            d.Group = index;
        }
        if (_sorted.Length < opaque.Length) _sorted = new Draw[_opaque.Length];
        for (int g = 0, start = 0; g < _batchCount; g++) { _batches[g].Start = start; start += _batches[g].Count; _batches[g].Count = 0; }
        foreach (ref readonly var d in opaque)
        {
            ref var b = ref _batches[d.Group];
            _sorted[b.Start + b.Count++] = d;
        }
        for (int g = 0; g < _batchCount; g++)
        {
            ref readonly var b = ref _batches[g];
            _sorted.AsSpan(b.Start, b.Count).Sort(static (x, y) => x.Distance.CompareTo(y.Distance));
        }
        EnsureInstances(_opaqueCount + _transparentCount);
        for (int i = 0; i < opaque.Length; i++) _instances[i] = _sorted[i].Instance;
        instances = opaque.Length;
        if (_batchOrder.Length < _batchCount) _batchOrder = new int[_batches.Length];
        for (int g = 0; g < _batchCount; g++) _batchOrder[g] = g;
        // Batches grouped by texture, nearest first within a texture.
        _order.Batches = _batches;
        _orderComparison ??= _order.Compare;
        _batchOrder.AsSpan(0, _batchCount).Sort(_orderComparison);

        // Transparent parts: back to front; neighbours of one batch are drawn together (in the same order).
        var transparent = _transparent.AsSpan(0, _transparentCount);
        transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        for (int i = 0; i < transparent.Length; i++) _instances[instances + i] = transparent[i].Instance;

        Upload(_opaqueCount + _transparentCount);
        BeginMeshes();
        for (int o = 0; o < _batchCount; o++)
        {
            ref readonly var b = ref _batches[_batchOrder[o]];
            DrawBatch(b.Material, b.Vao, b.Triangles, b.Texture, b.Fogged, b.Start, b.Count, opaque: true);
        }
        // The opaque part is the bulk of the frame: a CPU rasteriser can fill it on its own threads while the
        // rest of the frame is sent.
        GlApi.Flush();
        BeginTransparent();
        for (int i = 0; i < transparent.Length;)
        {
            ref readonly var first = ref transparent[i];
            var key = BatchKey.Of(first.Vao, first.Material);
            int end = i + 1;
            bool fogged = first.Fogged;
            while (end < transparent.Length && BatchKey.Of(transparent[end].Vao, transparent[end].Material) == key) fogged |= transparent[end++].Fogged;
            SetBlend(first.Material.Blend);
            DrawBatch(first.Material, first.Vao, first.Triangles, first.Texture, fogged, instances + i, end - i, opaque: false);
            i = end;
        }
        EndTransparent();
        EndMeshes();
    }

    private void DrawBatch(Engine.Material mat, uint vao, int triangles, uint texture, bool fogged, int first, int count, bool opaque)
    {
        SetCulling(!mat.DoubleSided);
        var shader = Use(mat.MainTexture != null, fogged, instanced: true);
        if (shader.Textured) BindTexture(texture);
        SetMaterial(shader, mat, opaque);
        shader.DrawInstanced(vao, triangles, _instanceBuffer, first, count);
        DrawCalls++;
    }

    private void EnsureInstances(int count)
    {
        if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
    }

    /// <summary>Hands this frame's instance matrices to the GPU in one buffer.</summary>
    private unsafe void Upload(int count)
    {
        if (_instanceBuffer == 0) _instanceBuffer = GlApi.GenBuffer();
        nint bytes = (nint)Math.Max(count, 1) * sizeof(Matrix4x4);
        GlApi.BindBuffer(GlApi.ArrayBuffer, _instanceBuffer);
        if (bytes > _instanceBufferBytes) _instanceBufferBytes = Math.Max(bytes, _instanceBufferBytes * 2);
        // A fresh store each frame, so that no draw waits for the last frame's use of the buffer.
        GlApi.BufferData(GlApi.ArrayBuffer, _instanceBufferBytes, null, GlApi.StreamDraw);
        fixed (Matrix4x4* p = _instances) GlApi.BufferSubData(GlApi.ArrayBuffer, 0, bytes, p);
        GlApi.BindBuffer(GlApi.ArrayBuffer, 0);
    }

    // ---- state, sent only when it changes ----

    /// <summary>Starts the run of scene mesh draws: shaders are bound as needed and only changed state is sent.</summary>
    private void BeginMeshes()
    {
        RlGl.DrawRenderBatchActive();
        _viewProjection = RlGl.GetMatrixProjection() * RlGl.GetMatrixModelview();
        _boundTexture = uint.MaxValue;
        _bound = null;
        _culling = true;
        RlGl.ActiveTextureSlot(0);
    }

    private void EndMeshes()
    {
        SetCulling(true);
        if (_bound == null) return;
        _bound.EndMeshes();
        _bound = null;
        RlGl.ActiveTextureSlot(0);
        RlGl.DisableTexture();
    }

    private Engine.BlendMode _blend;

    private void BeginTransparent()
    {
        if (_transparentCount == 0) return;
        RlGl.DisableDepthMask();
        _blend = Engine.BlendMode.Transparent;
    }

    private void SetBlend(Engine.BlendMode blend)
    {
        if (blend == _blend) return;
        _blend = blend;
        if (blend == Engine.BlendMode.Additive) RL.BeginBlendMode(Rl.BlendMode.Additive); else RL.EndBlendMode();
    }

    private void EndTransparent()
    {
        if (_transparentCount == 0) return;
        if (_blend != Engine.BlendMode.Transparent) RL.EndBlendMode();
        RlGl.EnableDepthMask();
    }

    private void SetCulling(bool on)
    {
        if (on == _culling) return;
        _culling = on;
        if (on) RlGl.EnableBackfaceCulling(); else RlGl.DisableBackfaceCulling();
    }

    private void BindTexture(uint texture)
    {
        if (texture == _boundTexture) return;
        RlGl.EnableTexture(texture);
        _boundTexture = texture;
    }

    /// <summary>The variant for a draw, bound; its frame values are sent on its first use in a frame.</summary>
    private LitShader Use(bool textured, bool fog, bool instanced)
    {
        int v = (textured ? Textured : 0) | (fog ? Fogged : 0) | (instanced ? Instanced : 0);
        // A missing variant gives way to one that draws the same picture: with fog, then with the texture.
        if (_variants[v] == null) v |= Fogged;
        if (_variants[v] == null) v |= Textured;
        var shader = _variants[v]!;
        if (_variantFrame[v] != _frame)
        {
            _variantFrame[v] = _frame;
            var l = _light;
            shader.SetFrame(l.Direction, l.Color, l.Ambient, l.ViewPosition, l.FogColor, l.FogRange);
            shader.BeginMeshes(_viewProjection);
            _bound = shader;
        }
        else if (shader != _bound)
        {
            shader.Bind();
            _bound = shader;
        }
        return shader;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SetMaterial(LitShader shader, Engine.Material mat, bool opaque)
    {
        var c = Gl.Color(mat.Color);
        shader.SetMaterialBound(new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f), mat.TextureScale, mat.TextureOffset, mat.Emission, mat.Lit, opaque);
    }
}
