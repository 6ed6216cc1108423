/*
 * Plays a level to each of its outcomes and reads the layer shown at the end. The win is left to
 * the bot, while the loss is forced by turning one of the level's own gates against the crowd.
 * Both tests start from Level, whose world the caller disposes.
 */
using FourSides.Engine;

namespace FourSides.Scenes.Tests;

public class OutcomeLayerTests
{
    private static (TestWorld T, GameManager Manager) Level()
    {
        var t = LevelFixture.Open(3, autoplay: true);
        return (t, t.World.FindObjectOfType<GameManager>()!);
    }

    [Fact]
    public void A_win_shows_its_multiplier_beside_the_score_with_confetti()
    {
        var (t, manager) = Level();
        using var _ = t;
        int? won = null;
        // The first multiplier reported is kept; a later call does not replace it.
        manager.levelWon += (multiplier, _) => won ??= multiplier;
        // Gives the bot at most 9000 frames and stops at the win.
        for (int frame = 0; frame < 60 * 150 && won == null; frame++) t.Step(1);

        Assert.NotNull(won);
        var win = manager.gameUi!.uiWin!;
        Assert.True(win.IsOpen);
        Assert.Equal("x" + won.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), win.txt_multiplier!.Text);
        Assert.True(win.confetti!.isPlaying);
    }

    [Fact]
    public void A_loss_shows_what_stopped_the_crowd_and_how_far_the_level_got()
    {
        var (t, manager) = Level();
        using var _ = t;
        var leader = t.World.FindObjectOfType<PathsVertexManager>()!.stickmanLeader;
        for (int frame = 0; frame < 60 * 10 && !leader.starMove; frame++) t.Step(1);
        t.RunSeconds(3f);
        Assert.True(leader.starMove, "the run did not start");

        // A gate of x0 right at the leader empties the crowd.
        var gate = t.World.FindObjectsOfType<MultXTypeValue>().First(g => !g.used);
        gate.operation = MultXTypeValue.OperationType.mul;
        gate.value = 0;
        // Called after both fields are changed and before the gate is applied, so it works from
        // the new values.
        gate.SetValue();
        gate.Transform.Position = leader.Transform.Position;
        gate.Apply(leader);
        t.Step(1);

        var lose = manager.gameUi!.uiLose!;
        Assert.True(lose.IsOpen);
        Assert.Equal("STOPPED BY THE GATE x0", lose.txt_cause!.Text);
        Assert.Matches(@"^\d{1,3}% OF THE LEVEL DONE$", lose.txt_progress!.Text);
        // Three seconds of running must show as some progress, but no more than half the level.
        Assert.InRange(lose.progressBar!.value, 0.01f, 0.5f);
    }
}
