using FourSides.Engine;

namespace FourSides.Scenes.Tests;

public class LevelSceneTests
{
    [Fact]
    public void The_level_scene_builds_without_a_window_and_the_bot_runs_the_leader_along_the_track()
    {
        using var t = new TestWorld(seed: 3, memoryPreferences: true);
        t.World.Services.Set(new SceneOptions { Autoplay = true, Headless = true });
        SceneCatalog.Register(t.World);
        t.World.LoadSceneNow(SceneCatalog.Game);

        var chain = t.World.FindObjectOfType<PathsVertexManager>();
        Assert.NotNull(chain);
        var leader = chain!.stickmanLeader;
        Assert.NotNull(leader);
        t.Step(10);
        var start = leader.Transform.Position;
        t.RunSeconds(5f);

        Assert.True(System.Numerics.Vector3.Distance(start, leader.Transform.Position) > 5f, "the bot did not start the run");
        Assert.Empty(t.Log.Of(LogKind.Error));
    }
}
