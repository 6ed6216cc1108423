/*
 * Checks the easing curves against values worked out by hand, and the lookup that turns an enum
 * value into a curve. The theory runs once for each row of Curves and the fact covers the lookup's
 * edges.
 */
using System.Numerics;
using FourSides.Engine;
using Utility;
using static Utility.TweenScaleFunctions;

namespace Game.Tests.Behaviours;

public class EasingTableTests
{
    // f(0.25) and f(0.5) of each curve, worked by hand: in = pⁿ, out = 1 − (1 − p)ⁿ, inout = half of in or out on
    // the doubled progress; the sines from their closed forms.
    public static readonly TheoryData<TypeScaleFunctions, float, float> Curves = new()
    {
        { TypeScaleFunctions.Linear, 0.25f, 0.5f },
        { TypeScaleFunctions.QuadraticEaseIn, 0.0625f, 0.25f },
        { TypeScaleFunctions.QuadraticEaseOut, 0.4375f, 0.75f },
        { TypeScaleFunctions.QuadraticEaseInOut, 0.125f, 0.5f },
        { TypeScaleFunctions.CubicEaseIn, 0.015625f, 0.125f },
        { TypeScaleFunctions.CubicEaseOut, 0.578125f, 0.875f },
        { TypeScaleFunctions.CubicEaseInOut, 0.0625f, 0.5f },
        { TypeScaleFunctions.QuarticEaseIn, 0.00390625f, 0.0625f },
        { TypeScaleFunctions.QuarticEaseOut, 0.68359375f, 0.9375f },
        { TypeScaleFunctions.QuarticEaseInOut, 0.03125f, 0.5f },
        { TypeScaleFunctions.QuinticEaseIn, 0.0009765625f, 0.03125f },
        { TypeScaleFunctions.QuinticEaseOut, 0.7626953125f, 0.96875f },
        { TypeScaleFunctions.QuinticEaseInOut, 0.015625f, 0.5f },
        { TypeScaleFunctions.SineEaseIn, 0.07612047f, 0.29289322f },
        { TypeScaleFunctions.SineEaseOut, 0.38268343f, 0.70710678f },
        { TypeScaleFunctions.SineEaseInOut, 0.14644661f, 0.5f },
    };

    /// <summary>
    /// The ends are checked for every curve in the table, since a tween relies on them to start and
    /// stop exactly at its two values.
    /// </summary>
    [Theory]
    [MemberData(nameof(Curves))]
    public void Each_curve_starts_at_0_ends_at_1_and_passes_its_worked_values(TypeScaleFunctions type, float atQuarter, float atHalf)
    {
        var f = GetTweenScaleFunctions(type);
        Assert.Equal(0f, f(0f), 5);
        Assert.Equal(atQuarter, f(0.25f), 5);
        Assert.Equal(atHalf, f(0.5f), 5);
        Assert.Equal(1f, f(1f), 5);
    }

    [Fact]
    public void The_fields_are_the_table_outside_values_give_linear_and_the_in_out_curves_mirror()
    {
        // The lookup returns the field's own delegate, not a new one with the same result.
        Assert.Same(CubicEaseInOut, GetTweenScaleFunctions(TypeScaleFunctions.CubicEaseInOut));
        // The numbers pin the enum's order: 14 is SineEaseOut, while 16 and -1 lie just outside
        // and fall back to Linear.
        Assert.Same(SineEaseOut, GetTweenScaleFunctions((TypeScaleFunctions)14));
        Assert.Same(Linear, GetTweenScaleFunctions((TypeScaleFunctions)16));
        Assert.Same(Linear, GetTweenScaleFunctions((TypeScaleFunctions)(-1)));
        // The mirror of the value at a quarter: 1 − 0.0625.
        Assert.Equal(0.9375f, CubicEaseInOut(0.75f), 6);
        Assert.Equal(0.75f, QuadraticEaseOut(0.5f), 6);
        // This is π/2 rounded to float and then widened; the double value 1.5707963267948966 would
        // not be equal.
        Assert.Equal(1.5707963705062866f, halfPi);
    }
}
