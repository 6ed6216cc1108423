/*
 * Measures, for several levels and seeds, how far into each landing path the nearest obstacle or
 * bean formation begins. It finds landings by walking the path chain for flights and taking the
 * path after each. The nearest edge found there is divided by that path's speed, and the resulting
 * time is compared with the required clearance.
 */
using FourSides.Engine;
using FourSides.Scenes.Level;
using FourSides.Scenes.Level.Content;

namespace FourSides.Scenes.Tests;

/// <summary>After a jump's landing the road is clear for two seconds before anything stands on it.</summary>
public class LandingClearanceTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(10)]
    public void Every_landing_has_two_seconds_of_clear_road_before_the_next_group(int level)
    {
        int landings = 0;
        foreach (int seed in new[] { 1, 2, 3, 4 })
        {
            using var t = LevelFixture.Open(seed, autoplay: true, level: level);
            t.Step(10);
            var chain = t.World.FindObjectOfType<PathsVertexManager>()!;
            // The bound stops one short of the end so that the path after a flight can be read at
            // i + 1.
            for (int i = 0; i + 1 < chain.listPaths.Length; i++)
            {
                if (chain.listPaths[i].pathType != PathType.flight) continue;
                // The flight lands at the start of the path after it.
                var landing = chain.listPaths[i + 1];
                var vp = landing.pathVertex!.path!;
                // Starting from infinity lets a landing path with nothing on it pass, since
                // infinity divided by the speed exceeds the limit.
                float first = float.PositiveInfinity;
                string what = "nothing";
                // What stands on the track (gates, walls, gifts, enemy groups, bridges' walls), by its near edge.
                foreach (var copy in landing.pathVertex.GetComponentInChildren<RandomObjectInPath>(true)!.copies)
                {
                    // Copies without a collider, searched for in inactive children too, do not
                    // count as standing on the road.
                    if (copy == null || copy.IsDestroyed || copy.GetComponentInChildren<Collider>(true) == null) continue;
                    float d = vp.ClosestDistance(copy.Transform.Position) - LevelTunables.RopeBeans.CopyReach;
                    if (d < first) { first = d; what = copy.Name; }
                }
                foreach (var face in t.World.FindObjectsOfType<BeanFormationFace>())
                {
                    // The search covers the whole world, so formations on other paths have to be
                    // dropped here.
                    if (face.Path != landing.pathVertex) continue;
                    // Half the formation's room is taken off its distance to get the near edge: at
                    // distance 40 with a room of 10, it begins at 35.
                    float d = face.Distance - LevelTunables.RopeBeans.FormationRoom * 0.5f;
                    if (d < first) { first = d; what = "the bean formation"; }
                }
                Assert.True(first / landing.speed >= LevelTunables.Jumps.LandingClearSeconds,
                    $"level {level} seed {seed}: {what} {first:0.0} into the landing path, {first / landing.speed:0.00} s at {landing.speed}");
                landings++;
            }
        }
        // Guards against passing with nothing measured: the four seeds together must yield at
        // least four landings.
        Assert.True(landings >= 4, $"only {landings} landings seen");
    }
}
