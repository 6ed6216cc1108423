/*
 * Checks which reports the game manager sends over a run of wins, losses and replays, and that the
 * game also plays without a reporting object. The constructor sets up the services, builds the
 * sender and the manager, and runs the manager's first frame. The main test then plays levels
 * through the manager's methods, calling ChainBuilt wherever the path chain would report that it
 * is ready. Reports reads the sender's stored events back as short texts, so each step is compared
 * with the events added since the last one.
 */
using System.Text;
using System.Text.Json;
using FourSides.Engine;
using Zelvo.GameEventProto;

namespace Game.Tests.Flow;

/// <summary>The game manager's reports, in the order the event sender receives them.</summary>
public sealed class GameManagerReportTests : IDisposable
{
    private sealed class Offline : IReachability { public bool IsInternetReachable => false; }

    private readonly TestWorld _t = new TestWorld(memoryPreferences: true).Expect("Sound: Win not found!", LogKind.Warning);
    private readonly GameManager _gm;
    private readonly GameEventSender _sender;

    public GameManagerReportTests()
    {
        // Offline, so every report stays in the sender's store where the test reads it.
        _t.World.Services.Set<IReachability>(new Offline());
        // The settings and the reachability service are registered before the objects are built,
        // so they are in place when the sender first runs.
        var resources = new MemoryResources();
        resources.Files["ZelvoEventSettingsPrototype"] = Encoding.UTF8.GetBytes(
            "{\"AppsFlyerConfig\":{\"AppsFlyerDevKey\":\"Qp7rTz2LmWn9XbKc4VdHsY\",\"AppleAppId\":\"\"}," +
            "\"EndPointUrlForProduction\":\"https://events.foursides.invalid/ev\",\"AndroidXAppKey\":\"key\"}");
        _t.World.Services.Resources = resources;
        GameEventSender s = null!;
        GameManager gm = null!;
        _t.Build("ProtoObjectsHolder", g =>
        {
            s = g.AddComponent<GameEventSender>();
            g.AddComponent<ProtoTimeManagerBehavior>();
            g.AddComponent<FpsManagerBehavior>();
            var graph = g.AddComponent<ApplicationGraph>();
            var managerObject = new GameObject("GameManager");
            gm = managerObject.AddComponent<GameManager>(m => m.protoObjectsHolder = graph);
        });
        _sender = s;
        _gm = gm;
        _t.Step(); // the manager's first frame: wiring, application start, replay of level 1
    }

    public void Dispose()
    {
        // The list is copied first because destroying objects changes the collection being walked.
        foreach (var go in _t.World.Objects.Where(o => o.Transform.Parent == null).ToList()) _t.World.DestroyImmediate(go);
        _t.Dispose();
    }

    /// <summary>
    /// The app_ids events are dropped before skipping, so skip counts only the reports already
    /// checked: 4, then 4 + 3 = 7, 7 + 3 = 10, 10 + 1 = 11 and 11 + 5 = 16.
    /// </summary>
    private List<string> Reports(int skip = 0) =>
        _sender.PersistedEvents.Where(e => e.EventType != "app_ids").Skip(skip).Select(Describe).ToList();

    /// <summary>
    /// Builds the text from the fields present: an end_level for level 1 with win true becomes
    /// "end_level 1 won". A value that is not a JSON object gives the event type alone.
    /// </summary>
    private static string Describe(Event e)
    {
        var value = e.StringFields.First(f => f.Key == "value").Value;
        if (!value.StartsWith('{')) return e.EventType;
        using var d = JsonDocument.Parse(value);
        var r = d.RootElement;
        var s = e.EventType;
        if (r.TryGetProperty("levelId", out var l)) s += " " + l.GetInt32();
        if (r.TryGetProperty("win", out var w)) s += w.GetBoolean() ? " won" : " not-won";
        if (e.EventType == "level_score_change") s += " " + r.GetProperty("level_score").GetInt32();
        return s;
    }

    /// <summary>What the path chain does when its rebuild completes.</summary>
    private void ChainBuilt() => _gm.StarLevel(0, 0);

    [Fact]
    public void A_win_a_next_level_a_loss_and_a_replay_report_in_order()
    {
        ChainBuilt();
        Assert.Equal(new[] { "application_start", "start_level 1", "end_level 1 not-won", "start_level 1" }, Reports());
        Assert.Contains("\"played_games\":0,", _sender.PersistedEvents.First(e => e.EventType == "application_start").StringFields[1].Value);

        // More than 30 seconds of play, which the win below needs to report an ad as well.
        _t.RunSeconds(31f);
        GameManager.Score = 40;
        _gm.Win(3);
        _gm.Lose(true); // the first outcome decides
        // The reported score is the score times the factor given to Win: 40 × 3 = 120.
        Assert.Equal(new[] { "level_score_change 1 120", "end_level 1 won", "simulate_ad_display" }, Reports(4));

        _gm.NextLevel();
        ChainBuilt();
        Assert.Equal(new[] { "start_level 2", "end_level 2 not-won", "start_level 2" }, Reports(7));

        _t.RunSeconds(5f);
        GameManager.Score = 7;
        _gm.Lose(true);
        _gm.Win(2);
        // A lost level reports the last score set, the won level's.
        Assert.Equal(new[] { "end_level 2 not-won" }, Reports(10));
        Assert.Contains("\"level_score\":120,", _sender.PersistedEvents[^1].StringFields[1].Value);

        _gm.ReplayLevel();
        ChainBuilt();
        _gm.ReplayLevel(); // asked for while the level runs: its report is closed first
        Assert.Equal(new[] { "start_level 2", "end_level 2 not-won", "start_level 2", "end_level 2 not-won", "start_level 2" }, Reports(11));

        // A win before 30 more seconds of play reports no ad.
        _gm.Win(2);
        // The 7 set before the loss is gone by now, since 7 × 2 would have reported 14.
        Assert.Equal(new[] { "level_score_change 2 0", "end_level 2 won" }, Reports(16));
        // A failed report may show only as a log line, so the log is searched too.
        Assert.DoesNotContain(_t.Log.Lines, l => l.Message.Contains("Event report failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_reporting_object_the_game_still_plays()
    {
        using var t = new TestWorld(memoryPreferences: true);
        t.Expect("Sound: Win not found!", LogKind.Warning);
        GameManager gm = null!;
        // The manager's protoObjectsHolder stays unset here, so there is nothing to report
        // through.
        t.Build("GameManager", g => gm = g.AddComponent<GameManager>());
        t.Step();
        gm.Win(2);
        gm.NextLevel();
        Assert.Equal(2, GameManager.Level);
        Assert.True(GameManager.GameStart);
    }
}
