/*
 * Checks the difficulty ramp first as bare figures and then as what a built level holds. Two tests
 * call LevelRamp.Of alone and need no world. The other three open a headless level for each level
 * and seed through LevelFixture, step five frames and count or measure the objects found. Each
 * world is disposed before the next one opens, so only plain numbers and flags pass from one to
 * another.
 */
using FourSides.Scenes.Level.Ramp;

namespace FourSides.Scenes.Tests;

public class LevelRampTests
{
    /// <summary>
    /// The ramp is linear between levels 1 and 10: level 2 is one ninth of the way, so its length
    /// is 0.70 + 0.40 / 9 = 0.744. The rows for 0 and 20 hold the clamping at both ends, repeating
    /// the figures of levels 1 and 10.
    /// </summary>
    [Theory]
    // level, length scale, decisions per 100 units, enemy share, four-wall density (per 100 units), gates that multiply
    [InlineData(1, 0.70f, 2.40f, 0f, 0f, false)]
    [InlineData(2, 0.744f, 2.644f, 0f, 0f, false)]
    [InlineData(3, 0.789f, 2.889f, 0.10f, 0.466f, true)]
    [InlineData(5, 0.878f, 3.378f, 0.183f, 0.844f, true)]
    [InlineData(10, 1.10f, 4.60f, 0.35f, 1.15f, true)]
    [InlineData(20, 1.10f, 4.60f, 0.35f, 1.15f, true)]
    [InlineData(0, 0.70f, 2.40f, 0f, 0f, false)]
    public void The_first_ten_levels_ramp_and_the_game_then_holds(int level, float length, float decisions, float enemies, float fourWalls, bool mix)
    {
        var step = LevelRamp.Of(level);
        Assert.Equal(length, step.LengthScale, 0.005f);
        Assert.Equal(decisions, step.Decisions, 0.005f);
        Assert.Equal(enemies, step.EnemyShare, 0.005f);
        Assert.Equal(fourWalls, step.WallX4Density, 0.005f);
        Assert.Equal(mix, step.MixGates);
        // Speed has a shorter ramp of its own: 0.85, 0.90 and 0.95 for levels 1 to 3, then 1 from
        // level 4 on.
        Assert.Equal(level <= 1 ? 0.85f : level >= 4 ? 1f : 0.85f + 0.05f * (level - 1), step.SpeedScale, 0.005f);
        // The four densities split the decisions between them, so raising one without lowering
        // another breaks this sum.
        Assert.Equal(step.Decisions, step.GateDensity + step.WallX1Density + step.WallX3Density + step.WallX4Density, 0.001f);
    }

    [Fact]
    public void Level_one_gives_about_three_seconds_between_decisions_and_no_enemies_then_every_figure_grows()
    {
        // 2.40 decisions per 100 units put one every 41.7 units, which at that pace takes about
        // 3.5 seconds.
        var first = LevelRamp.Of(1);
        // At the first path's 12 units per second.
        Assert.InRange(100f / first.Decisions / 12f, 2.8f, 4f);
        Assert.Equal(0f, first.EnemyShare);
        for (int level = 2; level <= LevelRamp.FullLevel; level++)
        {
            var a = LevelRamp.Of(level - 1);
            var b = LevelRamp.Of(level);
            // Length and decisions must grow strictly, but the enemy share and the four-wall
            // density may stay level, since both are zero at levels 1 and 2.
            Assert.True(b.LengthScale > a.LengthScale && b.Decisions > a.Decisions && b.EnemyShare >= a.EnemyShare && b.WallX4Density >= a.WallX4Density, $"level {level}");
        }
    }

    [Fact]
    public void A_first_level_is_short_and_has_no_enemy_group_and_the_tenth_is_longer_with_enemies()
    {
        // The world ends with the call, so only the first path's length and the enemy count leave
        // it.
        float Length(int level, out int enemies)
        {
            using var t = LevelFixture.Open(5, autoplay: false, level: level);
            t.Step(5);
            enemies = t.World.FindObjectsOfType<EnemyFightZone>().Count;
            var chain = t.World.FindObjectOfType<PathsVertexManager>()!;
            return chain.listPaths[0].pathVertex.path!.Length;
        }
        float first = Length(1, out int firstEnemies);
        float tenth = Length(10, out int tenthEnemies);
        Assert.Equal(0, firstEnemies);
        Assert.True(tenthEnemies > 0);
        // The ramp's length scales, 1.10 and 0.70, are a factor of about 1.57 apart, so 1.4 leaves
        // room for a layout that does not follow them exactly.
        Assert.True(tenth > first * 1.4f, $"{first} then {tenth}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_first_two_levels_offer_no_choice_that_empties_the_crowd(int level)
    {
        foreach (int seed in new[] { 1, 4, 9 })
        {
            using var t = LevelFixture.Open(seed, autoplay: false, level: level);
            t.Step(5);
            var gates = t.World.FindObjectsOfType<MultXTypeValue>();
            Assert.NotEmpty(gates);
            // A multiplying gate counts as a trap whatever its factor, as does a value of zero or
            // less.
            bool traps = gates.Any(g => g.operation == MultXTypeValue.OperationType.mul || g.value <= 0);
            var elements = MultXManagerSystem.Manager!.valuedElements;
            bool hard = elements.Any(e => e is WallObstacleX3 or WallObstacleX4 or FightZone);
            if (level <= 2)
            {
                Assert.False(traps, $"level {level} seed {seed}: " + string.Join(" ", gates.Select(g => g.label)));
                Assert.False(hard);
                // Level 1 may hold nothing but gain borders; level 2 may add single walls.
                Assert.All(elements, e => Assert.True(e is GainBorder || (level == 2 && e is WallObstacleX1), e.GetType().Name));
            }
            else
            {
                // Level 3 is the counter-case: gain borders end with level 2.
                Assert.DoesNotContain(elements, e => e is GainBorder);
            }
        }
    }

    [Fact]
    public void From_the_fifth_level_wall_groups_slide_along_the_track_and_before_it_they_stand()
    {
        // Collected over all the runs, so one sliding group at level 5 is enough; the level 4 runs
        // only show that nothing slides yet.
        bool slid = false;
        foreach (var (level, seed) in new[] { (4, 1), (4, 2), (5, 1), (5, 2), (5, 3), (5, 4) })
        {
            using var t = LevelFixture.Open(seed, autoplay: false, level: level);
            t.Step(5);
            // Integer halving sets the range checked after the loop: five groups give 2, so one to
            // three may slide. A lone group is not held to it.
            int groups = 0, slidingGroups = 0;
            foreach (var group in t.World.FindObjectsOfType<WallObstacleX>().Where(w => w is not WallObstacleEndTarget))
            {
                var wall = group.GetComponentInChildren<WallObstacleObj>()!;
                bool sliding = wall.GetComponentInParent<MovementTween>() != null;
                groups++;
                if (sliding) slidingGroups++;
                if (level < 5) Assert.False(sliding);
                var before = wall.Transform.Position;
                var face = wall.Transform.Up;
                t.Step(40);
                var moved = wall.Transform.Position - before;
                if (!sliding) { Assert.True(moved.Length() < 1e-3f); continue; }
                slid = true;
                // Along the track, on its face: nothing across it or off the face.
                Assert.InRange(moved.Length(), 0.2f, 2f * FourSides.Scenes.Level.LevelTunables.SlidingWallReach + 0.01f);
                // With the wall's up and right axes ruled out, only its forward axis is left for
                // the movement.
                Assert.True(MathF.Abs(System.Numerics.Vector3.Dot(moved, face)) < 0.05f && MathF.Abs(System.Numerics.Vector3.Dot(moved, wall.Transform.Right)) < 0.05f);
            }
            // Every other one, so some stand still (a bridge is laid only behind one of those).
            if (level >= 5 && groups > 1) Assert.InRange(slidingGroups, groups / 2 - 1, groups / 2 + 1);
        }
        Assert.True(slid, "no wall group on the fifth levels looked at");
    }
}
