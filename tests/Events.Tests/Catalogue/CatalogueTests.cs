/*
 * Pins the exact JSON that the event sender writes for each kind of game event: member names,
 * their order and the number format. The constructor builds a sender on a harness with fixed
 * frames and no network, steps once and initialises it; each test then sends events and reads them
 * back from PersistedEvents. Time moves only when a test runs frames, so tests that run none
 * report zero times. Level and currency state lives in the sender, so the order of calls within a
 * test matters.
 */
using System.Text.Json;
using Zelvo.GameEventProto.Tests.Sender;

namespace Zelvo.GameEventProto.Tests.Catalogue;

public sealed class CatalogueTests : IDisposable
{
    // Frames of an eighth of a second add up exactly, so the reported times are exact.
    private readonly SenderHarness _h = new(frameSeconds: 0.125f);
    private readonly GameEventSender _s;

    public CatalogueTests()
    {
        // Set before the sender exists, so that events stay in its persisted list, where the tests
        // read them, and are not sent off.
        _h.Net.Reachable = false;
        _s = _h.AddSender(wiring: true);
        _h.T.Step();
        _s.GetComponent<ApplicationGraph>()!.Init(LogLevel.Debug, 30);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Leaves out the app_ids events, which the tests do not send themselves, so the lists hold
    /// only reports they asked for.
    /// </summary>
    private List<(string Type, string Value)> Reports() =>
        _s.PersistedEvents.Where(e => e.EventType != "app_ids").Select(e => (e.EventType, SenderHarness.Value(e))).ToList();

    /// <summary>
    /// Throws if no event of the type was reported, so a missing report fails here and not in a
    /// comparison.
    /// </summary>
    private string Last(string type) => Reports().Last(r => r.Type == type).Value;

    /// <summary>
    /// EnumerateObject yields properties in the order of the text, which lets a test check member
    /// order without knowing the values.
    /// </summary>
    private static List<string> Members(string json)
    {
        using var d = JsonDocument.Parse(json);
        return d.RootElement.EnumerateObject().Select(p => p.Name).ToList();
    }

    [Fact]
    public void Application_start_on_a_first_run_reports_no_games_and_zero_times()
    {
        // The largest int shows that the level number is written in full and does not overflow.
        _s.SendApplicationStartEvent(int.MaxValue);
        Assert.Equal("{\"max_level_app\":2147483647,\"played_games\":0,\"total_app_time\":0.0,\"total_played_time\":0.0}", Last("application_start"));
    }

    [Fact]
    public void A_level_reports_its_start_and_its_end_with_every_member_in_order()
    {
        _h.T.RunSeconds(6f); // past the first periodic save, so the totals are tracked
        _s.SendStartLevelEvent(3, 0, 0);
        // At 0.125 s a frame this is 100 frames. With the 6 s before it the app total is 18.5 s,
        // while level_time counts from the start and is 12.5; fps is 1 / 0.125 = 8.
        _h.T.RunSeconds(12.5f);
        _s.SendLevelScoreChangeEvent(3, 120);
        _s.SendEndLevelEvent(3, true);

        var start = Last("start_level");
        Assert.Equal(new[] { "levelId", "level_max_obstacle", "level_max_bonus", "total_soft_currency", "fps", "played_games", "total_app_time",
            "total_played_time", "total_nb_obstacle", "total_nb_bonus" }, Members(start));
        // Compares only the leading members, up to played_games; the names of the rest are checked
        // above.
        Assert.StartsWith("{\"levelId\":3,\"level_max_obstacle\":0,\"level_max_bonus\":0,\"total_soft_currency\":0,\"fps\":8,\"played_games\":1,", start);
        Assert.Equal("{\"levelId\":3,\"level_score\":120,\"level_obstacle\":0,\"level_bonus\":0,\"total_soft_currency\":0,\"fps\":8,\"total_app_time\":18.5,\"level_time\":12.5}",
            Last("level_score_change"));
        Assert.Equal("{\"levelId\":3,\"win\":true,\"level_progress\":0.0,\"level_score\":120,\"level_obstacle\":0,\"level_bonus\":0," +
            "\"total_soft_currency\":0,\"fps\":8,\"played_games\":1,\"total_app_time\":18.5,\"total_played_time\":12.5,\"level_time\":12.5," +
            "\"total_nb_obstacle\":0,\"total_nb_bonus\":0}", Last("end_level"));
        Assert.Equal(3, _s.LevelId);
    }

    [Fact]
    public void Level_state_errors_abandon_the_report_and_a_lost_level_keeps_the_won_levels_score()
    {
        _s.SendStartLevelEvent(1, 0, 0);
        // The refused call must leave no event behind; the list of five types further down would
        // show an extra start_level.
        var e = Assert.Throws<InvalidOperationException>(() => _s.SendStartLevelEvent(1, 0, 0));
        Assert.Equal("[ProtoData] Stop level before calling StartLevel()", e.Message);
        _s.SendLevelScoreChangeEvent(1, 40);
        _s.SendEndLevelEvent(1, true);
        e = Assert.Throws<InvalidOperationException>(() => _s.SendEndLevelEvent(1, false));
        Assert.Equal("[ProtoData] Level tracking is already stopped, call StartLevel() first", e.Message);

        _s.SendStartLevelEvent(2, 0, 0);
        _s.SendEndLevelEvent(2, false);
        Assert.Equal(new[] { "start_level", "level_score_change", "end_level", "start_level", "end_level" }, Reports().Select(r => r.Type));
        // Level 2 sent no score, so the 40 is carried over from level 1: starting a level does not
        // reset it.
        Assert.Contains("\"win\":false,\"level_progress\":0.0,\"level_score\":40,", Last("end_level"));
        Assert.Contains("\"played_games\":2,", Last("end_level"));
    }

    [Fact]
    public void A_generic_action_has_three_members_without_a_map_and_a_nested_object_with_one()
    {
        // A null map leaves the "value" member out altogether; it is not written as null.
        _s.SendGenericActionEvent(4, "jump", null);
        Assert.Equal("{\"levelId\":4,\"action\":\"jump\",\"level_time\":0.0}", Last("generic_action"));

        // One entry for each kind of value: integers stay bare, whole floats gain ".0", strings
        // are escaped and an inner dictionary becomes a nested object.
        var map = new Dictionary<string, object>
        {
            ["count"] = 3,
            ["ratio"] = 12.5f,
            ["whole"] = 2f,
            ["ok"] = true,
            ["name"] = "say \"hi\"\n",
            ["inner"] = new Dictionary<string, object> { ["deep"] = 0f },
        };
        _s.SendGenericActionEvent(4, "combo", map);
        var value = Last("generic_action");
        Assert.Equal("{\"levelId\":4,\"action\":\"combo\",\"level_time\":0.0,\"value\":{\"count\":3,\"ratio\":12.5,\"whole\":2.0,\"ok\":true," +
            "\"name\":\"say \\\"hi\\\"\\n\",\"inner\":{\"deep\":0.0}}}", value);
        using var d = JsonDocument.Parse(value);
        Assert.Equal("say \"hi\"\n", d.RootElement.GetProperty("value").GetProperty("name").GetString());
    }

    [Fact]
    public void Currency_changes_report_the_old_and_new_values_and_only_soft_currency_is_tracked()
    {
        _s.SendSoftCurrencyChangeEvent(10, "start");
        _s.SendSoftCurrencyChangeEvent(25, "gift");
        // Soft currency takes its old value from the previous change, here 10.
        Assert.Equal("{\"old_value\":10,\"new_value\":25,\"reason\":\"gift\"}", Last("soft_currency_change"));
        Assert.Equal(25, _s.DataManager!.GetSoftCurrencyBalance());

        _s.SendHardCurrencyChangeEvent(7, "shop");
        _s.SendHardCurrencyChangeEvent(9, "shop");
        // The old value is 0 although 7 was sent just before, because the hard balance is not
        // remembered between calls.
        Assert.Equal("{\"old_value\":0,\"new_value\":9,\"reason\":\"shop\"}", Last("hard_currency_change"));
        Assert.Equal(25, _s.DataManager!.GetSoftCurrencyBalance());
    }

    [Fact]
    public void Menus_progress_perfect_actions_and_the_finish_report_their_members()
    {
        _s.SendEnterMenuEvent("random-menu-name");
        _s.SendExitMenuEvent("random-menu-name");
        _s.SendStartLevelEvent(5, 2, 1);
        // The progress stays with the level, so the perfect_action report sent next carries the
        // same 0.25.
        _s.SendLevelProgressChangeEvent(5, 0.25f);
        _s.SendPerfectActionEvent(5, "flip");
        _s.SendFinishAllLevelsEvent();

        Assert.Equal("{\"menu_name\":\"random-menu-name\"}", Last("enter_menu"));
        Assert.Equal("{\"menu_name\":\"random-menu-name\"}", Last("exit_menu"));
        Assert.Equal("{\"levelId\":5,\"level_progress\":0.25,\"level_obstacle\":0,\"level_bonus\":0,\"total_soft_currency\":0,\"fps\":8,\"total_app_time\":0.0,\"level_time\":0.0}",
            Last("level_progress_change"));
        Assert.Equal("{\"levelId\":5,\"level_progress\":0.25,\"level_score\":0,\"total_soft_currency\":0,\"action\":\"flip\",\"fps\":8,\"level_time\":0.0}",
            Last("perfect_action"));
        Assert.Equal("{\"played_games\":1,\"total_app_time\":0.0,\"total_played_time\":0.0}", Last("finish_game"));
    }

    [Theory]
    [InlineData(0f, "0.0")]
    [InlineData(12.5f, "12.5")]
    [InlineData(12f, "12.0")]
    [InlineData(-3f, "-3.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(59.999996f, "59.9999962")]
    [InlineData(1e15f, "1E+15")]
    [InlineData(1.5e-7f, "1.5E-07")]
    public void Reals_are_written_with_7_or_9_digits_and_a_decimal_point(float value, string text)
    {
        // Seven digits are tried first and nine used when seven do not read back the same:
        // 59.999996 would round to 60, so it needs 59.9999962. A result with an exponent gets no
        // added ".0".
        Assert.Equal(text, EventValueMap.FormatReal(value));
        Assert.Equal(value, float.Parse(text, System.Globalization.CultureInfo.InvariantCulture));
    }
}
