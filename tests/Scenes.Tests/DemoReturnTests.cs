/*
 * Plays a level on autoplay, opens the demo menu over it with F1 and checks both ways out: Esc
 * back to the same paused run, or a demo screen that replaces it. Key presses take effect only as
 * the world steps, so each tap is followed by a few steps before anything is asserted.
 */
using FourSides.Engine;

namespace FourSides.Scenes.Tests;

public class DemoReturnTests
{
    /// <summary>
    /// Returns a world whose leader has been moving for two seconds; the caller disposes it. The
    /// menu keys are installed during set-up. Locals stand in for the out parameters because a
    /// lambda cannot capture those.
    /// </summary>
    private static TestWorld RunningLevel(out StickmanLeader leader, out Demo.DemoMenuKeys keys)
    {
        Demo.DemoMenuKeys? installed = null;
        var t = LevelFixture.Open(3, autoplay: true, setUp: w => installed = Demo.DemoMenuKeys.Install(w.World));
        keys = installed!;
        var l = t.World.FindObjectOfType<PathsVertexManager>()!.stickmanLeader;
        t.StepUntil(() => l.starMove, 60 * 20);
        t.RunSeconds(2f);
        leader = l;
        return t;
    }

    [Fact]
    public void F1_then_Esc_during_a_run_goes_back_to_that_run_as_it_was()
    {
        using var t = RunningLevel(out var leader, out var keys);
        var manager = GameManager.instant;
        Assert.NotNull(manager);
        var pause = t.World.FindObjectOfType<PauseMenu>()!;
        // Progress and position are noted before the menu opens, to compare after it closes and
        // again after resuming.
        float travelled = leader.pathFollower!.distanceTravelled;
        var at = leader.Transform.Position;

        t.World.Input.TapKey(Key.F1);
        t.Step(3);
        Assert.True(keys.MenuOverLevel);
        Assert.NotNull(t.World.Find("DemoMenuCanvas"));
        Assert.True(pause.IsPaused);
        t.World.Input.TapKey(Key.Enter); // the pause layer's keys wait while the menu is over it
        t.Step(30);
        Assert.True(pause.IsPaused);

        // One Esc closes only the top layer: the menu goes, the pause stays, and a second Esc
        // resumes the run.
        t.World.Input.TapKey(Key.Escape);
        t.Step(3);
        Assert.False(keys.MenuOverLevel);
        Assert.Null(t.World.Find("DemoMenuCanvas"));
        Assert.Same(manager, GameManager.instant);
        Assert.True(pause.IsPaused, "the Esc that took the menu away also resumed");
        Near(travelled, leader.pathFollower.distanceTravelled, 0.5f);

        t.World.Input.TapKey(Key.Escape);
        t.Step(60);
        Assert.False(pause.IsPaused);
        Assert.True(System.Numerics.Vector3.Distance(at, leader.Transform.Position) > 1f, "the run did not go on");
        Assert.DoesNotContain(t.Log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void A_demo_screen_chosen_over_a_run_replaces_it_and_the_way_back_builds_the_level_cleanly()
    {
        using var t = RunningLevel(out _, out var keys);
        t.World.Input.TapKey(Key.F1);
        t.Step(3);
        t.World.Find("Button Game events")!.GetComponent<UiButton>()!.Press();
        t.Step(3);
        Assert.Equal(SceneCatalog.EventsDemo, t.World.ActiveSceneName);
        Assert.False(keys.MenuOverLevel);
        // The run was left while paused, so the new screen must not inherit stopped time.
        Assert.Equal(1f, t.World.Time.TimeScale);
        // The way back takes two presses: from the events screen to the demo menu, then to the
        // game.
        t.World.Input.TapKey(Key.Escape);
        t.Step(3);
        Assert.Equal(SceneCatalog.Demo, t.World.ActiveSceneName);
        t.World.Input.TapKey(Key.Escape);
        t.Step(3);
        Assert.Equal(SceneCatalog.Game, t.World.ActiveSceneName);
        t.RunSeconds(3f);
        // Searched by text in all log kinds, so it is caught even when not logged as an error.
        Assert.DoesNotContain(t.Log.Lines, l => l.Message.Contains("Stop level before calling StartLevel"));
        Assert.DoesNotContain(t.Log.Lines, l => l.Kind == LogKind.Error);
    }
}
