using FourSides.Engine;

namespace FourSides.Scenes.Tests;

public class FaceInUseTests
{
    private static TestWorld RunningLevel()
    {
        var t = new TestWorld(seed: 3, memoryPreferences: true).WithoutNetwork();
        t.World.Services.Set(new SceneOptions { Headless = true });
        SceneCatalog.Register(t.World);
        t.World.LoadSceneNow(SceneCatalog.Game);
        t.RunSeconds(1f);
        t.World.FindObjectOfType<PathsVertexManager>()!.stickmanLeader!.StartMove(true);
        t.RunSeconds(1f);
        return t;
    }

    private static double MeanLuma(Texture2D texture)
    {
        double sum = 0;
        foreach (var c in texture.Pixels) sum += 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
        return sum / texture.Pixels.Length / 255.0;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_face_the_crowd_runs_on_is_road_lit_alike_from_every_side_and_only_its_edges_glow(int index)
    {
        using var t = RunningLevel();
        var leader = t.World.FindObjectOfType<PathsVertexManager>()!.stickmanLeader!;
        var face = TubeFace.FromIndex(index);
        leader.Turn(face.Arrow, true);
        t.RunSeconds(1.5f);
        var tube = leader.pathFollower!.pathV!.GetComponentInChildren<TrackTube>(true)!;
        var look = tube.FaceMaterial(face)!;
        var road = RoadLook.RoadTexture();

        // Unshaded, so the sun's side does not darken it, and brighter than the road's texture by what the sun
        // adds to the floor.
        Assert.False(look.Lit);
        Assert.InRange(MeanLuma(look.MainTexture!) / MeanLuma(road), 1.08, 1.2);
        var edges = tube.GetComponent<FaceEdges>()!;
        foreach (var other in TubeFace.All) Assert.Equal(other == face, edges.IsShown(other));
        Assert.Empty(t.Log.Of(LogKind.Error));
    }
}
