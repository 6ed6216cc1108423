/*
 * Blends linearly, so an eased k outside 0..1 carries the value past its ends.
 */
namespace FourSides.Engine;

internal sealed class FloatTween : TweenRecord<float>
{
    protected override float Interpolate(float a, float b, float k) => a + (b - a) * k;
    internal override void Recycle(Tweener tweener) => tweener.FloatPool.Push(this);
}
