/*
 * Checks the stickman figure from two sides: how its mesh, run weight and turn-over follow the
 * animator, and what an instantiated crowd template carries. Each test makes its own world and
 * reads the components' state after stepping or creating. In the animator test the phases build on
 * each other, since each starts from the pose the last one left.
 */
using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Crowds;

public class StickmanFigureTests
{
    [Fact]
    public void The_animator_drives_idle_run_and_a_one_off_turn_over()
    {
        using var t = new TestWorld();
        var go = t.Build("Figure", g =>
        {
            var animator = g.AddComponent<Animator>();
            StickmanModels.Figure(g, StickmanModels.LeaderSkin(), animator);
        });
        var animation = go.GetComponent<StickmanAnimation>()!;
        var animator = go.GetComponent<Animator>()!;
        var poses = StickmanModels.Poses;

        animator.SetBool("Idle", true);
        t.Step(30);
        Assert.Contains(animation.body!.Mesh, poses.Idle);
        // Thirty frames let the weight reach its end value, 0 for idle and 1 for running, so both
        // checks compare exactly.
        Assert.Equal(0f, animation.runWeight);

        animator.SetBool("Idle", false);
        t.Step(30);
        Assert.Equal(1f, animation.runWeight);
        Assert.Contains(animation.body!.Mesh, poses.Run[StickmanModels.Strides - 1]);

        animator.SetTrigger("Flip");
        t.Step(10);
        Assert.True(animation.isFlipping);
        Assert.NotEqual(Quaternion.Identity, animation.rig!.LocalRotation);
        t.Step(30);
        Assert.False(animation.isFlipping);
        // False here means the animation has already consumed the trigger, so one Flip cannot
        // start a second turn.
        Assert.False(animator.ConsumeTrigger("Flip"));
    }

    [Fact]
    public void The_crowd_has_at_least_three_looks_and_the_templates_carry_what_the_crowd_needs()
    {
        var skins = StickmanModels.CrowdSkins();
        Assert.True(skins.Length >= 3);
        Assert.Equal(skins.Length, skins.Select(s => s.Material.Color).Distinct().Count());

        using var t = new TestWorld();
        var copy = t.World.Instantiate(StickmanModels.StickmanTemplates(skins)[1], Vector3.Zero, Quaternion.Identity);
        var stickman = copy.GetComponent<Stickman>()!;
        Assert.Equal("Stickman", copy.Tag);
        Assert.NotNull(stickman.animator);
        Assert.NotNull(copy.GetComponent<Collider>());
        Assert.Same(skins[1].Material, copy.GetComponentInChildren<MeshRenderer>()!.SharedMaterial);
        Assert.False(stickman.isShown); // hidden until the crowd first places it
    }
}
