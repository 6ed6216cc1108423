/*
 * Tests the icons that fly from a pick-up to the counter, and what happens when they land: score,
 * pulses, the counter's pop and the icons' return to the pool. Each test builds a ParticleRig,
 * calls the particle parent directly and then steps time to just before and just after an expected
 * event. A labelled icon flies for about one second, and most waits here are chosen around that
 * length. Score and the vibration device are static, so they are reached without going through the
 * rig.
 */
using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Extras;

public class ScoreParticlesTests
{
    /// <summary>
    /// The stream matches a quarter of the amount in whole numbers, 5 / 4 = 1 and 100 / 4 = 25, but
    /// 4 diamonds still send none.
    /// </summary>
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(100, 25)]
    public void The_score_grows_when_the_labelled_icon_arrives_and_larger_amounts_send_a_stream(int diamonds, int stream)
    {
        using var t = new TestWorld(3);
        t.Expect("Sound: Diamond not found!", LogKind.Warning);
        // The constructor installs this recorder as the vibration device and Dispose puts a
        // desktop one back, so the using keeps it from reaching later tests.
        using var haptics = new RecordingHaptics();
        var rig = ParticleRig.Build(t);
        // Starting from 7 shows that the diamonds are added to the score and do not replace it.
        GameManager.Score = 7;

        rig.Particles.AddScore(diamonds, new Vector3(0f, 0f, 10f), null);
        Assert.Equal(1 + Math.Min(stream, 1), rig.Icons); // the stream's first icon comes at once
        Assert.Contains(rig.Shown(), i => i.GetComponentInChildren<UiText>()!.Text == diamonds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(2, haptics.Count(50)); // one pop for the call, one for the flight

        t.Step(30);
        Assert.Equal(1 + stream, rig.Icons);
        // Together with the 30 frames this stops just short of the landing; the next 0.15 s goes
        // past it.
        t.RunSeconds(0.4f);
        Assert.Equal(7, GameManager.Score);
        Assert.Equal(0, haptics.Count(100));

        t.RunSeconds(0.15f);
        Assert.Equal(7 + diamonds, GameManager.Score);
        // One long pulse for the labelled icon's landing, even when 25 stream icons follow it.
        Assert.Equal(1, haptics.Count(100));
        Assert.True(rig.TargetPop.playCount >= 1);

        t.RunSeconds(1.5f); // the stream's icons go one per frame after they arrive
        Assert.Equal(0, rig.Icons);
        Assert.Equal(7 + diamonds, GameManager.Score);
    }

    [Fact]
    public void A_pick_up_allocates_nothing_once_the_icons_have_flown_once()
    {
        using var t = new TestWorld(3);
        t.Expect("Sound: Diamond not found!", LogKind.Warning);
        var rig = ParticleRig.Build(t);
        rig.Particles.AddScore(20, new Vector3(0f, 0f, 10f), null); // a labelled icon and a stream of five
        // The first flight leaves its icons parked, so the second one, which is measured, can
        // reuse them.
        t.RunSeconds(1.5f);
        Assert.Equal(0, rig.Icons);

        // Counts this thread's allocations only. Anything that allocates between the two readings,
        // even an assertion, would be charged to the game.
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Particles.AddScore(20, new Vector3(0f, 0f, 10f), null);
        // Stepped by the host itself: the test world's look at each frame's new log lines (the missing sound's
        // warning, written on every play) is the test's own, not the game's.
        for (int i = 0; i < 90; i++) t.Host.Run(1);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        t.Step();

        Assert.Equal(0, rig.Icons);
        Assert.Equal(40, GameManager.Score);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_collected_mesh_is_hidden_after_a_short_while_and_an_absent_root_only_skips_that()
    {
        using var t = new TestWorld(3);
        t.Expect("Sound: Diamond not found!", LogKind.Warning);
        var rig = ParticleRig.Build(t);
        GameObject root;
        MeshRenderer mesh;
        using (t.World.Construct())
        {
            root = new GameObject("Gift");
            mesh = new GameObject("Mesh", root.Transform).AddComponent<MeshRenderer>();
        }
        // Only the first call names a root. Both amounts must still land, 3 + 2 = 5.
        rig.Particles.AddScore(3, new Vector3(0f, 0f, 10f), root);
        rig.Particles.AddScore(2, new Vector3(0f, 0f, 10f), null);
        t.RunSeconds(0.25f);
        Assert.True(mesh.Enabled);
        t.RunSeconds(0.1f);
        Assert.False(mesh.Enabled);
        t.RunSeconds(0.7f);
        Assert.Equal(5, GameManager.Score);
    }

    [Fact]
    public void World_points_map_to_canvas_positions_from_the_centre()
    {
        using var t = new TestWorld(3);
        var rig = ParticleRig.Build(t);
        var size = rig.Particles.GetComponent<UiRect>()!.Size;

        // The camera looks along +z from the origin, so this point is the middle of the screen.
        // Canvas positions count from there, which puts the corners at minus and plus half the
        // size.
        Near(Vector2.Zero, rig.Particles.WordPointToScenesPosition(new Vector3(0f, 0f, 10f)), 1e-2f);
        var lowerLeft = rig.Camera.ViewportToWorldPoint(new Vector3(0f, 0f, 10f));
        Near(-size / 2f, rig.Particles.WordPointToScenesPosition(lowerLeft), 1e-2f);
        var upperRight = rig.Camera.ViewportToWorldPoint(new Vector3(1f, 1f, 10f));
        Near(size / 2f, rig.Particles.WordPointToScenesPosition(upperRight), 1e-2f);
    }

    [Fact]
    public void The_labelled_icon_starts_over_the_pick_up_and_lands_on_the_counter()
    {
        using var t = new TestWorld(3);
        t.World.ScreenSize = new Vector2(1920f, 1080f); // canvas units and pixels differ
        var rig = ParticleRig.Build(t);
        var at = rig.Camera.ViewportToWorldPoint(new Vector3(0.25f, 0.5f, 10f));
        rig.Particles.CreateDiamonScoreIU(3, at);
        var icon = Assert.Single(rig.Shown());
        // A quarter of 1920 is 480 and half of 1080 is 540.
        Near(new Vector2(480f, 540f), UiSpace.GetWorldPosition(icon), 0.5f);
        var mover = icon.GetComponent<MovetoPositionNoise>()!;
        Assert.Equal(800f, mover.NormalNoise);
        Assert.Equal(0.5f, mover.stepNoise);
        Near(UiSpace.GetWorldPosition(rig.Particles.gemTarget!), mover.endPosition, 1e-3f);

        float distance = Vector2.Distance(mover.starPosition, mover.endPosition);
        t.RunSeconds(0.97f);
        Assert.False(icon.IsDestroyed);
        // An even flight of one second would have 3% of the way left at 0.97 s; the tolerance is
        // 5% plus 8 for the noise in the path.
        Near(mover.endPosition, UiSpace.GetWorldPosition(icon), distance * 0.05f + 8f);
        t.RunSeconds(0.06f);
        Assert.False(icon.ActiveSelf); // back in the pool
    }

    [Fact]
    public void Pulses_follow_the_players_vibration_switch()
    {
        using var t = new TestWorld(3);
        t.Expect("Sound: Diamond not found!", LogKind.Warning);
        using var haptics = new RecordingHaptics();
        var rig = ParticleRig.Build(t);
        GameManager.IsVibration = false;
        rig.Particles.AddScore(4, new Vector3(0f, 0f, 10f), null);
        t.RunSeconds(1.2f);
        Assert.Empty(haptics.Pulses);
        // The switch silences the pulses only; the diamonds are still paid.
        Assert.Equal(4, GameManager.Score);
    }

    [Fact]
    public void A_multiplier_icon_flies_to_its_target_and_goes()
    {
        using var t = new TestWorld(3);
        var rig = ParticleRig.Build(t);
        rig.Particles.CreateMultipleScoreUI(6, new Vector3(0f, 0f, 10f));
        var icon = Assert.Single(rig.Shown());
        Assert.Equal("6", icon.GetComponentInChildren<UiText>()!.Text);
        Assert.NotNull(icon.GetComponent<MoveToPosition>());
        t.RunSeconds(1.1f);
        // The icon rests on its target first and is hidden only in the following 0.3 s. Unlike a
        // diamond icon it leaves the score alone.
        Near(UiSpace.GetWorldPosition(rig.Particles.multiTarget!), UiSpace.GetWorldPosition(icon), 0.5f);
        t.RunSeconds(0.3f);
        Assert.False(icon.ActiveSelf);
        Assert.Equal(0, GameManager.Score);
    }
}
