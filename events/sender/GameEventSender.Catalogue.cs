/*
 * Turns moments of play (application start, levels, menus, currency, free-form actions) into an
 * event type plus a JSON text, and hands both to SendEvent, which adds the ids and time stamp and
 * queues the event. Operations that report tracked values go through Data, so Init must come
 * first; the menu, hard-currency, ad and app-ids events read no tracked data and work without it.
 * Where an operation changes tracked data, it does so before looking at the sharing choice, so the
 * game's own figures stay current while nothing is reported. The start-level operation also stores
 * _levelId, which the critical-framerate event reads back.
 */
using Zelvo.Core.Utils;

namespace Zelvo.GameEventProto;

// The catalogue of game events: each operation makes its tracked-data change (a failure there abandons
// the operation, and no event is sent), reads the values it reports, and sends them as one ordered JSON map.
public sealed partial class GameEventSender
{
#pragma warning disable IDE1006 // the catalogue's names for its report keys
    /// <summary>
    /// These texts become member names in the JSON that is sent, so editing one changes what the
    /// backend receives. The remaining keys come from ProtoDataConstants, or are written in place
    /// in SendAppIdsEvent.
    /// </summary>
    private readonly string valueMaxLevelApp = "max_level_app";
    private readonly string valueLevelId = "levelId";
    private readonly string valuefps = "fps";
    private readonly string valueLevelMaxObstacle = "level_max_obstacle";
    private readonly string valueLevelMaxBonus = "level_max_bonus";
    private readonly string valueLevelObstacle = "level_obstacle";
    private readonly string valueLevelBonus = "level_bonus";
    private readonly string valueWin = "win";
    private readonly string valueLevelProgress = "level_progress";
    private readonly string valueLevelScore = "level_score";
    private readonly string valueLevelTime = "level_time";
    private readonly string valueAction = "action";
    private readonly string valueMenuName = "menu_name";
    /// <summary>
    /// Shared by the soft- and hard-currency events; the event type alone tells the two apart.
    /// </summary>
    private readonly string valueOldCurrencyValue = "old_value";
    private readonly string valueNewCurrencyValue = "new_value";
    private readonly string valueReason = "reason";
    private readonly string valueGenericActionValue = "value";
    private readonly string valuePrototypeKey = "app_key";
#pragma warning restore IDE1006

    /// <summary>The level of the latest start-level event (0 before any).</summary>
    public int LevelId => _levelId;

    /// <summary>
    /// Callers read this once, as their first statement, so a missing Init fails before any tracked
    /// value or _levelId has changed.
    /// </summary>
    private ProtoDataManager Data => _protoDataManager
        ?? throw new InvalidOperationException("GameEventSender.Init must give the tracked-data manager before game events are sent.");

    /// <inheritdoc/>
    public void SendApplicationStartEvent(int maxLevel)
    {
        // Read ahead of the sharing check so that a forgotten Init shows up even for a player who
        // has sharing off.
        var data = Data;
        // SendEvent makes the same check; returning here also spares the reads and the JSON
        // building.
        if (!UsageDataSharing.IsEnabled) return;
        SendEvent("application_start", new EventValueMap()
            .Add(valueMaxLevelApp, maxLevel)
            .Add(ProtoDataConstants.PlayedGames, data.GetNbPlayedGames())
            .Add(ProtoDataConstants.TotalAppTime, data.GetTotalAppTime())
            .Add(ProtoDataConstants.TotalPlayedTime, data.GetTotalPlayedTime())
            .ToJson());
    }

    /// <inheritdoc/>
    public void SendStartLevelEvent(int levelId, int levelMaxObstacle, int levelMaxBonus)
    {
        var data = Data;
        // Runs before the reads below, so the totals reported are those that stand once the level
        // has started. If it throws, _levelId keeps the previous level.
        data.StartLevel();
        // Set before the sharing check: if level 7 starts with sharing off and the player then
        // turns it on, a critical-framerate event still reports 7.
        _levelId = levelId;
        if (!UsageDataSharing.IsEnabled) return;
        // SendEvent throws InvalidOperationException when the sender's set-up did not complete; by
        // then the level is already started in the tracked data.
        SendEvent("start_level", new EventValueMap()
            .Add(valueLevelId, levelId)
            .Add(valueLevelMaxObstacle, levelMaxObstacle)
            .Add(valueLevelMaxBonus, levelMaxBonus)
            .Add(ProtoDataConstants.TotalSoftCurrency, data.GetSoftCurrencyBalance())
            .Add(valuefps, data.GetFps())
            .Add(ProtoDataConstants.PlayedGames, data.GetNbPlayedGames())
            .Add(ProtoDataConstants.TotalAppTime, data.GetTotalAppTime())
            .Add(ProtoDataConstants.TotalPlayedTime, data.GetTotalPlayedTime())
            .Add(ProtoDataConstants.TotalNbObstacles, data.GetTotalNbObstacle())
            .Add(ProtoDataConstants.TotalNbBonus, data.GetTotalNbBonus())
            .ToJson());
    }

    /// <inheritdoc/>
    public void SendEndLevelEvent(int levelId, bool win)
    {
        var data = Data;
        // Stopped first, so the level time and totals below are read after the level has ended.
        // _levelId is left alone, so LevelId goes on naming this level until the next start.
        data.StopLevel();
        if (!UsageDataSharing.IsEnabled) return;
        SendEvent("end_level", new EventValueMap()
            .Add(valueLevelId, levelId)
            .Add(valueWin, win)
            .Add(valueLevelProgress, data.GetLevelProgress())
            .Add(valueLevelScore, data.GetLevelScore())
            .Add(valueLevelObstacle, data.GetLevelNbObstacle())
            .Add(valueLevelBonus, data.GetLevelNbBonus())
            .Add(ProtoDataConstants.TotalSoftCurrency, data.GetSoftCurrencyBalance())
            .Add(valuefps, data.GetFps())
            .Add(ProtoDataConstants.PlayedGames, data.GetNbPlayedGames())
            .Add(ProtoDataConstants.TotalAppTime, data.GetTotalAppTime())
            .Add(ProtoDataConstants.TotalPlayedTime, data.GetTotalPlayedTime())
            .Add(valueLevelTime, data.GetCurrentLevelTime())
            .Add(ProtoDataConstants.TotalNbObstacles, data.GetTotalNbObstacle())
            .Add(ProtoDataConstants.TotalNbBonus, data.GetTotalNbBonus())
            .ToJson());
    }

    /// <inheritdoc/>
    public void SendFinishAllLevelsEvent()
    {
        // Changes no tracked data and does not stop a running level; that is left to
        // SendEndLevelEvent.
        var data = Data;
        if (!UsageDataSharing.IsEnabled) return;
        SendEvent("finish_game", new EventValueMap()
            .Add(ProtoDataConstants.PlayedGames, data.GetNbPlayedGames())
            .Add(ProtoDataConstants.TotalAppTime, data.GetTotalAppTime())
            .Add(ProtoDataConstants.TotalPlayedTime, data.GetTotalPlayedTime())
            .ToJson());
    }

    /// <inheritdoc/>
    public void SendLevelProgressChangeEvent(int levelId, float progress)
    {
        var data = Data;
        // Stored even with sharing off, because later end-level and perfect-action events read the
        // progress back from the manager.
        data.SetLevelProgress(progress);
        if (!UsageDataSharing.IsEnabled) return;
        // The two members added here come first, then LevelMoment appends six more and renders the
        // text. The progress sent is the argument itself, not a value read back.
        SendEvent("level_progress_change", LevelMoment(new EventValueMap()
            .Add(valueLevelId, levelId)
            .Add(valueLevelProgress, progress), data));
    }

    /// <inheritdoc/>
    public void SendLevelScoreChangeEvent(int levelId, int score)
    {
        var data = Data;
        // Same order as for progress: the score is stored whatever the sharing choice, and later
        // events read it from the manager.
        data.SetLevelScore(score);
        if (!UsageDataSharing.IsEnabled) return;
        SendEvent("level_score_change", LevelMoment(new EventValueMap()
            .Add(valueLevelId, levelId)
            .Add(valueLevelScore, score), data));
    }

    /// <summary>Ends a progress or score value map with where the level stands now, in the catalogue's member order.</summary>
    private string LevelMoment(EventValueMap head, ProtoDataManager data) => head
        .Add(valueLevelObstacle, data.GetLevelNbObstacle())
        .Add(valueLevelBonus, data.GetLevelNbBonus())
        .Add(ProtoDataConstants.TotalSoftCurrency, data.GetSoftCurrencyBalance())
        .Add(valuefps, data.GetFps())
        .Add(ProtoDataConstants.TotalAppTime, data.GetTotalAppTime())
        .Add(valueLevelTime, data.GetCurrentLevelTime())
        .ToJson();

    /// <inheritdoc/>
    public void SendCriticalFramerateEvent()
    {
        var data = Data;
        if (!UsageDataSharing.IsEnabled) return;
        // The caller passes no level, so the one remembered from the latest start-level event is
        // used: 0 before any, and the last level played when between levels.
        SendEvent("critical_framerate", new EventValueMap()
            .Add(valueLevelId, _levelId)
            .Add(valueLevelTime, data.GetCurrentLevelTime())
            .Add(valuefps, data.GetFps())
            .ToJson());
    }

    /// <inheritdoc/>
    public void SendPerfectActionEvent(int levelId, string action)
    {
        var data = Data;
        if (!UsageDataSharing.IsEnabled) return;
        // Progress and score come from the manager, so they are the latest values set there, while
        // levelId is reported just as the caller gave it.
        SendEvent("perfect_action", new EventValueMap()
            .Add(valueLevelId, levelId)
            .Add(valueLevelProgress, data.GetLevelProgress())
            .Add(valueLevelScore, data.GetLevelScore())
            .Add(ProtoDataConstants.TotalSoftCurrency, data.GetSoftCurrencyBalance())
            .Add(valueAction, action)
            .Add(valuefps, data.GetFps())
            .Add(valueLevelTime, data.GetCurrentLevelTime())
            .ToJson());
    }

    /// <inheritdoc/>
    public void SendEnterMenuEvent(string menuName) =>
        SendEvent("enter_menu", new EventValueMap().Add(valueMenuName, menuName).ToJson());

    /// <inheritdoc/>
    public void SendExitMenuEvent(string menuName) =>
        SendEvent("exit_menu", new EventValueMap().Add(valueMenuName, menuName).ToJson());

    /// <inheritdoc/>
    public void SendSoftCurrencyChangeEvent(int newValue, string reason)
    {
        var data = Data;
        // Must be read before the change below, which would otherwise overwrite the old value the
        // event reports.
        int old = data.GetSoftCurrencyBalance();
        // The manager takes a difference, not a new balance: from 120 to 90 it is given -30. With
        // unchecked, a difference too large for an int wraps instead of throwing; from -1 to
        // 2147483647 it becomes -2147483648, and adding that to -1 with the same 32-bit wrap gives
        // 2147483647 again.
        data.ChangeSoftCurrencyBalance(unchecked(newValue - old));
        if (!UsageDataSharing.IsEnabled) return;
        SendEvent("soft_currency_change", new EventValueMap()
            .Add(valueOldCurrencyValue, old)
            .Add(valueNewCurrencyValue, newValue)
            .Add(valueReason, reason)
            .ToJson());
    }

    /// <summary>No hard-currency balance is tracked: the old value is always 0.</summary>
    public void SendHardCurrencyChangeEvent(int newValue, string reason) =>
        SendEvent("hard_currency_change", new EventValueMap()
            .Add(valueOldCurrencyValue, 0)
            .Add(valueNewCurrencyValue, newValue)
            .Add(valueReason, reason)
            .ToJson());

    /// <inheritdoc/>
    public void SendGenericActionEvent(int levelId, string action, IReadOnlyDictionary<string, object>? value)
    {
        var data = Data;
        // Built before the sharing check, unlike in the other operations, so the caller's value
        // passes through Add even when nothing will be sent.
        var map = new EventValueMap()
            .Add(valueLevelId, levelId)
            .Add(valueAction, action)
            .Add(valueLevelTime, data.GetCurrentLevelTime());
        // A null value leaves the "value" member out altogether, while an empty dictionary is
        // still added. The result of Add is not used, so this step counts on Add changing the map
        // itself.
        if (value != null) map.Add(valueGenericActionValue, value);
        if (!UsageDataSharing.IsEnabled) return;
        // The size depends on the caller's dictionary: an event whose JSON exceeds the settings'
        // byte limit is dropped by SendEvent with a warning, not an exception.
        SendEvent("generic_action", map.ToJson());
    }

    /// <summary>A simulated ad display; its value is the empty text.</summary>
    public void SendAdDisplayed() => SendEvent("simulate_ad_display", "");

    /// <summary>The set-up's identification event: the prototype key, the application identifier and the component's version.</summary>
    private void SendAppIdsEvent()
    {
        // InternalSetup calls this last, once the settings have loaded and the attribution SDK has
        // started. It reads no tracked data because set-up does not wait for Init.
        var settings = Precondition.CheckNotNull(InternalGameEventSettings);
        if (!UsageDataSharing.IsEnabled) return;
        SendEvent("app_ids", new EventValueMap()
            .Add(valuePrototypeKey, settings.PrototypeKey)
            .Add("bundle", ApplicationIdentity.Current.Identifier)
            .Add("event_sdk_version", GameEventInfos.GAME_EVENT_SENDER_VERSION)
            .ToJson());
    }
}
