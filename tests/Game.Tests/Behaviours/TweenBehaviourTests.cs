/*
 * Steps the tweening behaviours frame by frame and compares positions, angles and clocks with
 * values worked out from the frame time. The one-shot tweens must land exactly and then remove
 * themselves, while the loops and swings must keep their rhythm, their place and their key in the
 * world's tween list. Some tests use frames of 0.25 s, which make the turning frames easy to
 * count. StepTo measures from the start of the world, so the times passed to it within a test have
 * to rise.
 */
using System.Numerics;
using FourSides.Engine;
using Game.Tests.Extras;
using Utility;

namespace Game.Tests.Behaviours;

public class TweenBehaviourTests
{
    [Fact]
    public void ScaleTo_reaches_its_end_on_the_frame_after_the_clock_passes_the_duration_and_removes_itself()
    {
        using var t = new TestWorld(1);
        var go = t.Build("Pop", g => g.AddComponent<ScaleTo>(s => { s.starScale = Vector3.Zero; s.endScale = new Vector3(2f, 2f, 2f); s.duration = 1f; }));
        var scale = go.GetComponent<ScaleTo>()!;
        t.Step(30);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
        t.Step(31); // clock 61/60 s: still the interpolation, held at the end
        // Frame 61 already shows the end scale, but finished is set on frame 62 and the component
        // is gone after frame 63. Code that waits for the end has to allow for these extra frames.
        Assert.False(scale.finished);
        t.Step(1);
        Assert.True(scale.finished);
        Assert.Equal(new Vector3(2f, 2f, 2f), go.Transform.LocalScale);
        t.Step(1);
        Assert.Null(go.GetComponent<ScaleTo>());
    }

    [Fact]
    public void MoveToTarget_follows_a_moving_target_and_lands_on_it_and_RotationTo_turns_its_local_rotation()
    {
        using var t = new TestWorld(1);
        var target = t.Build("Target", g => g.Transform.Position = new Vector3(10f, 0f, 0f));
        var mover = t.Build("Mover", g =>
        {
            g.AddComponent<MoveToTarget>(m => { m.starPosition = new Vector2(0f, 4f); m.target = target.Transform; m.duration = 1f; });
            g.AddComponent<RotationTo>(r => { r.EulerRotationStar = Vector3.Zero; r.EulerRotationEnd = new Vector3(0f, 90f, 0f); r.duration = 1f; });
        });
        t.Step(30);
        // Halfway, x has gone from 0 to 5 and y from 4 down to 2, while the turn has reached 45 of
        // its 90 degrees.
        Assert.Equal(new Vector3(5f, 2f, 0f), mover.Transform.Position, new Vec3Comparer(1e-3f));
        Assert.Equal(45f, mover.Transform.LocalEulerAngles.Y, 1);
        target.Transform.Position = new Vector3(20f, 0f, 0f);
        t.Step(1);
        // The target is read anew on each frame and the blend runs from the fixed start, so the
        // mover jumps to 31/60 of the new distance, about 10.33, instead of carrying on from 5.
        Assert.Equal(20f * 31f / 60f, mover.Transform.Position.X, 2);
        t.Step(40);
        Assert.Equal(new Vector3(20f, 0f, 0f), mover.Transform.Position);
        Assert.Equal(90f, mover.Transform.LocalEulerAngles.Y, 3);
        Assert.Null(mover.GetComponent<MoveToTarget>());
        Assert.Null(mover.GetComponent<RotationTo>());
    }

    [Fact]
    public void MovementTweenCouple_takes_its_first_duration_outward_and_its_second_back_for_ever()
    {
        using var t = new TestWorld(1);
        var box = t.Build("Box", _ => { });
        var couple = t.Build("Loop", g => g.AddComponent<MovementTweenCouple>(m =>
        {
            m.target = box.Transform;
            m.startPosition = Vector3.Zero;
            m.endPosition = new Vector3(0f, 6f, 0f);
            m.TweenFunction1 = TweenScaleFunctions.TypeScaleFunctions.Linear;
            m.duration1 = 1f;
            m.TweenFunction2 = TweenScaleFunctions.TypeScaleFunctions.Linear;
            m.duration2 = 3f;
        })).GetComponent<MovementTweenCouple>()!;
        // The key carries the id of the object being moved, not of the one that holds the
        // component.
        Assert.Equal("MovementCircle" + box.InstanceId, couple.Key);
        // One frame moves the box 0.1 outward or 0.033 back, so this tolerance would show a lag of
        // a single frame.
        var near = new Vec3Comparer(0.02f);
        // (seconds from start, height): out in 1 s, back in 3 s, out in 1 s again.
        foreach (var (at, y) in new[] { (0.5f, 3f), (1f, 6f), (2.5f, 3f), (4f, 0f), (4.5f, 3f), (5f, 6f), (6.5f, 3f) })
        {
            StepTo(t, at);
            Assert.Equal(new Vector3(0f, y, 0f), box.Transform.LocalPosition, near);
        }
        Assert.True(t.World.Tweens.IsTweening(couple.Key));
    }

    [Fact]
    public void RotationTween_swings_between_its_angles_and_its_reset_stops_it_on_the_start_value()
    {
        using var t = new TestWorld(1);
        var go = t.Build("Sign", g => g.AddComponent<RotationTween>(r =>
        {
            r.startAngle = new Vector3(0f, 0f, -30f);
            r.endAngle = new Vector3(0f, 0f, 30f);
            r.TweenFunction = TweenScaleFunctions.TypeScaleFunctions.SineEaseInOut;
            r.duration = 1f;
        }));
        var spin = go.GetComponent<RotationTween>()!;
        // Here the component turns its own object, so the key uses that object's id.
        Assert.Equal("RotateCircle" + go.InstanceId, spin.Key);
        StepTo(t, 0.5f);
        // Angles are brought into the range around 0 first, so that -30 does not have to match
        // 330.
        Assert.Equal(0f, MathX.Wrap180(go.Transform.LocalEulerAngles.Z), 0);
        StepTo(t, 1f);
        Assert.Equal(30f, MathX.Wrap180(go.Transform.LocalEulerAngles.Z), 0);
        StepTo(t, 2f);
        Assert.Equal(-30f, MathX.Wrap180(go.Transform.LocalEulerAngles.Z), 0);
        // A quarter of the way into the second outward swing the angle is about -21, so the reset
        // has a visible distance to go back.
        StepTo(t, 2.25f);
        spin.Reset();
        Assert.False(t.World.Tweens.IsTweening(spin.Key));
        Assert.Equal(-30f, MathX.Wrap180(go.Transform.LocalEulerAngles.Z), 3);
        // Further frames must not move the sign, which shows that no tween is still driving it.
        t.Step(10);
        Assert.Equal(-30f, MathX.Wrap180(go.Transform.LocalEulerAngles.Z), 3);
    }

    [Fact]
    public void LeftRightMovement_swings_about_where_it_was_enabled_flips_each_leg_and_keeps_its_place_across_a_disable()
    {
        // At 0.25 s a frame, a leg of one second takes four frames.
        using var t = new TestWorld(1, frameSeconds: 0.25f);
        var go = t.Build("Saw", g =>
        {
            g.Transform.Position = new Vector3(0f, 1f, 50f);
            g.AddComponent<LeftRightMovement>(m =>
            {
                m.TweenFunction = TweenScaleFunctions.TypeScaleFunctions.Linear;
                m.duration = 1f;
                m.leftP = new Vector3(-2f, 0f, 0f);
                m.rightP = new Vector3(2f, 0f, 0f);
            });
        });
        var swing = go.GetComponent<LeftRightMovement>()!;
        var near = new Vec3Comparer(1e-4f);
        // Linear legs of 1 s from -2 to 2 and back; the clock restarts on the frame after it passes 1 s, and the
        // progress is held at the end on that frame.
        var expected = new[] { -1f, 0f, 1f, 2f, 2f, 1f, 0f };
        // The fourth frame reaches 2 with the clock at exactly 1 s, which is not yet past the
        // duration. The fifth takes it to 1.25 s, so x is held at 2, the leg flips and the clock
        // restarts; the sixth is then a quarter of the way back, at 1.
        foreach (var x in expected)
        {
            t.Step();
            Assert.Equal(new Vector3(x, 1f, 50f), go.Transform.Position, near);
        }
        Assert.True(swing._inLeft);
        // The clock stood at 0.5 s of the way back. After the disable the next frame continues to
        // 0.75 s: 2 − 4 × 0.75 = -1.
        go.SetActive(false);
        go.SetActive(true);
        t.Step();
        Assert.Equal(new Vector3(-1f, 1f, 50f), go.Transform.Position, near);
        // A switch by hand turns the leg round and starts its clock at 0.
        swing.Switch();
        Assert.False(swing._inLeft);
        Assert.Equal(0f, swing._currentTime);
    }

    [Fact]
    public void Tween2Movement_eases_past_its_end_on_the_turning_frame_and_Tween2MovementLocal_starts_out_of_phase()
    {
        using var t = new TestWorld(3, frameSeconds: 0.25f);
        var go = t.Build("Float", g =>
        {
            g.Transform.Position = new Vector3(5f, 0f, 0f);
            g.AddComponent<Tween2Movement>(m =>
            {
                m.TweenFunction = TweenScaleFunctions.TypeScaleFunctions.QuadraticEaseIn;
                m.duration = 0.6f;
                m.startP = Vector3.Zero;
                m.endP = new Vector3(0f, 1f, 0f);
            });
        });
        t.Step(3); // clock 0.75 s > 0.6 s: (0.75 / 0.6)² of the way, then the turn
        // Progress is not held at 1 here: 0.75 / 0.6 = 1.25, and squared it gives 1.5625, past the
        // end of 1. The x of 5 stays because the movement is added to the starting place.
        Assert.Equal(new Vector3(5f, 1.5625f, 0f), go.Transform.Position, new Vec3Comparer(1e-4f));
        Assert.True(go.GetComponent<Tween2Movement>()!._inLeft);

        var phases = new HashSet<float>();
        for (int i = 0; i < 4; i++)
        {
            var local = t.Build("Leaf" + i, g => g.AddComponent<Tween2MovementLocal>(m => { m.duration = 2f; m.endP = Vector3.One; }));
            t.Step();
            float clock = local.GetComponent<Tween2MovementLocal>()!._currentTime;
            // The upper limit is the duration of 2 s plus the one frame of 0.25 s already stepped.
            Assert.InRange(clock, 0f, 2.25f);
            phases.Add(clock);
        }
        // The starting clocks must differ between objects, or a row of them would move in step.
        Assert.True(phases.Count > 1);
    }

    [Fact]
    public void A_loop_or_swing_without_a_positive_duration_holds_and_says_why_once()
    {
        // Both warnings are announced beforehand, as the broken durations below are meant to cause
        // them.
        using var t = new TestWorld(1);
        t.Expect("LeftRightMovement on 'Broken", LogKind.Warning).Expect("MovementTween on 'Broken", LogKind.Warning);
        var go = t.Build("Broken", g =>
        {
            g.AddComponent<MovementTween>(m => { m.duration = 0f; m.endPosition = Vector3.One; });
            // The duration is left at its default, which must be treated like the explicit 0
            // above.
            g.AddComponent<LeftRightMovement>(m => m.rightP = Vector3.One);
        });
        t.Step(10);
        // Holding still also means that no division by a zero duration reaches the position.
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        // Ten frames and one line for each component: the warning is not repeated on every frame.
        Assert.Equal(1, t.Log.Count("MovementTween on 'Broken'"));
        Assert.Equal(1, t.Log.Count("LeftRightMovement on 'Broken'"));
    }

    /// <summary>Steps a 60 frames-per-second world to <paramref name="seconds"/> after its start.</summary>
    private static void StepTo(TestWorld t, float seconds) => t.Step((int)MathF.Round(seconds * 60f) - t.World.Time.FrameCount);
}
