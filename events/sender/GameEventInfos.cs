namespace Zelvo.GameEventProto;

/// <summary>Facts about the event component itself.</summary>
public static class GameEventInfos
{
    /// <summary>The component's version, reported as "event_sdk_version" in the app-ids event.</summary>
    public const string GAME_EVENT_SENDER_VERSION = "0.02.05";
}
