/*
 * Checks that a level's path chain gets its flight paths in the right places, and that the crowd
 * takes off and lands through them while the camera views change over. Both tests open a level
 * through Level, which returns the world together with its JumpSections, and step it a few frames
 * before judging the chain. The second test then watches the leader's follower frame by frame and
 * recognises take-offs and landings by a change of its path.
 */
using FourSides.Engine;
using FourSides.Scenes.Level;
using FourSides.Scenes.Level.Jumps;

namespace FourSides.Scenes.Tests;

public class JumpSectionTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it, hence the using at each call. The
    /// seed is fixed at 5, so the cases differ only in their level.
    /// </summary>
    private static TestWorld Level(int level, out JumpSections jumps)
    {
        var t = LevelFixture.Open(5, autoplay: true, level: level);
        jumps = t.World.FindObjectOfType<JumpSections>()!;
        Assert.NotNull(jumps);
        return t;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(6, 2)]
    public void Levels_from_the_third_put_flights_between_runs_and_never_last(int level, int flights)
    {
        using var t = Level(level, out var jumps);
        t.Step(5);
        var chain = t.World.FindObjectOfType<PathsVertexManager>()!;
        Assert.Equal(flights, jumps.JumpsPlanned);
        // Flights are added to the base chain and replace nothing in it: two flights make the
        // chain two entries longer.
        Assert.Equal(jumps.BaseChain.Length + flights, chain.listPaths.Length);
        int seen = 0;
        for (int i = 0; i < chain.listPaths.Length; i++)
        {
            if (chain.listPaths[i].pathType != PathType.flight) continue;
            seen++;
            Assert.IsType<PathJumpNoise>(chain.listPaths[i].pathVertex);
            // The range keeps a path on both sides of each flight: one to take off from, which the
            // next line looks up at i - 1, and one to land on.
            Assert.InRange(i, 1, chain.listPaths.Length - 2);
            Assert.Equal(PathType.runner, chain.listPaths[i - 1].pathType);
        }
        Assert.Equal(flights, seen);
    }

    [Fact]
    public void The_zone_sends_the_crowd_flying_under_the_jump_view_and_it_lands_on_the_next_path_under_the_main_view()
    {
        using var t = Level(6, out var jumps);
        var chain = t.World.FindObjectOfType<PathsVertexManager>()!;
        var leader = chain.stickmanLeader;
        var follower = leader.pathFollower!;
        var mix = t.World.FindObjectOfType<MixingCamera>()!;
        var fly = t.World.FindObjectOfType<CmCameraTransaction>()!._particlesFly!;
        t.Step(5);

        var before = follower.pathV;
        float beforeTimer = 0f;
        int takeOffs = 0, landings = 0;
        // The cap of 5400 steps ends a run that never lands twice, which then fails on the counts
        // after the loop.
        for (int frame = 0; frame < 60 * 90 && landings < 2; frame++)
        {
            t.Step();
            var on = follower.pathV;
            // On an unchanged path only the timer is noted, so at a change beforeTimer still holds
            // the last progress seen on the path just left.
            if (on == before) { beforeTimer = follower.timer; continue; }
            if (on is PathJumpNoise flightPath && jumps.Flight?.Flight == flightPath)
            {
                takeOffs++;
                // The zone moved the leader before it ran off the end of the path before.
                Assert.True(beforeTimer < 1f, $"reached the flight at t = {beforeTimer} without the zone");
                // In the air: the camera's follower comes on to the flight, the jump view takes over, particles fly.
                t.RunSeconds(2f);
                Assert.Same(flightPath, leader.cameraPathFollower!.pathV);
                Assert.Same(flightPath, follower.pathV);
                Assert.Equal(0f, mix.Weight0, 3);
                Assert.Equal(1f, mix.Weight1, 3);
                Assert.True(fly.GameObject.ActiveSelf && fly.ParticleCount > 50, $"{fly.ParticleCount} particles");
            }
            else if (before is PathJumpNoise && jumps.Flight == null)
            {
                // This branch needs both signs of a landing: the path left was a flight and no
                // flight is current any more. A change between two ordinary paths enters neither
                // branch.
                landings++;
                Assert.Equal(landings, jumps.JumpsPassed);
                // Landed on the path after the flight, not back on the flight.
                int index = Array.FindIndex(chain.listPaths, e => e.pathVertex == on);
                Assert.Same(before, chain.listPaths[index - 1].pathVertex);
                t.RunSeconds(LevelTunables.Jumps.DurationMain + 0.5f);
                Assert.Equal(1f, mix.Weight0, 3);
                Assert.False(fly.GameObject.ActiveSelf);
                Assert.Equal(0, fly.MaxParticles);
            }
            // Read afresh and not copied from on, because the branches above run the world for
            // seconds and the follower may have moved to another path meanwhile.
            before = follower.pathV;
            beforeTimer = follower.timer;
        }
        Assert.Equal(2, takeOffs);
        Assert.Equal(2, landings);
        Assert.Empty(t.Log.Of(LogKind.Error));
    }
}
