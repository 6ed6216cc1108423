using FourSides.Engine;

namespace FourSides.Scenes.Tests;

public class FeedbackTests
{
    [Fact]
    public void Play_answers_gates_walls_and_fights_from_pools_that_do_not_grow()
    {
        using var t = LevelFixture.Open(3, autoplay: true);
        var feedback = t.World.FindObjectOfType<GameFeedback>()!;
        Assert.NotNull(feedback);
        int pooled = feedback.Transform.ChildCount;

        // The first gate: its own label floats up from the crowd, in the colour of a gain or a loss, and a copy
        // of the gate pops where it stood.
        MultXTypeValue? gate = null;
        t.Host.RunUntil(w => (gate = w.Registry<MultXTypeValue>().FirstOrDefault(g => g.used)) != null || w.Time.Time > 60);
        Assert.NotNull(gate);
        t.Step(1);
        var number = t.World.Registry<FloatingNumber>().Single(n => n.isShowing);
        Assert.Equal(MultXTypeValue.Label(gate!.operation, gate.value), number.label!.Text);
        // A pill of the colour of a gain or a loss, and a badge whose chevron says which without the colour.
        Assert.Equal(gate.isPositive ? feedback.positiveColor.G : feedback.negativeColor.G, number.label.Background.G);
        Assert.Equal(gate.isPositive ? FloatingNumber.GainMark : FloatingNumber.LossMark, number.badge!.Text);
        Assert.True(number.label.OnTop && number.label.Color.A >= CrowdCountLabel.OpaqueAlpha, "the pop-up is not drawn opaque over the scene");
        Assert.Single(t.World.Registry<GatePop>(), p => p.GameObject.ActiveSelf);
        var leader = feedback.crowd!.stickmanLeader!;
        float height = HeightOver(number.Transform.Position, leader);
        t.Step(20);
        Assert.True(HeightOver(number.Transform.Position, leader) > height + 0.5f, $"the number does not rise: {height} then {HeightOver(number.Transform.Position, leader)}");
        double shown = number.shownAt;
        t.RunSeconds(1.2f);
        Assert.True(!number.isShowing || number.shownAt > shown, "the number does not go when its time is up");

        // The first wall: the camera shakes and a puff in the crowd's colour bursts where the crowd meets it.
        var shake = t.World.FindObjectOfType<CameraShake>()!;
        t.Host.RunUntil(w => w.Registry<WallObstacleObj>().Any(x => x.triggered) || w.Time.Time > 120);
        Assert.True(shake.isShaking);
        t.Step(1);
        var crowdColor = feedback.crowd!.crowdRows.SelectMany(r => r).First().GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.Color;
        Assert.Contains(t.World.Registry<ParticleEffect>(), p => p.Transform.Parent == feedback.Transform && p.ParticleCount > 0 && p.Palette[0] == crowdColor);

        // A fight: puffs where an enemy and a stickman cancel.
        t.Host.RunUntil(w => w.Registry<EnemyCrowd>().Any(e => e.leaderInside) || w.Time.Time > 200);
        var fight = t.World.Registry<EnemyCrowd>().First(e => e.leaderInside);
        int enemies = fight.enemyList.Count;
        t.Host.RunUntil(w => fight.enemyList.Count < enemies || w.Time.Time > 220);
        Assert.Contains(t.World.Registry<ParticleEffect>(), p => p.Transform.Parent == feedback.Transform && p.ParticleCount > 0);
        // Beaten, the group's stickmen join the crowd with a "+N" of a gain.
        EnemyCrowd? beaten = null;
        t.Host.RunUntil(w => (beaten = w.Registry<EnemyCrowd>().FirstOrDefault(e => e.beaten)) != null || w.Time.Time > 400);
        Assert.NotNull(beaten);
        t.Step(1);
        Assert.Contains(t.World.Registry<FloatingNumber>(), n => n.isShowing && n.isGain && n.label!.Text == "+" + beaten!.spawnCount);

        Assert.Equal(pooled, feedback.Transform.ChildCount);
        Assert.Empty(t.Log.Of(LogKind.Error));
    }

    [Fact]
    public void A_win_counts_its_diamonds_with_ticks_and_pops_the_score_when_the_count_is_done()
    {
        var audio = new SilentAudio();
        using var t = LevelFixture.Open(3, autoplay: true, setUp: w => w.World.Services.Audio = audio);
        var manager = t.World.FindObjectOfType<GameManager>()!;
        int won = -1;
        manager.levelWon += (_, score) => won = score;
        t.Host.RunUntil(w => won >= 0 || w.Time.Time > 240);
        Assert.True(won > 0, "the bot did not win the first level with a score");
        var count = t.World.FindObjectOfType<ScoreCountFeedback>()!;
        var pop = count.pop!;
        Assert.True(count.counting);
        Assert.Equal(0, pop.playCount);
        int ticksBefore = Ticks(audio);
        t.RunSeconds(1.2f);
        Assert.False(count.counting);
        Assert.Equal(won.ToString(System.Globalization.CultureInfo.InvariantCulture), count.scoreText!.Text);
        Assert.Equal(1, pop.playCount);
        // A second of counting at one tick per 0.06 s at most.
        Assert.InRange(Ticks(audio) - ticksBefore, 5, 17);
    }

    private static int Ticks(SilentAudio audio) => audio.Played.Count(p => p.Clip.Contains("Tick", StringComparison.Ordinal));

    /// <summary>
    /// Projects the offset from the leader on to the leader's up, so running forward along the
    /// track doesn't count as rising.
    /// </summary>
    private static float HeightOver(System.Numerics.Vector3 p, StickmanLeader leader) =>
        System.Numerics.Vector3.Dot(p - leader.Transform.Position, leader.Transform.Up);
}
