/*
 * Pins down the conventions that the engine's rotation maths and transforms keep: +z is forward,
 * +x is right, +y is up, and angles are in degrees. The first tests exercise MathX alone, turning
 * known axes and comparing the result with hand-worked vectors or with the same rotation built
 * another way. The last one builds a parent and child in a TestWorld and checks that Transform
 * follows the same conventions through a hierarchy; its steps run in order, as later poses depend
 * on earlier ones.
 */
namespace FourSides.Engine.Tests.Math;

public class CoordinateTests
{

    [Fact]
    public void Heading_90_looks_along_plus_x_and_a_positive_turn_takes_z_toward_x()
    {
        Near(new Vector3(1, 0, 0), MathX.Rotate(MathX.Euler(0, 90, 0), MathX.Forward), 1e-4f);
        Near(new Vector3(0, -1, 0), MathX.Rotate(MathX.Euler(90, 0, 0), MathX.Forward), 1e-4f); // pitch down
        Near(new Vector3(0, 1, 0), MathX.Rotate(MathX.Euler(0, 0, 90), MathX.Right), 1e-4f); // roll +90 takes +x up
    }

    [Fact]
    public void Euler_minus_90_h_0_tilts_forward_up_and_keeps_the_heading()
    {
        // The pitch acts before the heading. Pitch -90 sends forward to +y, which a turn about y
        // leaves alone, and sends up to -z, which heading 30 then turns to (-0.5, 0, -0.866).
        var q = MathX.Euler(-90, 30, 0);
        Near(MathX.Up, MathX.Rotate(q, MathX.Forward), 1e-4f);
        // the object's up now points along the horizontal heading 30
        Near(new Vector3(MathF.Sin(30 * MathX.Deg2Rad), 0, MathF.Cos(30 * MathX.Deg2Rad)) * -1f, MathX.Rotate(q, MathX.Up), 1e-4f);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        // Mul applies its right operand first, so the innermost product runs first: roll 10, then
        // pitch 25, then heading 40.
        var composed = MathX.Mul(MathX.Euler(0, 40, 0), MathX.Mul(MathX.Euler(25, 0, 0), MathX.Euler(0, 0, 10)));
        Assert.True(MathX.Angle(composed, MathX.Euler(25, 40, 10)) < 1e-2f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 90, 5)]
    [InlineData(45, 270, 180)]
    [InlineData(80, 200, 300)]
    public void Euler_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var e = MathX.ToEuler(q);
        // Rotations are compared instead of angles, because different angle triples can describe
        // one rotation.
        Assert.True(MathX.Angle(q, MathX.Euler(e)) < 0.05f, $"{x},{y},{z} -> {e}");
        Assert.InRange(e.X, 0f, 360f); Assert.InRange(e.Y, 0f, 360f); Assert.InRange(e.Z, 0f, 360f);
    }

    [Fact]
    public void LookRotation_points_forward_along_the_direction_with_up_leaning_to_up()
    {
        var q = MathX.LookRotation(new Vector3(1, 0, 0), MathX.Up);
        Near(new Vector3(1, 0, 0), MathX.Rotate(q, MathX.Forward), 1e-4f);
        Near(MathX.Up, MathX.Rotate(q, MathX.Up), 1e-4f);
        // Right is up x forward: (0, 1, 0) x (1, 0, 0) = (0, 0, -1).
        Near(new Vector3(0, 0, -1), MathX.Rotate(q, MathX.Right), 1e-4f);
        Assert.Equal(90f, MathX.Heading(q), 3);

        // A path along +x: rotation = LookRotation(T, n) with n = (0, 0, -1); rolled +90 about forward it stands up.
        var path = MathX.LookRotation(new Vector3(1, 0, 0), new Vector3(0, 0, -1));
        var rolled = MathX.Mul(path, MathX.Euler(0, 0, 90));
        Near(MathX.Up, MathX.Rotate(rolled, MathX.Up), 1e-4f);
        Near(new Vector3(1, 0, 0), MathX.Rotate(rolled, MathX.Forward), 1e-4f);
    }

    [Fact]
    public void Slerp_angle_axis_and_angle_between()
    {
        var half = MathX.Slerp(Quaternion.Identity, MathX.Euler(0, 90, 0), 0.5f);
        Assert.Equal(45f, MathX.Heading(half), 2);
        Near(new Vector3(MathF.Sqrt(0.5f), 0, MathF.Sqrt(0.5f)), MathX.Slerp(MathX.Forward, MathX.Right, 0.5f), 1e-4f);
        Assert.True(MathX.Angle(MathX.AngleAxis(90, MathX.Up), MathX.Euler(0, 90, 0)) < 1e-3f);
        Assert.Equal(90f, MathX.Angle(MathX.Forward, MathX.Right), 3);
        Assert.Equal(-90f, MathX.SignedAngle(MathX.Right, MathX.Forward, MathX.Up), 3);
    }

    [Fact]
    public void Transform_hierarchy_composes_positions_rotations_and_scales()
    {
        using var t = new TestWorld();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), heading 90 turns it
        // to (2, 0, 0), and the parent's position makes it (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Transform.Position, 1e-4f);
        Near(new Vector3(1, 0, 0), child.Transform.Forward, 1e-4f);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position), 1e-4f);

        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Transform.Position, 1e-4f);
        // With the world pose kept, the detached child has to take over the parent's scale of 2
        // itself.
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale, 1e-4f);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), child.Transform.LocalPosition, 1e-4f); // the local pose is kept, so it moves
        // Local (12, 0, 0) doubles to (24, 0, 0), heading 90 turns +x to -z, and adding (10, 0, 0)
        // gives (10, 0, -24).
        Near(new Vector3(10, 0, -24), child.Transform.Position, 1e-4f);
        // The child hangs under the parent again here, so this call would close a cycle and must
        // be refused.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }
}
