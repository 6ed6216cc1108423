/*
 * Covers how text labels stay readable: fitting text to a panel, sliding the crowd count off other
 * numbers, fading group numbers by distance ahead, and colouring finish slabs. The fitting and
 * colour tests call static functions directly. The other two build a small scene, and the crowd
 * count test also calls KeepClear by hand, once per simulated frame, after putting the label back
 * over the crowd.
 */
using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Presentation;

public class LabelTests
{
    [Theory]
    [InlineData("x3", 0)]
    [InlineData("+12345", 0)]
    [InlineData("-99999", 1)]
    [InlineData("÷12345", 2)]
    [InlineData("12345", 3)]
    public void A_fitted_label_stays_inside_its_panel_at_every_quarter_turn(string text, int quarters)
    {
        const float Width = 3.3f, Height = 2f, Nominal = 1.5f;
        // An odd number of quarter turns swaps the sides: at quarters = 1 the text has 2 across
        // and 3.3 up, so a long number must shrink further than it would at 0.
        float across = (quarters & 1) == 1 ? Height : Width, up = (quarters & 1) == 1 ? Width : Height;
        float size = LabelFit.SizeFor(text, Nominal, across, up);
        var measured = TextMetrics.Measure(text, size);
        Assert.InRange(measured.X, 0f, across + 1e-4f);
        Assert.InRange(measured.Y, 0f, up + 1e-4f);
        Assert.True(size <= Nominal);
        // Short numbers keep their nominal size: only long ones shrink.
        if (text.Length <= 2) Assert.Equal(Nominal, size);
    }

    [Fact]
    public void The_crowd_count_steps_off_an_opaque_label_and_ignores_a_faded_one()
    {
        using var t = new TestWorld();
        Camera camera = null!;
        TextLabel3D gate = null!, faded = null!, count = null!;
        CrowdCountLabel layout = null!;
        t.Build("Scene", root =>
        {
            camera = new GameObject("Camera", root.Transform) { Tag = "MainCamera" }.AddComponent<Camera>();
            gate = new GameObject("Gate", root.Transform).AddComponent<TextLabel3D>(l => { l.Text = "+20"; l.Size = 1.5f; l.Billboard = true; });
            gate.Transform.Position = new Vector3(0f, 0f, 20f);
            faded = new GameObject("Far", root.Transform).AddComponent<TextLabel3D>(l => { l.Text = "x3"; l.Size = 1.5f; l.Billboard = true; l.Color = Color.White.WithAlpha(0.5f); });
            faded.Transform.Position = new Vector3(-3f, 0f, 20f);
            var countObject = new GameObject("Count", root.Transform);
            count = countObject.AddComponent<TextLabel3D>(l => { l.Text = "57"; l.Size = 1.2f; l.Billboard = true; l.Background = Color.White; });
            layout = countObject.AddComponent<CrowdCountLabel>(c => c.bubble = true);
        });
        t.Step(1);

        // Right over the gate's number: it glides off it, the number dimmed below opaque while it is covered,
        // until the two no longer touch on screen.
        var start = new Vector3(0.3f, 0.2f, 18f);
        count.Transform.Position = start;
        layout.KeepClear();
        Assert.NotEqual(Vector2.Zero, layout.targetShift);
        Assert.True(LabelScreenRect.TryGet(count, camera, out var own));
        Assert.True(LabelScreenRect.TryGet(gate, camera, out var other));
        // The glide takes several frames, so after one call an overlap is acceptable as long as
        // the gate's number has been dimmed below OpaqueAlpha.
        Assert.True(!own.Overlaps(other) || gate.Color.A < CrowdCountLabel.OpaqueAlpha, "the bubble covers an opaque number");
        for (int frame = 0; frame < 40; frame++)
        {
            // KeepClear changes both the gate's alpha and the count's position, so both are
            // restored before each call. A gate left dimmed could be ignored like the faded label,
            // and a position left shifted would have the next shift added on top.
            gate.Color = Color.White;
            count.Transform.Position = start;
            layout.KeepClear();
        }
        Assert.True(LabelScreenRect.TryGet(count, camera, out own));
        Assert.False(own.Overlaps(other), $"{own} still covers {other}");
        // Exact equality: the glide has to arrive at its target, not just approach it.
        Assert.Equal(layout.targetShift, layout.shift);

        // Over the faded label only: it glides back to where the crowd is.
        var over = new Vector3(-3f, 0f, 18f);
        // At alpha 0.5 the label beneath does not count as an obstacle, so the shift left from the
        // gate must shrink to exactly zero and leave the position untouched.
        for (int frame = 0; frame < 60; frame++)
        {
            count.Transform.Position = over;
            layout.KeepClear();
        }
        Assert.Equal(Vector2.Zero, layout.shift);
        Assert.Equal(over, count.Transform.Position);
    }

    [Fact]
    public void Only_the_next_two_groups_ahead_are_opaque_and_passed_groups_fade_out()
    {
        using var t = new TestWorld();
        t.Expect("CloninBorder 'Group", LogKind.Warning);
        var labels = new Dictionary<float, TextLabel3D>();
        t.Build("Scene", root =>
        {
            var leader = new GameObject("Leader", root.Transform).AddComponent<StickmanLeader>();
            // Distances from a leader at z = 0: -12 is passed, 10 is next, and 30 is second and
            // under the reach of 40. 60 comes third and lies between fadeStart and fadeEnd, so it
            // is partly faded; 200 is beyond fadeEnd and invisible.
            foreach (float z in new[] { -12f, 10f, 30f, 60f, 200f })
            {
                var group = new GameObject("Group", root.Transform);
                group.AddComponent<CloninBorder>();
                group.Transform.Position = new Vector3(0f, 0f, z);
                labels[z] = new GameObject("Number", group.Transform).AddComponent<TextLabel3D>(l => l.Text = "+5");
            }
            // A label under no group, so the fade also meets one that it cannot assign to a
            // CloninBorder.
            new GameObject("Free", root.Transform).AddComponent<TextLabel3D>(l => l.Text = "12");
            root.AddComponent<TrackLabelFade>(f => { f.leader = leader; f.secondGroupReach = 40f; f.farAlpha = 0.55f; f.fadeStart = 20f; f.fadeEnd = 90f; });
        });
        t.Step(2);

        Assert.Equal(1f, labels[10f].Color.A);
        Assert.Equal(1f, labels[30f].Color.A);
        Assert.InRange(labels[60f].Color.A, 0.05f, 0.5f);
        Assert.Equal(0f, labels[200f].Color.A);
        Assert.Equal(0f, labels[-12f].Color.A);
    }

    /// <summary>
    /// Multipliers 2 and 14 map to the two ends of the six-colour ramp. Values outside that range
    /// clamp: 20 takes the last colour and 0 the first, so neither indexes past the array.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(14, 5)]
    [InlineData(20, 5)]
    [InlineData(0, 0)]
    public void Finish_slabs_take_the_ramp_from_X2_to_X14(int multiplier, int rampIndex)
    {
        // The colours differ in the blue channel, so a wrong index cannot pass by coincidence.
        var ramp = new[] { Color.FromHex(0x000010), Color.FromHex(0x000020), Color.FromHex(0x000030), Color.FromHex(0x000040), Color.FromHex(0x000050), Color.FromHex(0x000060) };
        Assert.Equal(ramp[rampIndex], FinishSlabColour.ColourOf(multiplier, ramp));
    }
}
