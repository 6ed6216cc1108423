using System.Numerics;

namespace FourSides.Engine;

/// <summary>A perspective camera. Screen coordinates are pixels with (0, 0) at the bottom-left.</summary>
public sealed class Camera : Component
{
    // The last main camera found, per world.
    private static readonly WorldSlot<Camera> MainFound = new();
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);
    public int Depth { get; set; }
    /// <summary>The backdrop drawn behind the scene; none (the plain <see cref="Background"/>) when null.</summary>
    public Sky? Sky { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var w = World.Current; if (w == null) return null;
            var main = MainFound.In(w);
            if (main != null && !main.IsDestroyed && main.IsActiveAndEnabled) return main;
            main = null;
            foreach (var c in w.FindObjectsOfType<Camera>()) if (c.CompareTag("MainCamera")) { main = c; break; }
            main ??= w.FindObjectOfType<Camera>();
            MainFound.Set(w, main);
            return main;
        }
    }

    public Vector2 PixelSize => GameObject.World.ScreenSize;
    /// <summary>
    /// Falls back to 1 when the height is zero, avoiding a division by zero.
    /// </summary>
    public float Aspect => PixelSize.Y > 0 ? PixelSize.X / PixelSize.Y : 1f;

    /// <summary>World to camera space (left-handed, +z ahead).</summary>
    public Vector3 WorldToCamera(Vector3 p) => Transform.InverseTransformPoint(p) / Transform.LossyScale;

    /// <summary>Viewport point: x, y in 0..1 (bottom-left origin), z the distance ahead of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = MathX.Rotate(Quaternion.Inverse(Transform.Rotation), world - Transform.Position);
        float t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        // Keeps the divisions below finite for points level with the camera.
        if (MathF.Abs(c.Z) < 1e-6f) c.Z = 1e-6f;
        // With a 90 degree field of view t is 1, so at aspect 1 camera-space (1, 0, 2) gives x =
        // 0.5, viewport 0.75. Behind the camera z is negative and x, y flip, so check z before
        // using them.
        float x = c.X / (c.Z * t * Aspect), y = c.Y / (c.Z * t);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, c.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        float t = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        // Exact inverse of the projection; v.Z is depth along the forward axis, and depth 0 yields
        // the camera position.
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
        // Depth 1 is arbitrary: any positive depth gives the same direction, which Ray normalises.
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        return new Ray(Transform.Position, far - Transform.Position);
    }

    public Ray ViewportPointToRay(Vector2 v) => ScreenPointToRay(new Vector2(v.X * PixelSize.X, v.Y * PixelSize.Y));
}
