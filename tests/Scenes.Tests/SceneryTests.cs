/*
 * Checks that decorations stay clear of the tube and do not hide the leader. The first test takes
 * points from each active decoration's mesh bounds, finds the cross-section of every path at that
 * point and measures how far from the tube's centre it lies, repeating this while the decorations
 * move. The second puts a decoration between camera and leader and reads its material's alpha
 * before, during and after. Both open their world through Level, without the bot.
 */
using System.Numerics;
using FourSides.Engine;
using FourSides.Scenes.Level.Content;

namespace FourSides.Scenes.Tests;

public class SceneryTests
{
    private static TestWorld Level(int level, int seed)
    {
        var t = LevelFixture.Open(seed, autoplay: false, level: level);
        t.Step(6);
        return t;
    }

    /// <summary>The corners and centre of a renderer's bounds, in the world.</summary>
    private static IEnumerable<Vector3> Corners(MeshRenderer r)
    {
        var b = r.Mesh!.Bounds;
        var m = r.Transform.LocalToWorld;
        yield return Vector3.Transform((b.Min + b.Max) * 0.5f, m);
        // The three low bits of i choose min or max for X, Y and Z: i = 5, binary 101, gives max
        // X, min Y, max Z.
        for (int i = 0; i < 8; i++)
            yield return Vector3.Transform(new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z), m);
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(4, 11)]
    [InlineData(7, 2)]
    public void No_decoration_comes_within_half_a_unit_of_the_tube_however_it_moves(int level, int seed)
    {
        using var t = Level(level, seed);
        var chain = t.World.FindObjectOfType<PathsVertexManager>()!;
        // The section is tested as a square around the tube's centre: w is its half width, and
        // reach adds the half unit of clearance.
        float w = chain.pathWidht, reach = w + 0.5f;
        // A quarter turn about the forward axis, combined with the path's rotation below, brings
        // the tube's centre to height w on the local Y axis; subtracting w there makes local an
        // offset from the centre.
        var quarter = MathX.AngleAxis(90f, MathX.Forward);
        int checkedShapes = 0;
        // Over a few seconds, so bobs, slides and swings have moved.
        for (int sample = 0; sample < 6; sample++)
        {
            foreach (var scenery in t.World.Registry<Scenery>())
            {
                if (!scenery.GameObject.ActiveInHierarchy) continue;
                foreach (var r in scenery.GameObject.GetComponentsInChildren<MeshRenderer>())
                {
                    checkedShapes++;
                    foreach (var p in Corners(r))
                        foreach (var entry in chain.listPaths)
                        {
                            var vp = entry.pathVertex.path!;
                            float time = vp.ClosestTime(p);
                            // The section through the point: from the closest point, moved along until the point lies in its plane.
                            Vector3 local = default;
                            for (int pass = 0; pass < 4; pass++)
                            {
                                var rotation = MathX.Mul(vp.RotationAtTime(time, EndOfPathInstruction.Stop), quarter);
                                local = MathX.Rotate(Quaternion.Inverse(rotation), p - vp.PointAtTime(time, EndOfPathInstruction.Stop)) - new Vector3(0f, w, 0f);
                                if (MathF.Abs(local.Z) < 1e-3f || time <= 0f || time >= 1f) break;
                                // What is left along Z is a distance, and dividing by the path's
                                // length turns it into a share of the path. A Z of 2 on a path 100
                                // long moves time by 0.02; the clamp keeps it between the ends.
                                time = Math.Clamp(time + local.Z / vp.Length, 0f, 1f);
                            }
                            if (MathF.Abs(local.Z) > 0.5f) continue; // past an end of the path
                            Assert.False(MathF.Abs(local.X) < reach && MathF.Abs(local.Y) < reach,
                                $"{scenery.Name} at {p} is {local} from {entry.pathVertex.Name}'s section");
                        }
                }
            }
            t.Step(40);
        }
        // Without this the test would pass if no scenery were found. A shape counts once per
        // sample, so this is not a number of different shapes.
        Assert.True(checkedShapes > 50, $"{checkedShapes} shapes checked");
    }

    [Fact]
    public void A_decoration_between_the_camera_and_the_leader_fades_and_comes_back_when_it_has_passed()
    {
        using var t = Level(2, 5);
        t.Step(60); // the scenery has grown into place
        var leader = t.World.FindObjectOfType<StickmanLeader>()!;
        var camera = Camera.Main!;
        var scenery = t.World.Registry<Scenery>().First(s => s.GameObject.ActiveInHierarchy);
        var shape = scenery.GameObject.GetComponentsInChildren<MeshRenderer>()[0];
        // Reads the material afresh at each call, so it also sees a change of material.
        float Alpha() => shape.SharedMaterials[0].Color.A;
        Assert.Equal(1f, Alpha());
        var between = Vector3.Lerp(camera.Transform.Position, leader.Transform.Position, 0.6f);
        // Moves the whole decoration by the offset its first shape needs, so that this shape's own
        // position lands 60% of the way from camera to leader.
        scenery.Transform.Position += between - shape.Transform.Position;
        t.Step(1);
        Assert.True(Alpha() < 0.3f, $"alpha {Alpha()}");
        // Lifting it 400 units takes it far off the line of sight; one step must be enough to
        // restore full alpha.
        scenery.Transform.Position += new Vector3(0f, 400f, 0f);
        t.Step(1);
        Assert.Equal(1f, Alpha());
    }
}
