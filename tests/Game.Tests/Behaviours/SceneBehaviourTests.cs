/*
 * Runs small scene behaviours for a counted number of frames and checks the transforms, labels and
 * materials they leave behind. Each test builds its objects in its own TestWorld, sets the
 * behaviours' fields in the AddComponent callback and then steps. Unless a test sets another frame
 * time, a step is 1/60 s, and the expected positions and offsets are worked out from that.
 */
using System.Numerics;
using FourSides.Engine;
using Game.Tests.Extras;
namespace Game.Tests.Behaviours;

public class SceneBehaviourTests
{
    [Fact]
    public void PerformanceIndicator_shows_the_average_frame_time_after_each_interval_and_F3_draws_it_with_a_shadow()
    {
        using var t = new TestWorld(1, frameSeconds: 0.02f);
        var perf = t.Build("Perf", g => g.AddComponent<PerformanceIndicator>()).GetComponent<PerformanceIndicator>()!;
        // Fifty frames of 0.02 s come to one second, and the display is still empty. The range
        // below leaves room for rounding in the summed time.
        t.Step(50);
        Assert.Equal("", perf.display);
        t.Host.RunUntil(_ => perf.display.Length > 0);
        Assert.InRange(t.World.Time.FrameCount, 51, 53);
        Assert.Equal("Perf: 20.0ms", perf.display);
        // The frame count starts again with each interval, so an average never mixes in older
        // frames.
        Assert.Equal(0, perf.frames);
        Assert.Empty(t.World.Ui.Overlay.Labels);

        t.World.Input.TapKey(Key.F3);
        t.Step(1);
        var labels = t.World.Ui.Overlay.Labels;
        Assert.Equal(2, labels.Count);
        Assert.Equal(("Perf: 20.0ms", Color.Black), (labels[0].Text, labels[0].Color));
        Assert.Equal(("Perf: 20.0ms", Color.White), (labels[1].Text, labels[1].Color));
        // The black copy comes first in the list and sits (2, 2) away from the white one.
        Assert.Equal(labels[1].Pos + new Vector2(2f, 2f), labels[0].Pos);
    }

    [Fact]
    public void FollowTransform_closes_in_at_a_steady_speed_lands_exactly_and_follows_only_its_axes()
    {
        using var t = new TestWorld(1);
        var target = t.Build("Target", g => g.Transform.Position = new Vector3(1f, 0f, 0f));
        // A speed of 1 covers 10 units per second, which is 10/60 in each frame.
        var follower = t.Build("Follower", g => g.AddComponent<FollowTransform>(f => { f.targetToFollow = target.Transform; f.speed = 1f; f.x = true; f.y = true; f.z = true; }));
        t.Step(1);
        Assert.Equal(10f / 60f, follower.Transform.Position.X, 4);
        t.Step(4);
        Assert.Equal(50f / 60f, follower.Transform.Position.X, 4);
        t.Step(1); // 0.1667 left, within one step: lands
        Assert.Equal(new Vector3(1f, 0f, 0f), follower.Transform.Position);

        var height = t.Build("Height", g =>
        {
            g.Transform.Position = new Vector3(-3f, 0f, 7f);
            // With y as the one axis switched on, the height becomes 4 + 2 = 6 while x and z keep
            // their -3 and 7. At speed 100 a single frame could cover 16.7 units, so three frames
            // are plenty.
            g.AddComponent<FollowTransform>(f => { f.targetToFollow = target.Transform; f.speed = 100f; f.offset = new Vector3(0f, 2f, 0f); f.y = true; });
        });
        target.Transform.Position = new Vector3(9f, 4f, 9f);
        t.Step(3);
        Assert.Equal(new Vector3(-3f, 6f, 7f), height.Transform.Position);
    }

    [Fact]
    public void LockAtCamera_faces_the_camera_or_shows_it_its_back_and_LockAt_faces_its_target()
    {
        using var t = new TestWorld(1);
        // LockAtCamera is given no reference to this camera, unlike LockAt, which is handed its
        // target.
        var cam = t.Build("Camera", g => { g.Tag = "MainCamera"; g.AddComponent<Camera>(); g.Transform.Position = new Vector3(0f, 0f, -10f); });
        var front = t.Build("Front", g => g.AddComponent<LockAtCamera>());
        var back = t.Build("Back", g => g.AddComponent<LockAtCamera>(l => l.inverse = true));
        var look = t.Build("Look", g => { g.Transform.Position = new Vector3(5f, 0f, -10f); g.AddComponent<LockAt>(l => l.targetToFollow = cam.Transform); });
        t.Step(1);
        var near = new Vec3Comparer(1e-4f);
        Assert.Equal(new Vector3(0f, 0f, -1f), front.Transform.Forward, near);
        Assert.Equal(new Vector3(0f, 0f, 1f), back.Transform.Forward, near);
        // Up must still be +Y, so the object is turned about the vertical and not tipped over.
        Assert.Equal(new Vector3(0f, 1f, 0f), back.Transform.Up, near);
        Assert.Equal(new Vector3(-1f, 0f, 0f), look.Transform.Forward, near);
    }

    [Fact]
    public void Random_materials_come_from_their_list_a_group_shares_one_and_a_scrolled_material_is_a_private_copy()
    {
        using var t = new TestWorld(5);
        var looks = new[] { new Material("red"), new Material("green"), new Material("blue") };
        // Several rounds, because a single random draw could satisfy the checks by chance.
        for (int round = 0; round < 6; round++)
        {
            var parts = new List<MeshRenderer>();
            var group = t.Build("Group", g =>
            {
                for (int i = 0; i < 4; i++) parts.Add(new GameObject("Part" + i, g.Transform).AddComponent<MeshRenderer>());
                g.AddComponent<RandomGroupMaterial>(r => { r.meshRenderers = parts.ToArray(); r.materialRandoms = looks; });
            });
            var single = t.Build("Single", g => { g.AddComponent<MeshRenderer>(); g.AddComponent<RandomMaterial>(r => r.materialRandoms = looks); });
            t.Step(1);
            // One distinct material across four parts means the group draws once and shares the
            // result.
            Assert.Single(parts.Select(p => p.SharedMaterial).Distinct());
            Assert.Contains(parts[0].SharedMaterial, looks);
            Assert.Contains(single.GetComponent<MeshRenderer>()!.SharedMaterial, looks);
        }

        var belt = new Material("belt");
        // Two renderers get the same two materials, so a scroll written to the shared belt would
        // show on the other object as well.
        var slots = new[] { new Material("frame"), belt };
        var other = t.Build("Other", g => g.AddComponent<MeshRenderer>().SharedMaterials = slots);
        var scrolling = t.Build("Belt", g =>
        {
            g.AddComponent<MeshRenderer>().SharedMaterials = slots;
            g.AddComponent<AnimationOffsetTile>(a => { a.indexM = 1; a.speedOffset = new Vector2(0f, 0.6f); });
        });
        // Sixty frames are one second, so 0.6 per second gives an offset of 0.6.
        t.Step(60);
        var mine = scrolling.GetComponent<MeshRenderer>()!.SharedMaterials;
        Assert.NotSame(belt, mine[1]);
        Assert.Equal(0.6f, mine[1].TextureOffset.Y, 2);
        // The slot that is not scrolled keeps the shared material; the copy is made for index 1
        // alone.
        Assert.Same(slots[0], mine[0]);
        Assert.Equal(Vector2.Zero, belt.TextureOffset);
        Assert.Same(belt, other.GetComponent<MeshRenderer>()!.SharedMaterials[1]);
    }
}
