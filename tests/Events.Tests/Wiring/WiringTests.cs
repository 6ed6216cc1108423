/*
 * Drives the frame-rate average, the play-time totals and the sender's wiring in simulated worlds,
 * then reads the results back from getters, the log, the stored events and the data file. The
 * first two fixtures build one component inside a TestWorld in their constructor and dispose of
 * that world afterwards. The wiring tests get a fresh harness from Wired and call Init themselves,
 * so each can check what follows from that call. With the network unreachable, events stay in the
 * sender's store, where Count finds them.
 */
using System.Collections;
using System.Text.Json;
using FourSides.Engine;
using Zelvo.GameEventProto.Tests.Sender;

namespace Zelvo.GameEventProto.Tests.Wiring;

/// <summary>
/// xUnit makes a new instance for each test, so every test starts with an empty averaging window.
/// The expected values show a window of 20 samples, each 1 / frame time, and an average cut down to
/// a whole number.
/// </summary>
public sealed class FpsManagerTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly FpsManagerBehavior _fps;

    public FpsManagerTests()
    {
        FpsManagerBehavior f = null!;
        // The component exists only inside the Build callback, and a readonly field cannot be
        // assigned from a lambda, so a local carries it out to the field.
        _t.Build("fps", g => f = g.AddComponent<FpsManagerBehavior>());
        _fps = f;
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Twenty_frames_of_a_sixtieth_give_59_and_one_slow_frame_among_sixty_gives_57()
    {
        var heard = new List<int>();
        // Twenty frames must raise twenty events, so listeners are also told while the window is
        // still filling.
        _fps.FpsEvent += heard.Add;
        for (int i = 0; i < 20; i++) _fps.AddFrame(1f / 60f); // each sample is 59.999996, the sum 1199.9999
        Assert.Equal(59, _fps.GetFps());
        Assert.Equal(20, heard.Count);

        // Twenty new samples push out the whole first batch, so the slow frame is averaged with
        // these 19 alone: 57.5, cut to 57.
        for (int i = 0; i < 19; i++) _fps.AddFrame(0.016666666f); // a sample of 60.000004
        _fps.AddFrame(0.1f);                                      // a sample of 10
        Assert.Equal(57, _fps.GetFps());                          // 1150 / 20
    }

    [Fact]
    public void A_zero_time_step_holds_the_average_at_its_top_until_it_leaves_the_window()
    {
        for (int i = 0; i < 19; i++) _fps.AddFrame(1f / 60f);
        // 1 / 0 is infinite, and the expected average is that of a sum capped at int.MaxValue:
        // 2147483647 / 20 = 107374182.
        _fps.AddFrame(0f);
        Assert.Equal(int.MaxValue / 20, _fps.GetFps());
        // After these 19 frames the zero step is the oldest of the 20 samples and still counts.
        // The next frame drops it, and the return to 59 shows that nothing of it stays behind in
        // the sum.
        for (int i = 0; i < 19; i++) _fps.AddFrame(1f / 60f);
        Assert.Equal(int.MaxValue / 20, _fps.GetFps());
        _fps.AddFrame(1f / 60f);
        Assert.Equal(59, _fps.GetFps());
    }

    [Fact]
    public void The_first_frames_average_over_the_frames_seen_so_far()
    {
        // Until the window is full the divisor is the number of frames seen, not 20. These frame
        // times are powers of two, so their samples 4, 8 and 2 are exact.
        _fps.AddFrame(0.25f);
        Assert.Equal(4, _fps.GetFps());
        _fps.AddFrame(0.125f);
        Assert.Equal(6, _fps.GetFps()); // (4 + 8) / 2
        _fps.AddFrame(0.5f);
        Assert.Equal(4, _fps.GetFps()); // (4 + 8 + 2) / 3 with integer division
    }
}

public sealed class TimeManagerTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly ProtoTimeManagerBehavior _time;

    public TimeManagerTests()
    {
        ProtoTimeManagerBehavior tm = null!;
        _t.Build("time", g => tm = g.AddComponent<ProtoTimeManagerBehavior>());
        _time = tm;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Storage in memory that copies on both reading and writing, so a dictionary held by the time
    /// manager is never the stored one. Copy keeps ints as ints and unboxes the rest as float; a
    /// value of another type would throw. The cast to object stops the conditional from turning the
    /// int into a float.
    /// </summary>
    private sealed class MapStorage : ProtoDataStorage
    {
        public Dictionary<string, object> Map = new();
        public Dictionary<string, object> GetSavedDatas() => Copy(Map);
        public void SaveDatas(Dictionary<string, object> dictionary) => Map = Copy(dictionary);
        // Values copied into boxes of the copy's own, as the contract asks.
        private static Dictionary<string, object> Copy(Dictionary<string, object> map) =>
            map.ToDictionary(p => p.Key, p => p.Value is int i ? i : (object)(float)p.Value);
    }

    [Fact]
    public void Operations_before_Init_fail_and_the_getters_answer()
    {
        // Before Init an operation throws, while a getter still answers with 0.
        var e = Assert.Throws<InvalidOperationException>(() => _time.StartTrackingLevelTime());
        Assert.Equal("ProtoTimeManager should be initialized before calling any method, make sure to call Init()", e.Message);
        Assert.Equal(0f, _time.GetTotalAppTime());
    }

    [Fact]
    public void Times_continue_from_the_saved_totals_and_the_final_level_time_is_kept_after_the_stop()
    {
        // The app clock runs for 2 + 1 + 0.5 + 1 = 4.5 s, giving 104.5. The level clock misses the
        // pause and the second after the stop, so it runs for 2.5 s and brings the played total to
        // 42.5.
        var storage = new MapStorage { Map = { [ProtoDataConstants.TotalAppTime] = 100f, [ProtoDataConstants.TotalPlayedTime] = 40f } };
        _time.Init(storage, LogLevel.Debug);
        _time.StartTrackingAppTime();
        _time.StartTrackingLevelTime();
        _t.RunSeconds(2f);
        _time.PauseTrackingLevelTime();
        _t.RunSeconds(1f);
        _time.ResumeTrackingLevelTime();
        _t.RunSeconds(0.5f);
        _time.StopTrackingLevelTime();
        _t.RunSeconds(1f);

        Assert.Equal(2.5f, _time.GetCurrentLevelTime(), 0.02f);
        Assert.Equal(42.5f, _time.GetTotalPlayedTime(), 0.02f);
        Assert.Equal(104.5f, _time.GetTotalAppTime(), 0.02f);
        Assert.Equal(new[]
        {
            "[ProtoTime] Start tracking app time", "[ProtoTime] Start tracking level time", "[ProtoTime] Pause tracking level time",
            "[ProtoTime] Resume tracking level time", "[ProtoTime] Stop tracking level time",
        }, _t.Log.Of(LogKind.Debug).Where(l => l.StartsWith("[ProtoTime]", StringComparison.Ordinal)));

        // Game time stopped: the times stand still. A new level starts at 0.
        _t.World.Time.TimeScale = 0f;
        // Starting again clears the 2.5 s of the last level. With a time scale of 0, thirty frames
        // then add nothing.
        _time.StartTrackingLevelTime();
        _t.Step(30);
        Assert.Equal(0f, _time.GetCurrentLevelTime());
    }

    [Fact]
    public void A_first_run_starts_at_zero_and_Release_logs_nothing()
    {
        // Empty storage has no saved totals, and both must then read as 0 instead of failing.
        _time.Init(new MapStorage(), LogLevel.Release);
        _time.StartTrackingAppTime();
        Assert.Equal(0f, _time.GetTotalAppTime());
        Assert.Equal(0f, _time.GetTotalPlayedTime());
        Assert.DoesNotContain(_t.Log.Lines, l => l.Message.StartsWith("[ProtoTime]", StringComparison.Ordinal));
    }
}

public sealed class ApplicationGraphTests
{
    /// <summary>
    /// Builds a wired sender in a world that runs at the given frames per second, and steps one
    /// frame. Init is left to the test. The caller owns the harness and has to dispose of it.
    /// </summary>
    private static (SenderHarness h, GameEventSender s, ApplicationGraph g) Wired(float rate = 60f)
    {
        var h = new SenderHarness(frameSeconds: 1f / rate);
        h.Net.Reachable = false; // events collect in the store, where the test counts them
        var s = h.AddSender(wiring: true);
        var g = s.GetComponent<ApplicationGraph>()!;
        h.T.Step();
        return (h, s, g);
    }

    /// <summary>
    /// Counts events still in the store, which equals the number raised as long as none can be
    /// delivered.
    /// </summary>
    private static int Count(GameEventSender s, string type) => s.PersistedEvents.Count(e => e.EventType == type);

    [Fact]
    public void Init_wires_the_data_manager_the_sender_the_ad_strategy_and_the_two_sdks()
    {
        var (h, s, g) = Wired();
        using var _ = h;
        var social = (DesktopSocialSdk)h.T.World.Services.Get<ISocialSdk>()!;
        g.Init(LogLevel.Debug, 30);

        // Identity matters here: the graph must hand out the very objects that the sender and its
        // game object hold, not second instances.
        Assert.Same(g.GetProtoDataManager(), s.DataManager);
        Assert.Same(s, g.GetGameEventSender());
        Assert.Same(s.GetComponent<FpsManagerBehavior>(), g.GetFpsManager());
        Assert.IsType<AdsEventStrategyImpl>(g.GetAdsStrategy());
        Assert.True(social.IsInitialized);
        Assert.Equal(1, social.Activations);
        Assert.True(((DesktopAnalyticsSdk)h.T.World.Services.Get<IAnalyticsSdk>()!).Initialized);
        Assert.True(h.T.Log.Contains("[ProtoTime] Start tracking app time"));
        Assert.True(g.IsInitialized);
    }

    [Theory]
    [InlineData(30.5f, 0)] // an average of 30 is not below the limit
    [InlineData(29.5f, 3)] // 29: one at once, then one each time the 5-second gap has passed
    public void The_critical_frame_rate_event_goes_out_at_most_once_per_five_seconds(float rate, int expected)
    {
        var (h, s, g) = Wired(rate);
        using var _ = h;
        g.Init(LogLevel.Debug, 30);
        var sentAt = new List<double>();
        // Eleven seconds have room for events near 0, 5 and 10 s, and end before a fourth could
        // come at 15 s.
        double end = h.T.World.Time.Time + 11;
        while (h.T.World.Time.Time < end)
        {
            int before = Count(s, "critical_framerate");
            h.T.Step();
            if (Count(s, "critical_framerate") > before) sentAt.Add(h.T.World.Time.Time);
        }
        Assert.Equal(expected, sentAt.Count);
        // The gap can only be noticed on a frame, so it may run over by up to two and a half
        // frames, about 0.085 s at 29.5 frames per second.
        for (int i = 1; i < sentAt.Count; i++) Assert.InRange(sentAt[i] - sentAt[i - 1], 5.0, 5.0 + 2.5 / rate);
        if (expected > 0)
        {
            var value = SenderHarness.Value(s.PersistedEvents.First(e => e.EventType == "critical_framerate"));
            // No level was started, hence level 0 and a level time of 0.0; the rate is the
            // truncated average, 29.
            Assert.Matches("^\\{\"levelId\":0,\"level_time\":0\\.0,\"fps\":29\\}$", value);
        }
    }

    /// <summary>
    /// The two cases stand one second either side of the 30-second limit, so rounding to whole
    /// frames cannot move them across it.
    /// </summary>
    [Theory]
    [InlineData(29f, 0)]
    [InlineData(31f, 1)]
    public void A_win_reports_a_simulated_ad_only_after_30_seconds_of_game_time(float seconds, int expected)
    {
        var (h, s, g) = Wired();
        using var _ = h;
        g.Init(LogLevel.Debug, 30);
        h.T.RunSeconds(seconds);
        g.GetAdsStrategy().SendAdEventIfAppropriate();
        Assert.Equal(expected, Count(s, "simulate_ad_display"));
        // The count restarts from 0 after an ad.
        g.GetAdsStrategy().SendAdEventIfAppropriate();
        Assert.Equal(expected, Count(s, "simulate_ad_display"));
        if (expected > 0) Assert.Equal("", SenderHarness.Value(s.PersistedEvents.Single(e => e.EventType == "simulate_ad_display")));
    }

    [Fact]
    public void The_ad_strategy_refuses_a_null_sender()
    {
        var e = Assert.Throws<ArgumentNullException>(() => new AdsEventStrategyImpl(null!));
        // The exact match also rules out a parameter name, which .NET would append to the message.
        Assert.Equal("Object is null", e.Message);
    }

    [Fact]
    public void Pause_and_quit_write_the_tracked_data_at_once()
    {
        var (h, s, g) = Wired();
        using var _ = h;
        g.Init(LogLevel.Debug, 30);
        h.T.RunSeconds(0.5f);
        string file = Path.Join(h.T.World.Services.DataFolder.Path, ProtoDataStorageFile.FileName);
        // Half a second of tracking alone writes no file, so the one found later comes from the
        // pause.
        Assert.False(File.Exists(file));

        h.T.World.ApplicationPause(true);
        // Handed to the writer at once, without the main thread waiting on it.
        Assert.True(h.Writer.Flush(TimeSpan.FromSeconds(10)));
        Assert.True(File.Exists(file));
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(file)))
            Assert.InRange(doc.RootElement.GetProperty("values").GetProperty("total_app_time").GetProperty("value").GetSingle(), 0.4f, 0.6f);

        h.T.World.ApplicationPause(false);
        h.T.RunSeconds(1f);
        // The file is read straight after this call with no Flush, so quitting must have finished
        // the write by the time it returns. The total is now 0.5 + 1 = 1.5 s.
        h.T.World.ApplicationQuit();
        using (var doc = JsonDocument.Parse(File.ReadAllBytes(file)))
            Assert.InRange(doc.RootElement.GetProperty("values").GetProperty("total_app_time").GetProperty("value").GetSingle(), 1.4f, 1.6f);
    }
}
