/*
 * Checks how drags, pointer input and keys become turns of the leader, and what the leader then
 * does to its followers, trail, crowd and interface. A TouchPad turns input into a start of the
 * run and a side; StickmanLeader.Turn takes that side at once, keeps it in pendingTurn while a
 * change is under way, or ignores it while the leader is locked. StartMove and CanMove control
 * running and locking, and PathSpeed and PathChanged pass a new speed or path to the leader's and
 * the camera's followers. Scenes come from CrowdFixture.Ready, so the leader begins settled on the
 * floor with arrow Down. Calls are checked directly, while glides, eased speeds and pointer or key
 * input need frames from t.Step.
 */
using System.Numerics;
using FourSides.Engine;
using static Game.Tests.Crowds.CrowdFixture;

namespace Game.Tests.Crowds;

public class LeaderTests
{
    /// <summary>
    /// The larger of the two parts decides, and positive y is up: (0.2, 4) is Up, and (10, -9.9) is
    /// about 44.7 degrees below right, so still Right. Equal parts have no larger one and give
    /// null.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, Arrow.Right)]
    [InlineData(-3f, 0.5f, Arrow.Left)]
    [InlineData(0.2f, 4f, Arrow.Up)]
    [InlineData(0f, -1f, Arrow.Down)]
    [InlineData(10f, -9.9f, Arrow.Right)]  // just inside 45 degrees of right
    [InlineData(1f, 1f, null)]             // exactly on a diagonal: no side
    [InlineData(-1f, -1f, null)]
    [InlineData(0.000001f, 0f, null)]      // too short to have a direction
    public void A_drag_chooses_the_screen_direction_within_45_degrees(float x, float y, Arrow? side)
    {
        Assert.Equal(side, TouchPad.SideOf(new Vector2(x, y)));
    }

    private static TouchPad Pad(TestWorld t, StickmanLeader leader) =>
        t.Build("TouchPad", go => go.AddComponent<TouchPad>(p => p.stickmanLeader = leader)).GetComponent<TouchPad>()!;

    [Fact]
    public void A_press_starts_the_run_and_its_first_drag_alone_chooses_a_side()
    {
        using var t = new TestWorld();
        // A swipe that changes the side asks for a Swipe sound, which this scene does not have, so
        // the warning is announced beforehand. Tests that change no side, or only force a turn, do
        // not need it.
        t.Expect("Sound: Swipe not found!", LogKind.Warning);
        var s = Ready(t);
        var pad = Pad(t, s.Leader);

        pad.Press();
        Assert.True(s.Leader.starMove);
        pad.Drag(new Vector2(5f, 5f)); // the diagonal chooses nothing but uses up the touch
        // A clear drag to the right, yet ignored, because the diagonal before it already used up
        // this touch.
        pad.Drag(new Vector2(5f, 0f));
        Assert.Equal(Arrow.Down, s.Leader.arrow);
        Assert.False(pad.canDrag);

        // A new press allows one more drag. The run has already started, so only the side changes.
        pad.Press();
        pad.Drag(new Vector2(5f, 0f));
        Assert.Equal(Arrow.Right, s.Leader.arrow);
    }

    [Fact]
    public void The_pointer_reaches_the_pad_through_a_full_screen_surface()
    {
        using var t = new TestWorld();
        t.Expect("Sound: Swipe not found!", LogKind.Warning);
        t.World.ScreenSize = new Vector2(1280f, 720f);
        var s = Ready(t);
        t.Build("TouchCanvas", go =>
        {
            go.AddComponent<Canvas>();
            var surface = new GameObject("Surface", go.Transform);
            surface.AddComponent<UiRect>().Fill();
            // The image is fully transparent, but the pad on the same object still receives the
            // pointer over the whole screen.
            surface.AddComponent<UiImage>(i => i.Color = new Color(0f, 0f, 0f, 0f));
            surface.AddComponent<TouchPad>(p => p.stickmanLeader = s.Leader);
        });
        // One frame lets the canvas and the pad start before the pointer goes down.
        t.Step();
        var input = t.World.Input;

        input.SetPointer(new Vector2(900f, 100f), true);
        t.Step();
        Assert.True(s.Leader.starMove);
        // The pointer moved by (5, 60), so up outweighs right.
        input.SetPointer(new Vector2(905f, 160f), true); // mostly upward
        t.Step();
        // This move of 295 to the right would choose Right if the touch could choose again.
        input.SetPointer(new Vector2(1200f, 160f), true); // the same touch: no second side
        t.Step();
        input.SetPointer(new Vector2(1200f, 160f), false);
        t.Step();

        Assert.Equal(Arrow.Up, s.Leader.arrow);
    }

    [Theory]
    [InlineData(Key.Right, Arrow.Right)]
    [InlineData(Key.A, Arrow.Left)]
    [InlineData(Key.W, Arrow.Up)]
    [InlineData(Key.Up, Arrow.Up)]
    public void Keys_swipe_like_the_pointer(Key key, Arrow side)
    {
        using var t = new TestWorld();
        t.Expect("Sound: Swipe not found!", LogKind.Warning);
        var s = Ready(t);
        Pad(t, s.Leader);
        t.Step();

        t.World.Input.TapKey(key);
        // The tap is only queued input; the pad reads it in this frame and both starts the run and
        // turns the leader.
        t.Step();

        Assert.True(s.Leader.starMove);
        Assert.Equal(side, s.Leader.arrow);
    }

    [Fact]
    public void Space_only_starts_the_run()
    {
        using var t = new TestWorld();
        var s = Ready(t);
        Pad(t, s.Leader);
        t.Step();
        t.World.Input.TapKey(Key.Space);
        t.Step();
        Assert.True(s.Leader.starMove);
        // The arrow keeps its starting value, so Space chooses no side.
        Assert.Equal(Arrow.Down, s.Leader.arrow);
    }

    [Fact]
    public void A_swipe_toward_the_current_side_keeps_the_flip_point_and_sets_the_same_target_again()
    {
        using var t = new TestWorld();
        var s = Ready(t);
        Add(s.Crowd, 5);
        // A marker value that no turn in this scene would set by itself: the leader is about 20
        // along the path.
        s.Crowd.flipDistance = 3f;
        var target = s.Leader.target;

        s.Leader.Turn(Arrow.Down, false);

        Assert.Equal(3f, s.Crowd.flipDistance);
        Assert.Equal(target, s.Leader.target);
        // Nobody is armed to flip, since the crowd stays on its side.
        Assert.All(s.Crowd.crowdRows[0], m => Assert.False(m.canFlip));
    }

    [Fact]
    public void A_side_change_sets_the_flip_point_and_a_swipe_during_it_is_kept_until_it_is_done_the_latest_winning()
    {
        using var t = new TestWorld();
        t.Expect("Sound: Swipe not found!", LogKind.Warning);
        var s = Ready(t);
        Add(s.Crowd, 5);
        // Measured before the turn, because the flip point is the leader's distance along the path
        // at the moment it leaves its side.
        float along = s.Path.path!.ClosestDistance(s.Leader.Transform.Position);

        s.Leader.Turn(Arrow.Right, false);
        Assert.Equal(along, s.Crowd.flipDistance, 3);
        Assert.All(s.Crowd.crowdRows[0], m => Assert.True(m.canFlip));

        t.Step();
        s.Leader.Turn(Arrow.Up, false); // still far from the right wall: kept for later
        s.Leader.Turn(Arrow.Left, false); // a later swipe replaces it
        // Neither later swipe touches the change under way: arrow and target stay on the right
        // wall, and only pendingTurn holds the latest side.
        Assert.Equal(Arrow.Right, s.Leader.arrow);
        Assert.Equal(new Vector3(5f, 0f, s.Leader.target.Z), s.Leader.target);
        Assert.Equal(Arrow.Left, s.Leader.pendingTurn);

        // Taken in the frame the leader reaches the wall, not before.
        int frames = 0;
        // The limit of 120 frames ends the loop if the kept swipe is never taken; the range check
        // after it then fails.
        while (s.Leader.arrow == Arrow.Right && frames < 120)
        {
            bool arrived = s.Leader._jumpEnd;
            t.Step();
            frames++;
            // If _jumpEnd was set both before and after a frame while the arrow is still Right,
            // the leader had arrived and the kept swipe was missed. The first frame is exempt.
            if (s.Leader.arrow == Arrow.Right) Assert.False(arrived && s.Leader._jumpEnd && frames > 1, "arrived but the kept swipe was not taken");
        }
        Assert.Equal(Arrow.Left, s.Leader.arrow);
        Assert.Null(s.Leader.pendingTurn);
        // At least 2 frames shows that the swipe waited for the glide instead of being taken in
        // the next frame.
        Assert.InRange(frames, 2, 119);
    }

    [Fact]
    public void A_swipe_while_an_obstacle_holds_the_leader_is_ignored_and_a_forced_turn_drops_a_kept_one()
    {
        using var t = new TestWorld();
        t.Expect("Sound: Swipe not found!", LogKind.Warning);
        var s = Ready(t);
        s.Leader.CanMove(false);
        s.Leader.Turn(Arrow.Right, false);
        // While locked, a swipe is dropped, not kept, so unlocking must not bring it back. The 60
        // frames below give it time to show if it did.
        Assert.Null(s.Leader.pendingTurn);
        s.Leader.CanMove(true);
        t.Step(60);
        Assert.Equal(Arrow.Down, s.Leader.arrow);

        s.Leader.Turn(Arrow.Right, false);
        t.Step();
        s.Leader.Turn(Arrow.Up, false);
        Assert.Equal(Arrow.Up, s.Leader.pendingTurn);
        // The second argument forces the turn: it acts in the middle of the glide to the right,
        // where an unforced one would be kept, and it clears the kept Up.
        s.Leader.Turn(Arrow.Down, true);
        Assert.Null(s.Leader.pendingTurn);
        t.Step(60);
        Assert.Equal(Arrow.Down, s.Leader.arrow);
    }

    [Fact]
    public void Sent_right_the_leader_targets_the_right_wall_and_is_turned_a_quarter_about_forward()
    {
        using var t = new TestWorld();
        t.Expect("Sound: Swipe not found!", LogKind.Warning);
        var s = Ready(t);
        // The turn must keep the leader's place along its parent's z, so that value is read first
        // and expected unchanged in the target.
        float z = s.Leader.Transform.LocalPosition.Z;

        s.Leader.Turn(Arrow.Right, false);

        // The target is local to the follower that carries the leader at the track's centre, so
        // the right wall is 5 along x and the floor is at y -5.
        Assert.Equal(new Vector3(5f, 0f, z), s.Leader.target);
        var e = s.Leader.Transform.LocalEulerAngles;
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Y, 3);
        // With x and y angles at zero, the rotation is about forward alone. Up then points to -x,
        // from the right wall toward the centre.
        Near(new Vector3(-1f, 0f, 0f), s.Leader.Transform.Up);
        Assert.Equal(new Vector3(5f, 0f, 0f), s.Leader.right);
        Assert.Equal(new Vector3(0f, -5f, 0f), s.Leader.down);
    }

    [Fact]
    public void StartMove_acts_once_and_not_while_locked()
    {
        using var t = new TestWorld();
        var s = Ready(t);
        var hint = new GameObject("Hint");
        var ui = t.Build("Ui", go => go.AddComponent<UiPlay>(p => p.slideToPlay = hint));
        var manager = t.Build("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;
        // The hint is reached through the manager's gameUi and its uiPlay, so the whole chain has
        // to be in place before the run starts.
        manager.gameUi = t.Build("GameUi", go => go.AddComponent<GameUi>(g => g.uiPlay = ui.GetComponent<UiPlay>())).GetComponent<GameUi>();
        Add(s.Crowd, 3);
        // Idle is set on purpose so that the start has something to clear.
        s.Crowd.SetIdleBool(true);

        s.Leader.StartMove(true);
        Assert.False(hint.ActiveSelf);
        Assert.True(s.LeaderFollower.move && s.CameraFollower.move);
        Assert.All(s.Crowd.crowdRows[0], m => Assert.False(m.animator!.GetBool("Idle")));
        // Hint and idle are put back by hand; if the second StartMove did its work again, it would
        // clear both.
        hint.SetActive(true);
        s.Crowd.SetIdleBool(true);
        s.Leader.StartMove(true); // already running: nothing happens
        Assert.True(hint.ActiveSelf);
        Assert.True(s.Crowd.crowdRows[0][0].animator!.GetBool("Idle"));

        // The lock also holds back a stop: the run and the followers go on until CanMove(true),
        // after which the same call takes effect.
        s.Leader.CanMove(false);
        s.Leader.StartMove(false);
        Assert.True(s.Leader.starMove);
        Assert.True(s.LeaderFollower.move);
        s.Leader.CanMove(true);
        s.Leader.StartMove(false);
        Assert.False(s.Leader.starMove);
        Assert.False(s.CameraFollower.move);
        Assert.False(s.Trail.Enabled);
    }

    [Fact]
    public void The_progress_bar_shows_the_distance_over_the_current_paths_length()
    {
        using var t = new TestWorld();
        var manager = t.Build("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;
        manager.gameUi = t.Build("GameUi", go => go.AddComponent<GameUi>()).GetComponent<GameUi>();
        var s = Ready(t);
        Assert.Equal(200f, s.Path.path!.Length, 2);

        // The run has not started, so the follower stays at 50 during the frame, and 50 of 200
        // gives 0.25.
        s.LeaderFollower.distanceTravelled = 50f;
        t.Step();

        Assert.Equal(0.25f, manager.gameUi!.progressionLevel, 3);
    }

    [Theory]
    [InlineData(10f, 20f)]
    [InlineData(20f, 8f)]
    public void A_path_change_eases_both_followers_to_the_new_speed_over_the_transition_time(float from, float to)
    {
        using var t = new TestWorld();
        var s = Ready(t);
        // 0.1 s is 6 frames of 1/60 s, so 3 frames end about halfway and 7 in all end past it.
        s.Leader.timeToChangePath = 0.1f;
        s.LeaderFollower.speed = from;
        s.CameraFollower.speed = from;

        s.Leader.PathSpeed(to);
        t.Step(3); // 0.05 s: on the way
        float mid = s.LeaderFollower.speed;
        // The margin of 0.5 shows that the speed has left its start and not yet reached its end:
        // 10.5 to 19.5 in the first case, 8.5 to 19.5 in the second. Min and Max let one check
        // serve rising and falling speeds.
        Assert.InRange(mid, MathF.Min(from, to) + 0.5f, MathF.Max(from, to) - 0.5f);
        Assert.Equal(mid, s.CameraFollower.speed);
        t.Step(4);
        Assert.Equal(to, s.LeaderFollower.speed);
        Assert.Equal(to, s.CameraFollower.speed);

        // With no transition time the speed must be set within the call, so no frame is run before
        // the check.
        s.Leader.timeToChangePath = 0f;
        s.Leader.PathSpeed(from);
        Assert.Equal(from, s.LeaderFollower.speed);
    }

    [Fact]
    public void A_path_change_waits_for_the_camera_to_reach_the_end_of_its_path()
    {
        using var t = new TestWorld();
        var s = Ready(t);
        var next = Game.Tests.Paths.LevelFixture.NoisePath("Next", Game.Tests.Paths.LevelFixture.FlatGrey(), 100f);
        next.PathCreated();
        // Only the camera's follower is set moving; it has to travel to the end of its path by
        // itself.
        s.CameraFollower.move = true;
        t.Step();

        // The leader's follower takes the new path in the call, while the camera stays on the old
        // one.
        s.Leader.PathChanged(next, 15f);
        Assert.Same(next, s.LeaderFollower.pathV);
        Assert.Same(s.Path, s.CameraFollower.pathV);

        // 250 lies past the old path's length of 200, so the next frame finds the camera at its
        // end and hands it the waiting path.
        s.CameraFollower.distanceTravelled = 250f; // past the end of the old path
        t.Step();
        Assert.Same(next, s.CameraFollower.pathV);
    }
}
