/*
 * Plays levels in a test world and checks what reaches the wallet, the best scores, the wardrobe
 * and the pause layer. Each test opens its world through Level, drives it with the autoplay bot,
 * tapped keys or pad states, then reads the scene's components. Input is handed over before a step
 * and has its effect during that step, so every check follows at least one step. What must outlive
 * a world goes through MemoryPreferences, which a test reads directly or passes to a second world.
 */
using FourSides.Engine;

namespace FourSides.Scenes.Tests;

public class ProgressSceneTests
{
    /// <summary>
    /// The seed is fixed at 3, so two worlds opened here differ only in the bot and in what prefs
    /// already holds.
    /// </summary>
    private static TestWorld Level(IPreferences prefs, bool autoplay)
    {
        var t = LevelFixture.Open(3, autoplay: autoplay, preferences: prefs);
        return t;
    }

    /// <summary>
    /// Each tap gets a step of its own; two taps without a step between them would fall into the
    /// same frame.
    /// </summary>
    private static void Tap(TestWorld t, Key key) { t.World.Input.TapKey(key); t.Step(1); }

    [Fact]
    public void A_won_level_pays_into_the_wallet_records_its_best_and_the_next_start_keeps_both()
    {
        var prefs = new MemoryPreferences();
        // A stored best of 1 for level 1 gives the run something to beat. The later check that the
        // score is above 1 makes sure the win really is a new best.
        prefs.SetIntTable(BestScores.Pref, new Dictionary<string, int> { ["1"] = 1 });
        int score;
        using (var t = Level(prefs, autoplay: true))
        {
            var manager = t.World.FindObjectOfType<GameManager>()!;
            int? won = null;
            // Only the first win is kept: ??= leaves won alone if the event fires again.
            manager.levelWon += (_, s) => won ??= s;
            // The limit is 9000 steps, 150 seconds at 60 steps a second. Without a win by then,
            // won stays null and the next line cannot read a score.
            t.StepUntil(() => won != null, 60 * 150);
            score = won!.Value;
            Assert.True(score > 1);
            var progress = t.World.FindObjectOfType<PlayerProgress>()!;
            Assert.Equal(score, progress.wallet.diamonds);
            Assert.Equal(score, prefs.GetInt(Wallet.Pref));
            Assert.True(progress.lastBeaten);
            // The wallet and the preferences are checked right after the win, but the texts on
            // screen get 1.2 seconds to catch up.
            t.RunSeconds(1.2f);
            var best = t.World.FindObjectOfType<BestMark>()!;
            Assert.Equal("BEST " + score, best.txt_best!.Text);
            Assert.True(best.mark!.ActiveSelf, "NEW BEST! is not shown");
            Assert.Equal(score, t.World.FindObjectOfType<WalletReadout>()!.shown);
        }
        // The first world is disposed by now, so the score can only come from prefs. The bot is
        // off so that no new win adds to it.
        using (var t = Level(prefs, autoplay: false))
        {
            t.Step(2);
            Assert.Equal(score, t.World.FindObjectOfType<PlayerProgress>()!.wallet.diamonds);
            Assert.Equal(score, t.World.FindObjectOfType<WalletReadout>()!.shown);
            Assert.Equal(score, t.World.FindObjectOfType<PlayerProgress>()!.bestScores.Of(1));
        }
    }

    [Fact]
    public void The_shop_opens_on_the_start_screen_keeps_the_keys_from_the_run_and_says_when_diamonds_are_missing()
    {
        var prefs = new MemoryPreferences();
        // The purse holds exactly the price of look 1: look 2 is out of reach, and buying look 1
        // must leave 0.
        prefs.SetInt(Wallet.Pref, LeaderLooks.All[1].price);
        using var t = Level(prefs, autoplay: false);
        var shop = t.World.FindObjectOfType<ShopMenu>()!;
        var leader = t.World.FindObjectOfType<PathsVertexManager>()!.stickmanLeader;
        var pause = t.World.FindObjectOfType<PauseMenu>()!;
        t.StepUntil(() => shop.startButton!.IsActiveAndEnabled, 60 * 20);

        Tap(t, Key.Tab);
        Assert.True(shop.IsOpen);
        Assert.False(shop.hudWallet!.ActiveSelf, "the HUD's wallet shows under the shop's own");
        Assert.Equal(0, shop.selected);
        // From look 0, two steps right select look 2, and Space tries to buy it.
        Tap(t, Key.Right);
        Tap(t, Key.Right);
        Tap(t, Key.Space);
        Assert.Equal(ShopResult.NotEnoughDiamonds, shop.lastResult);
        Assert.StartsWith("NOT ENOUGH DIAMONDS: ", shop.txt_message!.Text);
        Assert.Equal(LeaderLooks.All[1].price, shop.progress!.wallet.diamonds);
        // The look tried on shows on the leader while the shop is open.
        Assert.Equal(LeaderLooks.All[2].id, t.World.FindObjectOfType<LeaderOutfit>()!.worn!.id);

        // One step left goes from look 2 to look 1, which the untouched purse can pay for.
        Tap(t, Key.Left);
        Tap(t, Key.Enter);
        Assert.Equal(ShopResult.Bought, shop.lastResult);
        Assert.Equal(0, shop.progress.wallet.diamonds);
        Assert.Equal(LeaderLooks.All[1].id, prefs.GetString(Wardrobe.PrefSkin));
        Assert.Equal(new[] { LeaderLooks.Default, LeaderLooks.All[1].id }, prefs.GetStrings(Wardrobe.PrefOwned));

        Tap(t, Key.Escape);
        Assert.False(shop.IsOpen);
        Assert.True(shop.hudWallet.ActiveSelf);
        Assert.False(pause.IsPaused, "the Esc that closed the shop also paused");
        Assert.False(leader.starMove, "keys in the shop started the run");
        Assert.Equal(LeaderLooks.All[1].id, t.World.FindObjectOfType<LeaderOutfit>()!.worn!.id);
    }

    [Fact]
    public void The_pad_steers_one_side_per_push_and_drives_the_pause_layer_alone()
    {
        using var t = Level(new MemoryPreferences(), autoplay: false);
        var leader = t.World.FindObjectOfType<PathsVertexManager>()!.stickmanLeader;
        var pause = t.World.FindObjectOfType<PauseMenu>()!;
        var gm = t.World.FindObjectOfType<GameManager>()!;
        var mapping = new GamepadMapping();
        // The state is fed again before every step, as a held button would be. One mapping serves
        // all calls, so it sees presses and releases in sequence.
        void Pad(GamepadState s, int frames = 1) { for (int i = 0; i < frames; i++) { mapping.Feed(t.World.Input, s); t.Step(1); } }
        var rest = new GamepadState { Connected = true };
        t.StepUntil(() => t.World.FindObjectOfType<ShopMenu>()!.startButton!.IsActiveAndEnabled, 60 * 20);
        t.Step(60);

        Pad(rest with { A = true });
        Pad(rest, 30);
        Assert.True(leader.starMove, "A did not start the run");

        // A stick held right and wobbling about its push is one swipe; back to the middle and out again is another.
        var side = leader.arrow;
        Pad(rest with { LeftStick = new(0.9f, 0.1f) }, 5);
        // Easing from 0.9 to 0.5 must not count as letting go, or the return to 0.95 would be a
        // second push.
        Pad(rest with { LeftStick = new(0.5f, 0.2f) }, 5);
        Pad(rest with { LeftStick = new(0.95f, -0.1f) }, 5);
        Assert.NotEqual(side, leader.arrow);
        var once = leader.arrow;
        // Letting the stick go must not steer either, so the side is compared again after 40 idle
        // frames.
        Pad(rest, 40);
        Assert.Equal(once, leader.arrow);
        Pad(rest with { DpadLeft = true }, 3);
        Pad(rest, 40);
        Assert.NotEqual(once, leader.arrow);

        Pad(rest with { Start = true });
        Pad(rest);
        Assert.True(pause.IsPaused);
        Pad(rest with { B = true });
        Pad(rest);
        Assert.False(pause.IsPaused);

        // Pause, down to RESTART, A: the level starts again behind the flash.
        int flashes = gm.gameUi!.flashCount;
        // A resting frame after each press makes the next one a new press rather than a hold.
        Pad(rest with { Start = true }); Pad(rest);
        Pad(rest with { DpadDown = true }); Pad(rest);
        Pad(rest with { DpadDown = true }); Pad(rest);
        var focus = t.World.FindObjectOfType<PadFocus>()!;
        // Checked before A is pressed, because A acts on whichever button has the focus.
        Assert.Same(pause.uiPause!.restartButton, focus.buttons[focus.focused]);
        Pad(rest with { A = true }); Pad(rest);
        Assert.False(pause.IsPaused);
        // Resuming would also end the pause; the one extra flash is what tells a restart from it.
        Assert.Equal(flashes + 1, gm.gameUi.flashCount);
    }
}
