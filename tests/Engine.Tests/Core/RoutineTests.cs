/*
 * Checks when routines resume for each kind of wait, and what ends them early. Setup supplies a
 * world that has already run one frame, together with a Host to start routines on; each test then
 * starts a routine and counts frames or log entries as it steps. Routines run up to their first
 * yield inside StartRoutine, so every count starts from that point. The waits covered are next
 * frame, game and real seconds, end of frame, fixed step, and other routines.
 */
using System.Collections;
using FourSides.Engine;

namespace FourSides.Engine.Tests.Core;

/// <summary>
/// Adds nothing to Component; the tests need only a concrete type to start routines on.
/// </summary>
internal sealed class Host : Component { }

public class RoutineTests
{
    /// <summary>
    /// Steps once so that the host is past its first frame before a test starts counting. The
    /// caller owns the world and must dispose it, hence the using on each call.
    /// </summary>
    private static (TestWorld t, Host host) Setup()
    {
        var t = new TestWorld();
        Host h = null!;
        t.Build("host", g => h = g.AddComponent<Host>());
        t.Step();
        return (t, h);
    }

    /// <summary>
    /// Yields the same wait object each time and notes the frame after each resume, so the length
    /// of the list is the number of waits completed.
    /// </summary>
    private static IEnumerator Record(List<int> frames, object? wait, int times = 1)
    {
        for (int i = 0; i < times; i++) { yield return wait; frames.Add(Time.frameCount); }
    }

    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_and_next_frame_waits_one_frame()
    {
        var (t, h) = Setup(); using var _ = t;
        var log = new List<string>();
        IEnumerator R() { log.Add("first"); yield return null; log.Add("second"); }
        h.StartRoutine(R());
        Assert.Equal(new[] { "first" }, log);
        t.Step();
        Assert.Equal(new[] { "first", "second" }, log);
    }

    [Fact]
    public void Game_time_waits_freeze_at_time_scale_zero_but_real_time_waits_do_not()
    {
        var (t, h) = Setup(); using var _ = t;
        bool game = false, real = false;
        IEnumerator G() { yield return Wait.Seconds(0.5f); game = true; }
        IEnumerator R() { yield return Wait.RealSeconds(0.5f); real = true; }
        h.StartRoutine(G()); h.StartRoutine(R());
        t.World.Time.TimeScale = 0f;
        // At 1/60 s a frame, 60 steps make 1 s, twice the wait. Only the real-time routine may
        // resume, because the scale of zero adds no game time.
        t.Step(60);
        Assert.True(real);
        Assert.False(game);
        t.World.Time.TimeScale = 1f;
        // 30 frames of 1/60 s make up the 0.5 s; one more allows for rounding. The frames spent at
        // scale zero count for nothing.
        t.Step(31);
        Assert.True(game);
    }

    /// <summary>Starts one routine from its first Update, as game code does, and records the frames.</summary>
    private sealed class StartsInUpdate : Component
    {
        public object? Wait;
        /// <summary>
        /// -1 means not yet; Update also uses it to start the routine only once.
        /// </summary>
        public int StartedAt = -1, ResumedAt = -1;
        protected override void Update()
        {
            if (StartedAt >= 0) return;
            StartedAt = Time.frameCount;
            StartRoutine(Run());
        }
        /// <summary>
        /// Wait here is the field above, which hides the engine's Wait class inside this component.
        /// </summary>
        private IEnumerator Run() { yield return Wait; ResumedAt = Time.frameCount; }
    }

    [Theory]
    [InlineData("seconds")]
    [InlineData("real seconds")]
    public void A_zero_second_wait_yielded_in_an_update_resumes_on_the_next_frame_not_the_same_one(string kind)
    {
        using var t = new TestWorld();
        var c = t.Build("starter", g => g.AddComponent<StartsInUpdate>(s => s.Wait = kind == "seconds" ? Wait.Seconds(0f) : Wait.RealSeconds(0f)))
            .GetComponent<StartsInUpdate>()!;
        t.Step();
        Assert.True(c.StartedAt >= 0);
        // The routine was started during this frame's Update, and a wait of zero must not let it
        // resume later in that same frame.
        Assert.Equal(-1, c.ResumedAt);
        t.Step();
        Assert.Equal(c.StartedAt + 1, c.ResumedAt);
    }

    [Fact]
    public void Seconds_wait_resumes_on_the_first_frame_past_the_time()
    {
        var (t, h) = Setup(); using var _ = t;
        var frames = new List<int>();
        int start = Time.frameCount;
        h.StartRoutine(Record(frames, Wait.Seconds(0.1f)));
        t.Step(10);
        Assert.Single(frames);
        Assert.Equal(start + 6, frames[0]); // 6 frames of 1/60 s = 0.1 s
    }

    [Fact]
    public void End_of_frame_and_fixed_step_waits_resume_at_their_points()
    {
        var (t, h) = Setup(); using var _ = t;
        var order = new List<string>();
        IEnumerator Eof() { yield return Wait.EndOfFrame; order.Add("eof"); }
        IEnumerator Fixed() { yield return Wait.FixedStep; order.Add("fixed@" + t.World.Physics.StepCount); }
        h.StartRoutine(Eof());
        Assert.Empty(order);
        t.Step();
        Assert.Equal("eof", order.Single());
        int steps = t.World.Physics.StepCount;
        h.StartRoutine(Fixed());
        t.Step(3);
        // The count is read before the wait begins, so one more than it means the routine resumed
        // after the very next physics step, not after a later one.
        Assert.Equal($"fixed@{steps + 1}", order[1]);
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_and_for_a_nested_one()
    {
        var (t, h) = Setup(); using var _ = t;
        var log = new List<string>();
        IEnumerator Inner() { yield return null; yield return null; log.Add("inner done"); }
        IEnumerator Outer()
        {
            var other = h.StartRoutine(Inner());
            // Waiting on a handle joins a routine that already runs by itself, while yielding
            // Inner() below runs a fresh enumerator inside this one. Each logs "inner done" before
            // the outer routine goes on.
            yield return other;
            log.Add("outer after handle");
            yield return Inner();
            log.Add("outer after nested");
        }
        h.StartRoutine(Outer());
        t.Step(10);
        Assert.Equal(new[] { "inner done", "outer after handle", "inner done", "outer after nested" }, log);
    }

    [Fact]
    public void Stop_by_handle_and_death_with_the_object()
    {
        var (t, h) = Setup(); using var _ = t;
        var frames = new List<int>();
        var handle = h.StartRoutine(Record(frames, null, 100));
        t.Step(2);
        h.StopRoutine(handle);
        t.Step(2);
        // Two steps gave two entries, and the two steps after the stop gave none.
        Assert.Equal(2, frames.Count);
        Assert.True(handle.IsDone);

        var more = new List<int>();
        h.StartRoutine(Record(more, null, 100));
        t.Step();
        h.GameObject.SetActive(false); // deactivation stops the object's routines
        h.GameObject.SetActive(true);
        t.Step(2);
        // One entry comes from the step before the deactivation. Activating the object again does
        // not revive the routine, so the two later steps add nothing.
        Assert.Single(more);

        var last = new List<int>();
        h.StartRoutine(Record(last, null, 100));
        t.World.Destroy(h.GameObject);
        t.Step(3);
        Assert.Single(last); // the frame of the destroy still runs
    }

    [Fact]
    public void An_exception_in_a_routine_ends_it_and_is_logged()
    {
        var (t, h) = Setup(); using var _ = t;
        t.Expect("Host on 'host", LogKind.Error);
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        var handle = h.StartRoutine(Bad());
        t.Step(3);
        // A routine that throws counts as done, just like one that ran to its end or was stopped.
        Assert.True(handle.IsDone);
        Assert.True(t.Log.Contains("routine broke"));
        Assert.True(t.Log.Contains("'host'"));
    }
}
