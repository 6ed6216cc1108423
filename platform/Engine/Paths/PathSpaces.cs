using System.Numerics;

namespace FourSides.Engine;

/// <summary>Rotations restricted to a path space.</summary>
public static class PathSpaces
{
    /// <summary>
    /// The part of a rotation that keeps a flat path in its plane: the heading (about +y) for xz, the turn
    /// about +z for xy; the rotation itself for 3D paths.
    /// </summary>
    public static Quaternion Constrain(Quaternion rotation, PathSpace space)
    {
        switch (space)
        {
            case PathSpace.xz:
            {
                var f = MathX.Rotate(rotation, MathX.Forward);
                float heading;
                if (f.X * f.X + f.Z * f.Z > 1e-10f) heading = MathF.Atan2(f.X, f.Z);
                else { var r = MathX.Rotate(rotation, MathX.Right); heading = MathF.Atan2(r.X, r.Z) - MathF.PI / 2f; }
                return Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
            }
            case PathSpace.xy:
            {
                var r = MathX.Rotate(rotation, MathX.Right);
                float angle;
                if (r.X * r.X + r.Y * r.Y > 1e-10f) angle = MathF.Atan2(r.Y, r.X);
                else { var u = MathX.Rotate(rotation, MathX.Up); angle = MathF.Atan2(-u.X, u.Y); }
                return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            }
            default:
                return rotation;
        }
    }
}
