namespace FourSides.Engine.Tests.Cameras;

public class MixingCameraTests
{

    private sealed class Rig
    {
        public required Transform A, B, Focus;
        public required VirtualCamera C0, C1;
        public required MixingCamera Mix;
        public required Camera Camera;
    }

    private static Rig Build(TestWorld t)
    {
        Rig? rig = null;
        t.Build("Scene", root =>
        {
            var a = new GameObject("PoseA", root.Transform).Transform;
            a.Position = new Vector3(0, 0, -10);
            var b = new GameObject("PoseB", root.Transform).Transform;
            b.Position = new Vector3(10, 10, -10);
            var focus = new GameObject("Focus", root.Transform).Transform;
            var camera = new GameObject("Camera", root.Transform).AddComponent<Camera>();
            var mixObject = new GameObject("Mix", root.Transform);
            var mix = mixObject.AddComponent<MixingCamera>(m => m.Output = camera);
            var c0 = new GameObject("Child0", mixObject.Transform).AddComponent<VirtualCamera>(c => { c.Follow = a; c.LookAt = focus; });
            var c1 = new GameObject("Child1", mixObject.Transform).AddComponent<VirtualCamera>(c => { c.Follow = b; c.LookAt = focus; });
            rig = new Rig { A = a, B = b, Focus = focus, C0 = c0, C1 = c1, Mix = mix, Camera = camera };
        });
        return rig!;
    }

    [Fact]
    public void The_output_camera_takes_the_weighted_children_after_the_poses_moved()
    {
        using var t = new TestWorld();
        var rig = Build(t);
        Assert.Same(rig.C0, rig.Mix.Child0);
        Assert.Same(rig.C1, rig.Mix.Child1);

        var cases = new (float w0, float w1, Vector3 expected)[]
        {
            (1f, 0f, new Vector3(0, 0, -10)),
            (0f, 1f, new Vector3(10, 10, -10)),
            (0.5f, 0.5f, new Vector3(5, 5, -10)),
            // Weights are shares: they need not add up to 1, and a negative weight counts as none.
            (3f, 1f, new Vector3(2.5f, 2.5f, -10)),
            (-1f, 2f, new Vector3(10, 10, -10)),
        };
        foreach (var (w0, w1, expected) in cases)
        {
            rig.Mix.Weight0 = w0;
            rig.Mix.Weight1 = w1;
            t.Step();
            Near(expected, rig.Camera.Transform.Position);
        }

        // Each child looks at the focus; the mix of two looking at one point looks roughly at it too.
        rig.Mix.Weight0 = 1f; rig.Mix.Weight1 = 0f;
        rig.A.Position = new Vector3(0, 0, -30);
        t.Step();
        Near(new Vector3(0, 0, -30), rig.Camera.Transform.Position);
        Near(MathX.Forward, rig.Camera.Transform.Forward);

        // An inactive child counts with weight 0; with no weight left the camera stays where it is.
        rig.C0.GameObject.SetActive(false);
        rig.Mix.Weight1 = 0.25f;
        t.Step();
        Near(new Vector3(10, 10, -10), rig.Camera.Transform.Position);
        rig.Mix.Weight1 = 0f;
        rig.B.Position = new Vector3(50, 0, 0);
        t.Step();
        Near(new Vector3(10, 10, -10), rig.Camera.Transform.Position);
    }

    [Fact]
    public void A_forced_pose_eases_toward_the_target_in_the_targets_frame()
    {
        using var t = new TestWorld();
        var rig = Build(t);
        rig.Mix.Weight0 = 1f; rig.Mix.Weight1 = 0f;
        rig.C0.PositionDamping = 0.5f;
        rig.C0.RotationDamping = 0.5f;
        t.Step();
        Near(rig.A.Position, rig.Camera.Transform.Position);

        rig.C0.ForceCameraPosition(new Vector3(0, 20, -10), Quaternion.Identity);
        t.Step();
        float gap = Vector3.Distance(rig.Camera.Transform.Position, rig.A.Position);
        Assert.InRange(gap, 15f, 20f);
        // The followed pose runs on: the camera keeps up with it and only its gap closes.
        for (int i = 0; i < 60; i++)
        {
            rig.A.Position += new Vector3(0, 0, 0.5f);
            rig.Focus.Position += new Vector3(0, 0, 0.5f);
            t.Step();
        }
        float after = Vector3.Distance(rig.Camera.Transform.Position, rig.A.Position);
        Assert.InRange(after, 0.01f, gap * 0.2f);
        // The gap stands above the target, not left behind it.
        Assert.Equal(rig.A.Position.Z, rig.Camera.Transform.Position.Z, 2);
    }
}
