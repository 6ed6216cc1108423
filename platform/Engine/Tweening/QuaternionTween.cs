using System.Numerics;

namespace FourSides.Engine;

/// <summary>Rotations turn along the shorter arc between their ends (spherical interpolation).</summary>
internal sealed class QuaternionTween : TweenRecord<Quaternion>
{
    protected override Quaternion Interpolate(Quaternion a, Quaternion b, float k) => Quaternion.Slerp(a, b, k);
    internal override void Recycle(Tweener tweener) => tweener.QuaternionPool.Push(this);
}
