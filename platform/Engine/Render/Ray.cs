/*
 * Pairs an origin with a direction normalised at construction, so GetPoint's d measures distance
 * along the ray, negative values lying behind it.
 */
using System.Numerics;

namespace FourSides.Engine;

/// <summary>A ray with a normalised direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction) { Origin = origin; Direction = MathX.NormalizeSafe(direction); }
    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float d) => Origin + Direction * d;
}
