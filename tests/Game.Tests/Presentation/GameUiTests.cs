/*
 * Drives the game's interface through a simulated world: progress display, win and lose layers,
 * replay and next-level requests, and the sound and vibration switches. UiFixture builds the
 * layers, optionally with a game manager and audio, and the tests then press buttons or keys and
 * run time forward. A replay or next-level request starts a flash; the layers and the level change
 * at its midpoint, and further requests are dropped until one second after that. Most waits are
 * therefore written as Half plus or minus a margin.
 */
using FourSides.Engine;
using Game.Tests.Crowds;

namespace Game.Tests.Presentation;

public class GameUiTests
{
    /// <summary>
    /// Time from a request to the midpoint of its flash, when the layers switch and the level is
    /// rebuilt.
    /// </summary>
    private const float Half = UiFixture.FlashLength / 2f;

    [Fact]
    public void The_play_layer_reads_the_leader_it_finds_even_one_made_after_it_and_then_its_successor()
    {
        using var t = new TestWorld();
        var f = UiFixture.Build(t, withGameManager: false);
        var first = CrowdFixture.Ready(t); // made after the UI, as when the UI is built before the level

        first.LeaderFollower.distanceTravelled = 50f;
        t.Step();
        Assert.Equal(0.25f, f.Ui.progressionLevel, 3);
        first.Leader.StartMove(true);
        Assert.False(f.Play.slideToPlay!.ActiveSelf);

        // The first leader gone (a rebuilt level), the next one is read and heard instead.
        t.World.Destroy(first.Leader.GameObject);
        var second = CrowdFixture.Ready(t);
        // The first leader's start has already hidden the hint, so it is shown again; hiding it a
        // second time proves that the successor's start is heard.
        f.Play.slideToPlay.SetActive(true);
        second.LeaderFollower.distanceTravelled = 100f;
        t.Step();
        Assert.Equal(0.5f, f.Ui.progressionLevel, 3);
        second.Leader.StartMove(true);
        Assert.False(f.Play.slideToPlay.ActiveSelf);
    }

    [Fact]
    public void Replay_pressed_twice_within_the_guard_gives_one_flash_and_one_rebuild()
    {
        using var t = new TestWorld();
        var f = UiFixture.Build(t, withGameManager: true);
        f.Manager!.Lose(true);
        Assert.True(f.Lose.IsOpen);
        Assert.False(f.Play.slideToPlay!.ActiveSelf);

        GameManager.Score = 5;
        f.Ui.ReplayGame();
        f.Ui.ReplayGame();
        // Stops 0.1 s short of the midpoint; the next wait of 0.15 s ends 0.05 s past it.
        t.RunSeconds(Half - 0.1f);
        Assert.True(f.Lose.IsOpen);      // not switched before the midpoint
        Assert.Equal(5, GameManager.Score);

        t.RunSeconds(0.15f);
        Assert.True(f.FlashImage.Color.A > 0.85f); // dark while the level is rebuilt
        Assert.False(f.Lose.IsOpen);
        Assert.True(f.Play.IsOpen);
        Assert.True(f.Play.slideToPlay.ActiveSelf);
        Assert.Equal(0, GameManager.Score);  // the replay reset the score
        Assert.True(GameManager.GameStart);

        // Still inside L/2 + 1 s: a new request is dropped.
        GameManager.Score = 5;
        // That makes Half + 0.85 s since the first press, inside the guard. The score of 5 is a
        // marker: an accepted replay would reset it to 0.
        t.RunSeconds(0.8f);
        f.Ui.ReplayGame();
        t.RunSeconds(Half + 0.2f);
        Assert.Equal(5, GameManager.Score);
        Assert.Equal(1, f.Ui.flashCount);
        Assert.False(f.FlashImage.Enabled);

        // Once the guard has cleared, the next press flashes again.
        f.Ui.ReplayGame();
        t.RunSeconds(Half + 0.05f);
        Assert.Equal(0, GameManager.Score);
        Assert.Equal(2, f.Ui.flashCount);
    }

    [Fact]
    public void Level_labels_show_the_level_and_the_next_and_next_level_advances_once()
    {
        using var t = new TestWorld();
        // Winning asks for a sound named Win that this setup lacks, so the warning is declared in
        // advance.
        t.Expect("Sound: Win not found!", LogKind.Warning);
        var f = UiFixture.Build(t, withGameManager: true);
        GameManager.Level = 7;
        Assert.Equal("7", f.Play.txt_currentLevelTMP!.Text);
        Assert.Equal("8", f.Play.txt_nextLevelTMP!.Text);

        f.Manager!.Win(2);
        Assert.True(f.Win.IsOpen);
        f.Ui.NextGameLevel();
        t.Step(3);
        // Three frames later the guard is still active, so the level goes from 7 to 8 and not to
        // 9.
        f.Ui.NextGameLevel();
        t.RunSeconds(Half + 1.2f);
        Assert.Equal(8, GameManager.Level);
        Assert.Equal("8", f.Play.txt_currentLevelTMP.Text);
        Assert.Equal("9", f.Play.txt_nextLevelTMP.Text);
        Assert.False(f.Win.IsOpen);
        Assert.True(f.Play.IsOpen);
    }

    [Fact]
    public void A_missing_game_manager_still_switches_layers()
    {
        using var t = new TestWorld();
        var f = UiFixture.Build(t, withGameManager: false);
        f.Ui.ShowScore();
        f.Ui.ShowLose();
        Assert.True(f.Win.IsOpen);
        Assert.True(f.Lose.IsOpen);

        f.Ui.NextGameLevel();
        // The switch back to the play layer still waits for the midpoint without a manager; there
        // is simply no level to advance.
        t.RunSeconds(Half + 0.05f);
        Assert.True(f.Play.IsOpen);
        Assert.False(f.Win.IsOpen);
        Assert.False(f.Lose.IsOpen);
        Assert.True(f.Play.slideToPlay!.ActiveSelf);
        Assert.Empty(t.Log.Of(LogKind.Error));
    }

    public enum Press { Pointer, Enter }

    [Theory]
    [InlineData(true, Press.Pointer)]
    [InlineData(true, Press.Enter)]
    [InlineData(false, Press.Pointer)]
    [InlineData(false, Press.Enter)]
    public void The_open_layers_main_button_works_with_pointer_and_enter(bool won, Press press)
    {
        using var t = new TestWorld();
        t.Expect("Sound: Win not found!", LogKind.Warning);
        var f = UiFixture.Build(t, withGameManager: true);
        int level = GameManager.Level;
        if (won) f.Manager!.Win(1); else f.Manager!.Lose(true);
        var button = won ? f.Win.nextButton! : f.Lose.replayButton!;

        if (press == Press.Pointer) UiFixture.Click(t, button);
        else { t.World.Input.TapKey(Key.Enter); t.Step(); }

        Assert.Equal(1, f.Ui.flashCount);
        t.RunSeconds(Half + 0.05f);
        // Winning leads to the next level, while losing replays the same one.
        Assert.Equal(won ? level + 1 : level, GameManager.Level);
        Assert.True(GameManager.GameStart);
        Assert.True(f.Play.IsOpen);

        // With only the play layer open, Enter has no button to press.
        t.RunSeconds(1.1f);
        t.World.Input.TapKey(Key.Enter);
        t.Step();
        Assert.Equal(1, f.Ui.flashCount);
    }

    [Fact]
    public void Sound_and_vibration_toggles_flip_the_switches()
    {
        using var t = new TestWorld();
        var f = UiFixture.Build(t, withGameManager: true, withAudio: true);
        Assert.True(f.Audio!.soundEnabled);
        Assert.True(GameManager.IsVibration);

        t.World.Input.TapKey(Key.M);
        t.Step();
        Assert.False(f.Audio.soundEnabled);
        UiFixture.Click(t, f.Play.soundButton!);
        Assert.True(f.Audio.soundEnabled);

        UiFixture.Click(t, f.Play.vibrationButton!);
        Assert.False(GameManager.IsVibration);
        // The default passed is 1, so reading 0 proves that the switch was stored and not merely
        // changed in memory.
        Assert.Equal(0, t.World.Services.Preferences.GetInt("vibration", 1));
    }
}
