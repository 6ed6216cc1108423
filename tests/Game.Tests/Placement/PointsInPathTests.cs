/*
 * Checks how a polyline path turns a time or distance into a point, and a point in space into the
 * nearest segment, point or time. The tests share the L-shaped path built by the static helper,
 * whose times 0, 0.25, 0.5 and 1 over length 20 make expected values easy to derive. Out-of-range
 * times clamp to the ends.
 */
using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Placement;

public class PointsInPathTests
{
    // An L: 10 along x, then 10 along z; the times rise with the length.
    private static PointsInPath L(Transform? transform = null) => new(
        new[] { Vector3.Zero, new Vector3(5f, 0f, 0f), new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f) },
        new[] { 0f, 0.25f, 0.5f, 1f }, 20f, transform);

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.125f, 2.5f, 0f)]
    [InlineData(0.25f, 5f, 0f)]
    [InlineData(0.75f, 10f, 5f)]
    [InlineData(1f, 10f, 10f)]
    [InlineData(-3f, 0f, 0f)]
    [InlineData(7f, 10f, 10f)]
    public void A_point_at_a_time_lies_between_its_bracketing_points(float t, float x, float z)
    {
        var p = L();
        var point = p.GetPointAtTime(t);
        Assert.Equal(x, point.X, 4);
        Assert.Equal(z, point.Z, 4);
        // Distance divided by the length of 20 must give the same time, clamping included: t = 7
        // asks for distance 140 and still yields the last point.
        Assert.Equal(p.GetPointAtTime(t), p.GetPointAtDistance(t * 20f));
    }

    [Fact]
    public void The_bracket_is_found_by_bisection()
    {
        var p = L();
        Assert.Equal((0, 1, 0.5f), p.CalculatePercentOnPathData(0.125f));
        Assert.Equal((0, 1, 1f), p.CalculatePercentOnPathData(0.25f));   // on a point: the pair that ends there
        Assert.Equal((2, 3, 0.5f), p.CalculatePercentOnPathData(0.75f));
        var single = new PointsInPath(new[] { Vector3.One }, new[] { 0f }, 0f);
        Assert.Equal(Vector3.One, single.GetPointAtTime(0.4f));
    }

    [Fact]
    public void The_closest_point_and_time_come_from_the_nearest_segment()
    {
        var p = L();
        // The projection lands 3 along the 10-long last segment, hence 0.3; the offsets in x and y
        // don't matter.
        Assert.Equal((2, 3, 0.3f), p.CalculateClosestPointOnPathData(new Vector3(14f, 2f, 3f)));
        Assert.Equal(new Vector3(10f, 0f, 3f), p.GetClosestPointOnPath(new Vector3(14f, 2f, 3f)));
        // Equally near both ends of the corner: the first segment wins.
        Assert.Equal(1, p.CalculateClosestPointOnPathData(new Vector3(12f, 0f, -2f)).previousIndex);

        using var t = new TestWorld();
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(100f, 0f, 0f);
        var moved = L(holder.Transform);
        // The holder's offset of 100 is removed first, giving (14, 0, 3); then 0.5 + 0.3 * 0.5 =
        // 0.65. The point query below takes and returns path coordinates without that offset.
        Assert.Equal(0.65f, moved.GetClosestTimeOnPath(new Vector3(114f, 0f, 3f)), 4);
        Assert.Equal(new Vector3(10f, 0f, 3f), moved.GetClosestPointOnPath(new Vector3(14f, 0f, 3f)));
    }
}
