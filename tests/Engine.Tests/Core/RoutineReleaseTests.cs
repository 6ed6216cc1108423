/*
 * Checks when the finally blocks of a routine run if it is stopped, stops itself, or loses its
 * owner. The routines never finish by themselves, so an entry made in a finally block can only
 * come from the engine releasing them. Each test starts routines on a Host, steps the world, ends
 * them in one way and compares the log.
 */
using System.Collections;
using FourSides.Engine;

namespace FourSides.Engine.Tests.Core;

public class RoutineReleaseTests
{
    /// <summary>
    /// Builds a routine that logs its name only on release. With an inner routine it waits on that
    /// one for good, which makes a nested pair whose release order can be seen.
    /// </summary>
    private static IEnumerator Holding(List<string> log, string name, IEnumerator? inner = null)
    {
        try
        {
            if (inner != null) yield return inner;
            while (true) yield return null;
        }
        finally { log.Add(name); }
    }

    [Fact]
    public void Stopping_a_routine_or_destroying_its_owner_runs_its_finally_blocks_innermost_first_once()
    {
        using var t = new TestWorld();
        Host h = null!;
        var go = t.Build("host", g => h = g.AddComponent<Host>());
        var log = new List<string>();
        var a = h.StartRoutine(Holding(log, "outer", Holding(log, "inner")));
        h.StartRoutine(Holding(log, "destroyed"));
        t.Step();
        h.StopRoutine(a);
        // The second stop of the same handle must add nothing; a repeated release would log the
        // names twice.
        h.StopRoutine(a);
        Assert.Equal(new[] { "inner", "outer" }, log);
        t.World.Destroy(go);
        t.Step();
        Assert.Equal(new[] { "inner", "outer", "destroyed" }, log);
    }

    [Fact]
    public void A_routine_that_stops_itself_is_released_after_its_code_returns()
    {
        using var t = new TestWorld();
        Host h = null!;
        t.Build("host", g => h = g.AddComponent<Host>());
        var log = new List<string>();
        // The routine reads this variable, which is filled only when StartRoutine returns. Its
        // first yield puts the read in a later frame, after the assignment.
        RoutineHandle? self = null;
        IEnumerator R()
        {
            try
            {
                yield return null;
                // The routine is running its own code here, so it cannot be released yet. It goes
                // on to the next yield, logging "after stop", and then its finally block runs.
                h.StopRoutine(self);
                log.Add("after stop");
                yield return null;
                log.Add("never");
            }
            finally { log.Add("finally"); }
        }
        self = h.StartRoutine(R());
        t.Step(3);
        Assert.Equal(new[] { "after stop", "finally" }, log);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finally_that_starts_routines_while_its_owner_goes_away_throws_nothing(bool destroy)
    {
        using var t = new TestWorld();
        // Starting a routine on the owner that is going away is refused with a warning, which has
        // to be declared or the step would fail.
        t.Expect("Routine not started", LogKind.Warning);
        Host h = null!, other = null!;
        var go = t.Build("host", g => h = g.AddComponent<Host>());
        t.Build("other", g => other = g.AddComponent<Host>());
        var log = new List<string>();
        IEnumerator Tail(string name) { while (true) { log.Add(name); yield return null; } }
        IEnumerator Holding()
        {
            // Two routines hold this block, so it runs twice: two tails start on the other host
            // and two starts are refused on the owner.
            try { while (true) yield return null; }
            finally { other.StartRoutine(Tail("other")); h.StartRoutine(Tail("own")); }
        }
        h.StartRoutine(Holding());
        h.StartRoutine(Holding());
        t.Step();

        if (destroy) t.World.Destroy(go); else go.SetActive(false);
        t.Step(2);

        // The other object's routines run on; none is left on the owner that went away.
        Assert.Equal(2, t.World.Routines.Count);
        int before = log.Count;
        t.Step();
        // Each surviving tail logs once a frame, so two tails add two entries; more would mean
        // that one had been started twice.
        Assert.Equal(before + 2, log.Count);
        Assert.All(log, x => Assert.Equal("other", x));
        Assert.Empty(t.Log.Of(LogKind.Error));
    }
}
