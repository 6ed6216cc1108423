/*
 * Tests the road and curbs that CurbVertices makes by sweeping a profile along a path, and how
 * RoadMeshCreatorVertexPath uses them in place of its own road or sidewalks. Some tests call the
 * sweeper directly and inspect the mesh; others go through BuildRoad, then call Initialized again
 * to see what a rebuild replaces or keeps. Paths from Line run along +x with points 1 apart, so a
 * vertex's X is the index of its path point.
 */
using System.Numerics;
using FourSides.Engine;
using static Game.Tests.Road.RoadFixture;

namespace Game.Tests.Road;

public class CurbRoadTests
{
    /// <summary>
    /// Vertices in one swept ring. Ring r starts at index r * P, which is how the tests below find
    /// a ring in the flat vertex array.
    /// </summary>
    private static readonly int P = CurbProfileMesh.Points().Length;

    /// <summary>
    /// Puts a FixedPath and a CurbVertices on one object, so the sweep follows exactly the given
    /// points and uses the stock curb profile.
    /// </summary>
    private static CurbVertices Sweeper(VertexPath path)
    {
        var go = new GameObject("Path");
        var fixedPath = go.AddComponent<FixedPath>(p => p.VertexPath = path);
        return go.AddComponent<CurbVertices>(c => { c.pathCreator = fixedPath; c._curbMesh = CurbProfileMesh.Create(); });
    }

    /// <summary>
    /// With an even point count the last regular ring moves onto the end point: ten points give 6
    /// and then 9, without 8. Two points keep 0 and 1, since the first ring is never given up.
    /// </summary>
    [Theory]
    [InlineData(10, new[] { 0, 2, 4, 6, 9 })]
    [InlineData(11, new[] { 0, 2, 4, 6, 8, 10 })]
    [InlineData(3, new[] { 0, 2 })]
    [InlineData(2, new[] { 0, 1 })]
    public void Both_sweeps_lay_rings_on_every_second_point_and_the_last(int points, int[] rings)
    {
        using var t = new TestWorld();
        var sweeper = Sweeper(Line(points));
        var road = sweeper.CreateReadVerticesV2(1f, 10f, -0.6f).GetComponent<MeshRenderer>()!.Mesh!;
        var curbs = sweeper.CreateWalkSideVerticesV2(2f, 0.4f, 0.15f, 0.4f).GetComponent<MeshRenderer>()!.Mesh!;

        Assert.Equal(rings.Length * P, road.Vertices.Length);
        // The curbs are swept in two passes stored one after the other, so the second pass begins
        // rings.Length rings into the array.
        Assert.Equal(2 * rings.Length * P, curbs.Vertices.Length);
        for (int r = 0; r < rings.Length; r++)
            for (int j = 0; j < P; j++)
            {
                Assert.Equal(rings[r], road.Vertices[r * P + j].X, 4);
                Assert.Equal(rings[r], curbs.Vertices[r * P + j].X, 4);
                Assert.Equal(rings[r], curbs.Vertices[(rings.Length + r) * P + j].X, 4);
            }
        // (P - 1) quads between each pair of rings, in each pass.
        int quads = (rings.Length - 1) * (P - 1);
        // A quad takes six indices. The road's quads are divided over two sub-meshes and must be
        // added up, while both curb passes share sub-mesh 0, hence 12. Ten points give five rings
        // and so 4 * (P - 1) quads a pass.
        Assert.Equal(6 * quads, road.GetTriangles(0).Length + road.GetTriangles(1).Length);
        Assert.Equal(12 * quads, curbs.GetTriangles(0).Length);
        // Still the road's mesh, although the curbs were swept after it.
        Assert.Same(road, sweeper.curbsMesh);
    }

    /// <summary>
    /// After vertex 0 the pick goes 3, 5, 7 and stops at the end of the array: nine vertices have
    /// indices up to 8, so 9 is out of reach.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0 })]
    [InlineData(4, new[] { 0, 3 })]
    [InlineData(8, new[] { 0, 3, 5, 7 })]
    [InlineData(9, new[] { 0, 3, 5, 7 })]
    public void The_profile_takes_vertices_zero_three_five_and_on(int count, int[] picked)
    {
        using var t = new TestWorld();
        var mesh = new Mesh();
        mesh.Vertices = Enumerable.Range(0, count).Select(i => new Vector3(i - 4, i * 10, 0f)).ToArray();
        var shape = Sweeper(Line(3)).CreateTwoDShape(mesh);

        Assert.Equal(picked.Select(i => new Vector2(i - 4, i * 10)), shape.Vertices);
        // The span is stretched to include x = 0. Four vertices pick x = -4 and -1, giving min -4
        // and max 0: a width of 4 and a Center of -4, the width negated.
        float min = Math.Min(0f, picked.Min() - 4), max = Math.Max(0f, picked.Max() - 4);
        Assert.Equal(max - min, shape.ShapeWidth);
        Assert.Equal(min - max, shape.Center);
    }

    [Fact]
    public void The_curb_road_sits_on_the_path_with_its_mirror_below_and_replaces_the_holder_each_build()
    {
        using var t = new TestWorld();
        var sweeper = Sweeper(Line(5));
        var road = BuildRoad(Line(5), r =>
        {
            r.roadByCurbVertice = true;
            r._curbVertices = sweeper;
            r.roadWidth = 5f;
            r.roadMaterial = new Material("road");
            r.flipSide = true;
        });
        var holder = road.meshHolder!;
        var mesh = holder.GetComponent<MeshRenderer>()!.Mesh!;

        Assert.Equal("Curbs", holder.Name);
        Assert.Same(road.Transform, holder.Transform.Parent);
        Assert.Equal(new Vector3(0f, -1f, 0f), holder.Transform.Position);
        // The road's flipSide is handed on to the sweeper as flipUv.
        Assert.True(sweeper.flipUv);
        Assert.Equal("road (copy)", holder.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);
        // Drawn through the holder, the road lies on the path, the curb tops 0.4 above it at the road's edges, and
        // the skirt reaches 10 below the swept centre.
        float lowest = float.MaxValue;
        foreach (var v in mesh.Vertices)
        {
            // The holder stands at y = -1, so a mesh height of 1 is drawn at the path's height of
            // 0.
            float y = v.Y - 1f;
            Assert.True(y < 0.4f + 1e-4f);
            lowest = MathF.Min(lowest, y);
            Assert.InRange(v.Z, -5f - 1e-4f, 5f + 1e-4f);
        }
        Assert.Equal(-11f, lowest, 3);
        Assert.Contains(mesh.Vertices, v => MathF.Abs(v.Y - 1f) < 1e-4f && MathF.Abs(v.Z) < 1e-4f);
        // Quads reaching below the centre form the skirt (second sub-mesh); the road and curbs face up.
        Assert.NotEmpty(mesh.GetTriangles(1));
        var top = mesh.GetTriangles(0);
        // This is mesh height, not drawn height: the road surface lies at 1 and the skirt goes
        // down to -10, so 0.4 separates the two.
        Assert.All(top, i => Assert.True(mesh.Vertices[i].Y > 0.4f));
        var mirror = holder.Transform.GetChild(0);
        Assert.Equal(new Vector3(1f, -1f, 1f), mirror.LocalScale);
        // The holder's -1 and this 2 draw a mesh height y at 1 - y, where the holder draws it at y
        // - 1. The two copies thus meet at height 0, the path's own level, and mirror each other
        // there.
        Assert.Equal(new Vector3(0f, 2f, 0f), mirror.LocalPosition);
        Assert.Same(mesh, mirror.GameObject.GetComponent<MeshRenderer>()!.Mesh);

        road.Initialized();
        // The step leaves time for a deferred destruction before the old holder is checked.
        t.Step(1);
        Assert.True(holder.IsDestroyed);
        Assert.Single(road.Transform.Children);
        Assert.NotSame(holder, road.meshHolder);
    }

    [Fact]
    public void FlipUv_reverses_the_swept_roads_winding()
    {
        using var t = new TestWorld();
        var sweeper = Sweeper(Line(4));
        var plain = sweeper.CreateReadVerticesV2(1f, 10f, -0.6f).GetComponent<MeshRenderer>()!.Mesh!;
        sweeper.flipUv = true;
        var flipped = sweeper.CreateReadVerticesV2(1f, 10f, -0.6f).GetComponent<MeshRenderer>()!.Mesh!;

        for (int s = 0; s < 2; s++)
        {
            int[] a = plain.GetTriangles(s), b = flipped.GetTriangles(s);
            Assert.Equal(a.Length, b.Length);
            for (int i = 0; i < a.Length; i += 6)
            {
                // Each triangle is reversed on its own, (a, b, c) becoming (c, b, a), while the
                // order of triangles in the list stays the same.
                Assert.Equal(new[] { a[i + 2], a[i + 1], a[i] }, b[i..(i + 3)]);
                Assert.Equal(new[] { a[i + 5], a[i + 4], a[i + 3] }, b[(i + 3)..(i + 6)]);
            }
        }
        // Unflipped, the road surface faces up.
        var top = plain.GetTriangles(0);
        // Finds the first triangle that starts on the centre line, because the curbs at the edges
        // have faces that do not point up. If there were none, the index would be -1 and the
        // lookup below would throw.
        int middle = Array.FindIndex(Enumerable.Range(0, top.Length / 3).ToArray(), k => MathF.Abs(plain.Vertices[top[3 * k]].Z) < 1e-4f);
        Assert.True(FaceNormal(plain.Vertices, top, middle).Y > 0.99f);
    }

    [Fact]
    public void Curb_sidewalks_hang_under_the_road_holder_and_are_replaced_not_piled_up()
    {
        using var t = new TestWorld();
        var sweeper = Sweeper(Line(5));
        var walk = new Material("walk");
        var road = BuildRoad(Line(5), r =>
        {
            r.useSidewalk = true;
            r.sideWalkByCurbVertice = true;
            r._curbVertices = sweeper;
            r.walkSideMaterial = walk;
            r.roadWidth = 5f;
            r.offsetP = new Vector3(0f, 0.5f, 0f);
        });
        var first = road.curbSidewalks!;

        Assert.Same(road.meshHolder!.Transform, first.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0.5f, 0f), first.Transform.Position);
        Assert.Same(first.GetComponent<MeshRenderer>(), road.meshHolderWalkRenderer);
        Assert.Equal("walk (copy)", road.meshHolderWalkRenderer!.SharedMaterial!.Name);
        var v = first.GetComponent<MeshRenderer>()!.Mesh!.Vertices;
        // Two passes: the first about 5 - 0.36 to the right (-z), the second as far to the left.
        Assert.All(v[..(v.Length / 2)], p => Assert.True(p.Z < 0f));
        Assert.All(v[(v.Length / 2)..], p => Assert.True(p.Z > 0f));

        // Two rebuilds in a row before any step, so sidewalks left behind by either one would show
        // in the count of "Curbs" children.
        road.Initialized();
        road.Initialized();
        t.Step(1);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, road.meshHolder.Transform.Children.Count(c => c.Name == "Curbs"));
    }

    [Fact]
    public void Curb_mode_without_a_profile_is_logged_and_leaves_the_road_as_it_was()
    {
        using var t = new TestWorld();
        t.Expect("RoadMeshCreator 'Road", LogKind.Error);
        // The first build is an ordinary one and supplies the holder that must survive. Only then
        // is curb mode switched on with its profile mesh taken away, so the second build has to
        // fail with one error and touch nothing.
        var road = BuildRoad(Line(3));
        var holder = road.meshHolder;
        road.roadByCurbVertice = true;
        road._curbVertices = Sweeper(Line(3));
        road._curbVertices._curbMesh = null;
        road.Initialized();
        t.Step(1);

        Assert.Same(holder, road.meshHolder);
        Assert.False(holder!.IsDestroyed);
        Assert.Single(t.Log.Of(LogKind.Error));
    }
}
