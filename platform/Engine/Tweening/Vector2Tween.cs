/*
 * Blends both components by the same k, so the value moves along a straight line.
 */
using System.Numerics;

namespace FourSides.Engine;

internal sealed class Vector2Tween : TweenRecord<Vector2>
{
    protected override Vector2 Interpolate(Vector2 a, Vector2 b, float k) => a + (b - a) * k;
    internal override void Recycle(Tweener tweener) => tweener.Vector2Pool.Push(this);
}
