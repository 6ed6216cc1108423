using System.Numerics;

namespace FourSides.Engine;

public enum BlendMode { Opaque, Transparent, Additive }

/// <summary>Surface settings of a renderer: colour, texture with tiling and offset, blending, lighting.</summary>
public sealed class Material
{
    public Material(string name = "material") { Name = name; }
    public Material(Material other)
    {
        Name = other.Name; Color = other.Color; MainTexture = other.MainTexture; TextureScale = other.TextureScale;
        TextureOffset = other.TextureOffset; Blend = other.Blend; Lit = other.Lit; Emission = other.Emission; DoubleSided = other.DoubleSided;
    }
    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture2D? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; } = Vector2.Zero;
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    public bool Lit { get; set; } = true;
    public bool DoubleSided { get; set; }
    /// <summary>Added light (0 none, 1 fully self-lit).</summary>
    public float Emission { get; set; }
    public Material Copy() => new(this) { Name = Name + " (copy)" };
}

/// <summary>Draws a mesh with one material per sub-mesh.</summary>
public class MeshRenderer : Component
{
    private Material[] _materials = Array.Empty<Material>();
    private bool _copied;

    public Mesh? Mesh { get; set; }
    /// <summary>The shared materials (changing one changes every renderer that uses it).</summary>
    public Material[] SharedMaterials { get => _materials; set { _materials = value; _copied = false; } }
    public Material? SharedMaterial { get => _materials.Length > 0 ? _materials[0] : null; set { _materials = value == null ? Array.Empty<Material>() : new[] { value }; _copied = false; } }

    /// <summary>This renderer's own copies of its materials, made on first use.</summary>
    public Material[] Materials
    {
        get
        {
            if (!_copied) { _materials = _materials.Select(m => m.Copy()).ToArray(); _copied = true; }
            return _materials;
        }
        set { _materials = value; _copied = true; }
    }

    public Material? Material { get => Materials.Length > 0 ? Materials[0] : null; set { _materials = value == null ? Array.Empty<Material>() : new[] { value }; _copied = true; } }
    public bool CastShadows { get; set; } = true;
    /// <summary>Whether the renderer is drawn (independent from the component's enabled flag).</summary>
    public bool Visible { get; set; } = true;

    public Bounds WorldBounds
    {
        get
        {
            if (Mesh == null) return new Bounds(Transform.Position, Transform.Position);
            return Mesh.Bounds.TransformedBy(Transform.LocalToWorld);
        }
    }
}

public enum TextAnchor { Center, Left, Right }

/// <summary>Text drawn in the 3D scene, facing along the object's forward axis (readable from behind it, looking along +z).</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line of text in world units.</summary>
    public float Size { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.6f);
    public TextAnchor Alignment { get; set; } = TextAnchor.Center;
    /// <summary>When true the label always turns to face the camera.</summary>
    public bool Billboard { get; set; }
}

public enum LightKind { Directional }

/// <summary>A directional light: the renderer lights lit materials with the first active one.</summary>
public sealed class Light : Component
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.35f, 0.37f, 0.42f);
    public Vector3 Direction => Transform.Forward;
}

/// <summary>A perspective camera. Screen coordinates are pixels with (0, 0) at the bottom-left.</summary>
public sealed class Camera : Component
{
    private static Camera? _main;
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);
    public int Depth { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            if (_main != null && !_main.IsDestroyed && _main.IsActiveAndEnabled && _main.GameObject.World == World.Current) return _main;
            var w = World.Current; if (w == null) return null;
            _main = null;
            foreach (var c in w.FindObjectsOfType<Camera>()) if (c.CompareTag("MainCamera")) { _main = c; break; }
            _main ??= w.FindObjectOfType<Camera>();
            return _main;
        }
    }

    public Vector2 PixelSize => GameObject.World.ScreenSize;
    public float Aspect => PixelSize.Y > 0 ? PixelSize.X / PixelSize.Y : 1f;

    /// <summary>World to camera space (left-handed, +z ahead).</summary>
    public Vector3 WorldToCamera(Vector3 p) => Transform.InverseTransformPoint(p) / Transform.LossyScale;

    /// <summary>Viewport point: x, y in 0..1 (bottom-left origin), z the distance ahead of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = MathX.Rotate(Quaternion.Inverse(Transform.Rotation), world - Transform.Position);
        float t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        if (MathF.Abs(c.Z) < 1e-6f) c.Z = 1e-6f;
        float x = c.X / (c.Z * t * Aspect), y = c.Y / (c.Z * t);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        float t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var c = new Vector3((v.X * 2f - 1f) * t * Aspect * v.Z, (v.Y * 2f - 1f) * t * v.Z, v.Z);
        return Transform.Position + MathX.Rotate(Transform.Rotation, c);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelSize.X, v.Y * PixelSize.Y, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(new Vector3(screen.X / PixelSize.X, screen.Y / PixelSize.Y, screen.Z));
    public Vector3 ScreenToViewportPoint(Vector3 s) => new(s.X / PixelSize.X, s.Y / PixelSize.Y, s.Z);
    public Vector3 ViewportToScreenPoint(Vector3 v) => new(v.X * PixelSize.X, v.Y * PixelSize.Y, v.Z);

    public Ray ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        return new Ray(Transform.Position, far - Transform.Position);
    }

    public Ray ViewportPointToRay(Vector2 v) => ScreenPointToRay(new Vector2(v.X * PixelSize.X, v.Y * PixelSize.Y));
}

/// <summary>A ray with a normalised direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction) { Origin = origin; Direction = MathX.NormalizeSafe(direction); }
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float d) => Origin + Direction * d;
}
