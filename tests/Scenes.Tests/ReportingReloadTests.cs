/*
 * Loads the game scene twice in one world and checks that the second holder of the reporting
 * objects hands out those of the first.
 */
using FourSides.Engine;
using Zelvo.GameEventProto;

namespace FourSides.Scenes.Tests;

public class ReportingReloadTests
{
    [Fact]
    public void A_reloaded_level_uses_the_reporting_that_survived_instead_of_a_second_writer_of_the_tracked_data()
    {
        using var t = new TestWorld(seed: 2, memoryPreferences: true);
        t.World.Services.Set(new SceneOptions { Headless = true });
        SceneCatalog.Register(t.World);
        t.World.LoadSceneNow(SceneCatalog.Game);
        t.Step(10);
        var first = GameManager.instant!.protoObjectsHolder!;
        Assert.True(first.IsInitialized);
        // Kept from the first load, to be compared by identity after the second.
        var data = first.GetProtoDataManager();

        // As when the player comes back to the level from the demo menu.
        t.World.LoadSceneNow(SceneCatalog.Game);
        t.Step(10);
        var second = GameManager.instant!.protoObjectsHolder!;
        Assert.NotSame(first, second);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, second.servedBy);
        Assert.Same(data, second.GetProtoDataManager());
        Assert.Same(first.GetGameEventSender(), second.GetGameEventSender());
        // Several graphs may exist, but only one may be initialised and not served by another:
        // that one alone writes the tracked data.
        Assert.Single(t.World.FindObjectsOfType<ApplicationGraph>(), g => g.IsInitialized && g.servedBy == null);
        Assert.Empty(t.Log.Of(LogKind.Error));
    }
}
