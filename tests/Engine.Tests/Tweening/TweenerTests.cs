/*
 * Drives a world's tweens with fixed frame lengths, so each expected value follows from frames
 * times seconds. Start takes a target, a key, both end values, a duration, an optional easing
 * function, a step callback and an optional completion, and returns a handle that sets loop and
 * clock and tells whether the tween still runs. Target and key may both be null: a target ties the
 * tween to an object's life and active state, a key lets it be found, stopped or replaced.
 */
namespace Engine.Tests.Tweening;

public class TweenerTests
{
    /// <summary>
    /// Differs from a linear course everywhere between the ends, so a tween that ignored its easing
    /// would fail.
    /// </summary>
    private static readonly Func<float, float> Square = p => p * p;

    [Fact]
    public void A_one_shot_tween_eases_lands_exactly_on_its_end_completes_once_and_is_gone()
    {
        using var t = new TestWorld(1, frameSeconds: 0.1f);
        var values = new List<Vector3>();
        int completions = 0;
        // The duration of 0.95 s is no multiple of the 0.1 s frame, so the tenth frame runs past
        // the end and must be held to it.
        var h = t.World.Tweens.Start(null, "move", Vector3.Zero, new Vector3(10f, 0f, -10f), 0.95f, Square, values.Add, () => completions++);
        t.Step(5); // 0.5 s
        // Progress is 0.5 / 0.95, about 0.526, and its square is about 0.277, so X is about 2.77.
        // Without easing it would be 5.26.
        Assert.Equal(10f * (0.5f / 0.95f) * (0.5f / 0.95f), values[^1].X, 3);
        t.Step(5); // 1.0 s: past the end
        Assert.Equal(new Vector3(10f, 0f, -10f), values[^1]);
        Assert.Equal(1, completions);
        Assert.False(h.IsRunning);
        Assert.False(t.World.Tweens.IsTweening("move"));
        Assert.Equal(0, t.World.Tweens.Count);
        int seen = values.Count;
        t.Step(5);
        Assert.Equal(seen, values.Count);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_endless_ping_pong_runs_there_and_back_by_the_clock()
    {
        using var t = new TestWorld(1, frameSeconds: 0.25f);
        // Starting from NaN makes the comparison below fail if the callback never runs.
        float v = float.NaN;
        var h = t.World.Tweens.Start(null, null, 0f, 8f, 1f, null, x => v = x).SetLoop(TweenLoop.PingPong);
        // (seconds, value): out over the first second, back over the second, out again.
        var expected = new (int Frames, float Value)[] { (1, 2f), (1, 4f), (2, 8f), (1, 6f), (2, 2f), (1, 0f), (2, 4f) };
        float at = 0f;
        foreach (var (frames, value) in expected)
        {
            // Each count is the frames since the previous row. After seven frames, 1.75 s, the
            // tween is three quarters of the way back, which gives 8 * 0.25 = 2.
            t.Step(frames);
            at += frames * 0.25f;
            Assert.True(MathF.Abs(value - v) < 1e-4f, $"at {at} s: {v}, expected {value}");
        }
        Assert.True(h.IsRunning);
    }

    [Fact]
    public void A_finite_ping_pong_ends_on_the_start_after_an_even_count_of_legs_even_when_a_long_frame_skips_them()
    {
        using var t = new TestWorld(1, frameSeconds: 0.25f);
        float v = float.NaN;
        bool done = false;
        // Two legs go from 1 to 3 and back, so the final value is the start and not the end value
        // passed in.
        t.World.Tweens.Start(null, null, 1f, 3f, 0.1f, null, x => v = x, () => done = true).SetLoop(TweenLoop.PingPong, legs: 2);
        t.Step(1); // 0.25 s covers both 0.1 s legs
        Assert.True(done);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Stopping_by_key_or_target_leaves_the_value_where_it_stands_and_skips_completion()
    {
        using var t = new TestWorld(1, frameSeconds: 0.1f);
        var a = new GameObject("a");
        float va = 0f, vb = 0f, vc = 0f;
        bool completed = false;
        var tweens = t.World.Tweens;
        tweens.Start(a, "a1", 0f, 1f, 1f, null, x => va = x, () => completed = true);
        tweens.Start(a, "a2", 0f, 1f, 1f, null, x => vb = x, () => completed = true);
        tweens.Start(null, "c", 0f, 1f, 1f, null, x => vc = x, () => completed = true);
        t.Step(3);
        Assert.True(tweens.Stop("c"));
        // The first call already removed the tween, so the key finds nothing and the answer is
        // false.
        Assert.False(tweens.Stop("c"));
        Assert.Equal(2, tweens.StopAll(a));
        t.Step(20);
        // Three frames of 0.1 s bring a one second tween to 0.3, and the twenty frames after the
        // stops must not move it.
        Assert.Equal(0.3f, va, 4);
        Assert.Equal(0.3f, vb, 4);
        Assert.Equal(0.3f, vc, 4);
        Assert.False(completed);
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void A_key_names_one_tween_a_new_start_replaces_it_and_old_handles_do_not_reach_recycled_records()
    {
        using var t = new TestWorld(1, frameSeconds: 0.1f);
        var tweens = t.World.Tweens;
        float first = 0f, second = 0f;
        var old = tweens.Start(null, "k", 0f, 1f, 1f, null, x => first = x);
        // Replacing takes effect inside this call: the old handle reports that it has ended before
        // any frame runs.
        var now = tweens.Start(null, "k", 10f, 20f, 1f, null, x => second = x);
        Assert.False(old.IsRunning);
        t.Step(1); // the old record goes back to the pool here
        var other = tweens.Start(null, "other", 0f, 1f, 1f, null, _ => { });
        // The old handle's record may by now serve the tween called "other", so stopping through
        // it must do nothing.
        old.Stop();
        Assert.True(other.IsRunning);
        Assert.True(now.IsRunning);
        Assert.Equal(0f, first);
        // One frame of 0.1 s on the way from 10 to 20 gives 11.
        Assert.Equal(11f, second, 4);
    }

    [Fact]
    public void Game_time_holds_at_time_scale_0_while_real_time_runs_and_an_inactive_target_holds()
    {
        using var t = new TestWorld(1, frameSeconds: 0.1f);
        var hidden = new GameObject("hidden");
        float game = 0f, real = 0f, held = 0f;
        t.World.Tweens.Start(null, null, 0f, 1f, 1f, null, x => game = x);
        t.World.Tweens.Start(null, null, 0f, 1f, 1f, null, x => real = x).SetClock(TweenClock.RealTime);
        // This one uses real time as well, so only its inactive target, and not the time scale,
        // can hold it.
        t.World.Tweens.Start(hidden, null, 0f, 1f, 1f, null, x => held = x).SetClock(TweenClock.RealTime);
        hidden.SetActive(false);
        t.World.Time.TimeScale = 0f;
        t.Step(5);
        Assert.Equal(0f, game);
        Assert.Equal(0.5f, real, 4);
        Assert.Equal(0f, held);
        hidden.SetActive(true);
        t.World.Time.TimeScale = 1f;
        t.Step(2);
        Assert.Equal(0.2f, game, 4);
        // The time spent inactive is not made up later: two frames after waking the value is 0.2,
        // not 0.7.
        Assert.Equal(0.2f, held, 4);
    }

    [Fact]
    public void A_tween_dies_silently_with_its_target_and_one_whose_callback_throws_ends_with_a_logged_error()
    {
        using var t = new TestWorld(1, frameSeconds: 0.1f);
        t.Expect("Tween 'bad' step", LogKind.Error);
        var go = new GameObject("target");
        int steps = 0, bad = 0;
        var h = t.World.Tweens.Start(go, null, Vector2.Zero, Vector2.One, 1f, null, _ => steps++);
        t.World.Tweens.Start(null, "bad", Quaternion.Identity, MathX.Euler(0f, 90f, 0f), 1f, null, _ => { bad++; throw new InvalidOperationException("boom"); });
        t.Step(1);
        t.World.Destroy(go); // at the end of the next frame
        t.Step(3);
        // One step comes from the first frame and one from the frame at whose end the target is
        // destroyed. The last two frames add none.
        Assert.Equal(2, steps);
        Assert.False(h.IsRunning);
        // A throw ends the tween at once, so its callback is not called again on the later frames.
        Assert.Equal(1, bad);
        Assert.True(t.Log.Contains("boom"));
        Assert.Equal(0, t.World.Tweens.Count);
    }

    [Fact]
    public void A_leg_started_from_a_completion_keeps_the_overshoot_so_chained_legs_keep_their_timing()
    {
        // Legs of 0.25 s stepped by 0.1 s frames: each completion overshoots, and the chain still turns every 0.25 s.
        using var t = new TestWorld(1, frameSeconds: 0.1f);
        float v = 0f;
        float from = 0f, to = 1f;
        // Swaps the end values and starts itself again under the same key from inside the
        // completion, while the finished tween is still being handled.
        void Leg()
        {
            t.World.Tweens.Start(null, "leg", from, to, 0.25f, null, x => v = x, () => { (from, to) = (to, from); Leg(); });
        }
        Leg();
        t.Step(10); // 1.0 s = four legs exactly: back at 0 and starting out again
        // If the overshoot were lost, each leg would take three frames, and at 1.0 s the fourth
        // would stand at 0.6.
        Assert.Equal(0f, v, 4);
        t.Step(1); // 1.1 s: the chained leg starts where the last ended (0.1 s into it)
        // The fifth leg is 0.1 s into its 0.25 s, which gives 0.4.
        Assert.Equal(0.4f, v, 4);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_durations_are_refused_with_a_clear_error(float duration)
    {
        using var t = new TestWorld(1);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Tweens.Start(null, "x", 0f, 1f, duration, null, _ => { }));
        Assert.Contains("seconds", e.Message);
        // Zero seconds with a ping-pong loop has an error of its own: Assert.Throws wants the
        // exact type, so the ArgumentOutOfRangeException from above would not pass.
        Assert.Throws<ArgumentException>(() => t.World.Tweens.Start(null, "y", 0f, 1f, 0f, null, _ => { }).SetLoop(TweenLoop.PingPong));
    }
}
