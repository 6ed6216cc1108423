/*
 * Covers the bean formation around the leader: the hexagon grid, the handing out of its nodes, and
 * how the formation closes up after beans are lost. The grid tests call
 * BeanGeneration.GenerateHexaGrid directly, while the others use the Formation helper to build a
 * leader and a BeanGeneration and then call GenerateButton. Node positions are relative to the
 * leader, whose children the beans are, so they are compared with each bean's LocalPosition. Nodes
 * and beans refer to each other through bean and target, and both sides are checked.
 */
using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Obstacles;

public class BeanTests
{
    /// <summary>
    /// A hexagon of side s holds 3 * s * (s - 1) + 1 nodes, which gives 1, 7, 19 and 37. Seven
    /// beans just fill side 2, and an eighth forces side 3 with 19 nodes. Zero or a negative count
    /// gives an empty grid.
    /// </summary>
    [Theory]
    // beans, spacing -> hexagon side (0: no grid), nodes
    [InlineData(-3, 1f, 0, 0)]
    [InlineData(0, 1f, 0, 0)]
    [InlineData(1, 1f, 1, 1)]
    [InlineData(2, 1f, 2, 7)]
    [InlineData(7, 1f, 2, 7)]
    [InlineData(8, 1f, 3, 19)]
    [InlineData(19, 2f, 3, 19)]
    [InlineData(20, 1f, 4, 37)]
    public void The_grid_is_the_smallest_hexagon_that_holds_the_beans(int beans, float step, int side, int nodes)
    {
        BeanGeneration.GenerateHexaGrid(out var grid, beans, step);
        Assert.Equal(nodes, grid.Count);
        if (side > 0) Assert.Equal(side, BeanGeneration.SideFor(beans));
        Assert.All(grid, n => Assert.False(n.isFill));
        Assert.All(grid, n => Assert.Equal(0f, n.position.Y));
        // Ordered from the centre outward, the first on the leader itself.
        for (int i = 1; i < grid.Count; i++) Assert.True(grid[i - 1].position.Length() <= grid[i].position.Length() + 1e-5f);
        if (nodes > 0) Assert.Equal(Vector3.Zero, grid[0].position);
        // Rows are a spacing apart, as are the cells in a row; the hexagon is centred on the leader.
        if (side > 1)
        {
            // With side 3 and a spacing of 2 there are 5 rows, running from z = -4 to z = 4.
            Assert.Equal(2 * side - 1, grid.Select(n => n.position.Z).Distinct().Count());
            Assert.Equal((side - 1) * step, grid.Max(n => n.position.Z), 4);
            Assert.Equal(-(side - 1) * step, grid.Min(n => n.position.Z), 4);
            Assert.Equal(0f, grid.Sum(n => n.position.X), 3);
        }
    }

    /// <summary>
    /// Rows are a full spacing apart, not the smaller height of an equilateral triangle. A node in
    /// the next row is thus sqrt(0.25 + 1), about 1.118, from the centre, which puts it after the
    /// side nodes at distance 1.
    /// </summary>
    [Fact]
    public void Seven_beans_fill_the_centre_then_the_sides_then_the_rows_above_and_below()
    {
        BeanGeneration.GenerateHexaGrid(out var grid, 7, 1f);
        var expected = new[] { (0f, 0f), (-1f, 0f), (1f, 0f), (-0.5f, 1f), (0.5f, 1f), (-0.5f, -1f), (0.5f, -1f) };
        Assert.Equal(expected, grid.Select(n => (n.position.X, n.position.Z)).ToArray());
        Assert.Equal(MathF.Sqrt(1.25f), grid[6].position.Length(), 5);
    }

    private sealed class Rig
    {
        public required BeanGeneration Formation { get; init; }
        public required GameObject Leader { get; init; }
    }

    private static readonly Template BeanTemplate = new("Bean", () =>
    {
        var go = new GameObject("Bean") { Tag = "Rock", Layer = Layers.NameToLayer("Player") };
        go.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        // Being kinematic keeps gravity and collisions from pushing a bean, so it can come to rest
        // exactly on its node.
        go.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        go.AddComponent<FollowBean>(f => { f.stickToFormSpeed = 10f; f.distanceBetweenBeans = 0.6f; });
        return go;
    });

    /// <summary>
    /// Builds the leader before the formation, which is given no reference to it yet ends up making
    /// its beans the leader's children. The frame stepped at the end lets both start before a test
    /// uses them.
    /// </summary>
    private static Rig Formation(TestWorld t, int multiple, float step = 1.5f, Quaternion? leaderRotation = null)
    {
        var leader = t.Build("Leader", g =>
        {
            g.Tag = "Player";
            g.Layer = Layers.NameToLayer("Player");
            // Away from the origin, so mixing up world and local positions would show in the
            // tests.
            g.Transform.Position = new Vector3(10f, 2f, -4f);
            g.Transform.Rotation = leaderRotation ?? Quaternion.Identity;
            g.AddComponent<SphereCollider>(c => c.Radius = 0.3f);
        });
        var formation = t.Build("Beans", g => g.AddComponent<BeanGeneration>(b =>
        {
            b.beanTemplate = BeanTemplate;
            b.multiple = multiple;
            b.hexaPointsStep = step;
        })).GetComponent<BeanGeneration>()!;
        t.Step();
        return new Rig { Formation = formation, Leader = leader };
    }

    [Fact]
    public void Generating_lays_a_grid_for_all_the_beans_and_gives_bean_i_the_ith_node()
    {
        using var t = new TestWorld();
        var rig = Formation(t, 8);
        var f = rig.Formation;
        Assert.Same(f, BeanGeneration.instance);
        f.GenerateButton();
        Assert.Equal(8, f.beans.Count);
        Assert.Equal(19, f.hexaNodes.Count);
        // Eight beans need the 19-node grid, which leaves 19 - 8 = 11 nodes free.
        Assert.Equal(11, f.hexaNodes.Count(n => !n.isFill));
        for (int i = 0; i < 8; i++)
        {
            Assert.Same(f.hexaNodes[i], f.beans[i].target);
            Assert.Same(f.beans[i], f.hexaNodes[i].bean);
            Assert.Same(rig.Leader.Transform, f.beans[i].Transform.Parent);
            // Dropped close around the leader.
            Assert.InRange(f.beans[i].Transform.LocalPosition.Length(), 0f, 0.36f);
        }
        // One second is enough for the beans to travel from their drop points, and they must then
        // match their nodes exactly, not just closely.
        t.RunSeconds(1f);
        for (int i = 0; i < 8; i++) Assert.Equal(f.hexaNodes[i].position, f.beans[i].Transform.LocalPosition);

        // Again: more beans, a bigger grid for all of them, everyone reassigned in order.
        f.multiple = 12;
        // The multiple is added to the beans already there: 8 + 12 = 20 beans, one more than 19
        // nodes can hold, so the grid grows to 37 and 17 stay free.
        f.GenerateButton();
        Assert.Equal(20, f.beans.Count);
        Assert.Equal(37, f.hexaNodes.Count);
        Assert.Equal(17, f.hexaNodes.Count(n => !n.isFill));
        for (int i = 0; i < 20; i++) Assert.Same(f.hexaNodes[i], f.beans[i].target);
        Assert.Empty(t.Log.Of(LogKind.Warning));
    }

    [Fact]
    public void Asked_for_no_beans_the_formation_is_empty_without_complaint()
    {
        using var t = new TestWorld();
        var rig = Formation(t, 0);
        rig.Formation.GenerateButton();
        Assert.Empty(rig.Formation.beans);
        Assert.Empty(rig.Formation.hexaNodes);
        // An empty grid has no last node to fall back on, so the answer is null.
        Assert.Null(rig.Formation.ClosestHexaNode(Vector3.Zero));
        t.Step(5);
        Assert.Empty(t.Log.Of(LogKind.Warning));
        Assert.Empty(t.Log.Of(LogKind.Error));
    }

    [Fact]
    public void The_closest_node_is_the_nearest_free_one_or_the_last_when_all_are_taken()
    {
        using var t = new TestWorld();
        var f = Formation(t, 0).Formation;
        // The formation has no beans of its own, so the grid is put in directly and its nodes are
        // marked by hand.
        BeanGeneration.GenerateHexaGrid(out f.hexaNodes, 7, 1f);
        Assert.Same(f.hexaNodes[2], f.ClosestHexaNode(new Vector3(0.9f, 0f, 0.2f)));
        f.hexaNodes[2].isFill = true;
        // With node 2 taken, node 4 at (0.5, 1) is about 0.89 away and just beats the centre at
        // about 0.92.
        Assert.Same(f.hexaNodes[4], f.ClosestHexaNode(new Vector3(0.9f, 0f, 0.2f)));
        foreach (var n in f.hexaNodes) n.isFill = true;
        // The point lies closest to the centre node, yet the last node comes back, which shows
        // that distance plays no part once the grid is full.
        Assert.Same(f.hexaNodes[^1], f.ClosestHexaNode(new Vector3(-0.4f, 0f, 0f)));
    }

    [Fact]
    public void Obstacles_take_beans_and_the_bean_behind_the_gap_moves_into_the_nearest_free_node()
    {
        using var t = new TestWorld();
        // The leader turned a quarter about y: the formation turns with it, node positions stay relative to it.
        var rig = Formation(t, 8, leaderRotation: MathX.AngleAxis(90f, MathX.Up));
        var f = rig.Formation;
        f.GenerateButton();
        t.RunSeconds(1f);
        // A copy, because the formation's own list shrinks as beans are destroyed and its indices
        // would no longer match the original nodes.
        var beans = f.beans.ToArray();
        var outer = beans[7];
        Assert.Same(f.hexaNodes[7], outer.target);

        // A block that is not a bean is left alone.
        var stone = t.Build("Stone", g => { g.Transform.Position = rig.Leader.Transform.Position + new Vector3(0f, 0f, 30f); g.AddComponent<SphereCollider>(c => c.Radius = 0.3f); g.AddComponent<Rigidbody>(b => b.UseGravity = false); });
        var obstacles = new[]
        {
            Obstacle(t, stone.Transform.Position, f),
            // Take beans 1 and 3, the two between the outer bean and the centre.
            Obstacle(t, beans[1].Transform.Position, f),
            Obstacle(t, beans[3].Transform.Position, f),
        };
        t.Step(2);
        // The obstacles must go before the outer bean moves in, or the one standing on node 1
        // would take it as well.
        foreach (var o in obstacles) t.World.Destroy(o);
        Assert.False(stone.IsDestroyed);
        Assert.True(beans[1].GameObject.IsDestroyed && beans[3].GameObject.IsDestroyed);
        Assert.Equal(6, f.beans.Count);
        Assert.DoesNotContain(beans[1], f.beans);
        Assert.All(f.hexaNodes, n => Assert.True(n.bean == null || !n.bean.IsDestroyed));

        // The outer bean finds the centre far beyond its reach and takes the free node nearest to it: bean 1's.
        t.RunSeconds(1f);
        // Nearest is measured from the centre here: node 1 is 1.5 away and node 3 about 1.68, so
        // node 1 wins although node 3 is closer to the outer bean. Its old node 7 is released by
        // the move.
        Assert.Same(f.hexaNodes[1], outer.target);
        Assert.Same(outer, f.hexaNodes[1].bean);
        Assert.False(f.hexaNodes[7].isFill);
        Assert.False(f.hexaNodes[3].isFill);
        Assert.Equal(f.hexaNodes[1].position, outer.Transform.LocalPosition);
        // The others held their nodes.
        foreach (int i in new[] { 0, 2, 4, 5, 6 }) Assert.Same(f.hexaNodes[i], beans[i].target);
    }

    private static GameObject Obstacle(TestWorld t, Vector3 at, BeanGeneration formation) =>
        t.Build("Obstacle", g =>
        {
            g.Transform.Position = at;
            // Together with a bean's 0.3 this makes contact within 0.4, well under the spacing of
            // 1.5, so an obstacle placed on one bean does not reach its neighbours.
            g.AddComponent<SphereCollider>(c => c.Radius = 0.1f);
            g.AddComponent<BeanObstacle>(o => o.beanGeneration = formation);
        });
}
