/*
 * Checks what the player sees and steers by in a running level: the lit face, swipes and keys in
 * screen terms, the jump word and the path pips. Each test opens its own world through
 * LevelFixture, drives it by frames or until a condition holds, and reads the scene's objects. For
 * steering, BeforeAGroup stops the leader short of a gate group and OnScreen projects its gates
 * through the camera, so the expected directions are measured, not listed.
 */
using FourSides.Engine;

namespace FourSides.Scenes.Tests;

public class FaceInUseTests
{
    /// <summary>
    /// The bot is off, so the leader has to be set running by hand after the first second. The
    /// caller disposes the world.
    /// </summary>
    private static TestWorld RunningLevel()
    {
        var t = LevelFixture.Open(3, autoplay: false);
        t.RunSeconds(1f);
        t.World.FindObjectOfType<PathsVertexManager>()!.stickmanLeader!.StartMove(true);
        t.RunSeconds(1f);
        return t;
    }

    /// <summary>
    /// Mean brightness from 0 to 1: the three weights add up to 1, so an all-white texture gives
    /// exactly that. Stored channel values are used as they are, with no gamma conversion.
    /// </summary>
    private static double MeanLuma(Texture2D texture)
    {
        double sum = 0;
        foreach (var c in texture.Pixels) sum += 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
        return sum / texture.Pixels.Length / 255.0;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_face_the_crowd_runs_on_is_road_lit_alike_from_every_side_and_only_its_edges_glow(int index)
    {
        using var t = RunningLevel();
        var leader = t.World.FindObjectOfType<PathsVertexManager>()!.stickmanLeader!;
        var face = TubeFace.FromIndex(index);
        leader.Turn(face.Arrow, true);
        // Gives the turn time to finish before the face and its edges are read.
        t.RunSeconds(1.5f);
        var tube = leader.pathFollower!.pathV!.GetComponentInChildren<TrackTube>(true)!;
        var look = tube.FaceMaterial(face)!;
        var road = RoadLook.RoadTexture();

        // Unshaded, so the sun's side does not darken it, and brighter than the road's texture by what the sun
        // adds to the floor.
        Assert.False(look.Lit);
        // A ratio to the plain road texture, so repainting the road does not break the test: the
        // face must be 8 to 20 per cent brighter.
        Assert.InRange(MeanLuma(look.MainTexture!) / MeanLuma(road), 1.08, 1.2);
        var edges = tube.GetComponent<FaceEdges>()!;
        // Compares for each face, so the glow must be on the current one and off on the others.
        foreach (var other in TubeFace.All) Assert.Equal(other == face, edges.IsShown(other));
        Assert.Empty(t.Log.Of(LogKind.Error));
    }
}

public class ScreenTermsSwipeTests
{
    /// <summary>A level stopped with a gate group 20 to 30 ahead, the leader on <paramref name="face"/> and the camera settled.</summary>
    private static (TestWorld T, StickmanLeader Leader, TouchPad Pad, CloninBorder Group) BeforeAGroup(TubeFace face)
    {
        var t = LevelFixture.Open(3, autoplay: false);
        t.RunSeconds(1f);
        var leader = t.World.FindObjectOfType<PathsVertexManager>()!.stickmanLeader!;
        var pad = t.World.FindObjectOfType<TouchPad>()!;
        leader.StartMove(true);
        var hints = t.World.FindObjectOfType<SwipeHints>()!;
        // Assigned inside the wait's condition. When the nearest group is of another kind the cast
        // gives null and the wait goes on, for 3600 frames at most.
        CloninBorder? group = null;
        // The hints' group is the nearest ahead: wait until it is a gate group 20 to 30 ahead.
        t.StepUntil(() => (group = hints.group as CloninBorder) != null && Ahead(leader, group) is >= 20f and <= 30f, 60 * 60);
        // Stopped before the turn, so the group stays at the distance just found while the camera
        // settles.
        leader.StartMove(false);
        leader.Turn(face.Arrow, true);
        t.RunSeconds(2f);
        return (t, leader, pad, group!);
    }

    /// <summary>
    /// Signed distance along the parent's forward axis: a sideways offset does not count, and a
    /// group already passed gives a negative number.
    /// </summary>
    private static float Ahead(StickmanLeader leader, CloninBorder group) =>
        System.Numerics.Vector3.Dot(group.Transform.Position - leader.Transform.Position, leader.Transform.Parent!.Forward);

    /// <summary>Each gate's place on the screen, by the face it stands on, and the middle of the four.</summary>
    private static (System.Numerics.Vector2[] Gates, System.Numerics.Vector2 Middle) OnScreen(StickmanLeader leader, CloninBorder group)
    {
        var camera = Camera.Main!;
        var gates = new System.Numerics.Vector2[TubeFace.Count];
        var middle = System.Numerics.Vector2.Zero;
        // The parent's rotation is the frame in which SideOf tells the faces apart.
        var frame = leader.Transform.Parent!.Rotation;
        foreach (var gate in new[] { group.multXType1!, group.multXType2!, group.multXType3!, group.multXType4! })
        {
            var s = camera.WorldToScreenPoint(gate.txtMultX!.Transform.Position);
            var p = new System.Numerics.Vector2(s.X, s.Y);
            // The slot comes from where the gate stands, not from its place in the group's fields,
            // so callers can index by face.
            gates[(int)FourSides.Scenes.Level.Content.TrackLookahead.SideOf(frame, gate.Transform)] = p;
            // Each gate adds its share of the mean: x values of 100, 300, 200 and 200 give a
            // middle of 200.
            middle += p / TubeFace.Count;
        }
        return (gates, middle);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_swipe_toward_a_gate_on_the_screen_goes_to_that_gate_from_every_face(int from)
    {
        var start = TubeFace.FromIndex(from);
        var (t, leader, pad, group) = BeforeAGroup(start);
        using var _ = t;
        foreach (var target in TubeFace.All)
        {
            if (target == start) continue;
            // The swipe before left the leader on another face, so each target starts again from
            // the same one, with a second for the camera to follow before the gates are projected.
            leader.Turn(start.Arrow, true);
            t.RunSeconds(1f);
            var (gates, middle) = OnScreen(leader, group);
            pad.Press();
            // The drag runs from the group's middle to the gate, at half length: a gate 120 pixels
            // right of the middle gives a drag of 60 to the right.
            pad.Drag((gates[target.Index] - middle) * 0.5f);
            Assert.Equal(target.Arrow, leader.arrow);
            leader.StartMove(false); // the press started the run again
        }
        Assert.Empty(t.Log.Of(LogKind.Error));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_key_reaches_the_gate_that_lies_its_way_on_the_screen_and_the_hints_say_so(int from)
    {
        var start = TubeFace.FromIndex(from);
        var (t, leader, _, group) = BeforeAGroup(start);
        using var __ = t;
        var hints = t.World.FindObjectOfType<SwipeHints>()!;
        // Each key with its direction on the screen, y pointing up, and the letter its hint shows.
        // The arrow keys are tapped, while the captions name the letter keys.
        var keys = new[] { (Key.Right, new System.Numerics.Vector2(1f, 0f), "D"), (Key.Left, new(-1f, 0f), "A"), (Key.Up, new(0f, 1f), "W"), (Key.Down, new(0f, -1f), "S") };
        foreach (var (key, direction, name) in keys)
        {
            leader.Turn(start.Arrow, true);
            t.RunSeconds(1f);
            var (gates, middle) = OnScreen(leader, group);
            // The gate that lies most nearly the key's way from the middle of the group, the own gate too.
            int expected = 0;
            // The dot product of two unit vectors is the cosine between them, so the largest marks
            // the nearest direction. For the up key a gate straight above scores 1 and one
            // straight to the right 0; on a tie the lower index stays.
            float best = float.MinValue;
            for (int f = 0; f < TubeFace.Count; f++)
            {
                float dot = System.Numerics.Vector2.Dot(System.Numerics.Vector2.Normalize(gates[f] - middle), direction);
                if (dot > best) { best = dot; expected = f; }
            }
            var face = TubeFace.FromIndex(expected);
            Assert.Same(group, hints.group);
            // When the key points at the face already run on, the hint tells the player to stay,
            // and the tap below must leave the leader there.
            if (face == start) Assert.Equal(SwipeHints.StayText, hints.MarkOn(face)!.Text);
            else
            {
                Assert.Equal(name, hints.CaptionOn(face)!.Text);
                // The arrow points the key's way within 45 degrees.
                var camera = Camera.Main!.Transform;
                var right = hints.MarkOn(face)!.Transform.Right;
                // Measuring the arrow's axis against the camera's right and up drops its depth and
                // leaves the direction seen on the screen.
                var onScreen = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(System.Numerics.Vector3.Dot(right, camera.Right), System.Numerics.Vector3.Dot(right, camera.Up)));
                Assert.True(System.Numerics.Vector2.Dot(onScreen, direction) > 0.7071f, $"the arrow to the {face} points {onScreen} for the key {key}");
            }
            t.World.Input.TapKey(key);
            t.Step(1);
            Assert.Equal(face.Arrow, leader.arrow);
            leader.StartMove(false); // a key is a press too, and starts the run again
        }
    }
}

public class TakeOffCueTests
{
    [Fact]
    public void JUMP_shows_as_the_crowd_takes_off_for_a_flight_and_goes_after_it()
    {
        using var t = LevelFixture.Open(3, autoplay: true, level: 3);
        var jumps = t.World.FindObjectOfType<FourSides.Scenes.Level.Jumps.JumpSections>()!;
        var cue = t.World.FindObjectOfType<TakeOffCue>()!;
        Assert.False(cue.isShowing);
        // The time limit ends a run that never flies, and the check for a flight then fails
        // instead of the loop going on.
        t.Host.RunUntil(w => jumps.Flight != null || w.Time.Time > 300);
        Assert.NotNull(jumps.Flight);
        t.Step(2);
        Assert.True(cue.isShowing);
        Assert.Equal(TakeOffCue.Word, cue.text!.Text);
        Assert.True(cue.text.Color.A > 0.9f);
        t.RunSeconds(1.2f);
        Assert.False(cue.isShowing);
        // Hiding is checked twice, by the flag and by the colour, which must have faded to
        // nothing.
        Assert.Equal(0f, cue.text.Color.A);
    }
}

public class StagedLooksTests
{
    [Fact]
    public void The_level_loaded_behind_the_loading_screen_reads_swipes_in_screen_terms_and_has_its_jump_cue()
    {
        using var t = LevelFixture.Open(3, autoplay: false, level: 3, scene: SceneCatalog.Loading);
        // Loading hands over to the level by itself; the test only steps until the active scene
        // changes or ten seconds have passed.
        t.Host.RunUntil(w => w.ActiveSceneName == SceneCatalog.Level || w.Time.Time > 10);
        t.Step(10);
        Assert.NotNull(t.World.FindObjectOfType<TouchPad>()!.view);
        Assert.NotNull(t.World.FindObjectOfType<TakeOffCue>());
    }
}

public class PathPipsTests
{
    [Fact]
    public void One_pip_per_path_of_the_chain_lights_the_path_the_leader_is_on()
    {
        using var t = LevelFixture.Open(3, autoplay: true);
        t.Step(10);
        var chain = t.World.FindObjectOfType<PathsVertexManager>()!;
        var pips = t.World.FindObjectOfType<PathPips>()!;
        Assert.Equal(chain.listPaths.Length, pips.pips.Count);
        Assert.Equal(0, pips.currentIndex);
        // The lit colour, kept while the first path is current, so that it can be looked for on
        // the second pip later.
        var first = pips.pips[0].Color;
        var leader = chain.stickmanLeader;
        var start = leader.pathFollower!.pathV;
        t.Host.RunUntil(w => leader.pathFollower!.pathV != start || w.Time.Time > 120);
        // One more frame lets the pips take up the change of path.
        t.Step(1);
        Assert.Equal(1, pips.currentIndex);
        // The path behind is filled, the current one lit and larger, the ones ahead dim.
        Assert.NotEqual(pips.pips[1].Color, pips.pips[0].Color);
        Assert.Equal(first, pips.pips[1].Color);
        Assert.True(pips.pips[1].Rect!.SizeDelta.X > pips.pips[0].Rect!.SizeDelta.X);
        // Needs a chain of at least three paths; with two, the last pip would be the current one.
        Assert.Equal(pips.ahead, pips.pips[^1].Color);
    }
}
