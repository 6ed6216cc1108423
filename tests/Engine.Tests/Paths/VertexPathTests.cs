/*
 * Checks how a BezierPath is sampled into a VertexPath and how that path answers queries by time,
 * by distance and by nearest point. Most tests build a small curve whose length, tangents and
 * normals can be worked out by hand, then compare the answers in local or world space. Others
 * cover the stored form rebuilt from arrays, rejected input, the cache and events of
 * PathEditorData, and queries that must not allocate. Time runs over the path's length from 0 to
 * 1, and the normal is the right-hand side of travel, up x tangent on flat ground.
 */
namespace FourSides.Engine.Tests.Paths;

public class VertexPathTests
{

    /// <summary>
    /// The middle anchor sits at 40% of the length on purpose. With two unequal segments the Bezier
    /// parameter and the travelled length disagree: halfway by parameter is x = 4, halfway by
    /// length is x = 5, so a mix-up of the two shows.
    /// </summary>
    private static VertexPath StraightX(float length = 10f) =>
        new(new BezierPath(new[] { Vector3.Zero, new Vector3(length * 0.4f, 0, 0), new Vector3(length, 0, 0) }));

    /// <summary>A quarter circle of radius r about the origin in the ground plane, from (r,0,0) to (0,0,r), with exact circular-arc controls.</summary>
    private static BezierPath QuarterCircle(float r)
    {
        // This is the usual handle length for a quarter circle, about 0.5523 r. The cubic strays
        // from the true radius by less than 0.03%, under 0.003 for r = 10, which fits inside the
        // 0.01 tolerances used with it.
        float k = 4f / 3f * (MathF.Sqrt(2f) - 1f) * r;
        return BezierPath.FromControlPoints(new[] { new Vector3(r, 0, 0), new Vector3(r, 0, k), new Vector3(k, 0, r), new Vector3(0, 0, r) }, isClosed: false);
    }

    [Fact]
    public void Straight_line_has_its_length_points_by_distance_and_the_flat_frame()
    {
        var path = StraightX();
        Near(10f, path.Length);
        Assert.Equal(0f, path.Times[0]);
        Assert.Equal(1f, path.Times[^1]);
        // Times follow length, not the Bezier parameter: t = 0.25 is a quarter of the way along.
        Near(new Vector3(2.5f, 0, 0), path.PointAtTime(0.25f, EndOfPathInstruction.Stop));
        Near(new Vector3(7f, 0, 0), path.PointAtDistance(7f, EndOfPathInstruction.Stop));
        Near(new Vector3(1, 0, 0), path.DirectionAtTime(0.5f));
        Near(new Vector3(0, 0, -1), path.NormalAtTime(0.5f));
        // Tangent x normal has to give up; a normal on the left-hand side would give (0, -1, 0)
        // and turn followers upside down.
        Near(new Vector3(0, 1, 0), Vector3.Cross(path.DirectionAtTime(0.5f), path.NormalAtTime(0.5f)));

        // The rotation takes the path's normal as its up axis, so on flat ground its up lies
        // sideways. That is why a follower needs the extra quarter roll below.
        var rot = path.RotationAtTime(0.5f, EndOfPathInstruction.Stop);
        Assert.True(MathX.Angle(MathX.LookRotation(new Vector3(1, 0, 0), new Vector3(0, 0, -1)), rot) < 0.01f);
        Near(new Vector3(1, 0, 0), MathX.Rotate(rot, MathX.Forward));
        // A follower rolled +90 degrees about its forward axis stands upright on the floor.
        var follower = MathX.Mul(rot, MathX.AngleAxis(90f, MathX.Forward));
        Near(new Vector3(0, 1, 0), MathX.Rotate(follower, MathX.Up));
        Near(new Vector3(1, 0, 0), MathX.Rotate(follower, MathX.Forward));
        // The chain reads the heading of the end rotation: a +x path ends at heading 90.
        Near(90f, MathX.Heading(path.RotationAtTime(1f, EndOfPathInstruction.Stop)), 0.01f);

        Near(Vector3.Zero, path.Bounds.Min);
        Near(new Vector3(10, 0, 0), path.Bounds.Max);
    }

    [Fact]
    public void Quarter_circle_length_and_closest_point_time_and_distance()
    {
        const float r = 10f;
        var path = new VertexPath(QuarterCircle(r));
        // A quarter of the circumference is 15.708 for r = 10; the chords between vertices make
        // the sampled length slightly shorter.
        Near(MathF.PI / 2f * r, path.Length, 0.01f);
        for (int i = 0; i < path.VertexCount; i++) Near(r, path.LocalPoint(i).Length(), 0.01f);

        // Off the path, outside and inside the arc: the closest point is where the ray from the centre crosses it
        // (to within the polyline's chords).
        float c = r / MathF.Sqrt(2f);
        foreach (var probe in new[] { new Vector3(12, 3, 12), new Vector3(5, 0, 5) })
        {
            // Both probes lie on the 45 degree ray, one outside the arc and 3 above it, the other
            // inside. They share the answer (7.07, 0, 7.07), halfway along at distance 7.854.
            Near(new Vector3(c, 0, c), path.ClosestPoint(probe), 0.03f);
            Near(0.5f, path.ClosestTime(probe), 0.003f);
            Near(MathF.PI / 4f * r, path.ClosestDistance(probe), 0.04f);
        }
        // Beyond the end the end point is closest.
        Near(new Vector3(0, 0, r), path.ClosestPoint(new Vector3(-5, 0, 15)));
        Near(1f, path.ClosestTime(new Vector3(-5, 0, 15)));

        // The normal is the right-hand side: the path turns left, so the normal points away from the centre.
        Near(new Vector3(1, 0, 0), path.NormalAtTime(0f));
        // Stop matters here: Loop folds t = 1 back to 0 and would read the start normal (1, 0, 0).
        Near(new Vector3(0, 0, 1), path.NormalAtTime(1f, EndOfPathInstruction.Stop));
        Near(new Vector3(c, 0, c) / r, path.NormalAtTime(0.5f), 0.01f);
    }

    [Fact]
    public void Automatic_controls_pass_through_the_anchors_and_stay_close_to_the_circle()
    {
        const float r = 10f;
        var anchors = new List<Vector3>();
        for (int i = 0; i <= 4; i++) { float a = i * 22.5f * MathX.Deg2Rad; anchors.Add(new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a))); }
        var bezier = new BezierPath(anchors);
        Assert.Equal(5, bezier.NumAnchors);
        Assert.Equal(4, bezier.NumSegments);
        // Exact equality is intended: anchors are kept as given, and only the controls between
        // them are computed.
        for (int i = 0; i < 5; i++) Assert.Equal(anchors[i], bezier.GetAnchor(i));

        // Angle error 0.3 with no minimum spacing, so vertices may sit as close together as the
        // curve needs and the smoothness check below is not limited by spacing.
        var path = new VertexPath(bezier, null, 0.3f, 0f, 10f);
        // Within 1% of 15.708, so between about 15.55 and 15.87. The automatic controls only
        // approximate the arc.
        Assert.InRange(path.Length, MathF.PI / 2f * r * 0.99f, MathF.PI / 2f * r * 1.01f);
        for (int i = 0; i < path.VertexCount; i++) Assert.InRange(path.LocalPoint(i).Length(), r * 0.98f, r * 1.02f);
        // Smooth: the tangent never jumps between neighbouring vertices.
        for (int i = 1; i < path.VertexCount; i++) Assert.True(MathX.Angle(path.LocalTangent(i - 1), path.LocalTangent(i)) < 2f, $"tangent jump at {i}");
    }

    [Fact]
    public void Closed_loop_joins_the_last_anchor_to_the_first_and_wraps()
    {
        const float r = 5f;
        var anchors = new Vector3[8];
        for (int i = 0; i < 8; i++) { float a = i * 45f * MathX.Deg2Rad; anchors[i] = new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a)); }
        var bezier = new BezierPath(anchors, isClosed: true);
        // A closed path has one segment per anchor, the eighth running from the last anchor to the
        // first; an open path has one fewer.
        Assert.Equal(8, bezier.NumSegments);
        var path = new VertexPath(bezier);
        Assert.True(path.IsClosedLoop);
        Assert.InRange(path.Length, 2f * MathF.PI * r * 0.98f, 2f * MathF.PI * r * 1.02f);
        Assert.True(path.Times[^1] < 1f); // the first vertex is not repeated; the last stretch runs back to it
        Near(anchors[0], path.PointAtTime(0f));
        Near(anchors[0], path.PointAtTime(0.99999f), 0.01f);
        // Loop keeps the fractional part, counted upwards: 1.25 becomes 0.25 and, below, -0.25
        // becomes 0.75.
        Near(path.PointAtTime(0.25f), path.PointAtTime(1.25f, EndOfPathInstruction.Loop));
        Near(path.PointAtTime(0.75f), path.PointAtTime(-0.25f, EndOfPathInstruction.Loop));
        // A point just before the start, on the closing stretch, is found near the end of the loop.
        var justBefore = path.PointAtTime(0.995f);
        // The loop is about 31.4 long, so t = 0.995 lies some 0.16 before the start. Pushing the
        // probe outwards by 0.5 leaves the nearest stretch the same, and an answer of 0 from the
        // start vertex would fail.
        Assert.InRange(path.ClosestTime(justBefore + new Vector3(0.5f, 0, 0)), 0.98f, 1f);
        // A flat loop keeps its normals level and continuous all the way round, across the seam too.
        for (int i = 0; i < path.VertexCount; i++)
        {
            Near(0f, path.LocalNormal(i).Y, 1e-3f);
            // The modulo pairs the last vertex with the first, so the seam is held to the same
            // limit as its neighbours.
            int j = (i + 1) % path.VertexCount;
            Assert.True(MathX.Angle(path.LocalNormal(i), path.LocalNormal(j)) < 5f, $"normal jump at {i}");
        }
    }

    /// <summary>
    /// Stop clamps to 0..1, Loop wraps with period 1, and Reverse runs there and back with period
    /// 2, so 1.25 gives 0.75 and 2.5 gives 0.5. Exactly 1 is the case to watch: Loop returns to the
    /// start while Stop and Reverse stay at the end.
    /// </summary>
    [Theory]
    [InlineData(EndOfPathInstruction.Stop, -0.25f, 0f)]
    [InlineData(EndOfPathInstruction.Stop, 1.25f, 1f)]
    [InlineData(EndOfPathInstruction.Stop, 2.5f, 1f)]
    [InlineData(EndOfPathInstruction.Loop, -0.25f, 0.75f)]
    [InlineData(EndOfPathInstruction.Loop, 1.25f, 0.25f)]
    [InlineData(EndOfPathInstruction.Loop, 2.5f, 0.5f)]
    [InlineData(EndOfPathInstruction.Reverse, -0.25f, 0.25f)]
    [InlineData(EndOfPathInstruction.Reverse, 1.25f, 0.75f)]
    [InlineData(EndOfPathInstruction.Reverse, 2.5f, 0.5f)]
    [InlineData(EndOfPathInstruction.Stop, 1f, 1f)]
    [InlineData(EndOfPathInstruction.Loop, 1f, 0f)]
    [InlineData(EndOfPathInstruction.Reverse, 1f, 1f)]
    public void Times_outside_0_1_follow_the_end_of_path_instruction(EndOfPathInstruction end, float t, float expected)
    {
        var path = StraightX();
        Near(new Vector3(10f * expected, 0, 0), path.PointAtTime(t, end));
        // The path is 10 long, so t * 10 is the same place given as a distance and has to wrap or
        // clamp in the same way.
        Near(new Vector3(10f * expected, 0, 0), path.PointAtDistance(t * 10f, end));
        // The direction stays +x even where Reverse is on its way back; it describes the path and
        // not the traveller.
        Near(new Vector3(1, 0, 0), path.DirectionAtTime(t, end));
    }

    [Fact]
    public void Transformed_path_reports_world_points_length_and_directions_and_follows_its_object()
    {
        using var tw = new TestWorld();
        var go = new GameObject("path");
        go.Transform.Position = new Vector3(5, 0, 3);
        go.Transform.Rotation = MathX.Euler(0, 90, 0); // local +x now points along world -z
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var path = new VertexPath(new BezierPath(new[] { Vector3.Zero, new Vector3(10, 0, 0) }), go.Transform);

        Near(10f, path.LocalLength);
        // Length is in world units, so the scale of 2 doubles the local 10. Distances passed in
        // and returned use the same units.
        Near(20f, path.Length);
        Near(new Vector3(5, 0, 3), path.WorldPoint(0));
        // The local end (10, 0, 0) scales to 20 and points along -z: 3 - 20 = -17. The midpoint
        // below is 3 - 10 = -7.
        Near(new Vector3(5, 0, -17), path.WorldPoint(path.VertexCount - 1));
        Near(new Vector3(5, 0, -7), path.PointAtTime(0.5f));
        Near(new Vector3(0, 0, -1), path.WorldTangent(0));
        Near(new Vector3(-1, 0, 0), path.WorldNormal(0)); // facing -z, the right-hand side is -x
        Near(new Vector3(0, 0, -1), MathX.Rotate(path.RotationAtDistance(4f), MathX.Forward));
        // The nearest point is (5, 0, -7), 10 world units from the start at z = 3. A local
        // distance would have been 5.
        Near(10f, path.ClosestDistance(new Vector3(9, 1, -7)));
        Near(0.5f, path.ClosestTime(new Vector3(9, 1, -7)));
        Near(new Vector3(5, 0, -7), path.ClosestPoint(new Vector3(9, 1, -7)));

        // Queries read the transform when asked: moving the object moves the path.
        go.Transform.Position = new Vector3(0, 2, 0);
        // Rotation and scale still apply after the move, so the midpoint is 10 along -z from the
        // new position.
        Near(new Vector3(0, 2, -10), path.PointAtTime(0.5f));
        // The local data is untouched.
        Near(new Vector3(5, 0, 0), Vector3.Lerp(path.LocalPoint(0), path.LocalPoint(path.VertexCount - 1), 0.5f));
    }

    [Fact]
    public void Flat_ground_path_keeps_its_directions_in_its_plane_under_a_tilted_transform()
    {
        using var tw = new TestWorld();
        var go = new GameObject("flat");
        // Pitch 30 and roll 10 must have no effect on an xz path. Under the full rotation, local
        // +x would gain a Y of about 0.15 and the checks on world Y would fail.
        go.Transform.Rotation = MathX.Euler(30, 90, 10);
        var path = new VertexPath(new BezierPath(new[] { Vector3.Zero, new Vector3(5, 3, 0), new Vector3(10, 0, 4) }, space: PathSpace.xz), go.Transform);
        Assert.Equal(PathSpace.xz, path.Space);
        for (int i = 0; i < path.VertexCount; i++)
        {
            Near(0f, path.LocalPoint(i).Y, 1e-5f); // squashed into the plane
            Near(0f, path.WorldTangent(i).Y, 1e-4f);
            Near(0f, path.WorldNormal(i).Y, 1e-4f);
            Near(0f, path.WorldPoint(i).Y, 1e-4f);
        }
        // Only the heading of the transform applies: local +x goes to world -z.
        Near(new Vector3(0, 0, -1), path.TurnDirection(new Vector3(1, 0, 0), go.Transform.Rotation));
    }

    [Fact]
    public void Three_dimensional_path_has_a_smooth_rotation_minimising_frame_from_the_flat_start()
    {
        var anchors = new[] { Vector3.Zero, new Vector3(10, 5, 0), new Vector3(20, 5, 10), new Vector3(20, 12, 22), new Vector3(5, 0, 30) };
        // LevelNormals has to be off for this half: the frame is then carried from vertex to
        // vertex and may bank, where the default recomputes a level side.
        var path = new VertexPath(new BezierPath(anchors) { LevelNormals = false }, null, 0.3f, 1f, 10f);
        var t0 = path.LocalTangent(0);
        // The first normal has no predecessor to be carried from, so it is taken from the flat
        // rule, up x tangent.
        Near(Vector3.Normalize(Vector3.Cross(MathX.Up, t0)), path.LocalNormal(0), 1e-4f);
        for (int i = 0; i < path.VertexCount; i++)
        {
            Near(1f, path.LocalNormal(i).Length(), 1e-4f);
            Near(1f, path.LocalTangent(i).Length(), 1e-4f);
            Near(0f, Vector3.Dot(path.LocalNormal(i), path.LocalTangent(i)), 1e-3f);
            if (i > 0)
            {
                // No twist of its own: the normal turns no more than the tangent does.
                float dn = MathX.Angle(path.LocalNormal(i - 1), path.LocalNormal(i));
                float dt = MathX.Angle(path.LocalTangent(i - 1), path.LocalTangent(i));
                // Angles are in degrees, and the 0.2 covers rounding and sampling. A frame that
                // spun about the tangent would turn the normal further than the tangent turns.
                Assert.True(dn <= dt + 0.2f, $"normal turns {dn} against a tangent turn of {dt} at {i}");
                // Vertices respect the minimum spacing (the end vertex is always kept).
                if (i < path.VertexCount - 1) Assert.True(Vector3.Distance(path.LocalPoint(i - 1), path.LocalPoint(i)) > 1f);
            }
        }
        Near(anchors[^1], path.LocalPoint(path.VertexCount - 1), 1e-4f);
        // The highest anchor is at Y = 12, but with a spacing of 1 a vertex need not fall right on
        // it, hence the lower limit of 11.
        Assert.True(path.Bounds.Min.Y <= 0f && path.Bounds.Max.Y >= 11f);

        // By default the side stays level: a climbing, turning road does not bank.
        var level = new VertexPath(new BezierPath(anchors), null, 0.3f, 1f, 10f);
        for (int i = 0; i < level.VertexCount; i++)
        {
            Near(0f, level.LocalNormal(i).Y, 1e-4f);
            Near(0f, Vector3.Dot(level.LocalNormal(i), level.LocalTangent(i)), 1e-3f);
            // The level normal depends on the tangent at the same vertex alone. The cross product
            // vanishes for a vertical tangent, so the anchors used here must keep some horizontal
            // travel between them.
            Near(Vector3.Normalize(Vector3.Cross(MathX.Up, level.LocalTangent(i))), level.LocalNormal(i), 1e-4f);
        }
    }

    [Fact]
    public void A_stored_vertex_path_rebuilt_from_its_data_answers_the_same()
    {
        var original = new VertexPath(QuarterCircle(6f), null, 0.3f, 0.5f, 10f);
        // Only points, tangents and normals are handed over, so lengths and times have to be
        // worked out again from the points. Equal answers at the same t show that they agree with
        // the sampled path.
        var copy = new VertexPath(original.LocalPoints.ToArray(), original.LocalTangents.ToArray(), original.LocalNormals.ToArray());
        foreach (var t in new[] { 0f, 0.3f, 0.77f, 1f })
        {
            Near(original.PointAtTime(t, EndOfPathInstruction.Stop), copy.PointAtTime(t, EndOfPathInstruction.Stop), 1e-5f);
            Assert.True(MathX.Angle(original.RotationAtTime(t, EndOfPathInstruction.Stop), copy.RotationAtTime(t, EndOfPathInstruction.Stop)) < 1e-2f);
        }
        // From bare points the flat convention still holds.
        var fromPoints = VertexPath.FromPoints(new[] { Vector3.Zero, new Vector3(4, 0, 0), new Vector3(8, 0, 0) });
        // No tangents or normals are given, so both are derived from the points: travel along +x
        // gives up x tangent = (0, 0, -1).
        Near(new Vector3(0, 0, -1), fromPoints.LocalNormal(1));
        Near(8f, fromPoints.Length);
    }

    [Fact]
    public void Bad_input_gets_a_clear_error()
    {
        Assert.Throws<ArgumentException>(() => new BezierPath(new[] { Vector3.Zero }));
        Assert.Throws<ArgumentException>(() => new BezierPath(new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0) }));
        // Open cubic segments share their anchors, so a valid list has 3n + 1 points, such as 4 or
        // 7. Three points fit no whole number of segments.
        Assert.Throws<ArgumentException>(() => BezierPath.FromControlPoints(new[] { Vector3.Zero, Vector3.One, Vector3.UnitX }, isClosed: false));
        var bezier = new BezierPath(new[] { Vector3.Zero, Vector3.UnitX });
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexPath(bezier, null, 0.3f, 0f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new VertexPath(bezier, null, -1f));
        Assert.Throws<ArgumentException>(() => VertexPath.FromPoints(Array.Empty<Vector3>()));

        // A path of no length answers with its one point instead of NaN.
        var dot = new VertexPath(new BezierPath(new[] { Vector3.One, Vector3.One }));
        Assert.Equal(0f, dot.Length);
        Near(Vector3.One, dot.PointAtDistance(3f));
        Near(Vector3.One, dot.ClosestPoint(new Vector3(5, 5, 5)));
    }
    [Fact]
    public void Editing_data_resamples_only_after_a_change_and_tells_its_listeners()
    {
        var data = new PathEditorData();
        int modified = 0;
        // Counts notifications, so the test can tell one event per change from none or several.
        data.BezierOrVertexPathModified += () => modified++;
        data.BezierPath = new BezierPath(new[] { Vector3.Zero, new Vector3(10, 0, 0) });
        Assert.Equal(1, modified);
        Assert.Equal(0.3f, data.VertexPathMaxAngleError);
        Assert.Equal(0.01f, data.VertexPathMinVertexSpacing);
        var first = data.GetVertexPath(null);
        // Without an edit in between, the same instance has to come back, which shows that asking
        // again does not sample again.
        Assert.Same(first, data.GetVertexPath(null));
        // The edit goes to the BezierPath itself, not through the data object. The data must
        // therefore listen to its path, both to pass the event on and to drop the cached vertex
        // path.
        data.BezierPath.SetAnchor(1, new Vector3(20, 0, 0));
        Assert.Equal(2, modified);
        var second = data.GetVertexPath(null);
        Assert.NotSame(first, second);
        Near(20f, second.Length);
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        using var tw = new TestWorld();
        var go = new GameObject("path");
        go.Transform.Rotation = MathX.Euler(0, 30, 0);
        var path = new VertexPath(new BezierPath(new[] { Vector3.Zero, new Vector3(10, 2, 5), new Vector3(20, 0, 0) }), go.Transform);
        var probe = new Vector3(8, 0, 3);
        float sink = 0f;
        // Called directly and never turned into a delegate, so the captured variables need no heap
        // object and the measurement sees only the queries.
        void Run()
        {
            for (int i = 0; i < 100; i++)
            {
                // Runs up to 1.287, so handling of times beyond the end is measured as well.
                float t = i * 0.013f;
                sink += path.PointAtTime(t).X + path.RotationAtDistance(t * 20f, EndOfPathInstruction.Stop).W
                    + path.DirectionAtTime(t, EndOfPathInstruction.Reverse).Y + path.NormalAtTime(t).Z + path.ClosestDistance(probe) + path.Length;
            }
        }
        // The first run is a warm-up: one-time costs are paid here and stay out of the count taken
        // around the second run.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Reading the sum at the end keeps the query results in use and would also reveal a NaN or
        // infinity.
        Assert.True(float.IsFinite(sink));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Closest_point_on_a_long_path_that_winds_back_near_itself_is_the_nearest_of_all_stretches(bool closed)
    {
        // Three turns of a flat coil, each turn 0.4 apart: many stretches lie close to a point, few are the nearest.
        const int n = 400;
        var points = new Vector3[n];
        var tangents = new Vector3[n];
        var normals = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // The angle covers just under three turns while the radius grows from 5 to nearly 6.2.
            // Y climbs by 0.01 a point as well, about 1.33 a turn.
            float a = i * (3f * 2f * MathF.PI / n), r = 5f + 0.4f * a / (2f * MathF.PI);
            points[i] = new Vector3(r * MathF.Cos(a), 0.01f * i, r * MathF.Sin(a));
            // Constant tangents and normals are enough, since the checks below read positions
            // only.
            tangents[i] = Vector3.UnitX;
            normals[i] = Vector3.UnitY;
        }
        var path = new VertexPath(points, tangents, normals, isClosedLoop: closed);
        // The fixed seed repeats the same 500 probes for a given runtime, so a failure can be
        // reproduced.
        var random = new Random(7);
        for (int q = 0; q < 500; q++)
        {
            var p = new Vector3(random.NextSingle() * 20f - 10f, random.NextSingle() * 6f - 1f, random.NextSingle() * 20f - 10f);
            float expected = float.PositiveInfinity;
            // A closed path has one more stretch, from the last point back to the first, and the
            // modulo below supplies its end.
            int stretches = closed ? n : n - 1;
            for (int i = 0; i < stretches; i++)
            {
                var a = points[i]; var ab = points[(i + 1) % n] - a;
                // The clamp keeps the foot of the perpendicular on the stretch. System.Math is
                // written out because Math alone would find the sibling namespace
                // FourSides.Engine.Tests.Math here.
                float f = System.Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                expected = MathF.Min(expected, Vector3.Distance(p, a + ab * f));
            }
            // Distances are compared, not times: two stretches can be almost equally near, and
            // either one is then a correct answer.
            float got = Vector3.Distance(p, path.PointAtTime(path.ClosestTime(p), EndOfPathInstruction.Stop));
            Assert.True(MathF.Abs(got - expected) < 1e-3f, $"query {p}: {got} from the path, nearest stretch at {expected}");
        }
    }
}
