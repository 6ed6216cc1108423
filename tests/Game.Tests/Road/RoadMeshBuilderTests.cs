using System.Numerics;
using FourSides.Engine;
using static Game.Tests.Road.RoadFixture;

namespace Game.Tests.Road;

/// <summary>The road's mesh builder on its own: path frames and a shape in, mesh data out, no world behind it.</summary>
public class RoadMeshBuilderTests
{
    private static readonly RoadShape Plain = new(RoadWidth: 0.4f, Thickness: 0.15f, Offset: Vector3.Zero, PlanXZ: false, PlanXZPositionY: 0f,
        SidewalkWidth: 0.4f, FlipSide: false, FlipNormal: false, CloseOnStart: false, CloseOnEnd: false);

    private static string Dump(Mesh m)
    {
        var parts = new List<string> { string.Join(";", m.Vertices), string.Join(";", m.Normals), string.Join(";", m.Uv) };
        for (int s = 0; s < m.SubMeshCount; s++) parts.Add(string.Join(",", m.GetTriangles(s)));
        return string.Join("|", parts);
    }

    /// <summary>
    /// One builder keeps its arrays from build to build: whatever the last build left in them (caps, a longer path,
    /// a loop's joins) must not show in the next. Each build must equal a fresh builder's.
    /// </summary>
    [Fact]
    public void A_reused_builder_gives_what_a_fresh_one_gives_as_paths_and_shapes_change()
    {
        var builds = new (VertexPath Path, RoadShape Shape)[]
        {
            (Line(5), Plain with { CloseOnStart = true, CloseOnEnd = true, PlanXZ = true, PlanXZPositionY = -0.3f }),
            (Line(5), Plain with { FlipSide = true, FlipNormal = true }),
            (Line(3), Plain with { CloseOnEnd = true, Offset = new Vector3(0f, 1f, 0f) }),
            (Loop(), Plain),
            (Line(3), Plain),
        };
        var reused = new RoadMeshBuilder();
        var frame = new PathFrame();
        float[] heights = new float[builds.Length];
        for (int b = 0; b < builds.Length; b++)
        {
            var (path, shape) = builds[b];
            frame.Fill(path);
            var fresh = new RoadMeshBuilder();
            Mesh slab = new(), slabFresh = new(), collider = new(), colliderFresh = new(), strips = new(), stripsFresh = new();
            heights[b] = reused.BuildSlab(frame, path.IsClosedLoop, shape, slab);
            Assert.Equal(fresh.BuildSlab(frame, path.IsClosedLoop, shape, slabFresh), heights[b]);
            reused.BuildCollider(frame, path.IsClosedLoop, shape, collider);
            fresh.BuildCollider(frame, path.IsClosedLoop, shape, colliderFresh);
            reused.BuildSidewalkStrips(frame, path.IsClosedLoop, shape, strips);
            fresh.BuildSidewalkStrips(frame, path.IsClosedLoop, shape, stripsFresh);
            Assert.Equal(Dump(slabFresh), Dump(slab));
            Assert.Equal(Dump(colliderFresh), Dump(collider));
            Assert.Equal(Dump(stripsFresh), Dump(strips));
        }
        // The first slab reaches down to the floor 0.3 below; the others are their thickness deep.
        Assert.Equal(new[] { 0.3f, 0.15f, 0.15f, 0.15f, 0.15f }, heights.Select(h => MathF.Round(h, 4)));
    }

    [Fact]
    public void A_negative_width_sweeps_the_same_road_and_the_collider_reaches_over_the_sidewalks()
    {
        var frame = new PathFrame().Fill(Line(4, step: 2f));
        var builder = new RoadMeshBuilder();
        Mesh positive = new(), negative = new(), collider = new();
        builder.BuildSlab(frame, false, Plain with { RoadWidth = 1.5f }, positive);
        var kept = Dump(positive);
        builder.BuildSlab(frame, false, Plain with { RoadWidth = -1.5f }, negative);
        Assert.Equal(kept, Dump(negative));

        builder.BuildCollider(frame, false, Plain with { RoadWidth = -1.5f, SidewalkWidth = 0.5f, Offset = new Vector3(0f, 0.25f, 0f) }, collider);
        Assert.Equal(8, collider.Vertices.Length);
        // A flat path along +x has its right toward -z: the left edge at +z, the right at -z, 2 out each way.
        Assert.Equal(new Vector3(6f, 0.25f, 2f), collider.Vertices[6]);
        Assert.Equal(new Vector3(6f, 0.25f, -2f), collider.Vertices[7]);
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5, 4, 6, 5, 5, 6, 7 }, collider.GetTriangles(0));
    }
}
