namespace Zelvo.GameEventProto;

/// <summary>The one entry point through which the game reports events.</summary>
public interface IGameEventSender
{
    /// <summary>Sends an event of a free type with a free text value.</summary>
    void SendEvent(string eventType, string value);
    /// <summary>Sends an event prepared with a builder.</summary>
    void SendEvent(Event.Builder eventBuilder);
    /// <summary>Registers an interceptor that may add fields to every event (once; later duplicates are ignored).</summary>
    void AddInterceptor(EventInterceptor interceptor);
    /// <summary>Reports "application_start" with <paramref name="maxLevel"/>, the played games and the total times.</summary>
    void SendApplicationStartEvent(int maxLevel);
    /// <summary>Starts a level in the tracked data and reports "start_level". Fails while a level is started.</summary>
    void SendStartLevelEvent(int levelId, int levelMaxObstacle, int levelMaxBonus);
    /// <summary>Ends the level in the tracked data and reports "end_level" with the outcome and the level's counts. Fails when no level is started.</summary>
    void SendEndLevelEvent(int levelId, bool win);
    /// <summary>Reports "finish_game" with the played games and the total times.</summary>
    void SendFinishAllLevelsEvent();
    /// <summary>Sets the level's progress in the tracked data and reports "level_progress_change". Fails unless a level is started.</summary>
    void SendLevelProgressChangeEvent(int levelId, float progress);
    /// <summary>Sets the level's score in the tracked data and reports "level_score_change". Fails unless a level is started.</summary>
    void SendLevelScoreChangeEvent(int levelId, int score);
    /// <summary>Reports "critical_framerate" for the latest started level, its time and the frame rate.</summary>
    void SendCriticalFramerateEvent();
    /// <summary>Reports "perfect_action" named <paramref name="action"/> with the level's progress and score.</summary>
    void SendPerfectActionEvent(int levelId, string action);
    /// <summary>Reports "enter_menu" for <paramref name="menuName"/>.</summary>
    void SendEnterMenuEvent(string menuName);
    /// <summary>Reports "exit_menu" for <paramref name="menuName"/>.</summary>
    void SendExitMenuEvent(string menuName);
    /// <summary>Sets the soft-currency balance to <paramref name="newValue"/> and reports "soft_currency_change" with the old and the new balance.</summary>
    void SendSoftCurrencyChangeEvent(int newValue, string reason);
    /// <summary>Reports "hard_currency_change" to <paramref name="newValue"/> (no hard-currency balance is tracked: the old value is 0).</summary>
    void SendHardCurrencyChangeEvent(int newValue, string reason);
    /// <summary>Reports an action; <paramref name="value"/>, when present, is added as a nested object.</summary>
    void SendGenericActionEvent(int levelId, string action, IReadOnlyDictionary<string, object>? value);
    /// <summary>Reports "simulate_ad_display" (an empty value).</summary>
    void SendAdDisplayed();
}
