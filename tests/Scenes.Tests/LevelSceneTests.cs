/*
 * Runs the level headless with the bot playing, then works the pause layer on top of it. The first
 * class checks that the bot gets the leader moving and that no error is logged. The pause tests
 * start from RunningLevel, three seconds into play, and act through tapped keys, focus changes or
 * a button press. Each action is followed by a stepped frame before its result is read.
 */
using FourSides.Engine;

namespace FourSides.Scenes.Tests;

public class LevelSceneTests
{
    [Fact]
    public void The_level_scene_builds_without_a_window_and_the_bot_runs_the_leader_along_the_track()
    {
        using var t = LevelFixture.Open(3, autoplay: true);

        var chain = t.World.FindObjectOfType<PathsVertexManager>();
        Assert.NotNull(chain);
        var leader = chain!.stickmanLeader;
        Assert.NotNull(leader);
        t.Step(10);
        // Taken after ten frames, so whatever the set-up moves does not count toward the distance
        // run.
        var start = leader.Transform.Position;
        t.RunSeconds(5f);

        Assert.True(System.Numerics.Vector3.Distance(start, leader.Transform.Position) > 5f, "the bot did not start the run");
        Assert.Empty(t.Log.Of(LogKind.Error));
    }
}

public class PauseTests
{
    /// <summary>
    /// The world is handed over open: the caller owns it and must dispose it, which each test does
    /// with a using on the returned value.
    /// </summary>
    private static (TestWorld T, StickmanLeader Leader, PauseMenu Menu) RunningLevel()
    {
        var t = LevelFixture.Open(3, autoplay: true);
        t.RunSeconds(3f);
        var leader = t.World.FindObjectOfType<PathsVertexManager>()!.stickmanLeader!;
        var menu = t.World.FindObjectOfType<PauseMenu>()!;
        Assert.NotNull(menu);
        return (t, leader, menu);
    }

    [Fact]
    public void P_freezes_the_run_while_the_interface_goes_on_and_P_again_lets_it_go()
    {
        var (t, leader, menu) = RunningLevel();
        using var _ = t;
        t.World.Input.TapKey(Key.P);
        t.Step(1);
        Assert.True(menu.IsPaused);
        Assert.True(menu.uiPause!.IsOpen);
        Assert.Equal(0f, t.World.Time.TimeScale);

        var at = leader.Transform.Position;
        double gameTime = t.World.Time.Time;
        double realTime = t.World.Time.UnscaledTime;
        // Over these 120 frames game time and position must stay exactly equal, not just close,
        // while unscaled time gains more than 1.5 seconds.
        t.Step(120);
        Assert.Equal(at, leader.Transform.Position);
        Assert.Equal(gameTime, t.World.Time.Time);
        Assert.True(t.World.Time.UnscaledTime > realTime + 1.5, "real time must go on for the interface");

        // A steering key while paused does nothing.
        t.World.Input.TapKey(Key.Left);
        t.Step(1);
        Assert.Equal(at, leader.Transform.Position);

        t.World.Input.TapKey(Key.P);
        t.Step(1);
        Assert.False(menu.IsPaused);
        Assert.False(menu.uiPause.IsOpen);
        t.Step(30);
        Assert.NotEqual(at, leader.Transform.Position);
    }

    [Fact]
    public void Losing_the_focus_pauses_and_the_run_stays_paused_when_it_comes_back()
    {
        var (t, _, menu) = RunningLevel();
        using var __ = t;
        t.World.ApplicationPause(true);
        t.Step(1);
        // The focus comes back here, and this call must not lift the pause that the first one set.
        t.World.ApplicationPause(false);
        t.Step(1);
        Assert.True(menu.IsPaused);
        Assert.True(GameManager.GamePause);
        Assert.Equal(0f, t.World.Time.TimeScale);
    }

    [Fact]
    public void Q_on_the_pause_layer_asks_the_host_to_quit_and_Q_in_play_does_not()
    {
        var (t, _, _) = RunningLevel();
        using var __ = t;
        // Tapped in play first, so that the request seen later can only come from the second tap,
        // on the open pause layer.
        t.World.Input.TapKey(Key.Q);
        t.Step(1);
        Assert.False(t.World.QuitRequested);
        t.World.Input.TapKey(Key.Escape);
        t.Step(1);
        t.World.Input.TapKey(Key.Q);
        t.Step(1);
        Assert.True(t.World.QuitRequested);
    }

    [Fact]
    public void The_share_usage_data_switch_is_saved_applied_at_once_and_shown()
    {
        var (t, _, menu) = RunningLevel();
        using var __ = t;
        t.World.Input.TapKey(Key.Escape);
        t.Step(1);
        var ui = menu.uiPause!;
        Assert.Equal("Share usage data ON", ui.txt_share!.Text);

        ui.shareButton!.Press();
        t.Step(1);
        Assert.Equal("Share usage data OFF", ui.txt_share.Text);
        // The fallback passed here is 1, so a 0 can only be a value that was really saved.
        Assert.Equal(0, t.World.Services.Preferences.GetInt(Zelvo.GameEventProto.UsageDataSharing.PreferenceKey, 1));
        Assert.False(Zelvo.GameEventProto.UsageDataSharing.IsEnabled);

        ui.shareButton.Press();
        t.Step(1);
        Assert.Equal("Share usage data ON", ui.txt_share.Text);
        Assert.True(Zelvo.GameEventProto.UsageDataSharing.IsEnabled);
    }
}
