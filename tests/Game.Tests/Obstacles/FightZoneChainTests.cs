using FourSides.Engine;

namespace Game.Tests.Obstacles;

public class FightZoneChainTests
{
    /// <summary>A gate group stand-in that records its value.</summary>
    private sealed class Mix : MultXSysytem
    {
        public int Given = int.MinValue;
        public override SysValueType valueType => SysValueType.mix;
        public override void SetValue(int value1) => Given = value1;
    }

    private static EnemyFightZone Fight(TestWorld t, string name, float ringLimit = float.PositiveInfinity)
    {
        using (t.World.Construct())
        {
            var go = new GameObject(name);
            var group = go.AddComponent<EnemyCrowd>(e =>
            {
                e.enemyStickmanTemplates = new[] { new Template("Enemy", () => { var enemy = new GameObject("Enemy"); enemy.AddComponent<EnemyStickman>(); return enemy; }) };
                e.randomCount = true; e.spawnCount = 14; e.flockRadius = 1.3f; e.Enabled = false;
            });
            return go.AddComponent<EnemyFightZone>(z => { z.enemyCrowd = group; z.maxRingRadius = ringLimit; });
        }
    }

    [Theory]
    // The crowd's predicted count before the fight -> the group is the loss drawn for the fight, small enough that
    // the crowd keeps at least five through it, and the chain goes on with the crowd as it came (a fight gives the
    // beaten group back).
    [InlineData(5)]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(61)]
    [InlineData(150)]
    [InlineData(300)]
    public void A_fight_zone_sizes_its_group_with_the_drawn_loss_and_leaves_the_count(int before)
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            using var t = new TestWorld(seed);
            var rig = ObstacleRig.Build(t, 0);
            var zone = Fight(t, "Enemies", ringLimit: 4.4f);
            t.Step();
            Assert.False(zone.enemyCrowd!.Enabled); // it waits for its value
            rig.Gates.startManCount = before;
            rig.Gates.EndInit();

            Assert.Equal(new[] { before, before }, rig.Gates.groupsCurent);
            int size = zone.countEnemie;
            Assert.InRange(size, 1, Math.Max(1, Math.Min(100, before - 5)));
            if (before > 60 && size < 100) Assert.InRange(before - size, 45, 62); // 45-58, then cut to a multiple of 5
            var group = zone.enemyCrowd!;
            Assert.True(group.Enabled && !group.randomCount);
            Assert.Equal(size, group.spawnCount);

            t.Step(2);
            Assert.Equal(size, group.enemyList.Count);
            // The rings are drawn in, so the outer one stays within the face.
            Assert.True(group.flockRadius * group.rings <= 4.4f + 1e-4f, $"{group.rings} rings of {group.flockRadius}");
        }
    }

    [Fact]
    public void A_fight_zone_without_a_gate_system_spawns_its_group_as_authored()
    {
        using var t = new TestWorld(2);
        t.Expect("EnemyFightZone 'Enemies", LogKind.Warning);
        var zone = Fight(t, "Enemies");
        t.Step(3);
        Assert.True(zone.enemyCrowd!.Enabled);
        Assert.InRange(zone.enemyCrowd.enemyList.Count, EnemyCrowd.RandomCountMin, 13);
    }

    [Fact]
    public void A_valuing_order_values_the_elements_as_the_crowd_meets_them()
    {
        using var t = new TestWorld(4);
        var rig = ObstacleRig.Build(t, 0);
        // Registered gates first, then the fight that stands between them on the track.
        Mix first, second;
        using (t.World.Construct())
        {
            first = new GameObject("Gate at 10").AddComponent<Mix>();
            second = new GameObject("Gate at 30").AddComponent<Mix>();
        }
        var fight = Fight(t, "Fight at 20");
        var at = new Dictionary<MultXSysytem, float> { [first] = 10f, [second] = 30f, [fight] = 20f };
        rig.Gates.valuingOrder = (a, b) => at[a].CompareTo(at[b]);
        t.Step();
        Assert.Equal(new MultXSysytem[] { first, second, fight }, rig.Gates.registeredElements);
        rig.Gates.startManCount = 40;
        rig.Gates.EndInit();

        var c = rig.Gates.groupsCurent;
        // counts[2] is after the fight: the second gate was valued with the count the fight leaves (the same).
        Assert.Equal(c[1], c[2]);
        Assert.InRange(fight.countEnemie, 1, Math.Max(1, c[1] - 5));
        int afterSecond = second.operation == MultXTypeValue.OperationType.mul ? c[2] * second.Given : c[2] + second.Given;
        Assert.Equal(afterSecond, c[3]);
    }
}
