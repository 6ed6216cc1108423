using FourSides.Engine;
using FourSides.Scenes.Ui;

namespace FourSides.Scenes.Tests;

public class TutorialHandTests
{
    private static (TestWorld T, TutorialHand Hand, StickmanLeader Leader) Level(int level, IPreferences? prefs = null)
    {
        var t = LevelFixture.Open(4, autoplay: false, preferences: prefs, level: level);
        t.Step(6);
        return (t, t.World.FindObjectOfType<TutorialHand>()!, t.World.FindObjectOfType<StickmanLeader>()!);
    }

    /// <summary>Runs until the hand shows (or <paramref name="seconds"/> pass).</summary>
    private static bool RunUntilShown(TestWorld t, TutorialHand hand, float seconds)
    {
        for (int f = 0; f < seconds * 60 && !hand.Showing; f++) t.Step();
        return hand.Showing;
    }

    [Fact]
    public void On_the_first_level_the_hand_shows_the_way_to_the_best_offer_until_the_first_swipe_and_never_again()
    {
        var (t, hand, leader) = Level(1);
        using (t)
        {
            leader.StartMove(true);
            // (On this seed the first two groups' best gates are on the floor: the hand waits for one that needs a swipe.)
            Assert.True(RunUntilShown(t, hand, 20f), "the hand never showed");
            Assert.NotEqual(leader.arrow, hand.ShowingSide);
            Assert.True(hand.Hand!.GameObject.ActiveSelf && hand.Word!.GameObject.ActiveSelf);
            Assert.Equal("SWIPE", hand.WordText!.Text);

            leader.Turn(hand.ShowingSide, false);
            t.Step(2);
            Assert.False(hand.Showing);
            Assert.False(hand.Hand.GameObject.ActiveSelf);
            Assert.Equal(1, t.World.Services.Preferences.GetInt(TutorialHand.DonePreference, 0));

            // The same data folder: the level again, and the hand stays away.
            var prefs = t.World.Services.Preferences;
            var (t2, hand2, leader2) = Level(1, prefs);
            using (t2)
            {
                leader2.StartMove(true);
                Assert.False(RunUntilShown(t2, hand2, 10f));
            }
        }
    }

    [Fact]
    public void Past_the_first_level_there_is_no_hand()
    {
        var (t, hand, leader) = Level(2);
        using var _ = t;
        leader.StartMove(true);
        Assert.False(RunUntilShown(t, hand, 10f));
    }
}
