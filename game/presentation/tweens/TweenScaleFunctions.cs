namespace Utility;

/// <summary>
/// The shared table of sixteen easing curves: each maps a progress p (normally 0..1) to an eased progress, 0 at
/// p = 0 and 1 at p = 1. Pick one with <see cref="GetTweenScaleFunctions"/> or use the fields directly.
/// </summary>
public static class TweenScaleFunctions
{
    /// <summary>The curves of the table, by their index in it.</summary>
    public enum TypeScaleFunctions
    {
        Linear = 0,
        QuadraticEaseIn = 1,
        QuadraticEaseOut = 2,
        QuadraticEaseInOut = 3,
        CubicEaseIn = 4,
        CubicEaseOut = 5,
        CubicEaseInOut = 6,
        QuarticEaseIn = 7,
        QuarticEaseOut = 8,
        QuarticEaseInOut = 9,
        QuinticEaseIn = 10,
        QuinticEaseOut = 11,
        QuinticEaseInOut = 12,
        SineEaseIn = 13,
        SineEaseOut = 14,
        SineEaseInOut = 15,
    }

    /// <summary>π/2 as a float.</summary>
    public const float halfPi = 1.5707963705062866f;

    public static readonly Func<float, float> Linear = static p => p;
    public static readonly Func<float, float> QuadraticEaseIn = static p => EaseInPower(p, 2);
    public static readonly Func<float, float> QuadraticEaseOut = static p => EaseOutPower(p, 2);
    public static readonly Func<float, float> QuadraticEaseInOut = static p => EaseInOutPower(p, 2);
    public static readonly Func<float, float> CubicEaseIn = static p => EaseInPower(p, 3);
    public static readonly Func<float, float> CubicEaseOut = static p => EaseOutPower(p, 3);
    public static readonly Func<float, float> CubicEaseInOut = static p => EaseInOutPower(p, 3);
    public static readonly Func<float, float> QuarticEaseIn = static p => EaseInPower(p, 4);
    public static readonly Func<float, float> QuarticEaseOut = static p => EaseOutPower(p, 4);
    public static readonly Func<float, float> QuarticEaseInOut = static p => EaseInOutPower(p, 4);
    public static readonly Func<float, float> QuinticEaseIn = static p => EaseInPower(p, 5);
    public static readonly Func<float, float> QuinticEaseOut = static p => EaseOutPower(p, 5);
    public static readonly Func<float, float> QuinticEaseInOut = static p => EaseInOutPower(p, 5);
    public static readonly Func<float, float> SineEaseIn = static p => MathF.Sin(p * halfPi - halfPi) + 1f;
    public static readonly Func<float, float> SineEaseOut = static p => MathF.Sin(p * halfPi);
    public static readonly Func<float, float> SineEaseInOut = static p => (MathF.Sin(p * MathF.PI - halfPi) + 1f) * 0.5f;

    private static readonly Func<float, float>[] Table =
    {
        Linear,
        QuadraticEaseIn, QuadraticEaseOut, QuadraticEaseInOut,
        CubicEaseIn, CubicEaseOut, CubicEaseInOut,
        QuarticEaseIn, QuarticEaseOut, QuarticEaseInOut,
        QuinticEaseIn, QuinticEaseOut, QuinticEaseInOut,
        SineEaseIn, SineEaseOut, SineEaseInOut,
    };

    /// <summary>The curve of <paramref name="typeScale"/>; any value outside the table gives <see cref="Linear"/>.</summary>
    public static Func<float, float> GetTweenScaleFunctions(TypeScaleFunctions typeScale)
    {
        int i = (int)typeScale;
        return i >= 0 && i < Table.Length ? Table[i] : Linear;
    }

    /// <summary>pⁿ: slow start.</summary>
    public static float EaseInPower(float p, int n) => Pow(p, n);

    /// <summary>s × ((p − 1)ⁿ + s), s = 1 for odd n and −1 for even n: slow end.</summary>
    public static float EaseOutPower(float p, int n)
    {
        float s = Sign(n);
        return s * (Pow(p - 1f, n) + s);
    }

    /// <summary>Slow start and end: the first half is the in-curve, the second the out-curve, each squeezed into its half.</summary>
    public static float EaseInOutPower(float p, int n)
    {
        float q = p * 2f;
        if (q < 1f) return 0.5f * Pow(q, n);
        float s = Sign(n);
        return s * 0.5f * (Pow(q - 2f, n) + 2f * s);
    }

    private static float Sign(int n) => (n & 1) == 1 ? 1f : -1f;

    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }
}
