/*
 * Checks the rope bridges and the bean formation that RopeBeansContent adds to the level scene
 * from the fourth level on. Level opens the scene with the bot playing and lets it settle for ten
 * steps. One test expects the component to be present but empty on level 3. The other checks the
 * resting state on level 4, then steps the world until a bridge has swung and the leader has run
 * past the beans, in whichever order these happen. Straight is the shared measure of a bridge at
 * rest.
 */
using System.Numerics;
using FourSides.Engine;
using FourSides.Scenes.Level;
using FourSides.Scenes.Level.Content;

namespace FourSides.Scenes.Tests;

public class RopeBeansContentTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it; a tuple cannot be put in a using
    /// itself, hence the extra using in each test.
    /// </summary>
    private static (TestWorld T, RopeBeansContent Content) Level(int level)
    {
        var t = LevelFixture.Open(2, autoplay: true, level: level, scene: SceneCatalog.Level);
        t.Step(10);
        return (t, t.World.FindObjectOfType<RopeBeansContent>()!);
    }

    /// <summary>
    /// Link i belongs at i/segmentLength of the way, except the last, which sits on the end point.
    /// With 4 links from 0 to 8 that means 0, 2, 4 and 8, not 6. Positions are local and may be off
    /// by 0.001.
    /// </summary>
    private static bool Straight(RopeOfNodeLink bridge)
    {
        var a = bridge.StartPoint;
        var b = bridge.EndPoint;
        for (int i = 0; i < bridge.segmentLength; i++)
        {
            var expected = i == bridge.segmentLength - 1 ? b : a + (b - a) * (i / (float)bridge.segmentLength);
            if (Vector3.Distance(expected, bridge.links[i]!.Transform.LocalPosition) > 1e-3f) return false;
        }
        return true;
    }

    [Fact]
    public void Levels_before_the_fourth_have_neither_a_bridge_nor_beans()
    {
        var (t, content) = Level(3);
        using var _ = t;
        Assert.NotNull(content);
        Assert.Empty(content.Bridges);
        Assert.Null(content.Formation);
        Assert.Empty(t.World.FindObjectsOfType<RopeOfNodeLink>());
        Assert.Null(t.World.FindWithTag("Player"));
    }

    [Fact]
    public void From_the_fourth_level_a_bridge_swings_when_its_wall_breaks_and_the_crowd_knocks_beans_out()
    {
        var (t, content) = Level(4);
        using var _ = t;
        // One section: a bridge behind each wall of one wall group, resting straight; one full formation.
        Assert.InRange(content.Bridges.Count, 1, 4);
        Assert.Single(t.World.FindObjectsOfType<BeanGeneration>());
        Assert.All(content.Bridges, b => Assert.True(b.usable && !b.enableSimulation && Straight(b)));
        var formation = content.Formation!;
        Assert.Equal(LevelTunables.RopeBeans.Beans, formation.beans.Count);
        Assert.Equal(LevelTunables.RopeBeans.Beans, formation.hexaNodes.Count);

        // The bot plays on. Whichever comes first along the track: a bridge swings once the wall on its face has
        // broken while the others stay straight; once the leader has run past the formation, its front has taken
        // beans and the rest still own nodes.
        var leader = t.World.FindObjectOfType<StickmanLeader>()!;
        var face = formation.GetComponentInParent<BeanFormationFace>()!;
        RopeOfNodeLink? swung = null;
        bool passed = false;
        // Runs for at most 3600 frames and stops as soon as both events have been seen.
        for (int frame = 0; frame < 60 * 60 && (swung == null || !passed); frame++)
        {
            t.Step();
            // The search runs only while swung is null, so the first bridge found simulating is
            // kept and the block is entered once.
            if (swung == null && (swung = content.Bridges.Find(b => !b.IsDestroyed && b.enableSimulation)) != null)
            {
                foreach (var other in content.Bridges)
                    if (other != swung) Assert.True(!other.enableSimulation && Straight(other));
                // The extra 0.2 seconds lets the swing finish, after which the bridge must lie
                // straight again with its simulation off.
                t.RunSeconds(LevelTunables.RopeBeans.SwingSeconds + 0.2f);
                Assert.False(swung.IsDestroyed);
                Assert.True(!swung.enableSimulation && Straight(swung));
            }
            // Distances compare only along the same path, so the path is checked first; 3 units
            // beyond the face counts as past.
            if (!passed && leader.pathFollower!.pathV == face.Path && leader.pathFollower.distanceTravelled > face.Distance + 3f)
            {
                passed = true;
                t.RunSeconds(1f);
                Assert.False(formation.IsDestroyed);
                Assert.True(face.Locked);
                // The upper limit is one below the full count: at least one bean must be gone and
                // at least one left.
                Assert.InRange(formation.beans.Count, 1, LevelTunables.RopeBeans.Beans - 1);
                // Bean and node must point at each other, so no remaining bean has lost its node
                // to another.
                Assert.All(formation.beans, b => Assert.Same(b, b.target!.bean));
            }
        }
        Assert.NotNull(swung);
        Assert.True(passed, "the leader never ran past the formation");
        Assert.Empty(t.Log.Of(LogKind.Error));
        // Only warnings that name these two types fail the test; others are let through.
        Assert.DoesNotContain(t.Log.Of(LogKind.Warning), m => m.Contains("RopeOfNodeLink") || m.Contains("BeanGeneration"));
    }
}
