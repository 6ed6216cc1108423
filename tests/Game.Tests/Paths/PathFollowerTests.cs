/*
 * Checks the components that place an object on a path: the follower that travels along it, the
 * one that trails another follower, and the two that align an object with the path at start.
 * Nearly all the tests use a straight path along +x, where the distance travelled equals the x
 * coordinate and expected positions can be written down directly; a bent path is used where the
 * rotation has to keep changing. A path must be built with PathCreated before it has a shape, and
 * a follower given an unbuilt path waits for that call. Each test then steps the world and
 * compares position, rotation or event counts.
 */
using System.Numerics;
using FourSides.Engine;
using static Game.Tests.Paths.LevelFixture;

namespace Game.Tests.Paths;

public class PathFollowerTests
{
    /// <summary>A straight path of length 120 along +x from the origin, built at once.</summary>
    private static PathNoise Straight()
    {
        var p = NoisePath("Straight", FlatGrey());
        // NoisePath turns createOnStart off, so the path has no shape until this call. The flat
        // grey texture is what keeps it straight.
        p.PathCreated();
        return p;
    }

    /// <summary>
    /// The path is set before init runs, so init can still replace it or any other field.
    /// </summary>
    private static PathFollower Follower(TestWorld t, Path path, Action<PathFollower>? init = null) =>
        t.Build("Follower", go => go.AddComponent<PathFollower>(f => { f.pathV = path; init?.Invoke(f); })).GetComponent<PathFollower>()!;

    [Fact]
    public void The_end_of_path_is_raised_only_past_the_end_and_then_on_every_frame()
    {
        using var t = new TestWorld();
        var path = Straight();
        float length = path.path!.Length;
        // Standing exactly at the end with speed 0 gives a timer of exactly 1, which must not
        // count as past the end.
        var f = Follower(t, path, f => { f.distanceTravelled = length; f.speed = 0f; f.move = true; });
        int raised = 0;
        f.endOfPath += () => raised++;

        t.Step(2);
        Assert.Equal(0, raised);
        Assert.Equal(1f, f.timer);

        // A speed of 6 adds 0.1 units per frame, enough to push the timer above 1. The event then
        // comes on this frame and on each of the three after it, 1 + 3 = 4, so a handler must cope
        // with repeated calls.
        f.speed = 6f;
        t.Step();
        Assert.Equal(1, raised);
        t.Step(3);
        Assert.Equal(4, raised);
        // The distance keeps growing past the end, but the position stays at the last point.
        Near(path.path.PointAtTime(1f, EndOfPathInstruction.Stop), f.Transform.Position);
    }

    [Fact]
    public void A_follower_waits_for_its_path_to_be_built_and_starts_once()
    {
        using var t = new TestWorld();
        var path = NoisePath("Later", FlatGrey());
        var f = Follower(t, path, f => f.distanceTravelled = 30f);
        int starts = 0;
        f.onStartFollower += () => starts++;
        t.Step(2);
        Assert.False(f.isStarted);

        // The follower starts inside the PathCreated call, with no step between. The second call
        // rebuilds the path and must not raise onStartFollower again.
        path.PathCreated();
        path.PathCreated();
        Assert.True(f.isStarted);
        Assert.Equal(1, starts);
        Near(new Vector3(30f, 0f, 0f), f.Transform.Position);
    }

    [Fact]
    public void The_follower_is_rolled_upright_and_offset_along_its_own_axes()
    {
        using var t = new TestWorld();
        var path = Straight();
        var f = Follower(t, path, f => { f.distanceTravelled = 40f; f.xSet = 2f; f.ySet = 3f; });
        t.Step();

        // Along +x the follower's up is world up and its right is the path's right-hand side (-z).
        Near(MathX.Up, f.Transform.Up);
        Near(new Vector3(0f, 0f, -1f), f.Transform.Right);
        // The offsets are added along the follower's own axes: 2 to the right along -z gives z =
        // -2, and 3 up gives y = 3, while x stays at the distance of 40.
        Near(new Vector3(40f, 3f, -2f), f.Transform.Position);
    }

    [Fact]
    public void Smooth_rotation_with_a_factor_of_one_or_more_lands_exactly()
    {
        using var t = new TestWorld();
        var path = NoisePath("Bendy", Varied());
        path.PathCreated();
        // The path bends and the follower moves, so the target rotation changes from frame to
        // frame. The very large dampping must make it land on each new target instead of lagging
        // behind or swinging past.
        var f = Follower(t, path, f => { f.distanceTravelled = 10f; f.move = true; f.speed = 20f; f.smouthRotation = true; f.dampping = 500f; });
        t.Step(20);

        // A path's rotation has to be rolled by 90 degrees about its forward axis to stand
        // upright, so the expected value needs the same roll as the follower.
        var exact = MathX.Mul(path.path!.RotationAtTime(f.timer, EndOfPathInstruction.Stop), MathX.AngleAxis(90f, MathX.Forward));
        Assert.True(MathX.Angle(exact, f.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Smooth_rotation_eases_toward_the_path_without_passing_it()
    {
        using var t = new TestWorld();
        var path = Straight();
        var f = Follower(t, path, f => { f.distanceTravelled = 10f; f.smouthRotation = true; f.dampping = 6f; f.move = true; f.speed = 1f; });
        t.Step();
        // The angles field holds the rotation that easing continues from. Overwriting it with
        // heading 30 puts the follower 60 degrees off the path's heading of 90.
        f.angles = MathX.Euler(0f, 30f, 0f);
        // The path is straight, so its rotation is the same at each point and sampling at 0.1
        // serves for the whole run.
        var target = MathX.Mul(path.path!.RotationAtTime(0.1f, EndOfPathInstruction.Stop), MathX.AngleAxis(90f, MathX.Forward));
        float previous = MathX.Angle(f.angles, target);
        for (int i = 0; i < 30; i++)
        {
            t.Step();
            float now = MathX.Angle(f.Transform.Rotation, target);
            Assert.True(now < previous + 1e-3f);
            previous = now;
        }
        // Some angle must be left after 30 frames; otherwise the rotation would have snapped to
        // the target and not eased.
        Assert.True(previous > 0.01f);
    }

    /// <summary>
    /// The trailing object stands at the lead's distance minus 10, held at the path's start while
    /// that is negative. The lead begins at 4 and gains 1 per second: after 2 seconds the result is
    /// 6 - 10 = -4 and the object stays at zero, after 8 seconds it is 12 - 10 = 2.
    /// </summary>
    [Fact]
    public void A_trailing_follower_starts_at_zero_and_ignores_a_negative_gap()
    {
        using var t = new TestWorld();
        var path = Straight();
        GameObject trailing = null!;
        PathFollower lead = null!;
        using (t.World.Construct())
        {
            lead = new GameObject("Lead").AddComponent<PathFollower>(f => { f.pathV = path; f.distanceTravelled = 4f; f.speed = 1f; f.move = true; });
            trailing = new GameObject("Trailing");
            trailing.AddComponent<SuivPathFollower>(s => { s.pathFollower = lead; s.distance = 10f; });
        }
        t.Step();
        Near(Vector3.Zero, trailing.Transform.Position);
        t.RunSeconds(2f);
        Near(Vector3.Zero, trailing.Transform.Position);

        t.RunSeconds(6f); // the lead passes 10 + 4 and the gap becomes positive
        Near(new Vector3(lead.distanceTravelled - 10f, 0f, 0f), trailing.Transform.Position, 0.05f);
    }

    [Fact]
    public void A_trailing_follower_finishes_the_old_path_before_joining_the_new_one()
    {
        using var t = new TestWorld();
        var first = NoisePath("First", FlatGrey(), 40f);
        first.PathCreated();
        var second = NoisePath("Second", FlatGrey(), 40f);
        second.Transform.Position = new Vector3(40f, 0f, 0f);
        second.PathCreated();
        GameObject trailing = null!;
        PathFollower lead = null!;
        using (t.World.Construct())
        {
            lead = new GameObject("Lead").AddComponent<PathFollower>(f => { f.pathV = first; f.distanceTravelled = 38f; f.speed = 6f; f.move = true; });
            trailing = new GameObject("Trailing");
            trailing.AddComponent<SuivPathFollower>(s => { s.pathFollower = lead; s.distance = 8f; });
        }
        t.Step();
        // The end event repeats while the lead is past the end, so the check on the path makes the
        // switch happen once. OnPathChanged has to follow the assignment for the lead to take up
        // its place on the new path.
        lead.endOfPath += () => { if (lead.pathV == first) { lead.pathV = second; lead.OnPathChanged(); } };
        t.RunSeconds(1f);
        Assert.Same(second, lead.pathV);
        // Still on the first path: 30 + about 6 of the 8 units it had to go.
        Assert.InRange(trailing.Transform.Position.X, 33f, 40f);
        t.RunSeconds(2f);
        // Three seconds at 6 take the lead 18 units from 38, to about 16 on the second path. The
        // trailing object is 8 behind it, at about x = 48.
        Near(new Vector3(40f + lead.distanceTravelled - 8f, 0f, 0f), trailing.Transform.Position, 0.2f);
    }

    /// <summary>
    /// The magnet is moved to the nearest point of the path and turned along it without roll,
    /// losing its offset of 7 up and 3 sideways. For the lock only the viewing direction is
    /// checked.
    /// </summary>
    [Fact]
    public void Magnetic_and_lock_snap_to_the_path_at_start()
    {
        using var t = new TestWorld();
        var path = Straight();
        GameObject magnet = null!, locked = null!;
        using (t.World.Construct())
        {
            magnet = new GameObject("Magnet");
            magnet.Transform.Position = new Vector3(50f, 7f, 3f);
            magnet.AddComponent<MagneticToPath>(m => m.pathV = path);
            locked = new GameObject("Lock");
            locked.Transform.Position = new Vector3(60f, 2f, 8f);
            locked.AddComponent<LockToPath>(m => m.pathV = path);
        }
        t.Step();
        Near(new Vector3(50f, 0f, 0f), magnet.Transform.Position);
        Assert.Equal(90f, MathX.Heading(magnet.Transform.Rotation), 2);
        Assert.Equal(0f, MathX.Wrap180(MathX.ToEuler(magnet.Transform.Rotation).Z), 2);
        // Looks at the point 10 back along the path, at its own height.
        Near(Vector3.Normalize(new Vector3(50f, 2f, 0f) - new Vector3(60f, 2f, 8f)), locked.Transform.Forward);
    }
}
