using System.Numerics;
using FourSides.Engine;
using static Game.Tests.Paths.LevelFixture;

namespace Game.Tests.Crowds;

/// <summary>Won at the end of the chain, the crowd leaves its rows and closes in round the leader on the end platform.</summary>
public class WinGatheringTests
{
    [Theory]
    [InlineData(12)]
    [InlineData(120)]
    public void At_the_win_the_leader_steps_onto_the_end_platform_and_the_stickmen_close_in_round_it_in_an_even_disc(int count)
    {
        using var t = new TestWorld();
        t.Expect("Sound: Win not found!", LogKind.Warning);
        var s = Level(t, NoisePath("P0", FlatGrey(), 60f));
        UntilReady(t, s);
        s.Crowd.SpawnStickmans(count - s.Crowd.stickmanCount, false);
        s.Leader.StartMove(true);
        int frames = 0;
        while (GameManager.GameStart && frames++ < 400) t.Step();
        Assert.False(GameManager.GameStart);
        Assert.True(s.Crowd.gathering);

        // The rows the crowd lays out (the stickmen behind them are not drawn).
        var shown = new List<Transform>();
        foreach (var row in s.Crowd.crowdRows.Take(s.Crowd.rowRendersCount))
            foreach (var m in row) shown.Add(m.Transform);
        Assert.InRange(shown.Count, Math.Min(count, 60), count + 5);
        var leader = s.Leader.Transform;
        var platform = s.Chain.endPlatform!.Transform.Find("EndPlatform")!;
        float Farthest(Vector3 from) => shown.Max(m => Vector3.Distance(m.Position, from));
        // In rows, a crowd of 120 reaches some 4 back from the leader.
        float before = Farthest(leader.Position);
        var atWin = shown.Select(m => m.Position).ToArray();

        // Halfway through the glide they are on their way, not yet there; after it, they stand in the disc.
        t.Step(27);
        var halfway = shown.Select(m => m.Position).ToArray();
        t.Step(60);
        var centre = leader.Position;
        // The leader stands on the platform, upright on it, clear of the tube's end.
        Assert.True(MathF.Abs(Vector3.Dot(centre - platform.Position, platform.Up)) < 0.05f, "the leader is off the platform's top");
        Assert.True(Vector3.Dot(leader.Up, platform.Up) > 0.99f, "the leader is not upright on the platform");
        var spacing = s.Crowd.gatherSpacing;
        float disc = spacing * MathF.Sqrt((shown.Count + s.Crowd.gatherLeaderRoom) / MathF.PI);
        Assert.All(shown, m =>
        {
            var v = m.Position - centre;
            Assert.True(MathF.Abs(Vector3.Dot(v, platform.Up)) < 0.05f, $"a stickman {Vector3.Dot(v, platform.Up)} off the platform's top");
            Assert.True(Vector3.Dot(m.Position - platform.Position, platform.Forward) > 0f, "a stickman short of the platform");
            Assert.True(Vector3.Dot(m.Up, platform.Up) > 0.99f, "a stickman not upright on the platform");
            Assert.InRange(v.Length(), 0.9f * spacing, disc + 0.05f);
        });
        // Evenly: no two squeezed together.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.True(Vector3.Distance(shown[i].Position, shown[j].Position) > 0.6f * spacing, $"stickmen {i} and {j} overlap");
        if (count > 100) Assert.True(disc < before, $"the gathering ({disc}) is no tighter than the rows ({before})");
        float still = Enumerable.Range(0, shown.Count).Average(i => Vector3.Distance(halfway[i], shown[i].Position));
        float whole = Enumerable.Range(0, shown.Count).Average(i => Vector3.Distance(atWin[i], shown[i].Position));
        Assert.InRange(still, 0.1f * whole, 0.9f * whole);

        // The next level lines them up again.
        s.Crowd.Init();
        Assert.False(s.Crowd.gathering);
    }
}
