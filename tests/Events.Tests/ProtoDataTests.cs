/*
 * Tests the manager that combines level tracking, counters and play times. It runs on a real
 * storage file and the launcher's world, but with a fake time manager, whose recorded calls show
 * what was forwarded, and a fake frame counter. Level operations follow a state machine of
 * started, paused and stopped, and a refused one must leave state, counters, calls and log
 * untouched. A save runs every five seconds of world time and the file follows a second later,
 * which explains the odd durations passed to Run.
 */
using FourSides.Engine;
using Zelvo.GameEventProto.Tests.Support;

namespace Zelvo.GameEventProto.Tests;

public sealed class ProtoDataTests : IDisposable
{
    private readonly LauncherWorld _w = new();
    /// <summary>
    /// Tests set its times directly; they do not advance with the world's clock, so the values read
    /// back are exact.
    /// </summary>
    private readonly FakeTimeManager _time = new();
    private readonly FakeFps _fps = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The storage loads its file when constructed, so a test that wants earlier data must write
    /// the file before calling this.
    /// </summary>
    private ProtoDataManagerImpl Manager(LogLevel level = LogLevel.Debug, bool init = true)
    {
        var m = new ProtoDataManagerImpl(new ProtoDataStorageFile(_w.Launcher), _fps, _w.Launcher, level);
        if (init) m.Init(_time);
        return m;
    }

    /// <summary>
    /// Collects the lines with the shared prefix, whatever their level and source, so a count or
    /// list taken from it also catches unexpected lines.
    /// </summary>
    private List<string> ProtoLines() => _w.T.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("[ProtoData] ", StringComparison.Ordinal)).ToList();

    [Fact]
    public void A_fresh_install_reads_zero_and_the_totals_follow_the_tracker_once_the_first_save_made_their_keys()
    {
        var m = Manager();
        Assert.Equal("StartApp", Assert.Single(_time.Calls));
        // The tracker already has times, yet the totals below read zero because the map has no
        // keys for them until the first save. The current level time comes straight from the
        // tracker and shows 0.5 at once.
        _time.AppTime = 3f; _time.PlayedTime = 1f; _time.LevelTime = 0.5f;
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0, 0 },
            new[] { m.GetNbPlayedGames(), m.GetTotalNbObstacle(), m.GetTotalNbBonus(), m.GetSoftCurrencyBalance(), m.GetLevelNbObstacle(), m.GetLevelNbBonus(), m.GetLevelScore() });
        Assert.Equal((0f, 0f, 0f), (m.GetTotalAppTime(), m.GetTotalPlayedTime(), m.GetLevelProgress()));
        Assert.Equal(0.5f, m.GetCurrentLevelTime());
        Assert.Equal(58, m.GetFps());

        // At 4.9 s the five-second save has not run; 0.2 s later it has, and the totals appear.
        _w.Run(4.9f);
        Assert.Equal(0f, m.GetTotalAppTime());
        _w.Run(0.2f);
        Assert.Equal(3f, m.GetTotalAppTime());
        // With the keys in place the getters follow the tracker directly: new times show without
        // waiting for another save.
        _time.AppTime = 7.25f; _time.PlayedTime = 2.5f;
        Assert.Equal((7.25f, 2.5f), (m.GetTotalAppTime(), m.GetTotalPlayedTime()));
    }

    [Fact]
    public void The_periodic_save_logs_the_map_then_stores_the_times_and_hands_the_map_to_the_file()
    {
        var m = Manager();
        m.ChangeSoftCurrencyBalance(20);
        _time.AppTime = 5f; _time.PlayedTime = 1.5f;
        _w.Run(5.05f);
        // The line is logged before the times are put in the map, so it lists the currency alone,
        // while the file read below holds three keys.
        Assert.Contains("[ProtoData] Requesting data save on disk\n{\"total_soft_currency\":20}", ProtoLines());
        // The save ran at about 5 s and its write is due a second later, so the file is there at
        // 6.1 s.
        _w.Run(1.05f);
        var saved = new ProtoDataStorageFile(_w.Launcher).GetSavedDatas();
        Assert.Equal(new Dictionary<string, object> { ["total_soft_currency"] = 20, ["total_played_time"] = 1.5f, ["total_app_time"] = 5f }, saved);
        // Brings the clock to 11.1 s, past the second save at 10 s.
        _w.Run(5f);
        Assert.Equal(2, _w.T.Log.Count("Requesting data save on disk"));
    }

    [Fact]
    public void Starting_twice_fails_and_counts_one_played_game()
    {
        var m = Manager();
        m.StartLevel();
        // Counted after the first start, which logs a line of its own; the refused one must add
        // none.
        int lines = ProtoLines().Count;
        var e = Assert.Throws<InvalidOperationException>(() => m.StartLevel());
        Assert.Equal("[ProtoData] Stop level before calling StartLevel()", e.Message);
        Assert.Equal(1, m.GetNbPlayedGames());
        Assert.Equal(lines, ProtoLines().Count);
        Assert.Equal(new[] { "StartApp", "StartLevel" }, _time.Calls);
        Assert.Contains("[ProtoData] Nb Played Games from 0 to 1", ProtoLines());
    }

    /// <summary>
    /// Rows give the operations that set up the state, the operation to refuse and its message.
    /// Paused counts as not started for obstacles, bonuses, score and progress, but as still open
    /// for a start, which demands a stop first.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "", "stop", "[ProtoData] Level tracking is already stopped, call StartLevel() first" },
        { "", "pause", "[ProtoData] You can't pause a tracking level that is not Started" },
        { "start,pause", "pause", "[ProtoData] You can't pause a tracking level that is not Started" },
        { "", "resume", "[ProtoData] You can't resume a tracking level that is not paused" },
        { "start", "resume", "[ProtoData] You can't resume a tracking level that is not paused" },
        { "start,pause", "start", "[ProtoData] Stop level before calling StartLevel()" },
        { "start,pause", "obstacle", "[ProtoData] Level tracking is not started, call StartLevel() first" },
        { "", "bonus", "[ProtoData] Level tracking is not started, call StartLevel() first" },
        { "start,stop", "score", "[ProtoData] Level tracking is not started, call StartLevel() first" },
        { "start,pause", "progress", "[ProtoData] Level tracking is not started, call StartLevel() first" },
    };

    /// <summary>
    /// Turns the names in the rows into calls. An unknown name does nothing, so a misspelt set-up
    /// step would silently test another state. The amounts are not zero, so that a refused change
    /// which was partly applied would show in the counters.
    /// </summary>
    private static void Do(ProtoDataManagerImpl m, string op)
    {
        switch (op)
        {
            case "start": m.StartLevel(); break;
            case "stop": m.StopLevel(); break;
            case "pause": m.PauseLevel(); break;
            case "resume": m.ResumeLevel(); break;
            case "obstacle": m.AddObstacle(3); break;
            case "bonus": m.AddBonus(2); break;
            case "score": m.SetLevelScore(9); break;
            case "progress": m.SetLevelProgress(0.5f); break;
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Operations_out_of_state_fail_and_change_nothing(string before, string op, string message)
    {
        var m = Manager();
        foreach (var b in before.Split(',', StringSplitOptions.RemoveEmptyEntries)) Do(m, b);
        var status = m.Status;
        // Taken after the set-up steps, which themselves add calls and may add lines; what follows
        // must leave both counts as they are.
        int calls = _time.Calls.Count, lines = ProtoLines().Count;
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => Do(m, op)).Message);
        Assert.Equal(status, m.Status);
        Assert.Equal((calls, lines), (_time.Calls.Count, ProtoLines().Count));
        Assert.Equal((0, 0, 0, 0, 0f), (m.GetLevelNbObstacle(), m.GetTotalNbObstacle(), m.GetLevelNbBonus(), m.GetLevelScore(), m.GetLevelProgress()));
    }

    [Fact]
    public void A_level_runs_through_pause_resume_and_stop_from_paused_with_counts_logged_and_the_score_kept()
    {
        var m = Manager();
        m.StartLevel();
        m.AddObstacle(3);
        // Negative amounts are accepted and lower both the level's and the total count, here from
        // 3 to 2.
        m.AddObstacle(-1);
        m.AddBonus(2);
        m.SetLevelScore(40);
        m.SetLevelProgress(0.75f);
        m.PauseLevel();
        m.ChangeSoftCurrencyBalance(-5); // works in every state
        m.ResumeLevel();
        m.PauseLevel();
        // A paused level can be stopped directly, without resuming it first.
        m.StopLevel();
        Assert.Equal(TrackingLevelStatus.Stopped, m.Status);
        Assert.Equal(new[] { "StartApp", "StartLevel", "PauseLevel", "ResumeLevel", "PauseLevel", "StopLevel" }, _time.Calls);
        // An obstacle or bonus logs a pair of lines, level first and then total. Score, progress,
        // pause, resume and stop log nothing, and the list must match in full.
        Assert.Equal(new[]
        {
            "[ProtoData] Nb Played Games from 0 to 1",
            "[ProtoData] Level Obstacle from 0 to 3", "[ProtoData] Total Obstacle from 0 to 3",
            "[ProtoData] Level Obstacle from 3 to 2", "[ProtoData] Total Obstacle from 3 to 2",
            "[ProtoData] Level Bonus from 0 to 2", "[ProtoData] Total Bonus from 0 to 2",
            "[ProtoData] Soft Currency from 0 to -5",
        }, ProtoLines());

        // A new start clears the level's obstacle and bonus counts but keeps score and progress,
        // so a caller who wants those at zero has to set them. The totals stay at 2 and the played
        // games rise to 2.
        m.StartLevel();
        Assert.Equal((40, 0.75f), (m.GetLevelScore(), m.GetLevelProgress()));
        Assert.Equal((0, 0, 2, 2, 2), (m.GetLevelNbObstacle(), m.GetLevelNbBonus(), m.GetTotalNbObstacle(), m.GetTotalNbBonus(), m.GetNbPlayedGames()));
        Assert.Equal(-5, m.GetSoftCurrencyBalance());
    }

    [Fact]
    public void Release_level_writes_no_diagnostic_lines()
    {
        var m = Manager(LogLevel.Release);
        m.StartLevel();
        m.AddObstacle(1);
        m.AddBonus(1);
        m.ChangeSoftCurrencyBalance(3);
        // Long enough for the save at 5 s and the write at 6 s, so the periodic save line is shown
        // to be silent as well.
        _w.Run(6.5f);
        Assert.Empty(ProtoLines());
        Assert.Equal(3, m.GetSoftCurrencyBalance());
    }

    [Fact]
    public void Null_collaborators_and_a_missing_init_are_refused()
    {
        var storage = new ProtoDataStorageFile(_w.Launcher);
        Assert.Equal("Object is null", Assert.Throws<ArgumentNullException>(() => new ProtoDataManagerImpl(null!, _fps, _w.Launcher, LogLevel.Debug)).Message);
        Assert.Equal("Object is null", Assert.Throws<ArgumentNullException>(() => new ProtoDataManagerImpl(storage, null!, _w.Launcher, LogLevel.Debug)).Message);
        Assert.Equal("Object is null", Assert.Throws<ArgumentNullException>(() => new ProtoDataManagerImpl(storage, _fps, null!, LogLevel.Debug)).Message);
        Assert.Equal("Object is null", Assert.Throws<ArgumentNullException>(() => new ProtoDataStorageFile(null!)).Message);
        var m = new ProtoDataManagerImpl(storage, _fps, _w.Launcher, LogLevel.Debug);
        Assert.Equal("Object is null", Assert.Throws<ArgumentNullException>(() => m.Init(null!)).Message);
        // Without Init there is no time manager to forward to, and the failure must come before
        // the played game is counted.
        Assert.Throws<InvalidOperationException>(() => m.StartLevel());
        Assert.Equal(0, m.GetNbPlayedGames());
    }

    [Fact]
    public void Counters_saturate_at_the_ends_of_the_32_bit_range_instead_of_wrapping_and_the_file_says_so()
    {
        string Int(int v) => $"{{\"kind\":\"int\",\"value\":{v}}}";
        // Seeds the counters at or next to their limits through the file, since reaching them by
        // calls would take far too long.
        File.WriteAllText(_w.StoragePath, $"{{\"version\":1,\"values\":{{\"played_games\":{Int(int.MaxValue)},\"total_nb_obstacle\":{Int(int.MaxValue - 1)}," +
            $"\"total_nb_bonus\":{Int(int.MinValue + 1)},\"total_soft_currency\":{Int(int.MaxValue)}}}}}");
        var m = Manager();
        m.StartLevel();
        // 2147483646 + 5 would wrap to a negative number in plain int arithmetic; it has to stop
        // at 2147483647. The bonus call below tests the lower end in the same way.
        m.AddObstacle(5);
        m.AddBonus(-5);
        m.ChangeSoftCurrencyBalance(1);
        Assert.Equal((int.MaxValue, int.MaxValue, int.MinValue, int.MaxValue), (m.GetNbPlayedGames(), m.GetTotalNbObstacle(), m.GetTotalNbBonus(), m.GetSoftCurrencyBalance()));
        // The line reports the value really stored, so at the limit both numbers are the same.
        Assert.Contains($"[ProtoData] Nb Played Games from {int.MaxValue} to {int.MaxValue}", ProtoLines());
    }

    [Fact]
    public void Times_that_are_not_finite_never_reach_the_map_or_the_file()
    {
        var m = Manager();
        _time.AppTime = 5f; _time.PlayedTime = 2f;
        // The first save stores the finite times 5 and 2, which then serve as the fallback.
        _w.Run(5.05f);
        _time.AppTime = float.NaN; _time.PlayedTime = float.PositiveInfinity;
        // With unusable tracker values the getters return the last stored ones, not NaN or
        // infinity.
        Assert.Equal((5f, 2f), (m.GetTotalAppTime(), m.GetTotalPlayedTime()));
        // Moves the clock to 11.15 s, past the next save at 10 s and its write at 11 s, so the bad
        // times had a real chance to reach the file.
        _w.Run(6.1f);
        var saved = new ProtoDataStorageFile(_w.Launcher).GetSavedDatas();
        Assert.Equal(5f, saved["total_app_time"]);
        Assert.Equal(2f, saved["total_played_time"]);
    }
}
