using FourSides.Engine;
using Zelvo.GameEventProto;

namespace FourSides.Scenes.Tests;

public class ReportingReloadTests
{
    [Fact]
    public void A_reloaded_level_uses_the_reporting_that_survived_instead_of_a_second_writer_of_the_tracked_data()
    {
        // The first level's report is still open when the scene comes back (leaving for the demo menu keeps it open),
        // so the new manager's level start is refused and logged: a known fault, declared until the game manager
        // takes the open level over.
        using var t = LevelFixture.Open(2, autoplay: false);
        t.Expect("Event report failed: InvalidOperationException: [ProtoData] Stop level before calling StartLevel()", LogKind.Warning);
        t.Step(10);
        var first = GameManager.instant!.protoObjectsHolder!;
        Assert.True(first.IsInitialized);
        var data = first.GetProtoDataManager();

        // As when the player comes back to the level from the demo menu.
        t.World.LoadSceneNow(SceneCatalog.Game);
        t.Step(10);
        var second = GameManager.instant!.protoObjectsHolder!;
        Assert.NotSame(first, second);
        Assert.False(first.IsDestroyed);
        Assert.Same(first, second.ServedBy);
        Assert.Same(data, second.GetProtoDataManager());
        Assert.Same(first.GetGameEventSender(), second.GetGameEventSender());
        Assert.Single(t.World.FindObjectsOfType<ApplicationGraph>(), g => g.IsInitialized && g.ServedBy == null);
        Assert.Empty(t.Log.Of(LogKind.Error));
    }
}
