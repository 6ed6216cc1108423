/*
 * Checks how gate values are drawn, spread along a level, shown and applied to the crowd. The
 * first tests call static rules of MultXManagerSystem directly; the others build a TestWorld, add
 * an ObstacleRig and create objects inside a World.Construct() scope. For a whole level the order
 * matters: a step lets elements and finish targets register, then EndInit values them in a chain
 * where each count is the start of the next. The random draws come from the world's seed, so those
 * tests fix a seed or loop over several and check ranges.
 */
using FourSides.Engine;
using static MultXTypeValue.OperationType;

namespace Game.Tests.Obstacles;

public class GateSystemTests
{
    [Theory]
    // c, d, mix -> operation, value
    [InlineData(5, 20, true, mul, 5)]      // (5 + 20) div 5 = 5: x5, predicted 25
    [InlineData(5, 4, true, add, 4)]       // (5 + 4) div 5 = 1: stays an addition, predicted 9
    [InlineData(50, 23, false, add, 20)]   // above 20 in size: cut toward zero to a multiple of 5
    [InlineData(50, -23, false, add, -20)]
    [InlineData(50, 20, false, add, 20)]
    [InlineData(50, -20, false, add, -20)]
    [InlineData(290, 40, false, add, 10)]  // capped at 300
    [InlineData(100, 150, true, mul, 2)]   // capped at 300, then held to 100: (100 + 100) div 100
    [InlineData(20, -150, false, add, -100)]
    [InlineData(60, -10, true, add, -10)]  // a losing mix stays an addition
    public void A_draw_resolves_to_an_operation_and_value(int c, int d, bool mix, MultXTypeValue.OperationType op, int value)
    {
        // Resolve holds the size and the cap but not the floor of five: 20 with -150 still gives
        // -100, although the crowd would then be below zero. The cap shows in 290 + 40 = 330,
        // which is cut to 300 and so leaves a gain of 10.
        Assert.Equal((op, value), MultXManagerSystem.Resolve(c, d, mix));
    }

    [Theory]
    // c, drawn value -> enemies: the drawn loss; a draw raised into a gain still leaves the crowd five (and one enemy)
    [InlineData(30, -12, 12)]
    [InlineData(30, -25, 25)]
    [InlineData(20, 8, 8)]
    [InlineData(8, 7, 3)]
    [InlineData(5, 3, 1)]
    [InlineData(6, 0, 1)]
    public void A_fight_zone_is_sized_so_the_crowd_keeps_five(int c, int value, int enemies)
    {
        // The rows fit the size of the value, cut to c - 5 and then raised to at least 1: 8 with 7
        // gives 3, while 5 with 3 gives 1 because 5 - 5 would leave no enemy at all.
        Assert.Equal(enemies, MultXManagerSystem.FightSize(c, value));
    }

    [Theory]
    // wall group (walls), count, drawn value -> the crowd after its best offer
    [InlineData(1, 40, -12, 40)]  // three free faces
    [InlineData(3, 40, -12, 40)]  // one free face
    [InlineData(4, 40, -12, 28)]  // every face walled: the cheapest wall
    [InlineData(4, 40, 6, 39)]    // a four-wall group costs at least 1 whatever it is drawn
    public void A_wall_group_carries_the_crowd_of_its_best_offer(int walls, int count, int value, int after)
    {
        using var t = new TestWorld(1);
        MultXSysytem group;
        using (t.World.Construct())
        {
            var go = new GameObject("Walls");
            // The groups get no wall objects and the world is not stepped, so CountAfter has to
            // work from the type of group and its arguments alone.
            group = walls switch { 1 => go.AddComponent<WallObstacleX1>(), 3 => go.AddComponent<WallObstacleX3>(), _ => go.AddComponent<WallObstacleX4>() };
        }
        // With a free face the crowd can walk round, so 40 stays 40. With four walls the cheapest
        // must be paid: -12 leaves 28, and a drawn 6 is turned into a cost of 1, which leaves 39.
        Assert.Equal(after, group.CountAfter(count, value));
    }

    [Fact]
    public void A_draw_that_would_leave_fewer_than_five_is_raised_until_it_leaves_five()
    {
        using var t = new TestWorld(3);
        // The raise is random, so one call would prove little. Left as drawn, -45 would take 10 to
        // -35; each raised result must land between 5 and 23.
        for (int i = 0; i < 200; i++)
        {
            int d = MultXManagerSystem.RaiseAboveFloor(10, -45);
            Assert.InRange(10 + d, 5, 5 + 18);
        }
        // 10 - 4 = 6 is already at or above five, so this draw must come back unchanged.
        Assert.Equal(-4, MultXManagerSystem.RaiseAboveFloor(10, -4));
    }

    /// <summary>Stands for a wall group or fight zone: records what it is given.</summary>
    private sealed class Element : MultXSysytem
    {
        public SysValueType Kind;
        /// <summary>
        /// int.MinValue marks an element that was never given a value, so a test can tell "not
        /// valued" from a real 0.
        /// </summary>
        public int Given = int.MinValue;
        public override SysValueType valueType => Kind;
        public override void SetValue(int value1) => Given = value1;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_chain_keeps_every_predicted_count_between_five_and_three_hundred(int seed)
    {
        using var t = new TestWorld(seed);
        var rig = ObstacleRig.Build(t, 0);
        var kinds = new[] { MultXSysytem.SysValueType.mix, MultXSysytem.SysValueType.decrease, MultXSysytem.SysValueType.addition };
        var elements = new List<Element>();
        using (t.World.Construct())
            for (int i = 0; i < 60; i++)
            {
                // Each third element is a decrease, and that test comes first: 17 fits both i % 3
                // == 2 and i % 7 == 3 and becomes a decrease. Of the rest, 3, 10, 24 and so on are
                // additions and the others are mixes.
                var kind = kinds[i % 3 == 2 ? 1 : i % 7 == 3 ? 2 : 0];
                elements.Add(new GameObject("E" + i).AddComponent<Element>(e => e.Kind = kind));
            }
        // Elements register during the step, so EndInit before it would find none to value.
        t.Step();
        Assert.Equal(60, rig.Gates.registeredElements.Count);
        // Starting at five, the lowest count allowed, leaves no room for a loss at the first
        // element. It must be set before EndInit, which takes it as counts[0].
        rig.Gates.startManCount = 5;
        rig.Gates.EndInit();

        // The array holds the start and then one count per element: counts[i] is the crowd before
        // element i and counts[i + 1] the crowd after it. Hence 61 entries for 60 elements.
        var counts = rig.Gates.groupsCurent;
        Assert.Equal(61, counts.Length);
        Assert.Equal(5, counts[0]);
        bool sawMul = false;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            Assert.InRange(counts[i + 1], 5, 300);
            if (e.operation == mul)
            {
                // Only a mix may become a multiplication, and x1 is not allowed, as it would
                // change nothing.
                sawMul = true;
                Assert.Equal(MultXSysytem.SysValueType.mix, e.Kind);
                Assert.True(e.Given >= 2);
                Assert.Equal(counts[i] * e.Given, counts[i + 1]);
            }
            else
            {
                Assert.Equal(counts[i] + e.Given, counts[i + 1]);
                if (Math.Abs(e.Given) > 20) Assert.Equal(0, e.Given % 5);
            }
        }
        // Without this the multiplication checks above could pass by never having run.
        Assert.True(sawMul);
        // EndInit empties the register, which is why the test walks its own list of elements.
        Assert.Empty(rig.Gates.registeredElements);
    }

    [Fact]
    public void Three_finish_targets_are_labelled_X2_X4_X6_and_the_best_multiplier_is_eight()
    {
        using var t = new TestWorld(7);
        var rig = ObstacleRig.Build(t, 0);
        // One ordinary element is needed beside the targets, because EndInit does not value a
        // level that has finish targets only.
        using (t.World.Construct()) new GameObject("E").AddComponent<Element>(e => e.Kind = MultXSysytem.SysValueType.decrease);
        var targets = new[] { ObstacleRig.EndTarget(t), ObstacleRig.EndTarget(t), ObstacleRig.EndTarget(t) };
        t.Step();
        Assert.Equal(3, rig.Gates.registeredEndTargets.Count);
        Assert.Single(rig.Gates.registeredElements);
        rig.Gates.EndInit();

        Assert.Equal(new[] { 2, 4, 6 }, targets.Select(x => x.MultupleScore));
        Assert.Equal(new[] { "X2", "X4", "X6" }, targets.Select(x => x.mP_TextMultupleScore!.Text));
        // The targets take 2, 4 and 6, and the best multiplier is the next even step, for a crowd
        // that gets past the last target.
        Assert.Equal(8, rig.Gates.multipleScore);
        var end = rig.Gates.groupsEnd;
        Assert.Equal(4, end.Length);
        // The finish chain carries on from the last count of the main chain, so it too has one
        // entry more than it has targets.
        Assert.Equal(rig.Gates.groupsCurent[^1], end[0]);
        for (int i = 0; i < 3; i++)
        {
            int v = targets[i].wallNumber1;
            // Each target costs at least two stickmen; its wall shows the cost without the minus
            // sign.
            Assert.True(v < -1, $"target {i} carries {v}");
            Assert.Equal(end[i] + v, end[i + 1]);
            Assert.Equal(Math.Abs(v).ToString(System.Globalization.CultureInfo.InvariantCulture), targets[i].wallObstacle1!.numTMP!.Text);
        }
        Assert.Empty(rig.Gates.registeredEndTargets);
    }

    [Theory]
    [InlineData(false, "Element 'E': no gate system in the scene; it keeps its scene number.")]
    [InlineData(true, "WallObstacleEndTarget 'EndTarget': no gate system in the scene; it keeps its scene number.")]
    public void Without_a_gate_system_an_element_or_finish_target_says_so_and_keeps_its_number(bool endTarget, string warning)
    {
        using var t = new TestWorld(7);
        t.Expect(warning, LogKind.Warning);
        WallObstacleEndTarget? target = null;
        Element? element = null;
        // Just one of the two variables is set, so only the matching check at the end runs. The -9
        // is the target's scene number, which must survive the step.
        if (endTarget) target = ObstacleRig.EndTarget(t, -9);
        else using (t.World.Construct()) element = new GameObject("E").AddComponent<Element>();
        t.Step();
        Assert.Contains(t.Log.Of(LogKind.Warning), l => l == warning);
        if (target != null) Assert.Equal(-9, target.wallNumber1);
        if (element != null) Assert.Equal(int.MinValue, element.Given);
    }

    [Fact]
    public void A_level_with_only_finish_targets_is_not_valued()
    {
        using var t = new TestWorld(7);
        var rig = ObstacleRig.Build(t, 0);
        // A value set by hand, so that EndInit overwriting it would be seen below.
        rig.Gates.multipleScore = 6;
        var target = ObstacleRig.EndTarget(t, -9);
        t.Step();
        rig.Gates.EndInit();
        Assert.Equal(-9, target.wallNumber1);
        Assert.Equal(6, rig.Gates.multipleScore);
        Assert.Single(rig.Gates.registeredEndTargets);
        // EndInit left the target registered as there was nothing to value; StartInit is what
        // clears the register for the next level.
        rig.Gates.StartInit();
        Assert.Empty(rig.Gates.registeredEndTargets);
    }

    [Theory]
    [InlineData(add, 15, "+15", true)]
    [InlineData(add, -20, "-20", false)]
    [InlineData(mul, 3, "x3", true)]
    [InlineData(mul, -2, "÷2", false)]
    [InlineData(add, 0, "+0", true)]
    [InlineData(mul, 0, "x0", false)]
    public void A_gate_shows_its_sign_and_number_in_its_colour(MultXTypeValue.OperationType op, int value, string label, bool positive)
    {
        using var t = new TestWorld();
        var rig = ObstacleRig.Build(t, 0);
        MultXTypeValue gate;
        using (t.World.Construct()) gate = ObstacleRig.Gate();
        gate.operation = op;
        gate.value = value;
        // SetValue without an argument redraws the label and material from the operation and value
        // set just before, so it has to come after them.
        gate.SetValue();
        Assert.Equal(label, gate.txtMultX!.Text);
        // Slot 0 is the frame and must stay as it was; slot 1 is the number and takes the system's
        // own positive or negative material. Zero counts as positive when added but as negative
        // when multiplied, since x0 takes the whole crowd.
        var materials = gate.GetComponentInChildren<MeshRenderer>()!.SharedMaterials;
        Assert.Equal("Frame", materials[0].Name);
        Assert.Same(positive ? rig.Gates.mNumberPositive : rig.Gates.mNumberNegative, materials[1]);
    }

    [Fact]
    public void Number_colours_pulse_on_private_copies_between_seven_tenths_and_one()
    {
        // The alpha rises from 0.7 to 1 in one unit and falls back in the next: 0.5 and 1.5 both
        // give 0.7 + 0.3 x 0.5 = 0.85.
        Assert.Equal(0.7f, MultXManagerSystem.PulseAlpha(0f), 4);
        Assert.Equal(0.85f, MultXManagerSystem.PulseAlpha(0.5f), 4);
        Assert.Equal(1f, MultXManagerSystem.PulseAlpha(1f), 4);
        Assert.Equal(0.85f, MultXManagerSystem.PulseAlpha(1.5f), 4);
        Assert.Equal(0.7f, MultXManagerSystem.PulseAlpha(2f), 4);

        using var t = new TestWorld();
        var rig = ObstacleRig.Build(t, 0);
        t.Step(30);
        Assert.NotSame(ObstacleRig.Positive, rig.Gates.mNumberPositive);
        // The pulse must not reach the shared material, or its alpha would change for whatever
        // else uses it.
        Assert.Equal(1f, ObstacleRig.Positive.Color.A);
        // The colour is worked out before valueA moves on by the frame's 1/60, so the alpha on
        // show belongs to the value one frame back.
        Assert.Equal(MultXManagerSystem.PulseAlpha(rig.Gates.valueA - 1f / 60f), rig.Gates.mNumberPositive!.Color.A, 3);
        Assert.Equal(ObstacleRig.Negative.Color.R, rig.Gates.mNumberNegative!.Color.R);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 23)]
    [InlineData(false, -8)]
    public void One_gate_of_a_group_carries_the_value_and_the_others_worse_offers(bool multiply, int value)
    {
        // Which gate carries the value and what the others offer is random, so many seeds are
        // tried.
        for (int seed = 1; seed <= 25; seed++)
        {
            using var t = new TestWorld(seed);
            ObstacleRig.Build(t, 0);
            var group = ObstacleRig.Group(t);
            group.operation = multiply ? mul : add;
            group.SetValue(value);
            var gates = group.gates.Select(g => g!).ToArray();
            Assert.All(gates, g => Assert.Equal(group.operation, g.operation));
            // Exactly one gate may hold the value. The others must therefore be strictly lower,
            // and the upper bound below is value - 1.
            Assert.Single(gates, g => g.value == value);
            foreach (var g in gates.Where(g => g.value != value))
            {
                if (multiply) Assert.InRange(g.value, value - 5, value - 1);       // x2: -3 .. 1 (÷3 .. x1)
                else
                {
                    // For 23 the others lie from -7 to 22 and, as 23 is above 20 in size, in
                    // multiples of 5; for -8 they lie from -38 to -9 in steps of one. The size of
                    // the carried value decides, not that of the offer.
                    Assert.InRange(g.value, value - 30, value - 1);
                    if (Math.Abs(value) > 20) Assert.Equal(0, g.value % 5);
                }
            }
            Assert.All(gates, g => Assert.Equal(MultXTypeValue.Label(g.operation, g.value), g.txtMultX!.Text));
        }
    }

    [Theory]
    // operation, value, crowd -> crowd after, lost
    [InlineData(mul, 1, 10, 10, false)]
    [InlineData(mul, -1, 10, 10, false)]   // ÷1
    [InlineData(mul, 3, 4, 12, false)]
    [InlineData(mul, 0, 10, 0, true)]
    [InlineData(mul, -3, 10, 3, false)]    // ÷3 with 10 leaves 10 div 3
    [InlineData(mul, -4, 3, 0, true)]      // fewer than the divisor: all of them
    [InlineData(add, 5, 2, 7, false)]
    [InlineData(add, -5, 3, 0, true)]      // empties on the third removal; the level is lost once
    [InlineData(add, -2, 6, 4, false)]
    public void Taking_a_gate_changes_the_crowd(MultXTypeValue.OperationType op, int value, int crowd, int after, bool lost)
    {
        using var t = new TestWorld();
        t.Expect("Sound: AddStickman not found!", LogKind.Warning);
        var rig = ObstacleRig.Build(t, crowd);
        MultXTypeValue gate;
        using (t.World.Construct()) gate = ObstacleRig.Gate();
        gate.operation = op;
        gate.value = value;
        // The leader is set moving first, so that a loss can be seen as starMove turning false.
        rig.Leader.StartMove(true);
        gate.Apply(rig.Leader);
        // New stickmen need frames to appear, so the wait grows with the gain: 4 to 12 waits 8 + 3
        // steps, while a loss waits only 3.
        t.Step(Math.Max(after - crowd, 0) + 3);
        Assert.Equal(after, rig.Crowd.stickmanCount);
        Assert.Equal(lost ? 1 : 0, rig.Losses);
        Assert.Equal(!lost, rig.Leader.starMove);
        Assert.True(gate.used);
        // Only the root object is hidden after use; the gate's own object stays active.
        Assert.False(gate.rootObject!.ActiveSelf);
        Assert.True(gate.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_gate_acts_once_and_only_for_the_leader()
    {
        using var t = new TestWorld();
        t.Expect("Sound: AddStickman not found!", LogKind.Warning);
        var rig = ObstacleRig.Build(t, 4);
        MultXTypeValue gate;
        GameObject stranger;
        using (t.World.Construct())
        {
            gate = ObstacleRig.Gate();
            gate.GameObject.AddComponent<BoxCollider>(b => b.Size = new System.Numerics.Vector3(4f, 4f, 0.5f));
            gate.operation = add;
            gate.value = 3;
            stranger = new GameObject("Stickman") { Tag = "Stickman" };
            stranger.AddComponent<SphereCollider>();
            stranger.AddComponent<Rigidbody>(b => { b.IsKinematic = true; });
            stranger.Transform.Position = new System.Numerics.Vector3(0f, 0f, -5f);
            rig.Leader.GameObject.AddComponent<SphereCollider>();
            rig.Leader.GameObject.AddComponent<Rigidbody>(b => { b.IsKinematic = true; });
            rig.Leader.Transform.Position = new System.Numerics.Vector3(0f, 0f, -5f);
        }
        // Both bodies start five units away and get a step there, so that moving to the origin is
        // a real entry into the gate's box.
        t.Step();
        stranger.Transform.Position = System.Numerics.Vector3.Zero;
        t.Step(3);
        Assert.False(gate.used);
        Assert.Equal(4, rig.Crowd.stickmanCount);

        rig.Leader.Transform.Position = System.Numerics.Vector3.Zero;
        t.Step(6);
        Assert.True(gate.used);
        Assert.Equal(7, rig.Crowd.stickmanCount);

        // The leader has to leave before coming back, or there would be no second entry to test.
        // The gate is used by then, so the crowd stays at 4 + 3 = 7.
        rig.Leader.Transform.Position = new System.Numerics.Vector3(0f, 0f, -5f);
        t.Step(2);
        rig.Leader.Transform.Position = System.Numerics.Vector3.Zero;
        t.Step(6);
        Assert.Equal(7, rig.Crowd.stickmanCount);
    }
}
