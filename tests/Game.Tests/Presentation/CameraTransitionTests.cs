/*
 * Exercises the camera moves between a main pose and a jump pose, the particle effect that fades
 * with them, and the dolly track laid along a level path. Every test owns a TestWorld and advances
 * it by hand, so the expected values follow from frame length times rate. Transaction builds a rig
 * on top of Poses and hands back both the component and its Scene; Mixing extends that with a
 * mixing camera and two virtual cameras. The activating calls take their first blend or fade step
 * immediately, so frame counts in the assertions are one less than the number of steps.
 */
using System.Numerics;
using FourSides.Engine;
using static Game.Tests.Paths.LevelFixture;

namespace Game.Tests.Presentation;

public class CameraTransitionTests
{

    /// <summary>Two poses, a focus, a camera and the flying effect (off, with no particles).</summary>
    private sealed class Scene
    {
        public required Transform Main, Jump, Focus;
        public required Camera Camera;
        public required ParticleEffect Fly;
    }

    private static Scene Poses(GameObject root)
    {
        var main = new GameObject("MainPose", root.Transform).Transform;
        main.Position = new Vector3(0, 2, -10);
        var jump = new GameObject("JumpPose", root.Transform).Transform;
        jump.Position = new Vector3(8, 12, -20);
        var focus = new GameObject("Focus", root.Transform).Transform;
        focus.Position = new Vector3(0, 0, 10);
        var camera = new GameObject("Camera", root.Transform).AddComponent<Camera>();
        var fly = new GameObject("Fly", root.Transform).AddComponent<ParticleEffect>(p => { p.Burst = 0; p.Rate = 2000f; p.Loop = true; p.PlayOnAwake = true; p.Lifetime = 3f; });
        // A rate of 2000 with a 3 s lifetime could sustain 6000 particles, so MaxParticles is the
        // limit that the fades drive. Starting at zero and inactive gives the tests a known
        // "effect off" state.
        fly.MaxParticles = 0;
        fly.GameObject.SetActive(false);
        return new Scene { Main = main, Jump = jump, Focus = focus, Camera = camera, Fly = fly };
    }

    /// <summary>
    /// Builds the rig inside the Build callback and captures the scene and component from there.
    /// The shared fields are set before init runs, so init can override them or add the ones a
    /// derived type needs. One frame is stepped before returning, which means callers start from a
    /// rig that has already been through a frame.
    /// </summary>
    private static T Transaction<T>(TestWorld t, out Scene scene, Action<T, Scene>? init = null) where T : CameraTransaction, new()
    {
        Scene? s = null;
        T? c = null;
        t.Build("Rig", root =>
        {
            s = Poses(root);
            c = root.AddComponent<T>(x =>
            {
                x.cameraTransaction = s.Camera;
                x.cameraF = s.Focus;
                x.mainPTransform = s.Main;
                x.jumpPTransform = s.Jump;
                x._particlesFly = s.Fly;
                init?.Invoke(x, s);
            });
        });
        scene = s!;
        t.Step();
        return c!;
    }

    /// <summary>
    /// With a duration of 0.5 s, a 0.125 s frame removes 0.25: the call leaves 0.75, one frame 0.5,
    /// three frames 0. A 0.2 s frame removes 0.4: 0.6 after the call, then 0.2, then -0.2, which
    /// must be clamped to 0.
    /// </summary>
    [Theory]
    // Frame time, frames after the call, the weight then. The call makes the first step itself.
    [InlineData(0.125f, 1, 0.5f)]
    [InlineData(0.125f, 3, 0f)]
    [InlineData(0.2f, 1, 0.2f)]
    [InlineData(0.2f, 2, 0f)]
    public void The_jump_blend_runs_from_the_weight_to_zero_over_its_duration(float frame, int frames, float expected)
    {
        using var t = new TestWorld(frameSeconds: frame);
        var c = Transaction<BasicCameraTransaction>(t, out var s, (x, s) => { x.cameraMain = s.Main; x.cameraJumpPath = s.Jump; x.durationJump = 0.5f; });
        Assert.Equal(1f, c.weigh);
        c.ActiveCameraJumpPath();
        t.Step(frames);
        Assert.Equal(expected, c.weigh, 4);
        // The camera sits between the two poses by the weight.
        Near(Vector3.Lerp(s.Jump.Position, s.Main.Position, expected), s.Camera.Transform.Position);
        // It ends on the target and stays there.
        t.Step(5);
        Assert.Equal(0f, c.weigh);
    }

    [Fact]
    public void Back_to_the_main_view_with_the_effect_off_starts_nothing_and_leaves_no_particles()
    {
        using var t = new TestWorld();
        var c = Transaction<CameraTransaction>(t, out var s);
        s.Fly.MaxParticles = 40;
        // The routine count is compared because a fade-out would run as a routine; with the effect
        // inactive the leftover 40 is cleared at once instead.
        int before = t.World.Routines.Count;
        c.ActiveCameraMain();
        Assert.Equal(before, t.World.Routines.Count);
        Assert.False(s.Fly.GameObject.ActiveSelf);
        Assert.Equal(0, s.Fly.MaxParticles);
    }

    [Fact]
    public void The_fade_in_step_that_passes_a_thousand_shows_the_count_truncated_and_the_next_one_a_thousand()
    {
        // 0.2 s frames: 20 particles a step from 990 (the call makes the first step itself).
        using var t = new TestWorld(frameSeconds: 0.2f);
        var c = Transaction<CameraTransaction>(t, out var s);
        s.Fly.MaxParticles = 990;
        t.Step();
        c.ActiveCameraJumpPath();
        // The fade continues from the current 990 rather than from zero. The step writes 1010
        // unclamped, and the limit of 1000 is applied by the step after it.
        Assert.Equal(1010, s.Fly.MaxParticles);
        t.Step();
        Assert.Equal(1000, s.Fly.MaxParticles);
        t.Step(3);
        Assert.Equal(1000, s.Fly.MaxParticles);
    }

    [Fact]
    public void Back_to_the_main_view_during_a_fade_in_fades_out_from_where_it_was()
    {
        using var t = new TestWorld();
        var c = Transaction<CameraTransaction>(t, out var s);
        c.ActiveCameraJumpPath();
        Assert.True(s.Fly.GameObject.ActiveSelf);
        t.Step(59);
        // One second of fade-in (the call's own step and 59 frames): 100 particles.
        Assert.InRange(s.Fly.MaxParticles, 99, 100);
        Assert.True(s.Fly.ParticleCount > 0);

        int reached = s.Fly.MaxParticles;
        // This call must stop the running fade-in, or both would write MaxParticles and the count
        // could climb again. Its own first step removes 1000 / 60, about 17, which explains the
        // range of 16 to 18 checked below.
        c.ActiveCameraMain();
        var counts = new List<int> { s.Fly.MaxParticles };
        // The cap of 100 samples ends the loop with a failed assertion, rather than a hang, if the
        // effect is never switched off.
        while (s.Fly.GameObject.ActiveSelf && counts.Count < 100)
        {
            t.Step();
            counts.Add(s.Fly.MaxParticles);
        }
        // 1000 a second from about 100: down in about six frames, never climbing again, then off a frame later.
        Assert.InRange(counts[0], reached - 18, reached - 16);
        for (int i = 1; i < counts.Count; i++) Assert.True(counts[i] <= counts[i - 1], string.Join(",", counts));
        Assert.InRange(counts.Count, 6, 10);
        Assert.False(s.Fly.GameObject.ActiveSelf);
        Assert.Equal(0, s.Fly.MaxParticles);
        // Half a second more would reveal a fade-in routine that had survived, since it would
        // raise the count above zero.
        t.Step(30);
        Assert.Equal(0, s.Fly.MaxParticles);

        // The next fade-in starts from none.
        c.ActiveCameraJumpPath();
        t.Step();
        // Two steps of 100 / 60, one from the call and one from the frame, make about 3.3.
        Assert.InRange(s.Fly.MaxParticles, 2, 4);
    }

    /// <summary>
    /// Creation order matters: the first virtual camera becomes Child0, the main view, and the
    /// second Child1, the jump view. Both durations are 0.5 s so the tests can work out where a
    /// blend stands.
    /// </summary>
    private static CmCameraTransaction Mixing(TestWorld t, out Scene scene, out MixingCamera mix)
    {
        MixingCamera? m = null;
        var c = Transaction<CmCameraTransaction>(t, out scene, (x, s) =>
        {
            var mixObject = new GameObject("Mix", x.Transform);
            m = mixObject.AddComponent<MixingCamera>(r => r.Output = s.Camera);
            new GameObject("Main view", mixObject.Transform).AddComponent<VirtualCamera>();
            new GameObject("Jump view", mixObject.Transform).AddComponent<VirtualCamera>(v => v.PositionDamping = 0.2f);
            x.mixingCamera = m;
            x.durationMain = 0.5f;
            x.durationJump = 0.5f;
        });
        mix = m!;
        return c;
    }

    [Fact]
    public void The_mixing_rig_starts_half_way_at_the_jump_pose_and_leaves_the_focus_alone()
    {
        using var t = new TestWorld();
        var c = Mixing(t, out var s, out var mix);
        // Off until set up.
        Assert.False(mix.Child0!.GameObject.ActiveSelf);
        Assert.False(mix.Child1!.GameObject.ActiveSelf);
        var focus = s.Focus.Position;
        var focusRotation = s.Focus.Rotation;

        c.InitAtP(new Vector3(50, 50, 50));
        Assert.Equal(focus, s.Focus.Position);
        Assert.Equal(focusRotation, s.Focus.Rotation);
        Assert.Same(s.Main, mix.Child0.Follow);
        Assert.Same(s.Jump, mix.Child1.Follow);
        Assert.Same(s.Focus, mix.Child0.LookAt);
        Assert.Same(s.Focus, mix.Child1.LookAt);
        Assert.True(mix.Child0.GameObject.ActiveSelf && mix.Child1.GameObject.ActiveSelf);
        Assert.Equal((0.5f, 0.5f), (mix.Weight0, mix.Weight1));
        // Child0 follows the main pose but is first placed at the jump pose, so the opening view
        // is the jump pose although the weights are equal.
        Near(s.Jump.Position, mix.Child0.Position);
        Near(Vector3.Normalize(s.Focus.Position - s.Jump.Position), mix.Child0.Transform.Forward);

        // The base operation moves the focus and faces it along +x.
        var basic = Transaction<BasicCameraTransaction>(t, out var b);
        basic.InitAtP(new Vector3(50, 50, 50));
        Near(new Vector3(50, 50, 50), b.Focus.Position);
        Near(MathX.Right, b.Focus.Forward);
        Near(b.Main.Position, b.Camera.Transform.Position);
        Assert.Equal(0.5f, basic.weigh);
    }

    [Fact]
    public void The_mixing_rig_blends_child_weights_and_the_camera_ends_on_each_view()
    {
        using var t = new TestWorld();
        var c = Mixing(t, out var s, out var mix);
        c.InitAtP(Vector3.Zero);
        c.ActiveCameraMain();
        // Two seconds is well past the 0.5 s blend, leaving the followed position time to settle
        // before it is compared.
        t.RunSeconds(2f);
        Assert.Equal((1f, 0f), (mix.Weight0, mix.Weight1));
        Near(s.Main.Position, s.Camera.Transform.Position);
        Near(Vector3.Normalize(s.Focus.Position - s.Main.Position), s.Camera.Transform.Forward);

        c.ActiveCameraJumpPath();
        // 15 frames are about 0.25 s, half of durationJump, so the weights should be near 0.5 and
        // still sum to 1.
        t.Step(15);
        Assert.Equal(1f, mix.Weight0 + mix.Weight1, 5);
        Assert.InRange(mix.Weight0, 0.4f, 0.6f);
        t.RunSeconds(2f);
        Assert.Equal((0f, 1f), (mix.Weight0, mix.Weight1));
        // The jump view has position damping and approaches its pose gradually, so a wider
        // tolerance is passed here.
        Near(s.Jump.Position, s.Camera.Transform.Position, 0.01f);
        Assert.True(s.Fly.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_dolly_track_is_laid_along_its_path_on_every_rebuild()
    {
        using var t = new TestWorld();
        PathNoise? path = null;
        DollyTrack? track = null;
        t.Build("Level", root =>
        {
            path = NoisePath("Path", Varied(), 60f, root.Transform);
            var trackObject = new GameObject("Track", root.Transform);
            trackObject.Transform.Position = new Vector3(3, -2, 1);
            track = trackObject.AddComponent<DollyTrack>();
            root.AddComponent<CameraManager>(m => { m.trackDoll = track; m.path = path; });
        });
        t.Step();
        // Starting the manager lays nothing; waypoints appear once PathCreated is called.
        Assert.Equal(0, track!.WaypointCount);

        // The second pass moves and turns the path, so stale waypoints would miss the new world
        // points, and appended ones would break the count. The track's own offset of (3, -2, 1)
        // shows that its position must be allowed for as well.
        for (int build = 0; build < 2; build++)
        {
            path!.Transform.Position = new Vector3(build * 40f, build * 5f, 0f);
            path.Transform.Rotation = MathX.Euler(0f, build * 30f, 0f);
            path.PathCreated();
            var vp = path.path!;
            Assert.Equal(vp.VertexCount, track.WaypointCount);
            for (int i = 0; i < vp.VertexCount; i += 7) Assert.Equal(0f, track.GetWaypoint(i).Roll);
            Near(vp.WorldPoint(0), track.PositionAtDistance(0f));
            // A distance beyond the end must clamp to the last waypoint.
            Near(vp.WorldPoint(vp.VertexCount - 1), track.PositionAtDistance(float.MaxValue));
            Assert.Equal(vp.Length, track.Length, 0);
            var mid = vp.PointAtTime(0.5f, EndOfPathInstruction.Stop);
            // A round trip: the nearest distance to the path's midpoint must lead back to that
            // midpoint, within the error of interpolating between waypoints.
            Near(mid, track.PositionAtDistance(track.ClosestDistance(mid)), 0.05f);
        }
    }
}
