/*
 * Checks the rope bridge, RopeOfNodeLink, and the DistanceJoint3D. The rope keeps a list of points
 * between two anchors and places one link on each; at rest they lie on a straight line.
 * EnableSimulation bends the points and starts a timed swing, in which Simulate moves the points
 * and ApplyConstraint restores their spacing, and after it the links go back to the line. The
 * tests first step the world once so that the rope can start, and only then read or replace its
 * points.
 */
using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Obstacles;

public class RopeTests
{
    /// <summary>A bridge object holding both anchors and <paramref name="links"/> links, the rope from <paramref name="start"/> to <paramref name="end"/>.</summary>
    private static RopeOfNodeLink Bridge(TestWorld t, Vector3 start, Vector3 end, int points = 20, int links = 20, Action<RopeOfNodeLink>? set = null)
    {
        // Filled in by the callback below, which has run by the time Build returns.
        RopeOfNodeLink rope = null!;
        t.Build("Bridge", root =>
        {
            var a = new GameObject("Start", root.Transform);
            a.Transform.LocalPosition = start;
            var b = new GameObject("End", root.Transform);
            b.Transform.LocalPosition = end;
            var made = new GameObject[links];
            for (int i = 0; i < links; i++)
            {
                made[i] = new GameObject("Link" + i, root.Transform);
                // The links start away from the line, so a straight bridge proves that the rope
                // has placed them.
                made[i].Transform.LocalPosition = new Vector3(1f, 1f, i);
            }
            rope = root.AddComponent<RopeOfNodeLink>(r =>
            {
                r._startPoint = a;
                r._endPoint = b;
                r.links = made;
                r.segmentLength = points;
                // Runs last, so a test can override any of the settings above before the rope
                // starts.
                set?.Invoke(r);
            });
        });
        return rope;
    }

    /// <summary>Each link on the straight line: link i at i / n of the way, the last on the end anchor.</summary>
    private static void AssertStraight(RopeOfNodeLink rope, Vector3 start, Vector3 end)
    {
        int n = rope.segmentLength;
        for (int i = 0; i < n; i++)
        {
            // The step is the length over the number of points, not of gaps. With 20 points on a
            // length of 5, link 18 lies at 4.5 and link 19 goes straight to the end at 5, not to
            // 4.75, so the last gap is twice the others.
            var expected = i == n - 1 ? end : start + (end - start) * (i / (float)n);
            Near(expected, rope.links[i]!.Transform.LocalPosition, 1e-4f);
        }
    }

    [Fact]
    public void A_bridge_rests_straight_from_its_first_frame_with_its_links_facing_back_along_it()
    {
        using var t = new TestWorld();
        var start = new Vector3(0f, 0f, 0f);
        var end = new Vector3(0f, 0f, 5f);
        var rope = Bridge(t, start, end);
        t.Step();
        // 5 / 20 points = 0.25.
        Assert.Equal(0.25f, rope.ropeSegLen, 5);
        Assert.Equal(5f, rope.Distance, 5);
        Assert.False(rope.enableSimulation);
        AssertStraight(rope, start, end);
        // Starts at 1 because a link faces the one before it, and link 0 has none.
        for (int k = 1; k < rope.segmentLength; k++) Near(MathX.Back, rope.links[k]!.Transform.Forward, 1e-4f);
        t.Step(30);
        AssertStraight(rope, start, end);
    }

    [Fact]
    public void A_swing_from_the_sag_starts_deepest_in_the_middle_and_ends_straight_after_its_duration()
    {
        using var t = new TestWorld();
        var start = Vector3.Zero;
        var end = new Vector3(0f, 0f, 4f);
        // The span is the depth of the sag in the middle; 1 makes the expected points easy to
        // read.
        var rope = Bridge(t, start, end, set: r => r.normalSpan = 1f);
        t.Step();
        rope.EnableSimulation();
        // Built at once: the anchors untouched, the middle point a full span off the line (a quarter turn of the
        // span about x: up for a rope running along +z).
        Near(start, rope.ropeSegments[0].posNow, 1e-4f);
        Near(new Vector3(0f, 1f, 2f), rope.ropeSegments[10].posNow, 1e-4f);
        // Point 5 is halfway to the middle and has half the depth, so the sag has straight sides;
        // a parabola would give 0.75 here.
        Assert.Equal(0f, rope.ropeSegments[5].posNow.Y - 0.5f, 5);
        t.Step(3);
        Assert.Contains(rope.links, l => MathF.Abs(l!.Transform.LocalPosition.Y) > 0.05f);
        t.RunSeconds(2f);
        Assert.False(rope.enableSimulation);
        AssertStraight(rope, start, end);
    }

    [Fact]
    public void A_V_swing_is_slack_swings_for_two_seconds_then_snaps_straight()
    {
        using var t = new TestWorld();
        var start = Vector3.Zero;
        var end = new Vector3(0f, 0f, 4f);
        var low = new Vector3(0f, -1f, 2f);
        var rope = Bridge(t, start, end);
        t.Step();
        rope.EnableSimulation(low);
        // The length runs through the low point: from start to low is the root of 1 + 4, and the
        // same again from low to end, about 4.47 in all.
        Assert.Equal(2f * MathF.Sqrt(5f), rope.Distance, 4);
        Assert.Equal(2f * MathF.Sqrt(5f) / 20f, rope.ropeSegLen, 5);
        // 19 gaps of about 0.2236 make 4.25, more than the 4 between the anchors. Without that
        // slack the rope would be pulled tight and could not swing.
        Assert.True(rope.ropeSegLen * (rope.segmentLength - 1) > 4f, "the rope must be longer than the span");
        // timerSimuta is the world time at which the swing ends, not the time left, so it can be
        // compared with Time.Time.
        float ends = rope.timerSimuta;
        float maxOff = 0f;
        // Stops just short of the end, so that the check for a running swing cannot meet the frame
        // that ends it.
        while (t.World.Time.Time < ends - 0.05f)
        {
            t.Step();
            Assert.True(rope.enableSimulation);
            foreach (var link in rope.links)
            {
                var p = link!.Transform.LocalPosition;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
                maxOff = MathF.Max(maxOff, MathF.Abs(p.Y));
            }
        }
        // A slack rope keeps swinging to the end, and never flies away from its span.
        Assert.Contains(rope.links, l => MathF.Abs(l!.Transform.LocalPosition.Y) > 0.05f);
        // The lower bound shows that the rope did move, the upper that the points did not run away
        // from it.
        Assert.InRange(maxOff, 0.1f, 2.5f);
        // Six frames are enough to pass the 0.05 s left out of the loop above.
        t.Step(6);
        Assert.False(rope.enableSimulation);
        AssertStraight(rope, start, end);
    }

    [Fact]
    public void Another_swing_restarts_the_shape_and_the_timer_and_disable_straightens_at_once()
    {
        using var t = new TestWorld();
        var end = new Vector3(0f, 0f, 5f);
        var rope = Bridge(t, Vector3.Zero, end);
        t.Step();
        rope.EnableSimulation();
        t.RunSeconds(1.5f);
        rope.EnableSimulation();
        t.RunSeconds(1f);
        Assert.True(rope.enableSimulation); // 2.5 s after the first swing, 1 s into the second
        // No step follows before the checks, so the call itself must stop the swing and put the
        // links on the line.
        rope.DisableSimulation();
        Assert.False(rope.enableSimulation);
        AssertStraight(rope, Vector3.Zero, end);
    }

    [Theory]
    // Three points on a 2-long span, rest length 1: point 1 before -> points 1 and 2 after one pass.
    [InlineData(1f, 1f, 2f)]        // every pair at exactly the rest length: unchanged
    [InlineData(1.5f, 1f, 2f)]      // first pair stretched: only point 1 moves, by the whole error; then pair 1 is at rest
    [InlineData(0.5f, 1f, 2f)]      // first pair squeezed: pushed out by the whole error
    public void A_constraint_pass_pins_the_ends_and_corrects_pairs_in_order(float p1, float a1, float a2)
    {
        using var t = new TestWorld();
        var rope = Bridge(t, Vector3.Zero, new Vector3(0f, 0f, 2f), points: 3, links: 3);
        t.Step();
        // Starting the rope has set this to 2 / 3, so it is replaced after the step; a rest length
        // of 1 makes the errors easy to follow.
        rope.ropeSegLen = 1f;
        rope.ropeSegments.Clear();
        rope.ropeSegments.Add(new RopeSegment(Vector3.Zero));
        rope.ropeSegments.Add(new RopeSegment(new Vector3(0f, 0f, p1)));
        rope.ropeSegments.Add(new RopeSegment(new Vector3(0f, 0f, 2f)));
        rope.ApplyConstraint();
        Near(Vector3.Zero, rope.ropeSegments[0].posNow, 1e-4f);
        Near(new Vector3(0f, 0f, a1), rope.ropeSegments[1].posNow, 1e-4f);
        Near(new Vector3(0f, 0f, a2), rope.ropeSegments[2].posNow, 1e-4f);
    }

    [Fact]
    public void Inner_pairs_share_their_error_and_the_pinned_end_may_drift_until_the_next_pass()
    {
        using var t = new TestWorld();
        // rangeChangeAmount is the share of a pair's error that each of its two points takes; 0.5
        // splits it evenly. The first pair does not use it, because point 0 is pinned and point 1
        // takes the whole error.
        var rope = Bridge(t, Vector3.Zero, new Vector3(0f, 0f, 3f), points: 4, links: 4, set: r => r.rangeChangeAmount = 0.5f);
        t.Step();
        rope.ropeSegLen = 1f;
        rope.ropeSegments.Clear();
        foreach (float z in new[] { 0f, 1f, 2.5f, 3f }) rope.ropeSegments.Add(new RopeSegment(new Vector3(0f, 0f, z)));
        // An old position far from the rope, to show that the constraint moves posNow only. The
        // changed copy has to be stored back into the list.
        rope.ropeSegments[3] = rope.ropeSegments[3] with { posOld = new Vector3(9f) };
        rope.ApplyConstraint();
        // Pair 1 (1 -> 2.5) is 0.5 too long: each end moves 0.25 in; pair 2 (2.25 -> 3) is 0.25 short: each moves 0.125 out.
        Near(new Vector3(0f, 0f, 1.25f), rope.ropeSegments[1].posNow, 1e-4f);
        Near(new Vector3(0f, 0f, 2.125f), rope.ropeSegments[2].posNow, 1e-4f);
        Near(new Vector3(0f, 0f, 3.125f), rope.ropeSegments[3].posNow, 1e-4f);
        Near(new Vector3(9f), rope.ropeSegments[3].posOld, 1e-4f);
        // Second pass: point 1 goes back to 1, pair 1 (1 -> 2.125) is 0.125 too long and gives
        // 1.0625 and 2.0625, and the last pair then adds 0.03125 to the pinned 3.
        rope.ApplyConstraint();
        // Pinned back to 3 first, then nudged out by its own pair only: 2.0625 -> 3 is 0.0625 short.
        Near(new Vector3(0f, 0f, 3.03125f), rope.ropeSegments[3].posNow, 1e-4f);
    }

    [Fact]
    public void A_simulate_step_carries_every_point_but_the_first_by_its_last_move()
    {
        using var t = new TestWorld();
        // With a share of 0 the inner pair corrects nothing, so point 1 is moved only by its own
        // speed, gravity and the first pair.
        var rope = Bridge(t, Vector3.Zero, new Vector3(0f, 0f, 2f), points: 3, links: 3, set: r => r.rangeChangeAmount = 0f);
        t.Step();
        rope.ropeSegLen = 1f;
        rope.ropeSegments.Clear();
        // Point 0 is given a last move of 1 up, which would carry it away if it were simulated
        // like the others.
        rope.ropeSegments.Add(new RopeSegment { posNow = Vector3.Zero, posOld = new Vector3(0f, -1f, 0f) });
        // A point's speed is the gap between posNow and posOld: here 0.1 up per step.
        rope.ropeSegments.Add(new RopeSegment { posNow = new Vector3(0f, 0f, 1f), posOld = new Vector3(0f, -0.1f, 1f) });
        rope.ropeSegments.Add(new RopeSegment(new Vector3(0f, 0f, 2f)));
        rope.Simulate();
        // The position before the step becomes the old one, which is what carries the speed on to
        // the next step.
        Assert.Equal(new Vector3(0f, 0f, 1f), rope.ropeSegments[1].posOld);
        // Point 1 moved up by 0.1; the first pair (now longer than 1) pulls it straight back toward point 0.
        var p = rope.ropeSegments[1].posNow;
        Assert.True(p.Y > 0.05f && p.Y < 0.11f, p.ToString());
        Assert.Equal(1f, Vector3.Distance(Vector3.Zero, p), 4);
        Assert.Equal(Vector3.Zero, rope.ropeSegments[0].posNow);
    }

    /// <summary>
    /// Each row breaks one condition for a usable rope. The text only names the case in the test's
    /// name; the test ignores it.
    /// </summary>
    public static TheoryData<string, int, int, Vector3> Unsound => new()
    {
        { "fewer links than points", 20, 12, new Vector3(0f, 0f, 5f) },
        { "a single point", 1, 1, new Vector3(0f, 0f, 5f) },
        { "no point", 0, 0, new Vector3(0f, 0f, 5f) },
        { "both anchors at one place", 20, 20, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Unsound))]
    public void An_unsound_bridge_warns_at_start_and_stays_at_rest(string _, int points, int links, Vector3 end)
    {
        using var t = new TestWorld();
        t.Expect("RopeOfNodeLink 'Bridge", LogKind.Warning);
        var rope = Bridge(t, Vector3.Zero, end, points, links);
        // Taken before the first step, since that is when a sound rope would move its links to the
        // line.
        var before = rope.links.Select(l => l!.Transform.LocalPosition).ToArray();
        t.Step();
        Assert.Contains(t.Log.Of(LogKind.Warning), m => m.Contains("RopeOfNodeLink") && m.Contains("stays at rest"));
        Assert.False(rope.usable);
        // Both ways of starting a swing, and the stop after them, must do nothing on an unusable
        // rope: no link moves and no error is logged.
        rope.EnableSimulation();
        rope.EnableSimulation(new Vector3(0f, -1f, 2f));
        t.Step(10);
        rope.DisableSimulation();
        Assert.False(rope.enableSimulation);
        Assert.Equal(before, rope.links.Select(l => l!.Transform.LocalPosition).ToArray());
        Assert.Empty(t.Log.Of(LogKind.Error));
    }

    [Fact]
    public void The_distance_joint_puts_the_body_back_on_its_distance_and_keeps_only_the_damped_sideways_velocity()
    {
        using var t = new TestWorld(frameSeconds: 0.02f);
        var anchor = t.Build("Anchor", _ => { });
        var body = t.Build("Weight", g =>
        {
            g.Transform.Position = new Vector3(3f, 0f, 0f);
            // The body starts 3 from the anchor with a speed of 2 along the line and 1 across it;
            // the joint has to remove the first and damp the second.
            g.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.Velocity = new Vector3(2f, 1f, 0f); });
            g.AddComponent<DistanceJoint3D>(j =>
            {
                j.ConnectedBody = anchor;
                // Otherwise the joint would measure the 3 at the start and have nothing to
                // correct.
                j.DetermineDistanceOnStart = false;
                j.Distance = 2f;
                j.Spring = 0.1f;
                j.Damper = 5f;
            });
        }).GetComponent<Rigidbody>()!;
        t.Step();
        Near(new Vector3(2f, 0f, 0f), body.Transform.Position, 1e-4f);
        // (velocity + gravity x spring) without its part along the line, over 1 + 5 x 0.02.
        Near(new Vector3(0f, (1f - 0.981f) / 1.1f, 0f), body.Velocity, 1e-5f);
    }

    [Fact]
    public void The_distance_joint_can_take_its_distance_at_start()
    {
        using var t = new TestWorld(frameSeconds: 0.02f);
        var anchor = t.Build("Anchor", g => g.Transform.Position = new Vector3(0f, 5f, 0f));
        var joint = t.Build("Weight", g =>
        {
            g.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            // No distance is given, so the joint measures it when it starts: from the origin to
            // the anchor at height 5.
            g.AddComponent<DistanceJoint3D>(j => j.ConnectedBody = anchor);
        }).GetComponent<DistanceJoint3D>()!;
        t.Step();
        Assert.Equal(5f, joint.Distance, 5);
    }
}
