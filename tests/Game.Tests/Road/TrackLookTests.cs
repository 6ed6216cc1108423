/*
 * Checks the generated geometry, materials and textures of a road and its surrounding tube by
 * measuring vertices, indices and pixels. Tube and slab are built when their path is created or
 * updated, so the tests attach the look first, then trigger the path, and only then read meshes.
 * The texture test needs no world and samples the static textures directly.
 */
using System.Numerics;
using FourSides.Engine;
using static Game.Tests.Road.RoadFixture;

namespace Game.Tests.Road;

public class TrackLookTests
{
    [Fact]
    public void The_tube_follows_each_rebuild_with_walls_and_ceiling_at_the_path_width_facing_the_centre()
    {
        using var t = new TestWorld();
        var go = new GameObject("Path");
        var path = go.AddComponent<FixedPath>(p => { p.VertexPath = Line(4, step: 5f); p.pathWidht = 5f; });
        var tube = new RoadLook().AddTube(path);
        // Adding the tube builds nothing yet; the renderer appears with the first path update,
        // which is why it is read only after the trigger below.
        Assert.Null(tube.tubeRenderer);

        path.TriggerPathUpdate();
        var mesh = tube.tubeRenderer!.Mesh!;
        // The second path differs in both point count and height, so a mesh left over from the
        // first would fail the counts and the y checks below.
        path.VertexPath = Line(6, step: 5f, y: 2f);
        path.TriggerPathUpdate();

        Assert.Same(mesh, tube.tubeRenderer.Mesh);
        Assert.Single(tube.Transform.Children);
        // With the renderer at the origin, the mesh vertices can be compared with world positions
        // as they are.
        Assert.Equal(Vector3.Zero, tube.tubeRenderer.Transform.Position);
        var v = mesh.Vertices;
        // One sub-mesh per face (right wall, ceiling, left wall), then the rails.
        Assert.Equal(4, mesh.SubMeshCount);
        var panels = mesh.GetTriangles(0).Concat(mesh.GetTriangles(1)).Concat(mesh.GetTriangles(2)).ToArray();
        // Three faces, two triangles (6 indices) for a stretch and five stretches between six
        // points give 90 indices, or 30 triangles.
        Assert.Equal(3 * 6 * 5, panels.Length);
        Assert.NotEmpty(mesh.GetTriangles(3));
        // Dressing a face changes that face's material only, and undressing brings the panel back.
        var solid = new Material("solid");
        tube.SetFaceMaterial(TubeFace.Right, solid);
        Assert.Equal(new[] { solid, tube.panelMaterial, tube.panelMaterial, tube.railMaterial }, tube.tubeRenderer.SharedMaterials);
        tube.SetFaceMaterial(TubeFace.Right, null);
        Assert.Equal(new[] { tube.panelMaterial, tube.panelMaterial, tube.panelMaterial, tube.railMaterial }, tube.tubeRenderer.SharedMaterials);
        for (int k = 0; k < panels.Length / 3; k++)
        {
            var a = v[panels[3 * k]];
            // On the square: the walls at |z| = 5 from the floor (y = 2) to the ceiling (y = 12), the ceiling at 12.
            Assert.True(MathF.Abs(MathF.Abs(a.Z) - 5f) < 1e-4f || MathF.Abs(a.Y - 12f) < 1e-4f, $"{a}");
            Assert.InRange(a.Y, 2f - 1e-4f, 12f + 1e-4f);
            var centroid = (a + v[panels[3 * k + 1]] + v[panels[3 * k + 2]]) / 3f;
            // The centre is 5 above the floor at y = 2. Its x comes from the centroid, so the dot
            // product judges facing across the tube only, and a positive value means the normal
            // points inward.
            var centre = new Vector3(centroid.X, 7f, 0f);
            Assert.True(Vector3.Dot(FaceNormal(v, panels, k), centre - centroid) > 0f, $"panel triangle {k} faces away from the centre");
        }
    }

    [Fact]
    public void A_dressed_level_road_is_a_slab_with_caps_and_curb_strips_built_with_its_path()
    {
        using var t = new TestWorld();
        var look = new RoadLook();
        var go = new GameObject("Path");
        var road = new GameObject("Road", go.Transform).AddComponent<RoadMeshCreatorVertexPath>(look.Dress);
        var noise = go.AddComponent<PathNoise>(p =>
        {
            // Leaves the explicit PathCreated call below to do the build, after the tube has been
            // attached.
            p.createOnStart = false;
            p.textureNoise = Game.Tests.Paths.LevelFixture.FlatGrey();
            p.roadMeshCreatorVertexPath = road;
            p.pathWidht = 5f;
        });
        var tube = look.AddTube(noise);

        noise.PathCreated();

        var mesh = MeshOf(road);
        int n = noise.path!.VertexCount;
        // Eight vertices for a path point plus eight for the caps. The last 12 indices, four
        // triangles, must use only those extra vertices from 8 * n on, so the caps share none with
        // the slab's sides.
        Assert.Equal(8 * n + 8, mesh.Vertices.Length);
        Assert.All(mesh.GetTriangles(0)[^12..], i => Assert.True(i >= 8 * n));
        Assert.Equal(16 * n + 16, road.meshHolderWalkRenderer!.Mesh!.Vertices.Length);
        Assert.Equal(look.Road.MainTexture, road.meshRoadRenderer!.SharedMaterials[0].MainTexture);
        // The texture repeats along the road by length, so a path twice as long gets twice the
        // scale and the tiles keep their size.
        Assert.Equal(noise.path.Length / RoadLookTunables.RoadTileLength, road.meshRoadRenderer.SharedMaterials[0].TextureScale.Y, 3);
        Assert.NotNull(tube.tubeRenderer!.Mesh);
        Assert.Equal(BlendMode.Transparent, tube.tubeRenderer.SharedMaterials[0].Blend);
    }

    [Fact]
    public void The_textures_are_readable_and_the_tube_is_faint()
    {
        var road = RoadLook.RoadTexture();
        // Dark asphalt in a lane, a bright edge line near the left edge.
        Assert.True(road.GetPixelBilinear(0.25f, 0.5f).Grayscale < 0.4f);
        Assert.True(road.GetPixelBilinear(0.049f, 0.5f).Grayscale > 0.8f);
        var tube = RoadLook.TubeTexture();
        Assert.True(tube.GetPixelBilinear(0.375f, 0.5f).A < 0.25f);
        Assert.True(tube.GetPixel(0, 64).A > 0.5f);
    }
}
