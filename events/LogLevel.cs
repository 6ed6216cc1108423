namespace Zelvo.GameEventProto;

/// <summary>Whether the tracked-data manager and the time tracker write their diagnostic log lines.</summary>
public enum LogLevel
{
    /// <summary>Diagnostic lines on.</summary>
    Debug = 0,
    /// <summary>Diagnostic lines off.</summary>
    Release = 1,
}

/// <summary>Where the tracking of the current level stands.</summary>
public enum TrackingLevelStatus
{
    /// <summary>A level is being played.</summary>
    Started = 0,
    /// <summary>A started level is paused.</summary>
    Paused = 1,
    /// <summary>No level is being played.</summary>
    Stopped = 2,
}

/// <summary>The keys of the persisted play counters.</summary>
public static class ProtoDataConstants
{
    /// <summary>32-bit integer: levels started.</summary>
    public const string PlayedGames = "played_games";
    /// <summary>32-bit real: seconds the application has run.</summary>
    public const string TotalAppTime = "total_app_time";
    /// <summary>32-bit real: seconds spent in levels.</summary>
    public const string TotalPlayedTime = "total_played_time";
    /// <summary>32-bit integer: obstacles met.</summary>
    public const string TotalNbObstacles = "total_nb_obstacle";
    /// <summary>32-bit integer: bonuses met.</summary>
    public const string TotalNbBonus = "total_nb_bonus";
    /// <summary>32-bit integer: soft-currency balance.</summary>
    public const string TotalSoftCurrency = "total_soft_currency";
}
