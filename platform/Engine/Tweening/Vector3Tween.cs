/*
 * Blends three components by one k; a recycled record waits in its pool for reuse.
 */
using System.Numerics;

namespace FourSides.Engine;

internal sealed class Vector3Tween : TweenRecord<Vector3>
{
    protected override Vector3 Interpolate(Vector3 a, Vector3 b, float k) => a + (b - a) * k;
    internal override void Recycle(Tweener tweener) => tweener.Vector3Pool.Push(this);
}
