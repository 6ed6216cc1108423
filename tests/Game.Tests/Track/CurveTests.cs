/*
 * Checks curve evaluation at keys, between them, outside their range and with no keys at all.
 */
using System.Numerics;
using FourSides.Engine;
using static Game.Tests.Paths.LevelFixture;

namespace Game.Tests.Track;

public class CurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void A_hill_curve_rises_to_its_top_and_holds_its_ends_outside(float time, float value)
    {
        // The keys are given out of time order, so the curve has to sort them itself.
        var hill = new AnimationCurve(new Keyframe(0.5f, 1f), new Keyframe(0f, 0f), new Keyframe(1f, 0f));
        Assert.Equal(value, hill.Evaluate(time), 4);
    }

    [Fact]
    public void A_linear_curve_follows_its_tangents()
    {
        var line = AnimationCurve.Linear(0f, 2f, 4f, 10f);
        // The slope is (10 - 2) / 4 = 2, giving 2 + 2 * 2 = 6 here and 2 + 0.5 * 2 = 3 next.
        Assert.Equal(6f, line.Evaluate(2f), 4);
        Assert.Equal(3f, line.Evaluate(0.5f), 4);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }
}
