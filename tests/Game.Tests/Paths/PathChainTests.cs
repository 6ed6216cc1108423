/*
 * Checks how a chain of paths is built, joined end to end, run to the win, replayed and left
 * through a switch zone. The level tests build a scene with LevelFixture.Level and step the world
 * frame by frame, using UntilReady where they need a level that can be run; those that run the
 * leader then call StartMove and step until a path ends or the game stops. Paths get their shape
 * only during the stepped frames, so whatever must affect or observe the build is set up before
 * stepping. The two zone tests use no level: they build their paths with PathCreated and send a
 * bare follower with a collider into a trigger box. A second class measures the memory a running
 * level allocates per frame.
 */
using System.Numerics;
using FourSides.Engine;
using static Game.Tests.Paths.LevelFixture;

namespace Game.Tests.Paths;

/// <summary>
/// The distances and frame counts below rest on the values Level sets: speed 30 on each path, the
/// leader starting at 2, the camera at 0 and a first crowd of 3.
/// </summary>
public class PathChainTests
{
    /// <summary>
    /// Pins the build frame by frame: after one step the path has no shape, after two it has one
    /// but the crowd is still off, and after three the crowd is on and the game has started. Code
    /// that reads path.path before the second frame gets null.
    /// </summary>
    [Fact]
    public void The_chain_builds_on_the_third_frame_and_puts_the_leader_at_the_start()
    {
        using var t = new TestWorld();
        var path = NoisePath("P0", FlatGrey());
        var s = Level(t, path);

        t.Step();
        Assert.Null(path.path);
        Assert.False(s.Crowd.GameObject.ActiveSelf);
        t.Step();
        Assert.NotNull(path.path);
        Assert.False(s.Crowd.GameObject.ActiveSelf);
        t.Step();
        Assert.True(s.Crowd.GameObject.ActiveSelf);
        Assert.True(GameManager.GameStart);
        Assert.False(s.Leader.starMove);
        Assert.Equal(2f, s.LeaderFollower.distanceTravelled);
        Assert.Equal(0f, s.CameraFollower.distanceTravelled);
        // The crowd fills up over several frames: one stickman when it comes on, and the full
        // firstSpawnCount of 3 three frames later.
        Assert.Equal(1, s.Crowd.stickmanCount);
        t.Step(3);
        Assert.Equal(3, s.Crowd.stickmanCount);
        // This world has no gate system to supply a multiplier, so the label shows 0.
        Assert.Equal("x0", s.Chain.endPlatform!.GetComponentInChildren<TextLabel3D>()!.Text);
    }

    /// <summary>
    /// The crowd must return two frames after the second call, whichever wait was interrupted. With
    /// framesIn at 2 the first build had only one frame left, so if it were still running it would
    /// switch the crowd on one step too early.
    /// </summary>
    [Theory]
    [InlineData(1)] // during the first frame's wait, before the paths are built
    [InlineData(2)] // after the paths are built, before the crowd comes back
    public void A_relead_while_the_chain_rebuilds_starts_it_over_and_one_crowd_comes_back(int framesIn)
    {
        using var t = new TestWorld();
        var path = NoisePath("P0", FlatGrey());
        var s = Level(t, path);
        t.Step(framesIn);
        Assert.False(s.Crowd.GameObject.ActiveSelf);
        s.Chain.Relead();

        // Two frames from the second call, as from a first one.
        t.Step();
        Assert.False(s.Crowd.GameObject.ActiveSelf);
        t.Step();
        Assert.True(s.Crowd.GameObject.ActiveSelf);
        // Thirty frames give surplus stickmen time to appear. They are counted both by the crowd's
        // own number and by the active objects in the world, so a leftover that the crowd no
        // longer counts is also caught.
        t.Step(30);
        Assert.Equal(3, s.Crowd.stickmanCount);
        Assert.Equal(3, t.World.FindObjectsOfType<Stickman>().Count(m => m.GameObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_one_path_chain_is_won_at_the_first_end_of_path()
    {
        using var t = new TestWorld();
        t.Expect("Sound: Win not found!", LogKind.Warning);
        var path = NoisePath("P0", FlatGrey(), 60f);
        var s = Level(t, path);
        UntilReady(t, s);
        int wins = 0;
        s.Manager.levelWon += (_, _) => wins++;
        s.Leader.StartMove(true);

        // Winning clears GameStart and ends the loop; the cap of 400 stops a run that never wins.
        // The leader covers 60 - 2 = 58 units at 0.5 per frame, which takes about 116 frames.
        int frames = 0;
        while (GameManager.GameStart && frames++ < 400) t.Step();

        Assert.Equal(1, wins);
        // The timer is the share of the path covered, so a value above 1 means the leader went
        // past the end and did not merely reach it.
        Assert.True(s.LeaderFollower.timer > 1f);
        Assert.False(s.Leader.starMove);
        Assert.False(s.LeaderFollower.move);
        Assert.True(s.Chain.endPlatform!.Transform.Find("EndPlatform/Particles_Confettis")!.GameObject.GetComponent<ParticleEffect>()!.IsPlaying);
        // 58 units at 30 per second: just under two seconds.
        Assert.InRange(frames, 115, 120);
    }

    [Fact]
    public void The_best_multiplier_labels_the_platform_and_multiplies_the_score_at_the_end()
    {
        using var t = new TestWorld();
        t.Expect("Sound: Win not found!", LogKind.Warning);
        // A gate system whose level has no elements keeps its multiplier as it is.
        var gates = t.Build("Gates", go => go.AddComponent<MultXManagerSystem>(m => m.multipleScore = 8)).GetComponent<MultXManagerSystem>()!;
        var s = Level(t, NoisePath("P0", FlatGrey(), 40f));
        UntilReady(t, s);
        // The gate system takes its starting count from the crowd, whose firstSpawnCount is 3.
        Assert.Equal(3, gates.startManCount);
        Assert.Equal("x8", s.Chain.endPlatform!.GetComponentInChildren<TextLabel3D>()!.Text);

        int multiplier = 0, won = 0;
        s.Manager.levelWon += (m, score) => { multiplier = m; won = score; };
        // The score is set before the run so that the win has something to multiply: 25 x 8 = 200.
        GameManager.Score = 25;
        s.Leader.StartMove(true);
        int frames = 0;
        while (GameManager.GameStart && frames++ < 300) t.Step();
        // The score is read 70 frames after the end as well as through the event. A second
        // multiplication in that time would turn 200 into 1600.
        t.Step(70);

        Assert.Equal(8, multiplier);
        Assert.Equal(200, won);
        Assert.Equal(200, GameManager.Score);
    }

    /// <summary>
    /// An entry equal to the one before it must not be attached to its own end, as that would move
    /// the path away from under the first entry. It therefore keeps its position and its heading of
    /// 25, although it is built once for each entry.
    /// </summary>
    [Fact]
    public void The_same_path_twice_in_a_row_is_built_twice_not_moved_and_rejoined_at_its_end()
    {
        using var t = new TestWorld();
        t.Expect("Sound: Win not found!", LogKind.Warning);
        var path = NoisePath("P0", Varied(), 60f);
        path.Transform.Rotation = MathX.Euler(0f, 25f, 0f);
        int builds = 0;
        // Subscribed before Level and the first step, so that both builds are counted.
        path.pathUpdated += () => builds++;
        var s = Level(t, path, path);
        UntilReady(t, s);
        Assert.Equal(2, builds);
        Near(Vector3.Zero, path.Transform.Position);
        Assert.Equal(25f, MathX.Heading(path.Transform.Rotation), 3);

        int wins = 0;
        s.Manager.levelWon += (_, _) => wins++;
        // The two entries are still run as two: passing the end once only puts the leader back at
        // the end of the same path, and the next frame passes it again and wins. The distance
        // limit of 1000 ends the loop if the timer never goes above 1.
        s.Leader.StartMove(true);
        while (s.LeaderFollower.timer <= 1f && s.LeaderFollower.distanceTravelled < 1000f) t.Step();
        // The end of the path was passed: the leader is put back on the same path, at its end.
        Assert.Equal(0, wins);
        Assert.Same(path, s.LeaderFollower.pathV);
        Assert.Equal(path.path!.Length, s.LeaderFollower.distanceTravelled, 1);
        t.Step();
        Assert.Equal(1, wins);
    }

    /// <summary>
    /// A path with no rotation runs along +x, which is heading 90, so a path turned by yaw y sets
    /// off at heading y + 90. To carry on from an end heading of 120 the next path therefore needs
    /// a yaw of 30.
    /// </summary>
    [Fact]
    public void Each_path_starts_at_the_end_of_the_previous_turned_by_its_end_heading_minus_90()
    {
        using var t = new TestWorld();
        var first = NoisePath("P0", Varied(), 80f);
        first.Transform.Rotation = MathX.Euler(0f, 30f, 0f);
        var second = NoisePath("P1", Varied(), 80f);
        // The tilt of 10 and roll of 5 are there to be overwritten: the chain must leave each
        // joined path level, with only a yaw.
        second.Transform.Rotation = MathX.Euler(10f, 200f, 5f);
        var third = NoisePath("P2", FlatGrey(), 40f);
        var s = Level(t, first, second, third);
        // Setting this after Level still works because the chain is not built until the world is
        // stepped.
        s.Chain.StartPoint = new Vector3(3f, 1f, -2f);
        UntilReady(t, s);

        Near(new Vector3(3f, 1f, -2f), first.Transform.Position);
        foreach (var (before, after) in new[] { (first, second), (second, third) })
        {
            var vp = before.path!;
            Near(vp.PointAtTime(1f, EndOfPathInstruction.Stop), after.Transform.Position);
            // Wrapping keeps the expected yaw in the same range as the Euler angle it is compared
            // with: an end heading of 40 gives -50, which becomes 310.
            float expected = MathX.Wrap360(MathX.Heading(vp.RotationAtTime(1f, EndOfPathInstruction.Stop)) - 90f);
            var e = MathX.ToEuler(after.Transform.Rotation);
            Assert.Equal(expected, e.Y, 2);
            Assert.Equal(0f, MathX.Wrap180(e.X), 3);
            Assert.Equal(0f, MathX.Wrap180(e.Z), 3);
            // The new path's first point is the old path's last point.
            Near(vp.PointAtTime(1f, EndOfPathInstruction.Stop), after.path!.PointAtTime(0f, EndOfPathInstruction.Stop));
        }
    }

    [Fact]
    public void The_leader_runs_the_whole_chain_taking_each_paths_speed()
    {
        using var t = new TestWorld();
        t.Expect("Sound: Win not found!", LogKind.Warning);
        var a = NoisePath("A", Varied(), 50f);
        var b = NoisePath("B", Varied(), 50f);
        var s = Level(t, a, b);
        // Level gives both entries a speed of 30, so a follower at 45 can only have taken it from
        // the second entry.
        s.Chain.listPaths[1].speed = 45f;
        UntilReady(t, s);
        s.Leader.StartMove(true);
        int wins = 0;
        s.Manager.levelWon += (_, _) => wins++;

        while (s.LeaderFollower.pathV == a) t.Step();
        Assert.Same(b, s.LeaderFollower.pathV);
        // The distance starts again near 0 on the new path. At 30 per second one frame covers only
        // 0.5 units, so a value carried over from the 50-unit path would fall far outside this
        // range.
        Assert.InRange(s.LeaderFollower.distanceTravelled, 0f, 2f);
        t.Step(10);
        Assert.Equal(45f, s.LeaderFollower.speed);
        Assert.Equal(45f, s.CameraFollower.speed);

        int frames = 0;
        while (GameManager.GameStart && frames++ < 600) t.Step();
        Assert.Equal(1, wins);
        // The camera joined the second path when it reached the end of the first.
        Assert.Same(b, s.CameraFollower.pathV);
    }

    /// <summary>
    /// A replay in the middle of the second path must undo the run: leader back on the first path
    /// at 2, not moving, and the spawn count back at 3.
    /// </summary>
    [Fact]
    public void A_replay_rebuilds_the_chain_with_a_new_shape_and_restarts_at_the_first_path()
    {
        using var t = new TestWorld(seed: 5);
        var a = NoisePath("A", Varied(), 50f);
        var b = NoisePath("B", Varied(), 50f);
        var s = Level(t, a, b);
        UntilReady(t, s);
        // PointAtTime returns a Vector3, which is a value, so this end point stays as it was when
        // the path is rebuilt.
        var firstShape = b.path!.PointAtTime(1f, EndOfPathInstruction.Stop);
        s.Leader.StartMove(true);
        while (s.LeaderFollower.pathV == a) t.Step();

        s.Manager.ReplayLevel();
        // The crowd goes off within the ReplayLevel call itself. UntilReady relies on that, since
        // with the crowd still on it could return before the rebuild.
        Assert.False(s.Crowd.GameObject.ActiveSelf);
        UntilReady(t, s);
        Assert.Same(a, s.LeaderFollower.pathV);
        Assert.Equal(2f, s.LeaderFollower.distanceTravelled);
        Assert.False(s.Leader.starMove);
        Assert.Equal(3, s.Crowd.firstSpawnCount);
        Assert.NotEqual(firstShape, b.path!.PointAtTime(1f, EndOfPathInstruction.Stop));
    }

    [Fact]
    public void A_switch_zone_without_a_path_logs_its_name_and_leaves_the_follower()
    {
        using var t = new TestWorld();
        // The message is "no Path" followed directly by the zone's name, here Zone7.
        t.Expect("no PathZone7", LogKind.Error);
        var path = NoisePath("P0", FlatGrey());
        path.PathCreated();
        GameObject zone = null!, runner = null!;
        using (t.World.Construct())
        {
            zone = new GameObject("Zone7");
            zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4f); });
            zone.AddComponent<ZoneSwitchPath>(z => z.speed = 99f);
            runner = new GameObject("Runner") { Layer = Layers.NameToLayer("Player") };
            runner.Transform.Position = new Vector3(20f, 0f, 0f);
            runner.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.IsKinematic = true; });
            runner.AddComponent<SphereCollider>();
            runner.AddComponent<PathFollower>(f => { f.pathV = path; f.speed = 3f; });
        }
        t.Step(2);
        runner.Transform.Position = zone.Transform.Position;
        t.Step(3);
        Assert.True(t.Log.Contains("no PathZone7"));
        // The zone's speed of 99 must not be applied when it has no path to switch to, so the
        // follower keeps its 3.
        Assert.Equal(3f, runner.GetComponent<PathFollower>()!.speed);
    }

    [Fact]
    public void A_switch_zone_moves_a_player_follower_onto_its_path_once()
    {
        using var t = new TestWorld();
        t.Expect("Sound: Jump not found!", LogKind.Warning);
        var from = NoisePath("From", FlatGrey(), 60f);
        var to = NoisePath("To", FlatGrey(), 60f);
        // The target path runs parallel to the first, 10 units to the side. A switch therefore
        // changes z but hardly x, and the distance on the new path stays close to the zone's x of
        // 30.
        to.Transform.Position = new Vector3(0f, 0f, 10f);
        from.PathCreated();
        to.PathCreated();
        GameObject zone = null!, runner = null!;
        using (t.World.Construct())
        {
            zone = new GameObject("Zone");
            zone.Transform.Position = new Vector3(30f, 0f, 0f);
            zone.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4f); });
            zone.AddComponent<ZoneSwitchPath>(z => { z.path = to; z.speed = 9f; z.ySet = 1f; z.xSet = 0.5f; });
            runner = new GameObject("Runner") { Layer = Layers.NameToLayer("Player") };
            runner.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.IsKinematic = true; });
            runner.AddComponent<SphereCollider>();
            runner.AddComponent<PathFollower>(f => { f.pathV = from; f.speed = 12f; f.move = true; });
        }
        // The limit of 50 lies beyond the zone at 30 and before the path's end at 60, so a missed
        // switch ends the loop and fails the check on the path.
        var follower = runner.GetComponent<PathFollower>()!;
        while (follower.pathV == from && follower.distanceTravelled < 50f) t.Step();

        Assert.Same(to, follower.pathV);
        Assert.Equal(9f, follower.speed);
        Assert.Equal(1f, follower.ySet);
        Assert.Equal(0.5f, follower.xSet);
        // Re-projected onto the new path: about level with the zone.
        Assert.InRange(follower.distanceTravelled, 26f, 34f);
    }
}

public class PathChainFrameCostTests
{
    [Fact]
    public void A_running_level_allocates_nothing_per_frame()
    {
        using var t = new TestWorld();
        // With a length of 400 the end stays out of reach: 2 units plus 150 frames at 0.5 is about
        // 77. No path change or win falls into the measured frames.
        var s = LevelFixture.Level(t, LevelFixture.NoisePath("Long", LevelFixture.Varied(), 400f));
        LevelFixture.UntilReady(t, s);
        s.Leader.StartMove(true);
        // These frames let the remaining stickmen spawn and first-use allocations happen before
        // the counter is read, so that only the steady running cost is measured.
        t.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(120);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        Assert.True(perFrame == 0, $"{perFrame} bytes per frame");
    }
}
