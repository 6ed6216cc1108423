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
    void SendApplicationStartEvent(int maxLevel);
    void SendStartLevelEvent(int levelId, int levelMaxObstacle, int levelMaxBonus);
    void SendEndLevelEvent(int levelId, bool win);
    void SendFinishAllLevelsEvent();
    void SendLevelProgressChangeEvent(int levelId, float progress);
    void SendLevelScoreChangeEvent(int levelId, int score);
    void SendCriticalFramerateEvent();
    void SendPerfectActionEvent(int levelId, string action);
    void SendEnterMenuEvent(string menuName);
    void SendExitMenuEvent(string menuName);
    void SendSoftCurrencyChangeEvent(int newValue, string reason);
    void SendHardCurrencyChangeEvent(int newValue, string reason);
    /// <summary>Reports an action; <paramref name="value"/>, when present, is added as a nested object.</summary>
    void SendGenericActionEvent(int levelId, string action, IReadOnlyDictionary<string, object>? value);
    void SendAdDisplayed();
}
