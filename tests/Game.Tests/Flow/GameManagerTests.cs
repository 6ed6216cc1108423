/*
 * Checks GameManager's saved preferences, level outcomes, score count-up and pause, and the
 * hand-stepped simulation of PhysicsManager. Each test makes its own TestWorld, builds the
 * component in it, and reads the result from static members such as Level, Score and GameStart, or
 * from preferences.json in that world's data folder. A test that needs stored values writes the
 * file before building, because the values are checked right after the build with no frame
 * between. Tests that win or lose a level step one frame first, which is when the level is
 * running.
 */
using System.Text.Json;
using FourSides.Engine;
using Game.Tests.Paths;

namespace Game.Tests.Flow;

public class GameManagerTests
{
    private static string PrefsFile(TestWorld t) => System.IO.Path.Combine(t.DataPath, "preferences.json");

    /// <summary>
    /// Parses the file again on each call, so it shows what is on disk at that moment. A missing
    /// file, a missing "values" object or a value that is not a whole number throws and fails the
    /// test, so calling it right after a build also proves that the file was already written.
    /// </summary>
    private static Dictionary<string, int> StoredValues(TestWorld t)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(PrefsFile(t)));
        return doc.RootElement.GetProperty("values").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }

    /// <summary>
    /// No file exists in a new world, so the level of 1 and the vibration of 1 found on disk can
    /// only come from the defaults being written back. The range for changeCharacter includes both
    /// ends, 0 and 9.
    /// </summary>
    [Fact]
    public void First_launch_uses_defaults_and_writes_level_and_vibration_but_not_score()
    {
        using var t = new TestWorld();
        t.Build("GameManager", go => go.AddComponent<GameManager>());

        Assert.Equal(1, GameManager.Level);
        Assert.Equal(0, GameManager.Score);
        Assert.True(GameManager.IsVibration);
        Assert.InRange(GameManager.instant.changeCharacter, 0, 9);
        Assert.Equal(60, Time.targetFrameRate);
        var stored = StoredValues(t);
        Assert.Equal(1, stored["level"]);
        Assert.Equal(1, stored["vibration"]);
        Assert.False(stored.ContainsKey("score"));
    }

    /// <summary>
    /// A stored 2 is the telling case: it reads as off and is written back as 0, so the file holds
    /// only 0 or 1 after loading. Level 7 differs from the default of 1, which proves the file was
    /// read and not replaced by defaults.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(2, false, 0)]
    public void Only_a_stored_one_means_vibration_on(int stored, bool on, int writtenBack)
    {
        using var t = new TestWorld();
        File.WriteAllText(PrefsFile(t), $"{{\"version\":1,\"values\":{{\"level\":7,\"vibration\":{stored}}}}}");
        t.Build("GameManager", go => go.AddComponent<GameManager>());

        Assert.Equal(on, GameManager.IsVibration);
        Assert.Equal(7, GameManager.Level);
        Assert.Equal(writtenBack, StoredValues(t)["vibration"]);
    }

    /// <summary>
    /// The broken file must survive under a name starting with preferences.json.bad-, exactly once,
    /// so a player's data can still be recovered after defaults take over. The log count of 1
    /// guards against the same failure being reported again for each value read.
    /// </summary>
    [Fact]
    public void An_unreadable_preferences_file_gives_defaults_keeps_the_old_file_and_logs_once()
    {
        using var t = new TestWorld();
        t.Expect("Preferences file", LogKind.Warning);
        File.WriteAllText(PrefsFile(t), "{ not json");
        t.Build("GameManager", go => go.AddComponent<GameManager>());

        Assert.Equal(1, GameManager.Level);
        Assert.True(GameManager.IsVibration);
        Assert.Single(Directory.GetFiles(t.DataPath, "preferences.json.bad-*"));
        Assert.Equal(1, t.Log.Count("could not be read"));
    }

    /// <summary>
    /// Two advances from the default level 1 give 3, in memory and then in a second world that
    /// starts from a copy of the file.
    /// </summary>
    [Fact]
    public void The_next_level_is_saved_and_read_by_the_next_run()
    {
        using (var t = new TestWorld())
        {
            t.Build("GameManager", go => go.AddComponent<GameManager>());
            t.Step();
            GameManager.instant.NextLevel();
            GameManager.instant.NextLevel();
            Assert.Equal(3, GameManager.Level);

            // The first world is still open here, so the copied file holds level 3 only if
            // NextLevel itself saved it; saving on disposal would be too late. The copy must also
            // come before the build, which loads it.
            using var again = new TestWorld();
            File.Copy(PrefsFile(t), PrefsFile(again));
            again.Build("GameManager", go => go.AddComponent<GameManager>());
            Assert.Equal(3, GameManager.Level);
        }
    }

    /// <summary>
    /// Adding one to int.MaxValue would overflow to a negative level, so NextLevel has to hold the
    /// number where it is.
    /// </summary>
    [Fact]
    public void The_last_level_number_stays_after_a_win_instead_of_wrapping()
    {
        using var t = new TestWorld();
        t.Build("GameManager", go => go.AddComponent<GameManager>());
        t.Step();
        GameManager.Level = int.MaxValue;
        GameManager.instant.NextLevel();
        Assert.Equal(int.MaxValue, GameManager.Level);
    }

    /// <summary>
    /// With the win first, the later Lose(true) and Win(4) must do nothing: one win, no loss. With
    /// the loss first, the counts swap. In both orders changeCharacter rises by exactly one, so the
    /// ignored calls may not advance it either.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_outcome_of_a_level_decides(bool winFirst)
    {
        using var t = new TestWorld();
        t.Expect("Sound: Win not found!", LogKind.Warning);
        var gm = t.Build("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;
        t.Step();
        Assert.True(GameManager.GameStart);
        int wins = 0, losses = 0;
        gm.levelWon += (_, _) => wins++;
        gm.levelLost += () => losses++;
        int skin = gm.changeCharacter;

        if (winFirst) { gm.Win(2); gm.Lose(true); gm.Win(4); }
        else { gm.Lose(true); gm.Win(2); gm.Lose(true); }

        Assert.False(GameManager.GameStart);
        Assert.False(GameManager.LevelEvenStart);
        Assert.Equal(winFirst ? 1 : 0, wins);
        Assert.Equal(winFirst ? 0 : 1, losses);
        Assert.Equal(skin + 1, gm.changeCharacter);
    }

    /// <summary>
    /// A score of 40 and Win(3) give 40 * 3 = 120, which is both the value passed to levelWon and
    /// the number the count ends on.
    /// </summary>
    [Fact]
    public void A_win_counts_the_score_up_over_one_second_ending_exactly_on_the_product()
    {
        using var t = new TestWorld();
        t.Expect("Sound: Win not found!", LogKind.Warning);
        var gm = t.Build("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;
        t.Step();
        GameManager.Score = 40;
        int reported = -1;
        gm.levelWon += (_, s) => reported = s;

        gm.Win(3);
        // Entry 0 is taken before any frame, so the index of an entry is the number of frames
        // since the win. First reaching 120 at index 58 to 61 is therefore one second at 60 frames
        // a second, and the 70 steps leave some frames to show that it stays there. A value
        // between 60 and 100 rules out a single jump.
        var shown = new List<int> { GameManager.Score };
        for (int i = 0; i < 70; i++) { t.Step(); shown.Add(GameManager.Score); }

        Assert.Equal(120, reported);
        Assert.Equal(120, shown[^1]);
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second >= p.First), "the count never goes down");
        Assert.InRange(shown[0], 40, 42);
        Assert.Contains(shown, v => v > 60 && v < 100);
        int firstAtTarget = shown.IndexOf(120);
        Assert.InRange(firstAtTarget, 58, 61);
    }

    /// <summary>
    /// The win's count is stopped about a third of the way through. The 60 further frames run past
    /// the point where it would have finished, so a count left running would overwrite the zero and
    /// fail the check.
    /// </summary>
    [Fact]
    public void A_next_level_during_the_count_up_starts_from_zero()
    {
        using var t = new TestWorld();
        t.Expect("Sound: Win not found!", LogKind.Warning);
        var gm = t.Build("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;
        t.Step();
        GameManager.Score = 40;
        gm.Win(3);
        t.Step(20);
        gm.NextLevel();
        t.Step(60);
        Assert.Equal(0, GameManager.Score);
    }

    /// <summary>
    /// The product 0 * 5 is 0, and 70 frames cover the whole count-up, so no step of it may show
    /// another number.
    /// </summary>
    [Fact]
    public void A_win_with_no_score_keeps_zero()
    {
        using var t = new TestWorld();
        t.Expect("Sound: Win not found!", LogKind.Warning);
        var gm = t.Build("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;
        t.Step();
        gm.Win(5);
        t.Step(70);
        Assert.Equal(0, GameManager.Score);
        Assert.False(GameManager.LevelEvenStart);
    }

    [Fact]
    public void Pause_twice_restores_the_time_scale()
    {
        using var t = new TestWorld();
        var gm = t.Build("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;
        gm.Pause();
        Assert.Equal(0f, Time.timeScale);
        Assert.True(GameManager.GamePause);
        gm.Pause();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(GameManager.GamePause);
    }

    /// <summary>
    /// Losing first clears GameStart, so the replay has to set it again while keeping level 1.
    /// NextLevel is then called with no outcome in between, and must still advance and leave the
    /// level running.
    /// </summary>
    [Fact]
    public void A_replay_or_next_level_starts_a_running_level_and_resets_the_score()
    {
        using var t = new TestWorld();
        var gm = t.Build("GameManager", go => go.AddComponent<GameManager>()).GetComponent<GameManager>()!;
        t.Step();
        GameManager.Score = 30;
        gm.Lose(true);
        Assert.False(GameManager.GameStart);

        gm.ReplayLevel();
        Assert.True(GameManager.GameStart);
        Assert.True(GameManager.LevelEvenStart);
        Assert.Equal(0, GameManager.Score);
        Assert.Equal(1, GameManager.Level);

        gm.NextLevel();
        Assert.Equal(2, GameManager.Level);
        Assert.True(GameManager.GameStart);
    }

    [Fact]
    public void PhysicsManager_runs_the_simulation_at_half_speed_when_stepped_by_hand()
    {
        using var t = new TestWorld();
        // Automatic stepping is off, so the steps counted below come from PhysicsManager alone.
        // Its timer may be left with at most half a fixed step either way; the extra 1e-5 absorbs
        // float rounding.
        t.World.Physics.AutoSimulation = false;
        var pm = t.Build("Physics", go => go.AddComponent<PhysicsManager>()).GetComponent<PhysicsManager>()!;
        int before = t.World.Physics.StepCount;
        t.RunSeconds(1f);
        // 50 fixed steps of frame time give 50 half steps.
        Assert.InRange(t.World.Physics.StepCount - before, 49, 51);
        Assert.InRange(pm.timer, -0.5f * Time.fixedDeltaTime - 1e-5f, 0.5f * Time.fixedDeltaTime);
    }
}
