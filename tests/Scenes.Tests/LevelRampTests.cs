using FourSides.Scenes.Level.Ramp;

namespace FourSides.Scenes.Tests;

public class LevelRampTests
{
    [Theory]
    // level, length scale, decisions per 100 units, enemy share, four-wall density (per 100 units)
    [InlineData(1, 0.70f, 2.40f, 0f, 0.117f)]
    [InlineData(5, 0.878f, 3.378f, 0.207f, 0.844f)]
    [InlineData(10, 1.10f, 4.60f, 0.35f, 1.15f)]
    [InlineData(20, 1.10f, 4.60f, 0.35f, 1.15f)]
    [InlineData(0, 0.70f, 2.40f, 0f, 0.117f)]
    public void The_first_ten_levels_ramp_and_the_game_then_holds(int level, float length, float decisions, float enemies, float fourWalls)
    {
        var step = LevelRamp.Of(level);
        Assert.Equal(length, step.LengthScale, 0.005f);
        Assert.Equal(decisions, step.Decisions, 0.005f);
        Assert.Equal(enemies, step.EnemyShare, 0.005f);
        Assert.Equal(fourWalls, step.WallX4Density, 0.005f);
        Assert.Equal(step.Decisions, step.GateDensity + step.WallX1Density + step.WallX3Density + step.WallX4Density, 0.001f);
    }

    [Fact]
    public void Level_one_gives_about_three_seconds_between_decisions_and_no_enemies_then_every_figure_grows()
    {
        var first = LevelRamp.Of(1);
        // At the first path's 12 units per second.
        Assert.InRange(100f / first.Decisions / 12f, 2.8f, 4f);
        Assert.Equal(0f, first.EnemyShare);
        for (int level = 2; level <= LevelRamp.FullLevel; level++)
        {
            var a = LevelRamp.Of(level - 1);
            var b = LevelRamp.Of(level);
            Assert.True(b.LengthScale > a.LengthScale && b.Decisions > a.Decisions && b.EnemyShare >= a.EnemyShare, $"level {level}");
        }
    }

    [Fact]
    public void A_first_level_is_short_and_has_no_enemy_group_and_the_tenth_is_longer_with_enemies()
    {
        float Length(int level, out int enemies)
        {
            using var t = new TestWorld(seed: 5, memoryPreferences: true).WithoutNetwork();
            t.World.Services.Preferences.SetInt("level", level);
            t.World.Services.Set(new SceneOptions { Headless = true });
            SceneCatalog.Register(t.World);
            t.World.LoadSceneNow(SceneCatalog.Game);
            t.Step(5);
            enemies = t.World.FindObjectsOfType<EnemyFightZone>().Count;
            var chain = t.World.FindObjectOfType<PathsVertexManager>()!;
            return chain.listPaths[0].pathVertex.path!.Length;
        }
        float first = Length(1, out int firstEnemies);
        float tenth = Length(10, out int tenthEnemies);
        Assert.Equal(0, firstEnemies);
        Assert.True(tenthEnemies > 0);
        Assert.True(tenth > first * 1.4f, $"{first} then {tenth}");
    }
}
