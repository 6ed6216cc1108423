/*
 * Checks the walls that cost a crowd its stickmen, the groups that hand out their numbers and the
 * pool of broken pieces. Trigger starts a wall: the first hit lands in the call itself, and later
 * steps take more from both the crowd and the wall's number until one runs out. A wall at zero
 * breaks, while an empty crowd loses the level, or wins it at a finish target. The leader is held
 * during the count and released at the end. RunWall steps the world and notes the numbers a wall
 * passes through.
 */
using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Obstacles;

public class WallTests
{
    [Fact]
    public void A_pool_reuses_a_set_of_pieces_after_its_time_putting_them_back_and_throwing_them_again()
    {
        using var t = new TestWorld();
        PiecesPool pool;
        // One set is prepared, so the first two takes can share it and a third, made while it is
        // out, cannot.
        using (t.World.Construct())
            pool = new GameObject("BrokenPieces").AddComponent<PiecesPool>(p => p.prepared = new[] { (ObstacleRig.Pieces, 1) });
        t.Step();

        var first = pool.Take(ObstacleRig.Pieces, new Vector3(0f, 0f, 10f), Quaternion.Identity, 0.5f);
        var piece = first.Transform.GetChild(0);
        // Read before any step, while the piece is still where it was made; the reused set must
        // put it back exactly here.
        var made = piece.LocalPosition;
        t.RunSeconds(0.3f);
        Assert.NotEqual(made, piece.LocalPosition); // thrown
        // 0.6 s in all, past the 0.5 s that the set was taken for.
        t.RunSeconds(0.3f);
        Assert.False(first.ActiveSelf); // parked after its time

        var again = pool.Take(ObstacleRig.Pieces, new Vector3(0f, 0f, 30f), Quaternion.Identity, 0.5f);
        Assert.Same(first, again);
        Assert.Equal(made, piece.LocalPosition);
        Assert.Equal(new Vector3(0f, 0f, 30f), again.Transform.Position);
        // Reuse must throw the pieces anew; putting them back alone would leave them hanging in
        // place.
        Assert.NotEqual(Vector3.Zero, piece.GameObject.GetComponent<Rigidbody>()!.Velocity);
        var other = pool.Take(ObstacleRig.Pieces, Vector3.Zero, Quaternion.Identity, 0.5f);
        Assert.NotSame(again, other); // none parked: a new set
        Assert.Equal(2, pool.shownCount);
    }

    private static List<int> RunWall(TestWorld t, WallObstacleObj wall, int frames = 120, int? before = null)
    {
        // Holds each number once as it changes. Trigger has already landed a hit by the time this
        // runs, so the caller passes the number from before it; with -12 and 5 per hit the list
        // opens with -12 and -7. Two changes within one step would show as one.
        var seen = new List<int>();
        if (before is int b) seen.Add(b);
        // Adds the present number only if it differs from the last, so a wall at 0 gives a single
        // 0 and not two.
        if (seen.Count == 0 || seen[^1] != wall.number) seen.Add(wall.number);
        for (int i = 0; i < frames; i++)
        {
            t.Step();
            if (wall.number != seen[^1]) seen.Add(wall.number);
        }
        return seen;
    }

    [Theory]
    // wall, crowd, decreaseBy -> crowd left, lost, broken, wall number at the end
    [InlineData(-12, 20, 1u, 8, false, true, 0)]
    [InlineData(-12, 7, 1u, 0, true, false, -5)]
    [InlineData(-7, 7, 1u, 0, true, true, 0)]
    [InlineData(-12, 20, 5u, 8, false, true, 0)]
    [InlineData(9, 4, 1u, 4, false, true, 0)]     // a positive wall costs nothing
    [InlineData(0, 4, 1u, 4, false, true, 0)]
    public void A_wall_spends_the_crowd_stickman_by_stickman(int number, int crowd, uint decreaseBy, int left, bool lost, bool broken, int end)
    {
        // Crowd and wall go down together. 7 against -12 leaves the wall at -5 and the level lost;
        // 7 against -7 empties both, so the wall breaks and the level is still lost.
        using var t = new TestWorld();
        t.Expect("Sound: ", LogKind.Warning);
        var rig = ObstacleRig.Build(t, crowd);
        var wall = ObstacleRig.Wall(t, number, decreaseBy);
        t.Step();
        // The leader must be moving before the hit, or the check that a costing wall stops it
        // would prove nothing.
        rig.Leader.StartMove(true);
        wall.Trigger(rig.Leader);
        // The first hit lands at once; a costing wall holds the leader, a free one lets it go at once.
        Assert.Equal(number >= 0, rig.Leader.starMove);
        var seen = RunWall(t, wall, before: number);

        Assert.Equal(left, rig.Crowd.stickmanCount);
        Assert.Equal(lost ? 1 : 0, rig.Losses);
        Assert.Empty(rig.Wins);
        Assert.Equal(broken, wall.broken);
        Assert.Equal(!broken, wall.GameObject.ActiveSelf);
        Assert.Equal(end, wall.number);
        Assert.Equal(Math.Abs(end).ToString(System.Globalization.CultureInfo.InvariantCulture), wall.numTMP!.Text);
        Assert.Equal(!lost, rig.Leader.starMove);
        Assert.True(rig.Leader.smothMove);
        // The last hit takes only the 2 that are left, not 5, so the crowd pays 12 in all and 20
        // becomes 8.
        if (decreaseBy == 5) Assert.Equal(new[] { -12, -7, -2, 0 }, seen);
        if (number == 0) Assert.Equal(new[] { 0 }, seen);
        // Released either way: the leader can be stopped and started again.
        rig.Leader.StartMove(!rig.Leader.starMove);
        Assert.Equal(lost, rig.Leader.starMove);
    }

    [Fact]
    public void The_leader_is_locked_while_the_wall_counts_down()
    {
        using var t = new TestWorld();
        t.Expect("Sound: ", LogKind.Warning);
        var rig = ObstacleRig.Build(t, 30);
        var wall = ObstacleRig.Wall(t, -20);
        t.Step();
        rig.Leader.StartMove(true);
        wall.Trigger(rig.Leader);
        t.Step(3);
        Assert.False(rig.Leader.smothMove);
        // While the wall holds the leader, a request to start moving is ignored, so starMove stays
        // false.
        rig.Leader.StartMove(true);
        Assert.False(rig.Leader.starMove);
        // The hit in Trigger alone makes it -19; the three steps may take up to four more, so the
        // count is running but far from done.
        Assert.InRange(wall.number, -19, -15);
    }

    [Fact]
    public void A_broken_wall_bursts_into_pieces_and_fires_its_callbacks_a_quarter_second_later()
    {
        using var t = new TestWorld();
        t.Expect("Sound: ", LogKind.Warning);
        var rig = ObstacleRig.Build(t, 5);
        var wall = ObstacleRig.Wall(t, -2);
        int fired = 0;
        wall.onDestroy.Add(() => fired++);
        t.Step();
        wall.Trigger(rig.Leader);
        // Enough steps to use up -2 and break the wall, but well under the quarter second after
        // which the callbacks fire.
        t.Step(5);
        Assert.True(wall.broken);
        var pieces = t.World.Find("Pieces");
        Assert.NotNull(pieces);
        Assert.NotEqual(System.Numerics.Vector3.Zero, pieces!.Transform.GetChild(0).GameObject.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(0, fired);
        t.RunSeconds(0.3f);
        Assert.Equal(1, fired);
        t.RunSeconds(3f);
        // Without a pool the set of pieces is destroyed after its time, where the pool would park
        // it for reuse. The callback must still have fired only once.
        Assert.True(pieces.IsDestroyed);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void A_crowd_used_up_at_the_second_finish_target_wins_with_four()
    {
        using var t = new TestWorld();
        t.Expect("Sound: ", LogKind.Warning);
        var rig = ObstacleRig.Build(t, 7);
        var first = ObstacleRig.EndTarget(t);
        var second = ObstacleRig.EndTarget(t);
        t.Step();
        // EndInit is not called here, so scores and wall number are set by hand, after the step
        // that starts the targets.
        first.MultupleScore = 2;
        second.MultupleScore = 4;
        second.wallNumber1 = -12;
        rig.Leader.StartMove(true);
        // The second target is hit directly. The crowd of 7 runs out at -5, and at a finish target
        // that counts as a win with this target's score of 4, not as a loss.
        second.wallObstacle1!.Trigger(rig.Leader);
        RunWall(t, second.wallObstacle1);
        Assert.Equal(new[] { 4 }, rig.Wins);
        Assert.Equal(0, rig.Losses);
        Assert.Equal(-5, second.wallNumber1);
        Assert.False(second.wallObstacle1.broken);
    }

    [Fact]
    public void A_second_contact_does_nothing()
    {
        using var t = new TestWorld();
        t.Expect("Sound: ", LogKind.Warning);
        var rig = ObstacleRig.Build(t, 20);
        var wall = ObstacleRig.Wall(t, -3);
        t.Step();
        wall.Trigger(rig.Leader);
        RunWall(t, wall, 10);
        // The wall has already taken its 3 and set triggered, so another contact must cost
        // nothing: 20 - 3 stays 17.
        wall.Trigger(rig.Leader);
        RunWall(t, wall, 10);
        Assert.Equal(17, rig.Crowd.stickmanCount);
        Assert.True(wall.triggered);
    }

    [Fact]
    public void A_wall_that_takes_nothing_per_hit_warns_and_takes_one()
    {
        using var t = new TestWorld();
        t.Expect("Sound: ", LogKind.Warning).Expect("WallObstacleObj 'Wall", LogKind.Warning);
        var rig = ObstacleRig.Build(t, 10);
        var wall = ObstacleRig.Wall(t, -4, decreaseBy: 0);
        t.Step();
        Assert.Contains(t.Log.Of(LogKind.Warning), m => m.Contains("decreaseBy is 0") && m.Contains("'Wall'"));
        // Raised to 1 at the start, because hits of 0 would never bring the number to zero and
        // would hold the leader for good.
        Assert.Equal(1u, wall.decreaseBy);
        wall.Trigger(rig.Leader);
        RunWall(t, wall, 20);
        Assert.Equal(6, rig.Crowd.stickmanCount);
        Assert.True(wall.broken);
    }

    [Theory]
    [InlineData(-30)]
    [InlineData(4)]
    [InlineData(-12)]
    public void One_wall_of_a_four_wall_group_carries_the_value_and_every_wall_costs_at_least_one(int value)
    {
        for (int seed = 1; seed <= 25; seed++)
        {
            using var t = new TestWorld(seed);
            ObstacleRig.Build(t, 0);
            WallObstacleX4 group;
            using (t.World.Construct()) group = new GameObject("X4").AddComponent<WallObstacleX4>();
            group.wallObstacle1 = ObstacleRig.Wall(t, 0, parent: group.Transform);
            group.wallObstacle2 = ObstacleRig.Wall(t, 0, parent: group.Transform);
            group.wallObstacle3 = ObstacleRig.Wall(t, 0, parent: group.Transform);
            group.wallObstacle4 = ObstacleRig.Wall(t, 0, parent: group.Transform);
            group.SetValue(value);
            // A wall has to cost something, so a drawn 4 becomes -1; -12 and -30 stay as they are.
            int a = Math.Min(-1, value);
            var numbers = new[] { group.wallNumber1, group.wallNumber2, group.wallNumber3, group.wallNumber4 };
            Assert.Contains(a, numbers);
            foreach (var n in numbers.Where(n => n != a))
            {
                // The other walls cost 1 to 35 more than the carrier: for -30 they lie from -65 to
                // -31. Below -20 they are also multiples of 5, which leaves -65 to -35.
                Assert.InRange(n, a - 35, a - 1);
                if (a < -20) Assert.Equal(0, n % 5);
            }
        }
    }

    [Fact]
    public void One_wall_of_a_three_wall_group_carries_the_value_and_the_others_cost_up_to_fifty_more()
    {
        for (int seed = 1; seed <= 25; seed++)
        {
            using var t = new TestWorld(seed);
            ObstacleRig.Build(t, 0);
            WallObstacleX3 group;
            using (t.World.Construct()) group = new GameObject("X3").AddComponent<WallObstacleX3>();
            // Only walls 1 and 3 are attached; SetValue must cope with the gap, and wallNumber2
            // then reads 0.
            group.wallObstacle1 = ObstacleRig.Wall(t, 0, parent: group.Transform);
            group.wallObstacle3 = ObstacleRig.Wall(t, 0, parent: group.Transform);
            group.SetValue(-17);   // wall 2 is missing: its number is drawn but not shown anywhere
            Assert.Equal(0, group.wallNumber2);
            var numbers = new[] { group.wallNumber1, group.wallNumber3 };
            // -17 is the cheapest and -17 - 50 = -67 the dearest. Only the range is checked, since
            // the number drawn for wall 2 cannot be read back.
            Assert.All(numbers, n => Assert.InRange(n, -67, -17));
        }
    }
}
