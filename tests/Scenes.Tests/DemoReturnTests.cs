using FourSides.Engine;

namespace FourSides.Scenes.Tests;

public class DemoReturnTests
{
    [Fact]
    public void Leaving_a_running_level_for_the_demo_menu_and_coming_back_closes_its_report_and_starts_cleanly()
    {
        using var t = new TestWorld(seed: 3, memoryPreferences: true).WithoutNetwork();
        t.World.Services.Set(new SceneOptions { Autoplay = true, Headless = true });
        SceneCatalog.Register(t.World);
        Demo.DemoMenuKeys.Install(t.World);
        t.World.LoadSceneNow(SceneCatalog.Game);
        var leader = t.World.FindObjectOfType<PathsVertexManager>()!.stickmanLeader;
        t.StepUntil(() => leader.starMove, 60 * 20);
        t.RunSeconds(2f);

        t.World.Input.TapKey(Key.F1);
        t.Step(3);
        Assert.Equal(SceneCatalog.Demo, t.World.ActiveSceneName);
        t.World.Input.TapKey(Key.Escape);
        t.Step(3);
        Assert.Equal(SceneCatalog.Game, t.World.ActiveSceneName);
        t.RunSeconds(3f);
        Assert.DoesNotContain(t.Log.Lines, l => l.Message.Contains("Stop level before calling StartLevel"));
        Assert.DoesNotContain(t.Log.Lines, l => l.Kind == LogKind.Error);
    }
}
