using System.Numerics;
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
    }

    private readonly LitShader _shader;
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures = new();
    private readonly FontAtlas _font;
    private readonly TextDrawer _text;
    private Rl.Material _material;
    private readonly Rl.Texture2D _particle;
    private readonly Engine.Material _defaultMaterial = new("default");
    private readonly List<Draw> _transparent = new();
    private long _frame;

    // The camera of this frame, engine space.
    private Vector3 _camPos, _camFwd, _camRight, _camUp;
    private float _tanHalfV, _tanHalfH, _near, _far;

    public Renderer(ILog log)
    {
        _shader = new LitShader();
        if (!_shader.Valid) log.Warning("The scene shader did not compile: drawing unlit with raylib's default shader.");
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
    }

    private void DrawMeshes(World world)
    {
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
            foreach (var part in entry.Parts)
            {
                var mat = mats.Length == 0 ? _defaultMaterial : mats[Math.Min(part.SubMesh, mats.Length - 1)] ?? _defaultMaterial;
                if (mat.Blend == Engine.BlendMode.Opaque) DrawPart(part.Mesh, mat, model, opaque: true);
                else _transparent.Add(new Draw { Mesh = part.Mesh, Material = mat, Model = model, Distance = Vector3.DistanceSquared(centre, _camPos) });
            }
        }
    }

    private static float RowSq(float a, float b, float c) => a * a + b * b + c * c;

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        RlGl.DisableDepthMask();
        var blend = Engine.BlendMode.Transparent;
        foreach (var d in _transparent)
        {
            if (d.Material.Blend != blend)
            {
                blend = d.Material.Blend;
                if (blend == Engine.BlendMode.Additive) RL.BeginBlendMode(Rl.BlendMode.Additive); else RL.EndBlendMode();
            }
            DrawPart(d.Mesh, d.Material, d.Model, opaque: false);
        }
        if (blend != Engine.BlendMode.Transparent) RL.EndBlendMode();
        RlGl.EnableDepthMask();
        _transparent.Clear();
    }

    private void DrawPart(Rl.Mesh mesh, Engine.Material mat, in Matrix4x4 model, bool opaque)
    {
        _shader.SetMaterial(mat.TextureScale, mat.TextureOffset, mat.Emission, mat.Lit, opaque);
        _material.Maps[0].Texture = _textures.Get(mat.MainTexture, _frame);
        _material.Maps[0].Color = Gl.Color(mat.Color);
        if (mat.DoubleSided) RlGl.DisableBackfaceCulling();
        RL.DrawMesh(mesh, _material, model);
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
        // The material's maps array belongs to raylib; its shader is ours and is already freed.
        RL.MemFree(_material.Maps);
    }
}
