/*
 * Checks that WaitForSecondsRealtime counts real time, by stopping game time and stepping a
 * routine past its wait.
 */
using System.Collections;
using FourSides.Engine;
using Zelvo.Core.Utils;

namespace Zelvo.Core.Tests.Utils;

public sealed class WaitForSecondsRealtimeTests
{
    /// <summary>
    /// Exists only because a routine needs a component to run on.
    /// </summary>
    private sealed class Host : Component { }

    [Fact]
    public void It_waits_real_time_while_game_time_is_stopped()
    {
        using var t = new TestWorld();
        bool done = false;
        IEnumerator Routine()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            done = true;
        }
        Host host = null!;
        t.Build("r", g => host = g.AddComponent<Host>());
        t.World.Time.TimeScale = 0f;
        host.StartRoutine(Routine());
        t.Step(27); // 0.45 s of real time
        Assert.False(done);
        // Now 32 frames, about 0.53 s, just past the 0.5 s wait.
        t.Step(5);
        Assert.True(done);
    }
}
