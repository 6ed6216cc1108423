using System.Numerics;
using Rl = Raylib_cs;

namespace FourSides.Desktop;

/// <summary>
/// Conversions between the engine (left-handed, +z forward) and OpenGL (right-handed): z is mirrored on the
/// way to the GPU, for positions, directions and the camera alike.
/// </summary>
internal static class Gl
{
    /// <summary>scale(1, 1, -1): engine space to OpenGL space (row-vector convention, its own inverse).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// The model matrix raylib expects for an engine object: the engine's local-to-world matrix followed by the
    /// mirror, transposed because raylib matrices use the column-vector convention.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    public static Rl.Color Color(Engine.Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));
    public static Rl.Color Color(Engine.Color c, float alphaScale) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    public static byte Byte(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}
