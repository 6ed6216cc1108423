/*
 * Tests enemy groups alone and in a fight with the player's crowd: ring layout, random size and
 * look, and the win, loss and early exit of a fight. Group builds an enemy group from three named
 * templates; Prepare adds a game manager, a leader with a body and a crowd, and returns them with
 * the group as a Fight. The fight tests then start the leader, since the two sides meet only once
 * it moves, and read speed, counts and flags as the world steps.
 */
using System.Numerics;
using FourSides.Engine;
using Game.Tests.Crowds;

namespace Game.Tests.Extras;

public class EnemyCrowdTests
{
    /// <summary>
    /// Height of the collider centres on members and enemies alike, and the enemies' aimHeight; the
    /// three have to change together.
    /// </summary>
    private const float Middle = 0.6f;

    private static readonly Template Member = new("Member", () =>
    {
        var go = new GameObject("Stickman") { Tag = "Stickman" };
        go.AddComponent<Animator>();
        go.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.Center = new Vector3(0f, Middle, 0f); });
        go.AddComponent<Stickman>();
        return go;
    });

    /// <summary>
    /// The given name ends up on the spawned object, which is how a test tells which of the three
    /// templates a group picked.
    /// </summary>
    private static Template Enemy(string name) => new(name, () =>
    {
        var go = new GameObject(name) { Tag = "Enemy" };
        go.AddComponent<Animator>();
        go.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.Center = new Vector3(0f, Middle, 0f); });
        go.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        go.AddComponent<EnemyStickman>(e => e.aimHeight = Middle);
        return go;
    });

    private static EnemyCrowd Group(TestWorld t, Vector3 at, int count, Action<EnemyCrowd>? setup = null)
    {
        EnemyCrowd group = null!;
        t.Build("EnemyGroup", go =>
        {
            go.Transform.Position = at;
            var box = go.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(1f, 3f, 1f); b.Center = new Vector3(0f, 1.5f, 0f); });
            var spot = new GameObject("CountSpot", go.Transform);
            var label = spot.AddComponent<TextLabel3D>();
            group = go.AddComponent<EnemyCrowd>(e =>
            {
                e.enemyStickmanTemplates = new[] { Enemy("EnemyA"), Enemy("EnemyB"), Enemy("EnemyC") };
                e.countSpot = spot;
                e._txt_stickManCount = label;
                e.boxCollider = box;
                // Without noise the enemies stand exactly on their rings, which the distance
                // checks rely on. The setup callback runs last, so a test can override the values
                // set here.
                e.noise = 0f;
                e.spawnCount = count;
                setup?.Invoke(e);
            });
        });
        return group;
    }

    private sealed record Fight(CrowdFixture.Scene Scene, GameManager Manager, EnemyCrowd Group, List<int> Losses);

    /// <summary>A running level: the crowd of <paramref name="crowd"/> behind a leader with a body, an enemy group 8 units ahead.</summary>
    private static Fight Prepare(TestWorld t, int crowd, int enemies, Action<EnemyCrowd>? setup = null)
    {
        var rig = ParticleRig.Build(t);
        // Gets one entry per levelLost event, so a loss raised twice can be told from a single
        // one.
        var losses = new List<int>();
        rig.Manager.levelLost += () => losses.Add(1);
        var s = CrowdFixture.Ready(t, c => c.stickmanTemplates = new[] { Member });
        s.Leader.GameObject.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 2f; c.Center = new Vector3(0f, 1f, 0f); });
        s.Leader.GameObject.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        CrowdFixture.Add(s.Crowd, crowd);
        var at = s.Leader.Transform.Position + new Vector3(0f, 0f, 8f);
        var group = Group(t, at, enemies, setup);
        t.Step();
        return new Fight(s, rig.Manager, group, losses);
    }

    private static void Run(TestWorld t, Fight f, float seconds)
    {
        f.Scene.Leader.StartMove(true);
        t.RunSeconds(seconds);
    }

    /// <summary>
    /// The rings hold 6, 12 and 18, so the cases sit on both sides of each limit: 18 enemies just
    /// fill two rings (6 + 12) and the 19th opens the third. With 0 there is no ring and the zone
    /// has no width or depth.
    /// </summary>
    [Theory]
    [InlineData(20, 3)]
    [InlineData(19, 3)]
    [InlineData(18, 2)]
    [InlineData(7, 2)]
    [InlineData(6, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Enemies_stand_in_rings_of_six_twelve_eighteen_and_size_the_zone(int count, int rings)
    {
        using var t = new TestWorld(2);
        var group = Group(t, new Vector3(0f, 0f, 30f), count, e => e.flockRadius = 1.5f);
        t.Step();
        Assert.Equal(rings, EnemyCrowd.RingsFor(count));
        Assert.Equal(rings, group.rings);
        // For 20 enemies at radius 1.5 the side is 4 × 1.5 × 3 = 18, twice the outer ring's
        // diameter of 9.
        Assert.Equal(new Vector3(4f * 1.5f * rings, 3f, 4f * 1.5f * rings), group.boxCollider!.Size);
        Assert.Equal(count, group.enemyList.Count);
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), group._txt_stickManCount!.Text);
        var centre = group.Transform.Position;
        for (int i = 0; i < count; i++)
        {
            int ring = i < 6 ? 1 : i < 18 ? 2 : 3;
            var e = group.enemyList[i].Transform;
            Assert.Equal(1.5f * ring, Vector3.Distance(centre, e.Position), 3);
            // Facing back down the track.
            Assert.Equal(-1f, Vector3.Dot(e.Forward, group.Transform.Forward), 3);
        }
    }

    [Fact]
    public void A_random_group_holds_five_to_one_under_its_count_in_the_look_of_the_level()
    {
        using var t = new TestWorld(11);
        var rig = ParticleRig.Build(t);
        rig.Manager.changeCharacter = 7;
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            var group = Group(t, new Vector3(40f * i, 0f, 30f), 20, e => e.randomCount = true);
            t.Step();
            Assert.InRange(group.spawnCount, 5, 19);
            Assert.Equal(group.spawnCount, group.enemyList.Count);
            Assert.All(group.enemyList, e => Assert.Equal("EnemyB", e.GameObject.Name)); // 7 mod 3
            seen.Add(group.spawnCount);
        }
        // Sizes from 5 to 19 are possible; the forty groups must show at least six different ones,
        // so a constant count fails.
        Assert.True(seen.Count > 5);
    }

    [Fact]
    public void Beating_the_group_pays_its_size_in_stickmen_and_diamonds_and_gives_the_speed_back()
    {
        using var t = new TestWorld(5);
        t.Expect("Sound: Diamond not found!", LogKind.Warning).Expect("Sound: Clash not found!", LogKind.Warning);
        var f = Prepare(t, crowd: 5, enemies: 3);
        var crowd = f.Scene.Crowd;
        float lowest = float.MaxValue;
        int fewest = int.MaxValue;
        f.Scene.Leader.StartMove(true);
        // Sampled after every frame because the slowdown and the smallest crowd pass before the
        // fight ends. The limit of 240 frames turns a fight that never ends into a failed
        // assertion.
        for (int i = 0; i < 240 && !f.Group.beaten; i++)
        {
            t.Step();
            lowest = MathF.Min(lowest, crowd.speed);
            fewest = Math.Min(fewest, crowd.stickmanCount);
        }
        Assert.True(f.Group.beaten);
        // During the fight the crowd moves at a third of its normal speed of 10.
        Assert.Equal(10f / 3f, lowest, 3);
        Assert.Equal(3, fewest); // 5 - 3, and the first of the three new ones comes with the last contact
        Assert.Equal(10f, crowd.speed, 3);
        Assert.True(f.Scene.Leader.smothMove);
        Assert.False(f.Group.countSpot!.ActiveSelf);
        Assert.Equal(Vector3.Zero, f.Group.boxCollider!.Size);

        t.Step(5);
        // Two survivors and three rewarded stickmen make 5. The score is still 0 because the
        // diamonds count only when their icons land, about a second later.
        Assert.Equal(5, crowd.stickmanCount);
        Assert.Equal(0, GameManager.Score);
        t.RunSeconds(1.1f);
        Assert.Equal(3, GameManager.Score);
        Assert.Equal(10f, crowd.speed, 3);
        Assert.Empty(f.Losses);
    }

    /// <summary>
    /// Stickmen and enemies cancel one for one: 3 against 5 leaves two enemies. With 3 against 3
    /// both sides run out together, which must still count as a loss and pay nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 2)]
    [InlineData(3, 3, 0)]
    public void A_crowd_used_up_by_enemies_loses_once_and_is_not_rewarded(int crowd, int enemies, int left)
    {
        using var t = new TestWorld(5);
        t.Expect("Sound: Clash not found!", LogKind.Warning);
        var f = Prepare(t, crowd, enemies);
        Run(t, f, 4f);
        Assert.Single(f.Losses);
        Assert.Equal(0, f.Scene.Crowd.stickmanCount);
        Assert.False(f.Scene.Leader.starMove);
        Assert.Equal(left, f.Group.enemyList.Count);
        // Longer than the diamonds' flight, so a reward wrongly started at the last contact would
        // show in the score by now.
        t.RunSeconds(1.5f);
        Assert.Equal(0, f.Scene.Crowd.stickmanCount);
        Assert.Equal(0, GameManager.Score);
        Assert.Equal(left, f.Group.enemyList.Count); // the rest chase a crowd without a front row and stand still
    }

    [Fact]
    public void Leaving_the_zone_mid_fight_restores_the_speed_and_stops_the_rest()
    {
        using var t = new TestWorld(5);
        var f = Prepare(t, crowd: 20, enemies: 18);
        var crowd = f.Scene.Crowd;
        f.Scene.Leader.StartMove(true);
        t.StepUntil(() => f.Group.leaderInside, 300);
        Assert.Equal(10f / 3f, crowd.speed, 3);
        t.Step(6);
        Assert.All(f.Group.enemyList, e => Assert.True(e.chaseLeader));

        f.Scene.Leader.Turn(Arrow.Up, true); // off to the ceiling, out of the zone over the floor
        t.StepUntil(() => f.Scene.Leader.Transform.Position.Y >= 6f, 120);
        t.Step(2);
        Assert.False(f.Group.leaderInside);
        Assert.False(f.Group.beaten);
        // Needed before the checks below, as Assert.All passes on an empty list.
        Assert.NotEmpty(f.Group.enemyList);
        Assert.All(f.Group.enemyList, e => Assert.False(e.chaseLeader));
        Assert.All(f.Group.enemyList, e => Assert.True(e.animator!.GetBool("Idle")));
        Assert.Equal(10f, crowd.speed, 3);
        Assert.True(f.Scene.Leader.smothMove);
    }
}
