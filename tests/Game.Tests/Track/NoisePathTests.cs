/*
 * Checks how noise-driven paths turn a texture, a target length and a spacing into points, and
 * what a build passes on to the road and to listeners. Most tests create a component through Make
 * with automatic creation off, adjust it, call PathCreated and read the resulting path. Uniform
 * grey textures make the expected heights computable by hand. The last test passes one running
 * minimum by reference through successive builds, so its call order matters.
 */
using System.Numerics;
using FourSides.Engine;
using static Game.Tests.Paths.LevelFixture;

namespace Game.Tests.Track;

public class NoisePathTests
{
    /// <summary>
    /// Creates the component on an object named after its type, which is the name the expected
    /// error text looks for. The caller's init runs last, so it can override the texture and the
    /// creation flag set here.
    /// </summary>
    private static T Make<T>(TestWorld t, Texture2D? texture, Action<T>? init = null) where T : PathNoise, new() =>
        t.Build(typeof(T).Name, go => go.AddComponent<T>(p => { p.createOnStart = false; p.textureNoise = texture; init?.Invoke(p); })).GetComponent<T>()!;

    /// <summary>
    /// With a spacing of 5, 121 / 5 = 24.2 rounds up to 25 steps and the path ends at 125, past the
    /// requested length. A length of 3 still gets one full step.
    /// </summary>
    [Theory]
    [InlineData(120f, 24, 120f)]
    [InlineData(121f, 25, 125f)]
    [InlineData(3f, 1, 5f)]
    public void The_step_count_is_the_ceiling_of_length_over_spacing(float length, int steps, float lastX)
    {
        using var t = new TestWorld();
        var p = Make<PathNoise>(t, Varied(), p => p.pathTargetLenght = length);
        var points = p.ListOfNoisePathPoint();
        Assert.Equal(steps, p.coutPoint);
        // One more point than steps, because the start counts as a point.
        Assert.Equal(steps + 1, points.Count);
        Assert.Equal(Vector3.Zero, points[0]);
        for (int i = 0; i < points.Count; i++) Assert.Equal(i * 5f, points[i].X, 4);
        Assert.Equal(lastX, points[^1].X, 4);
    }

    [Fact]
    public void A_flat_mid_grey_texture_gives_a_straight_path_along_x()
    {
        using var t = new TestWorld();
        var p = Make<PathNoise>(t, FlatGrey());
        // An offset different on each axis shows that path points come out in world space: the end
        // is at x = 1 + 120 = 121, while y and z stay at 2 and 3.
        p.Transform.Position = new Vector3(1f, 2f, 3f);
        p.PathCreated();
        var vp = p.path!;
        Assert.Equal(120f, vp.Length, 2);
        for (int i = 0; i < vp.VertexCount; i++)
        {
            var w = vp.WorldPoint(i);
            Assert.Equal(2f, w.Y, 3);
            Assert.Equal(3f, w.Z, 3);
        }
        Near(new Vector3(121f, 2f, 3f), vp.PointAtTime(1f, EndOfPathInstruction.Stop), 1e-2f);
    }

    /// <summary>
    /// The second value is the end point's height above the last climbing point, in amplitudes:
    /// curvEnd drops the end by half an amplitude, otherwise it rises by half.
    /// </summary>
    [Theory]
    [InlineData(true, -0.5f)]
    [InlineData(false, 0.5f)]
    public void The_jump_path_climbs_every_step_and_places_its_end_two_spacings_on(bool curvEnd, float endOverLastClimb)
    {
        using var t = new TestWorld();
        var p = Make<PathJumpNoise>(t, FlatGrey(), p => { p.curvEnd = curvEnd; p.noiseSetting.noiseNormalY = 4f; });
        p.PathCreated();
        var vp = p.path!;
        // n = 24: the start, 23 points climbing 2 each at x = 5 .. 115, and the end point at x = 125.
        Assert.Equal(24, p.coutPoint);
        // Mid grey adds no height here, so a step climbs half the amplitude: 23 * 0.5 * 4 = 46.
        // The end is then at 44 with curvEnd and at 48 without.
        float lastClimb = 23 * 0.5f * 4f;
        Near(new Vector3(125f, lastClimb + endOverLastClimb * 4f, 0f), vp.PointAtTime(1f, EndOfPathInstruction.Stop), 1e-2f);
        Near(new Vector3(115f, lastClimb, 0f), vp.ClosestPoint(new Vector3(115f, lastClimb, 0f)), 0.3f);
        // x = 60 is the twelfth step, and 12 * 2 = 24. The tolerance is wider than at the end
        // point because the curve is sampled between its anchors.
        Near(new Vector3(60f, 24f, 0f), vp.ClosestPoint(new Vector3(60f, 24f, 0f)), 0.3f);
    }

    [Fact]
    public void A_jump_path_of_one_step_has_only_its_start_and_end()
    {
        using var t = new TestWorld();
        // 1 / 5 rounds up to a single step, which leaves no room for climbing points between start
        // and end.
        var p = Make<PathJumpNoise>(t, FlatGrey(), p => p.pathTargetLenght = 1f);
        p.PathCreated();
        Assert.Equal(1, p.coutPoint);
        // Two spacings beyond the start, half an amplitude down.
        Near(new Vector3(10f, -2.5f, 0f), p.path!.PointAtTime(1f, EndOfPathInstruction.Stop), 1e-2f);
        // Half the distance lands on the midpoint of start and end, so the two-point path is
        // straight.
        Near(new Vector3(5f, -1.25f, 0f), p.path!.PointAtTime(0.5f, EndOfPathInstruction.Stop), 1e-2f);
    }

    [Fact]
    public void The_curve_lifts_the_path_by_its_profile()
    {
        using var t = new TestWorld();
        var p = Make<PathNoiseCurve>(t, FlatGrey(), p =>
        {
            p.noiseSetting = new PathNoiseCurveSetting
            {
                noiseNormalZ = 10f, noiseStepZ = 3, noiseNormalY = 5f, noiseStepY = 2, distanceBetween = 5f,
                curve = AnimationCurve.Linear(0f, 0f, 1f, 1f), curveMagnitude = 12f,
            };
            // The build overwrites this value with the 12 from noiseSetting, so setting the field
            // directly has no lasting effect.
            p.curveMagnitude = 99f;
        });
        p.PathCreated();
        Assert.Equal(12f, p.curveMagnitude);
        var vp = p.path!;
        Assert.Equal(0f, vp.PointAtTime(0f, EndOfPathInstruction.Stop).Y, 3);
        Assert.Equal(12f, vp.PointAtTime(1f, EndOfPathInstruction.Stop).Y, 3);
        // Halfway along x the linear profile gives 0.5 * 12 = 6. The point is first converted to a
        // distance along the path, since a sloped path is longer than its x extent.
        Assert.Equal(6f, vp.PointAtDistance(vp.ClosestDistance(new Vector3(60f, 6f, 0f))).Y, 1);
    }

    [Fact]
    public void Without_a_texture_nothing_is_built_and_no_event_is_raised()
    {
        using var t = new TestWorld();
        RoadMeshCreatorVertexPath road = null!;
        var p = Make<PathNoise>(t, null, p => road = p.roadMeshCreatorVertexPath = p.GameObject.AddComponent<RoadMeshCreatorVertexPath>());
        int events = 0;
        // Subscribing after Make still catches the first build, because createOnStart is off.
        p.pathUpdated += () => events++;
        p.PathCreated();
        Assert.Null(p.path);
        Assert.Equal(0, events);
        Assert.Null(road.vertexPath);
        Assert.Null(road.meshRoadRenderer);
    }

    /// <summary>
    /// NaN is included because a comparison with it is false: a guard written as "at or below 0"
    /// would let it through, while "not above 0" stops it.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(-10f, 5f)]
    [InlineData(120f, 0f)]
    [InlineData(120f, -5f)]
    [InlineData(float.NaN, 5f)]
    public void A_length_or_spacing_not_above_zero_is_an_error_and_keeps_the_previous_path(float length, float spacing)
    {
        using var t = new TestWorld();
        t.Expect("PathNoise 'PathNoise", LogKind.Error);
        var p = Make<PathNoise>(t, Varied());
        // Builds once with valid settings so that there is a path to keep. The listener is added
        // afterwards and therefore counts only the failing build.
        p.PathCreated();
        var before = p.path;
        int events = 0;
        p.pathUpdated += () => events++;

        p.pathTargetLenght = length;
        p.noiseSetting.distanceBetween = spacing;
        p.PathCreated();

        Assert.Same(before, p.path);
        Assert.Equal(0, events);
        Assert.Single(t.Log.Of(LogKind.Error));
        Assert.Contains("must both be above 0", t.Log.Of(LogKind.Error).Single());
    }

    [Fact]
    public void The_running_minimum_height_carries_the_lowest_point_down_the_chain_but_never_above_zero()
    {
        using var t = new TestWorld();
        // Grey 0.3 on the vertical channel descends by 1 per step (amplitude 5): 24 steps reach -24.
        var down = Make<PathNoise>(t, Grey(77));
        down.roadMeshCreatorVertexPath = down.GameObject.AddComponent<RoadMeshCreatorVertexPath>();
        // 179 / 255 is about 0.7, above mid grey, so this path rises and has no point below its
        // start.
        var up = Make<PathNoise>(t, Grey(179));
        up.roadMeshCreatorVertexPath = up.GameObject.AddComponent<RoadMeshCreatorVertexPath>();
        up.Transform.Position = new Vector3(0f, 40f, 0f);

        float min = 0f;
        // The road's plane height is the minimum after this path has been counted. A rising path
        // leaves it at the 0 passed in rather than lifting it.
        up.PathCreated(ref min);
        Assert.Equal(0f, min);
        Assert.Equal(0f, up.roadMeshCreatorVertexPath.planXZpositionY);

        down.PathCreated(ref min);
        float bottom = down.roadMeshCreatorVertexPath.planXZpositionY;
        // 77 / 255 is about 0.302, so a step drops (0.5 - 0.302) * 5, roughly 0.99, and 24 steps
        // reach about -23.8; the range also leaves room for the curve between points.
        Assert.InRange(bottom, -24.5f, -23f);
        Assert.Equal(bottom, min);

        // Building the high path again with the lowered minimum gives its road the other path's
        // bottom: a road's plane depends on the paths built before it in the chain.
        up.PathCreated(ref min);
        Assert.Equal(bottom, up.roadMeshCreatorVertexPath.planXZpositionY);
        Assert.Equal(up.pathWidht, up.roadMeshCreatorVertexPath.roadWidth);
        Assert.NotNull(up.roadMeshCreatorVertexPath.meshRoadRenderer!.Mesh);
    }
}
