using System.Numerics;
using FourSides.Engine;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlGl = Raylib_cs.Rlgl;

namespace FourSides.Desktop;

/// <summary>How the renderer draws the scene's meshes.</summary>
public enum MeshDrawing
{
    /// <summary>Copies of one mesh in one look drawn together, with one instanced draw call.</summary>
    Batched,
    /// <summary>Every renderer's mesh parts drawn one by one (FOURSIDES_RENDER=naive), for comparison.</summary>
    Naive,
}

/// <summary>
/// Draws a world with raylib. A frame is: clear, the 3D scene (lit meshes, opaque first and then transparent
/// ones back to front, then the 3D text labels, trails and particles), then every canvas of the UI and the
/// overlay labels, each step its own method so a pass can be put between them.
/// </summary>
public sealed unsafe partial class Renderer : IDisposable
{
    private readonly GpuMeshes _meshes = new();
    private readonly GpuTextures _textures = new();
    private readonly FontAtlas _font;
    private readonly TextDrawer _text;
    private readonly FullScreenPass _post;
    private readonly Rl.Texture2D _particle;
    private long _frame;

    // The camera of this frame, engine space.
    private Vector3 _camPos, _camFwd, _camRight, _camUp;
    private float _tanHalfV, _tanHalfH, _near, _far;
    // Screen pixels covered by one unit at distance one.
    private float _pixelsPerUnit;

    public Renderer(ILog log) : this(log, DrawingFromEnvironment()) { }

    public Renderer(ILog log, MeshDrawing drawing)
    {
        GlApi.Load();
        Drawing = CreateShaders(log, drawing);
        _post = new FullScreenPass(log);
        _font = FontAtlas.Load(log);
        _text = new TextDrawer(_font);
        var img = RL.GenImageGradientRadial(32, 32, 0.55f, new Rl.Color(255, 255, 255, 255), new Rl.Color(255, 255, 255, 0));
        _particle = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
        RL.SetTextureFilter(_particle, Rl.TextureFilter.Bilinear);
        WarmUpDrawing();
    }

    /// <summary>The drawing asked for by FOURSIDES_RENDER (batched unless it says "naive").</summary>
    public static MeshDrawing DrawingFromEnvironment() =>
        RunSettings.Current.NaiveDrawing ? MeshDrawing.Naive : MeshDrawing.Batched;

    /// <summary>How meshes are drawn (naive when batches were asked for but the GPU cannot draw instances).</summary>
    public MeshDrawing Drawing { get; }
    /// <summary>Where the font came from (a file path, or "built-in").</summary>
    public string FontSource => _font.Source;
    public int GpuMeshCount => _meshes.Count;
    /// <summary>Uploads of the scene's meshes (the window's first draws are not counted).</summary>
    public int MeshUploads => _meshes.Uploads - _warmupUploads;
    public int GpuTextureCount => _textures.Count;
    /// <summary>Scene mesh draw calls in the last frame.</summary>
    public int DrawCalls { get; private set; }
    /// <summary>Mesh parts (one renderer's sub-mesh each) drawn in the last frame.</summary>
    public int DrawnParts { get; private set; }
    /// <summary>Frames drawn through a camera's full-screen pass.</summary>
    public long PostPassFrames => _post.PassFrames;

    /// <summary>Draws the whole frame into the current raylib drawing (between BeginDrawing and EndDrawing).</summary>
    public void Render(World world)
    {
        _frame++;
        DrawCalls = 0;
        DrawnParts = 0;
        PrepareLoading(world);
        var cam = Camera.Main;
        var effect = cam != null ? _post.EffectOf(cam) : null;
        if (effect != null) _post.Begin();
        RL.ClearBackground(cam != null ? Gl.Color(cam.Background with { A = 1f }) : new Rl.Color(20, 22, 28, 255));
        if (cam != null) DrawScene(world, cam);
        if (effect != null) _post.End(effect);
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
        _pixelsPerUnit = world.ScreenSize.Y * 0.5f / _tanHalfV;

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

        if (cam.Sky != null) DrawSky(cam.Sky);
        SetLight(world, cam);
        RlGl.EnableDepthTest();
        RlGl.EnableDepthMask();
        RlGl.EnableBackfaceCulling();
        DrawMeshes(world);

        // Labels, trails and particles blend over the scene without writing depth.
        RlGl.DrawRenderBatchActive();
        RlGl.DisableBackfaceCulling();
        RlGl.DisableDepthMask();
        DrawLabels(world, onTop: false);
        DrawTrails(world);
        DrawParticles(world);
        RlGl.DrawRenderBatchActive();
        // Labels that nothing may cover: after everything else, without the depth test.
        RlGl.DisableDepthTest();
        DrawLabels(world, onTop: true);
        RlGl.DrawRenderBatchActive();
        RlGl.EnableDepthTest();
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
        _light = new FrameLight(Gl.Point(dir), color, ambient, Gl.Point(_camPos), new Vector3(bg.R, bg.G, bg.B), new Vector2(FogStart, _far));
    }

    /// <summary>Distance from the camera where the fog begins (it is full at the far plane).</summary>
    private float FogStart => _far * 0.45f;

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
        _post.Dispose();
        RL.UnloadTexture(_particle);
        DisposeShaders();
    }
}
