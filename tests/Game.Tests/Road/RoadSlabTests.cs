/*
 * Tests the slab road that RoadMeshCreatorVertexPath builds along a path: its vertex and index
 * layout, end caps, underside, collider, materials, sidewalk strips and end object. Tests build a
 * road with BuildRoad, which already runs Initialized once, and read the finished mesh; a second
 * Initialized call shows what a rebuild keeps. The index checks rest on a layout of eight vertices
 * per path point, ring after ring, followed by the cap vertices. On a straight Line path right is
 * -z, so left corners have positive z.
 */
using System.Numerics;
using FourSides.Engine;
using static Game.Tests.Road.RoadFixture;

namespace Game.Tests.Road;

public class RoadSlabTests
{
    [Fact]
    public void An_open_three_point_path_without_caps_has_thirty_two_vertices_and_zeroed_cap_entries()
    {
        using var t = new TestWorld();
        var mesh = MeshOf(BuildRoad(Line(3)));

        // Three rings of eight make 24, and two caps of four bring it to 32. The caps have their
        // place even when they are open.
        Assert.Equal(32, mesh.Vertices.Length);
        Assert.Equal(3, mesh.SubMeshCount);
        int[] top = mesh.GetTriangles(0), sides = mesh.GetTriangles(1), under = mesh.GetTriangles(2);
        Assert.Equal(new[] { 0, 8, 1, 1, 8, 9, 8, 16, 9, 9, 16, 17 }, top[..12]);
        // Unused cap entries all point at vertex 0, which makes triangles without area that draw
        // nothing.
        Assert.All(top[12..], i => Assert.Equal(0, i));
        Assert.Equal(24, top.Length);
        // The sides use ring vertices 4 to 7, which repeat the corners 0 to 3 used by the top and
        // underside, so each corner has separate vertices for its separate faces.
        Assert.Equal(new[] { 4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5 }, sides[..12]);
        Assert.Equal(24, sides.Length);
        Assert.Equal(new[] { 11, 10, 3, 3, 10, 2, 19, 18, 11, 11, 18, 10 }, under);

        // Ring 0: the top corners lie w to each side, the bottom ones a thickness below; caps stay at the origin.
        Near(new Vector3(0f, 0f, 0.4f), mesh.Vertices[0], 1e-4f);
        Near(new Vector3(0f, 0f, -0.4f), mesh.Vertices[1], 1e-4f);
        Near(new Vector3(0f, -0.15f, 0.4f), mesh.Vertices[6], 1e-4f);
        Assert.All(mesh.Vertices[24..], v => Assert.Equal(Vector3.Zero, v));
        // The top faces up, the underside down, the left side to the left (+z here).
        for (int k = 0; k < 4; k++) Assert.True(FaceNormal(mesh.Vertices, top, k).Y > 0.99f);
        for (int k = 0; k < 4; k++) Assert.True(FaceNormal(mesh.Vertices, under, k).Y < -0.99f);
        Assert.True(FaceNormal(mesh.Vertices, sides, 0).Z > 0.99f);
        Assert.True(t.Log.Contains("init"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Caps_close_their_end_only_and_face_outward(bool start, bool end)
    {
        using var t = new TestWorld();
        var mesh = MeshOf(BuildRoad(Line(3), r => { r.closeOnStart = start; r.closeOnEnd = end; }));
        var v = mesh.Vertices;
        var top = mesh.GetTriangles(0);

        // The start cap owns vertices 24 to 27 and the end cap 28 to 31, each with six indices
        // after the twelve of the top. Their winding differs because they face opposite ways along
        // the path.
        Assert.Equal(start ? new[] { 24, 25, 26, 25, 27, 26 } : new int[6], top[12..18]);
        Assert.Equal(end ? new[] { 28, 30, 29, 29, 30, 31 } : new int[6], top[18..24]);
        for (int j = 0; j < 4; j++)
        {
            // Cap vertices repeat the first four corners of the nearest ring, ring 0 or ring 2
            // (from index 16), so they can carry normals that point along the path.
            Assert.Equal(start ? v[j] : Vector3.Zero, v[24 + j]);
            Assert.Equal(start ? -Vector3.UnitX : Vector3.Zero, mesh.Normals[24 + j]);
            Assert.Equal(end ? v[16 + j] : Vector3.Zero, v[28 + j]);
            Assert.Equal(end ? Vector3.UnitX : Vector3.Zero, mesh.Normals[28 + j]);
        }
        // Triangles 0 to 3 are the road top, so 4 is the first of the start cap and 6 the first of
        // the end cap.
        if (start) Assert.True(FaceNormal(v, top, 4).X < -0.99f);
        if (end) Assert.True(FaceNormal(v, top, 6).X > 0.99f);
    }

    /// <summary>
    /// The path lies at y = 0 with a thickness of 0.15. A floor at -5 pulls the underside down to
    /// it, but a floor at 2, above the road, leaves it at -0.15. With planXZ off the floor is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(false, -5f, -0.15f)]
    [InlineData(true, -5f, -5f)]
    [InlineData(true, 2f, -0.15f)]
    public void PlanXZ_lowers_the_underside_to_the_floor_but_never_raises_it(bool planXZ, float floor, float bottom)
    {
        using var t = new TestWorld();
        var road = BuildRoad(Line(4), r => { r.planXZ = planXZ; r.planXZpositionY = floor; });
        var v = MeshOf(road).Vertices;

        // Offsets 2, 3, 6 and 7 in a ring are its bottom corners, in both the top-and-underside
        // set and the side set.
        for (int i = 0; i < 4; i++)
            foreach (int k in new[] { 2, 3, 6, 7 }) Assert.Equal(bottom, v[8 * i + k].Y, 4);
        // pathHeight is the depth from the path down to the underside, which here is simply
        // -bottom because the path is at height 0.
        Assert.Equal(-bottom, road.pathHeight, 4);
    }

    [Fact]
    public void The_collider_of_default_widths_spans_road_and_sidewalks()
    {
        using var t = new TestWorld();
        var road = BuildRoad(Line(3), r => r.useCollider = true);
        var collider = road.meshHolder!.GetComponent<MeshCollider>()!.Mesh!;

        Assert.Equal(6, collider.Vertices.Length);
        // Road width and sidewalk width both count from the centre outward: 0.4 + 0.4 on each side
        // makes 1.6. The sidewalks are included although this test does not ask for any.
        Assert.Equal(1.6f, Vector3.Distance(collider.Vertices[0], collider.Vertices[1]), 4);
        Assert.Equal(new[] { 0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5 }, collider.GetTriangles(0));
        Assert.True(FaceNormal(collider.Vertices, collider.GetTriangles(0), 0).Y > 0.99f);
    }

    [Fact]
    public void FlipSide_reverses_top_sides_and_underside_but_not_the_caps()
    {
        using var t = new TestWorld();
        void Caps(RoadMeshCreatorVertexPath r) { r.closeOnStart = true; r.closeOnEnd = true; }
        var plain = MeshOf(BuildRoad(Line(5), Caps));
        var flipped = MeshOf(BuildRoad(Line(5), r => { Caps(r); r.flipSide = true; }));
        // Five points make four segments of six top indices. The 12 indices after these 24 belong
        // to the caps.
        int rings = 6 * 4;

        for (int s = 0; s < 3; s++)
        {
            int[] a = plain.GetTriangles(s), b = flipped.GetTriangles(s);
            // Only sub-mesh 0 holds caps, so only there does a tail have to stay unreversed; in
            // the other two the whole list is turned.
            int reversed = s == 0 ? rings : a.Length;
            for (int i = 0; i < reversed; i += 3) Assert.Equal(new[] { a[i + 2], a[i + 1], a[i] }, b[i..(i + 3)]);
            Assert.Equal(a[reversed..], b[reversed..]);
        }
    }

    [Fact]
    public void Materials_are_copies_tiled_by_length_and_height_with_the_sides_showing_the_underside()
    {
        using var t = new TestWorld();
        var roadMaterial = new Material("road");
        var underside = new Material("under");
        var road = BuildRoad(Line(3, step: 10f), r =>
        {
            r.roadMaterial = roadMaterial;
            r.undersideMaterial = underside;
            r.textureTilingParDistance = 0.5f;
            r.textureTilingParHeight = 2f;
        });
        var materials = road.meshRoadRenderer!.SharedMaterials;

        Assert.Equal(3, materials.Length);
        Assert.Same(materials[0], materials[2]);
        Assert.NotSame(roadMaterial, materials[0]);
        Assert.NotSame(underside, materials[1]);
        // The path is 20 long, and 20 * 0.5 repeats per unit gives 10. The sides use the thickness
        // instead: 0.15 * 2 = 0.3.
        Assert.Equal(new Vector2(1f, 10f), materials[0].TextureScale);
        Assert.Equal(1f, materials[1].TextureScale.X);
        Assert.Equal(0.3f, materials[1].TextureScale.Y, 4);
        // Tiling is set on the copies, so a material shared with other roads keeps its own scale.
        Assert.Equal(Vector2.One, roadMaterial.TextureScale);

        // Without both materials a rebuild keeps what the renderer has.
        road.undersideMaterial = null;
        road.Initialized();
        Assert.Same(materials, road.meshRoadRenderer.SharedMaterials);
    }

    [Fact]
    public void The_holder_stays_at_the_world_origin_and_is_refilled_with_world_vertices()
    {
        using var t = new TestWorld();
        var pathObject = new GameObject("Path");
        pathObject.Transform.Position = new Vector3(3f, 4f, 5f);
        pathObject.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        var path = Line(3).WithTransform(pathObject.Transform);
        var road = BuildRoad(path);
        // Once parented to a moved and turned object, the road may carry its holder along. The
        // next build must put the holder back at the origin, or the path's transform would apply
        // twice to vertices that are already in world space.
        road.Transform.SetParent(pathObject.Transform, false);
        var mesh = MeshOf(road);
        var vertices = mesh.Vertices;
        road.Initialized();

        Assert.Single(road.Transform.Children);
        Assert.Same(mesh, MeshOf(road));
        Assert.Same(vertices, mesh.Vertices); // same vertex count: the arrays are reused
        Near(Vector3.Zero, road.meshHolder!.Transform.Position, 1e-4f);
        Assert.True(MathX.Angle(Quaternion.Identity, road.meshHolder.Transform.Rotation) < 0.01f);
        // Heading 90 turns +x into -z and the right side (0, 0, -1) into -x.
        Near(path.WorldPoint(2) - path.WorldNormal(2) * 0.4f, mesh.Vertices[16], 1e-4f);
        Near(new Vector3(3f + 0.4f, 4f, 5f - 2f), mesh.Vertices[16], 1e-4f);
    }

    [Fact]
    public void The_end_of_path_object_stands_on_the_roads_end_and_is_kept()
    {
        using var t = new TestWorld();
        var template = new Template("End", () =>
        {
            var go = new GameObject("End");
            new GameObject("Model", go.Transform).AddComponent<MeshRenderer>();
            return go;
        });
        var road = BuildRoad(Line(3, step: 4f), r => { r.addFinalPathObj = true; r._generatorFinalPathOb = template; r.roadWidth = 5f; });
        // Taken after the first build, so the check after the second shows that the object is
        // reused and not created again from the template.
        var end = road._gObjPathFinal!;
        road.Initialized();

        Assert.Same(end, road._gObjPathFinal);
        Assert.Same(road.meshHolder!.Transform, end.Transform.Parent);
        // Three points 4 apart end at x = 8, and the object faces along the path there.
        Near(new Vector3(8f, 0f, 0f), end.Transform.Position, 1e-4f);
        Near(Vector3.UnitX, end.Transform.Forward, 1e-4f);
        Near(Vector3.UnitY, end.Transform.Up, 1e-4f);
        Assert.Equal(5f * 0.42951998f, end.Transform.LocalScale.X, 5);
        // The renderer is found on the child, as the template's root has none.
        Assert.Same(end.Transform.GetChild(0).GameObject.GetComponent<MeshRenderer>(), road.meshFinalPathObRenderer);
    }

    [Fact]
    public void A_closed_loop_joins_its_last_ring_to_its_first_instead_of_the_cap_vertices_or_the_other_strip()
    {
        using var t = new TestWorld();
        var loop = Loop();
        int n = loop.VertexCount;
        var road = BuildRoad(loop, r => r.useSidewalk = true);
        var mesh = MeshOf(road);
        var top = mesh.GetTriangles(0);

        // A loop has one segment per point, not one fewer, and the 12 cap indices stay in the
        // list.
        Assert.Equal(6 * n + 12, top.Length);
        Assert.All(top[..(6 * n)], i => Assert.InRange(i, 0, 8 * n - 1));
        Assert.All(mesh.GetTriangles(1), i => Assert.InRange(i, 0, 8 * n - 1));
        // The last quad takes ring 0 as its next ring. With 12 points it starts 88, 0, 89; without
        // the wrap it would reach for 96, the first cap vertex.
        Assert.Equal(new[] { 8 * (n - 1), 0, 8 * (n - 1) + 1 }, top[(6 * (n - 1))..(6 * (n - 1) + 3)]);
        // Each sidewalk strip closes on itself too.
        var walk = road.meshHolderWalkRenderer!.Mesh!.GetTriangles(0);
        // A strip uses 18 indices a segment, six for the top and twelve for the sides, and owns 8
        // * n vertices. A last segment that did not wrap would run from the first strip into the
        // second.
        Assert.All(walk[..(18 * n)], i => Assert.InRange(i, 0, 8 * n - 1));
        Assert.All(walk[(18 * n)..(36 * n)], i => Assert.InRange(i, 8 * n, 16 * n - 1));
    }

    [Fact]
    public void Sidewalk_strips_run_outside_both_edges_and_are_closed_at_both_ends()
    {
        using var t = new TestWorld();
        var road = BuildRoad(Line(3), r => { r.useSidewalk = true; r.walkSideMaterial = new Material("walk"); });
        var renderer = road.meshHolderWalkRenderer!;
        var mesh = renderer.Mesh!;
        var v = mesh.Vertices;
        var tris = mesh.GetTriangles(0);

        Assert.Equal("Road Mesh sideWalk", renderer.GameObject.Name);
        Assert.Same(road.meshHolder!.Transform, renderer.Transform.Parent);
        // Two strips of three rings make 48 vertices, and four end quads of four add 16.
        Assert.Equal(64, v.Length);
        // Each strip has two segments of 18, so the strips fill 72 indices and the four end quads
        // 24 more. The remaining 18 stay zero and draw nothing.
        Assert.Equal(114, tris.Length);
        // Right strip (right = -z) from w to w + s, its top 0.99 s up; the left strip mirrors it.
        Near(new Vector3(0f, 0.396f, -0.4f), v[0], 1e-4f);
        Near(new Vector3(0f, 0.396f, -0.8f), v[1], 1e-4f);
        Near(new Vector3(0f, -0.084f, -0.4f), v[2], 1e-4f);
        Near(new Vector3(0f, 0.396f, 0.8f), v[24], 1e-4f);
        Near(new Vector3(0f, 0.396f, 0.4f), v[25], 1e-4f);
        Assert.Equal(new[] { 0, 8, 1, 1, 8, 9, 4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5 }, tris[..18]);
        // The second strip's indices begin at 36 and its vertices at 24, after the first strip's
        // three rings.
        Assert.Equal(24, tris[36]);
        // Four end quads after both strips: right start, right end, left start, left end.
        Assert.Equal(new[] { 48, 49, 50, 49, 51, 50, 52, 54, 53, 53, 54, 55 }, tris[72..84]);
        Near(new Vector3(0f, 0.396f, -0.4f), v[48], 1e-4f);
        Near(new Vector3(2f, 0.396f, -0.4f), v[52], 1e-4f);
        Near(new Vector3(0f, 0.396f, 0.8f), v[56], 1e-4f);
        // Triangle 24 begins at index 72, the right strip's start quad, and triangle 26 at index
        // 78, its end quad.
        Assert.True(FaceNormal(v, tris, 24).X < -0.99f);
        Assert.True(FaceNormal(v, tris, 26).X > 0.99f);
        Assert.All(tris[96..], i => Assert.Equal(0, i));
        Assert.NotNull(renderer.SharedMaterial);
        Assert.Equal("walk (copy)", renderer.SharedMaterial!.Name);
    }
}
