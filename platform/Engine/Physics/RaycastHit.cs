/*
 * Carries one raycast result; Transform is read through Collider, so Collider must be set.
 */
using System.Numerics;

namespace FourSides.Engine;

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public float Distance;
    public readonly Transform Transform => Collider.Transform;
}
