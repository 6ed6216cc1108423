using System.Numerics;
using FourSides.Engine;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlGl = Raylib_cs.Rlgl;

namespace FourSides.Desktop;

/// <summary>
/// The full-screen pass of a camera's <see cref="ImageEffect"/>: the scene is drawn into a texture the size of
/// the window, which is then drawn to the screen through the effect's material: the image graded toward the
/// material's colour (a little more saturated, tinted) and darkened toward the corners, mixed in by the
/// colour's alpha. An effect whose alpha is 0 changes nothing and costs nothing: the scene is drawn straight to
/// the screen. FOURSIDES_POST=0 turns the pass off.
/// </summary>
internal sealed unsafe class FullScreenPass : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec3 image = texture(texture0, fragTexCoord).rgb;
            float strength = clamp(tint.a, 0.0, 1.0);
            float luma = dot(image, vec3(0.299, 0.587, 0.114));
            vec3 graded = clamp(mix(vec3(luma), image, 1.3), 0.0, 1.0) * tint.rgb;
            vec2 d = (fragTexCoord - 0.5) * vec2(1.0, 0.75);
            float vignette = mix(0.3, 1.0, smoothstep(0.62, 0.2, length(d)));
            finalColor = vec4(mix(image, graded * vignette, strength), 1.0);
        }
        """;

    private readonly Rl.Shader _shader;
    private readonly int _tint;
    private Rl.RenderTexture2D _target;
    private bool _hasTarget;
    private bool _drawing;

    public FullScreenPass(ILog log)
    {
        Enabled = RunSettings.Current.Post;
        if (!Enabled) return;
        _shader = RL.LoadShaderFromMemory(null, FragmentSource);
        Valid = RL.IsShaderValid(_shader) && _shader.Id != RlGl.GetShaderIdDefault();
        if (!Valid)
        {
            log.Warning("The full-screen shader did not compile: camera effects are skipped.");
            return;
        }
        _tint = RL.GetShaderLocation(_shader, "tint");
    }

    /// <summary>Off when FOURSIDES_POST=0.</summary>
    public bool Enabled { get; }
    public bool Valid { get; }
    /// <summary>Frames drawn through the pass so far.</summary>
    public long PassFrames { get; private set; }

    /// <summary>The material of the first active effect of <paramref name="camera"/> that would change the image, or none.</summary>
    public Engine.Material? EffectOf(Engine.Camera camera)
    {
        if (!Enabled || !Valid) return null;
        var components = camera.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ImageEffect effect || !effect.IsActiveAndEnabled) continue;
            var material = effect.PassMaterial;
            if (material != null && material.Color.A > 0f) return material;
        }
        return null;
    }

    /// <summary>Sends the following drawing into the pass's texture.</summary>
    public void Begin()
    {
        int w = Math.Max(1, RL.GetRenderWidth()), h = Math.Max(1, RL.GetRenderHeight());
        if (!_hasTarget || _target.Texture.Width != w || _target.Texture.Height != h)
        {
            if (_hasTarget) RL.UnloadRenderTexture(_target);
            _target = RL.LoadRenderTexture(w, h);
            RL.SetTextureFilter(_target.Texture, Rl.TextureFilter.Bilinear);
            _hasTarget = true;
        }
        RL.BeginTextureMode(_target);
        _drawing = true;
    }

    /// <summary>Draws the texture to the screen through <paramref name="material"/>.</summary>
    public void End(Engine.Material material)
    {
        if (!_drawing) return;
        _drawing = false;
        RL.EndTextureMode();
        var c = material.Color;
        var tint = new Vector4(c.R, c.G, c.B, c.A);
        RL.SetShaderValue(_shader, _tint, &tint, Rl.ShaderUniformDataType.Vec4);
        RL.BeginShaderMode(_shader);
        var tex = _target.Texture;
        // Render textures are stored upside down: the source rectangle flips them back.
        RL.DrawTexturePro(tex, new Rl.Rectangle(0, 0, tex.Width, -tex.Height),
            new Rl.Rectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight()), Vector2.Zero, 0f, Rl.Color.White);
        RL.EndShaderMode();
        PassFrames++;
    }

    public void Dispose()
    {
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        if (Valid) RL.UnloadShader(_shader);
    }
}
