/*
 * Checks a dolly track's length, position, tangent, roll and closest-point queries against shapes
 * whose answers are known by geometry: a straight line, a quarter circle and a rolled track along
 * z. Each test builds a track in a fresh TestWorld and sets its waypoints before querying by
 * distance. The last test covers tracks with no waypoint or one, and a rejected waypoint.
 */
namespace FourSides.Engine.Tests.Cameras;

public class DollyTrackTests
{

    /// <summary>
    /// Gives each waypoint a roll of 0; called with no points it sets an empty array, which the
    /// empty-track test relies on.
    /// </summary>
    private static DollyTrack Track(TestWorld t, params Vector3[] points)
    {
        var track = t.Build("Track", go => go.AddComponent<DollyTrack>()).GetComponent<DollyTrack>()!;
        var waypoints = new DollyWaypoint[points.Length];
        for (int i = 0; i < points.Length; i++) waypoints[i] = new DollyWaypoint(points[i], 0f);
        track.SetWaypoints(waypoints);
        return track;
    }

    [Fact]
    public void A_straight_track_is_measured_and_queried_by_distance()
    {
        using var t = new TestWorld();
        // Uneven spacing: the distance table, not the waypoint index, decides where a distance lies.
        var track = Track(t, Vector3.Zero, new Vector3(4, 0, 0), new Vector3(20, 0, 0), new Vector3(30, 0, 0));
        Assert.Equal(30f, track.Length, 2);
        foreach (float d in new[] { 0f, 3f, 15f, 29f })
        {
            Near(new Vector3(d, 0, 0), track.PositionAtDistance(d), 0.05f);
            // The point is moved off the track only in y and z, square to its direction, so the
            // nearest distance is still d.
            Assert.Equal(d, track.ClosestDistance(new Vector3(d, 5f, -2f)), 1);
        }
        // Distances are held to the track; points beyond its ends come to its ends.
        Near(new Vector3(30, 0, 0), track.PositionAtDistance(99f), 1e-3f);
        Near(Vector3.Zero, track.PositionAtDistance(-5f), 1e-3f);
        Assert.Equal(0f, track.ClosestDistance(new Vector3(-10, 0, 0)), 3);
        Assert.Equal(30f, track.ClosestDistance(new Vector3(50, 0, 0)), 2);
        Near(new Vector3(1, 0, 0), track.TangentAtDistance(10f), 1e-3f);

        // The track lives in its object's space.
        track.Transform.Position = new Vector3(0, 10, 0);
        // The waypoints are not set again: the same local points now answer 10 units higher, so
        // queries must follow the object's transform.
        Near(new Vector3(15, 10, 0), track.PositionAtDistance(15f), 0.05f);
        Assert.Equal(15f, track.ClosestDistance(new Vector3(15, 10, 3)), 1);
    }

    [Fact]
    public void A_curved_track_through_points_of_a_circle_follows_the_arc()
    {
        using var t = new TestWorld();
        const float r = 20f;
        var points = new Vector3[9];
        for (int i = 0; i < points.Length; i++)
        {
            // Spreads nine points evenly over 90 degrees: i = 4 gives 45 degrees, the point
            // (14.14, 0, 14.14).
            float a = MathF.PI / 2f * i / (points.Length - 1);
            points[i] = new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
        }
        var track = Track(t, points);
        float quarter = MathF.PI * r / 2f;
        // The arc is 10π = 31.42 long; precision 0 compares whole numbers, so the measured length
        // has to round to 31.
        Assert.Equal(quarter, track.Length, 0);
        foreach (float share in new[] { 0.2f, 0.5f, 0.8f })
        {
            float a = MathF.PI / 2f * share;
            var onArc = new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a));
            // Within a few centimetres of the circle at the arc's own distance, between the waypoints too.
            Near(onArc, track.PositionAtDistance(quarter * share), 0.08f);
            // Scaling by 1.3 moves the point straight out from the centre, so its nearest arc
            // point keeps the same angle; at share 0.5 both sides must round to 16.
            Assert.Equal(quarter * share, track.ClosestDistance(onArc * 1.3f), 0);
            // Travel runs along the circle's tangent.
            var tangent = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
            // A dot product of unit vectors above 0.999 allows about 2.5 degrees between them.
            Assert.True(Vector3.Dot(tangent, track.TangentAtDistance(quarter * share)) > 0.999f);
        }
    }

    [Fact]
    public void Rolls_ease_between_waypoints_and_turn_the_rotation_about_the_track()
    {
        using var t = new TestWorld();
        var track = t.Build("Track", go => go.AddComponent<DollyTrack>()).GetComponent<DollyTrack>()!;
        // The points lie 10 apart on a straight line, so the waypoints sit at distances 0, 10 and
        // 20.
        track.SetWaypoints(new DollyWaypoint[] { new(Vector3.Zero, 0f), new(new Vector3(0, 0, 10), 90f), new(new Vector3(0, 0, 20), 90f) });
        Assert.Equal(0f, track.RollAtDistance(0f), 3);
        Assert.Equal(90f, track.RollAtDistance(10f), 1);
        float half = track.RollAtDistance(5f);
        // Straight interpolation would give 45 here; the range leaves the exact easing curve open.
        Assert.InRange(half, 30f, 60f);
        // Distance 15 lies between two waypoints that both roll 90, so the roll is 90 whatever the
        // easing, and rolling about the track must leave forward unchanged.
        var rot = track.RotationAtDistance(15f);
        Near(MathX.Forward, MathX.Rotate(rot, MathX.Forward), 1e-3f);
        // A positive roll turns up toward -x, as a positive turn about the forward axis does.
        Near(MathX.Rotate(MathX.AngleAxis(90f, MathX.Forward), MathX.Up), MathX.Rotate(rot, MathX.Up), 0.02f);
    }

    [Fact]
    public void Empty_and_single_point_tracks_answer_without_failing()
    {
        using var t = new TestWorld();
        var track = Track(t);
        Assert.Equal(0f, track.Length);
        Assert.Equal(0f, track.ClosestDistance(new Vector3(3, 3, 3)));
        // With no waypoints the answer is the object's own position, whatever distance is asked
        // for.
        Near(track.Transform.Position, track.PositionAtDistance(5f), 1e-6f);
        track.SetWaypoints(new DollyWaypoint[] { new(new Vector3(1, 2, 3), 10f) });
        Assert.Equal(0f, track.Length);
        Near(new Vector3(1, 2, 3), track.PositionAtDistance(5f), 1e-6f);
        // A NaN coordinate is refused before the track changes: the query after it still finds the
        // earlier waypoint.
        Assert.Throws<ArgumentException>(() => track.SetWaypoints(new DollyWaypoint[] { new(new Vector3(float.NaN, 0, 0), 0f) }));
        Near(new Vector3(1, 2, 3), track.PositionAtDistance(0f), 1e-6f);
    }
}
