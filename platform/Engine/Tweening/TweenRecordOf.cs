namespace FourSides.Engine;

/// <summary>A tween record of a value type: its two ends and the callback that receives each step's value.</summary>
internal abstract class TweenRecord<T> : TweenRecord where T : struct
{
    internal T From;
    internal T To;
    internal Action<T>? OnStep;

    internal void Set(T from, T to, Action<T> onStep)
    {
        From = from;
        To = to;
        OnStep = onStep;
    }

    protected abstract T Interpolate(T a, T b, float k);

    internal sealed override void ApplyAt(float k) => OnStep?.Invoke(Interpolate(From, To, k));
    internal sealed override void ApplyEnd(bool end) => OnStep?.Invoke(end ? To : From);
    internal sealed override void SwapEnds() => (From, To) = (To, From);

    internal override void Clear()
    {
        base.Clear();
        OnStep = null;
    }
}
