using System.Numerics;
using System.Runtime.InteropServices;
using FourSides.Engine;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlGl = Raylib_cs.Rlgl;

namespace FourSides.Desktop;

/// <summary>
/// Draws a world with raylib: the lit scene meshes (opaque first, then transparent ones back to front), the
/// 3D text labels, trails and particles, then every canvas of the UI and the overlay labels.
/// </summary>
public sealed unsafe partial class Renderer : IDisposable
{
    private struct Draw
    {
        public Rl.Mesh Mesh;
        public Engine.Material Material;
        public Matrix4x4 Model;
        public float Distance;
        public uint Texture;
    }

    private readonly LitShader _shader;
    // The untextured variant, or null when it did not compile (the textured one then draws everything).
    private readonly LitShader? _plain;
    private LitShader? _bound;
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures = new();
    private readonly FontAtlas _font;
    private readonly TextDrawer _text;
    private Rl.Material _material;
    private readonly Rl.Texture2D _particle;
    private readonly Engine.Material _defaultMaterial = new("default");
    private readonly List<Draw> _opaque = new();
    private readonly List<Draw> _transparent = new();
    private Matrix4x4 _viewProjection;
    private uint _boundTexture;
    private long _frame;

    // The camera of this frame, engine space.
    private Vector3 _camPos, _camFwd, _camRight, _camUp;
    private float _tanHalfV, _tanHalfH, _near, _far;

    public Renderer(ILog log)
    {
        _shader = new LitShader();
        if (!_shader.Valid) log.Warning("The scene shader did not compile: drawing unlit with raylib's default shader.");
        if (_shader.Valid)
        {
            _plain = new LitShader(textured: false);
            if (!_plain.Valid) { _plain.Dispose(); _plain = null; }
        }
        _material = RL.LoadMaterialDefault();
        if (_shader.Valid) _material.Shader = _shader.Shader;
        _font = FontAtlas.Load(log);
        _text = new TextDrawer(_font);
        var img = RL.GenImageGradientRadial(32, 32, 0.55f, new Rl.Color(255, 255, 255, 255), new Rl.Color(255, 255, 255, 0));
        _particle = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(_particle, Rl.TextureFilter.Bilinear);
    }

    /// <summary>Where the font came from (a file path, or "built-in").</summary>
    public string FontSource => _font.Source;
    public int GpuMeshCount => _meshes.Count;
    public int MeshUploads => _meshes.Uploads;
    public int GpuTextureCount => _textures.Count;
    /// <summary>Scene mesh parts drawn in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws the whole frame into the current raylib drawing (between BeginDrawing and EndDrawing).</summary>
    public void Render(World world)
    {
        _frame++;
        DrawCalls = 0;
        var cam = Camera.Main;
        RL.ClearBackground(cam != null ? Gl.Color(cam.Background with { A = 1f }) : new Rl.Color(20, 22, 28, 255));
        if (cam != null) DrawScene(world, cam);
        DrawUi(world);
        if (_frame % 120 == 0)
        {
            _meshes.Evict(_frame - 300);
            _textures.Evict(_frame - 300);
        }
    }

    private void DrawScene(World world, Camera cam)
    {
        var t = cam.Transform;
        var rot = t.Rotation;
        _camPos = t.Position;
        _camFwd = MathX.Rotate(rot, MathX.Forward);
        _camUp = MathX.Rotate(rot, MathX.Up);
        _camRight = MathX.Rotate(rot, MathX.Right);
        _near = MathF.Max(cam.NearClip, 1e-3f);
        _far = MathF.Max(cam.FarClip, _near + 1e-2f);
        _tanHalfV = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
        _tanHalfH = _tanHalfV * cam.Aspect;

        var camera = new Rl.Camera3D
        {
            Position = Gl.Point(_camPos),
            Target = Gl.Point(_camPos + _camFwd),
            Up = Gl.Point(_camUp),
            FovY = Math.Clamp(cam.FieldOfView, 1f, 179f),
            Projection = Rl.CameraProjection.Perspective,
        };
        RlGl.SetClipPlanes(_near, _far);
        RL.BeginMode3D(camera);

        SetLight(world, cam);
        RlGl.EnableDepthTest();
        RlGl.EnableDepthMask();
        RlGl.EnableBackfaceCulling();
        DrawMeshes(world);
        DrawTransparent();

        // Labels, trails and particles blend over the scene without writing depth.
        RlGl.DrawRenderBatchActive();
        RlGl.DisableBackfaceCulling();
        RlGl.DisableDepthMask();
        DrawLabels(world);
        DrawTrails(world);
        DrawParticles(world);
        RlGl.DrawRenderBatchActive();
        RlGl.EnableDepthMask();
        RlGl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    private void SetLight(World world, Camera cam)
    {
        Light? light = null;
        foreach (var l in world.Registry<Light>()) if (l.IsActiveAndEnabled) { light = l; break; }
        Vector3 dir, color, ambient;
        if (light != null)
        {
            dir = MathX.NormalizeSafe(light.Direction);
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }
        else
        {
            dir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            color = new Vector3(0.6f);
            ambient = new Vector3(0.5f);
        }
        var bg = cam.Background;
        _shader.SetFrame(Gl.Point(dir), color, ambient, Gl.Point(_camPos), new Vector3(bg.R, bg.G, bg.B), new Vector2(_far * 0.45f, _far));
        _plain?.SetFrame(Gl.Point(dir), color, ambient, Gl.Point(_camPos), new Vector3(bg.R, bg.G, bg.B), new Vector2(_far * 0.45f, _far));
    }

    private void DrawMeshes(World world)
    {
        _opaque.Clear();
        _transparent.Clear();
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
            if (!Visible(centre, entry.Radius * scale)) continue;
            var model = Gl.Model(l2w);
            var mats = mr.SharedMaterials;
            float distance = Vector3.DistanceSquared(centre, _camPos);
            foreach (var part in entry.Parts)
            {
                var mat = mats.Length == 0 ? _defaultMaterial : mats[Math.Min(part.SubMesh, mats.Length - 1)] ?? _defaultMaterial;
                var draw = new Draw { Mesh = part.Mesh, Material = mat, Model = model, Distance = distance, Texture = _textures.Get(mat.MainTexture, _frame).Id };
                if (mat.Blend == Engine.BlendMode.Opaque) _opaque.Add(draw);
                else _transparent.Add(draw);
            }
        }

        // Opaque surfaces grouped by texture, and near to far within a texture so that the depth test spares
        // the shading of hidden pixels.
        _opaque.Sort(static (a, b) => a.Texture != b.Texture ? a.Texture.CompareTo(b.Texture) : a.Distance.CompareTo(b.Distance));
        BeginMeshes();
        foreach (ref readonly var d in CollectionsMarshal.AsSpan(_opaque)) DrawPart(d, opaque: true);
        _opaque.Clear();
    }

    private static float RowSq(float a, float b, float c) => a * a + b * b + c * c;

    private void DrawTransparent()
    {
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
            RlGl.DisableDepthMask();
            var blend = Engine.BlendMode.Transparent;
            foreach (ref readonly var d in CollectionsMarshal.AsSpan(_transparent))
            {
                if (d.Material.Blend != blend)
                {
                    blend = d.Material.Blend;
                    if (blend == Engine.BlendMode.Additive) RL.BeginBlendMode(Rl.BlendMode.Additive); else RL.EndBlendMode();
                }
                DrawPart(d, opaque: false);
            }
            if (blend != Engine.BlendMode.Transparent) RL.EndBlendMode();
            RlGl.EnableDepthMask();
            _transparent.Clear();
        }
        EndMeshes();
    }

    /// <summary>Starts the run of scene mesh draws: the shader stays bound and only changed state is sent.</summary>
    private void BeginMeshes()
    {
        RlGl.DrawRenderBatchActive();
        _viewProjection = RlGl.GetMatrixProjection() * RlGl.GetMatrixModelview();
        _boundTexture = uint.MaxValue;
        if (_shader.Valid)
        {
            _plain?.BeginMeshes();
            _shader.BeginMeshes();
            _bound = _shader;
            RlGl.ActiveTextureSlot(0);
        }
    }

    private void EndMeshes()
    {
        if (!_shader.Valid) return;
        _shader.EndMeshes();
        RlGl.ActiveTextureSlot(0);
        RlGl.DisableTexture();
    }

    private void DrawPart(in Draw d, bool opaque)
    {
        var mat = d.Material;
        if (mat.DoubleSided) RlGl.DisableBackfaceCulling();
        if (_shader.Valid)
        {
            var shader = mat.MainTexture == null && _plain != null ? _plain : _shader;
            if (shader != _bound) { shader.Bind(); _bound = shader; }
            if (shader.Textured && d.Texture != _boundTexture) { RlGl.EnableTexture(d.Texture); _boundTexture = d.Texture; }
            var c = Gl.Color(mat.Color);
            shader.SetMaterialBound(new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f), mat.TextureScale, mat.TextureOffset, mat.Emission, mat.Lit, opaque);
            shader.DrawMesh(d.Mesh, d.Model, _viewProjection);
        }
        else
        {
            // raylib's default shader: its own draw call binds and unbinds everything.
            _material.Maps[0].Texture = _textures.Get(mat.MainTexture, _frame);
            _material.Maps[0].Color = Gl.Color(mat.Color);
            RL.DrawMesh(d.Mesh, _material, d.Model);
        }
        if (mat.DoubleSided) RlGl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>Whether a sphere (engine space) can be seen by this frame's camera.</summary>
    private bool Visible(Vector3 centre, float radius)
    {
        var v = centre - _camPos;
        float z = Vector3.Dot(v, _camFwd);
        if (z + radius < _near || z - radius > _far) return false;
        float x = Vector3.Dot(v, _camRight), y = Vector3.Dot(v, _camUp);
        // Distance to each side plane through the eye.
        float ch = 1f / MathF.Sqrt(1f + _tanHalfH * _tanHalfH), sh = _tanHalfH * ch;
        float cv = 1f / MathF.Sqrt(1f + _tanHalfV * _tanHalfV), sv = _tanHalfV * cv;
        if (x * ch - z * sh > radius || -x * ch - z * sh > radius) return false;
        if (y * cv - z * sv > radius || -y * cv - z * sv > radius) return false;
        return true;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _textures.Dispose();
        _font.Dispose();
        RL.UnloadTexture(_particle);
        _shader.Dispose();
        _plain?.Dispose();
        // The material's maps array belongs to raylib; its shader is ours and is already freed.
        RL.MemFree(_material.Maps);
    }
}
