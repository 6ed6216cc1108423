using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// Accumulates the total application time, the total played (in-level) time and the current level's time in
/// game seconds (scaled time, so the times stand still while the game is paused), starting from the totals
/// saved in the tracked-data storage.
/// </summary>
public sealed class ProtoTimeManagerBehavior : Component, ProtoTimeManager
{
    /// <summary>The failure of an operation called before <see cref="Init"/>.</summary>
    public const string NotInitializedMessage = "ProtoTimeManager should be initialized before calling any method, make sure to call Init()";
    private const string Prefix = "[ProtoTime] ";

    private float _totalAppTime;
    private float _totalPlayedTime;
    private float _levelTime;
    private bool _init;
    private LogLevel _logLevel;
    private bool _trackAppTime;
    private bool _trackLevel;

    /// <inheritdoc/>
    public void Init(ProtoDataStorage protoDataStorage, LogLevel logLevel)
    {
        ArgumentNullException.ThrowIfNull(protoDataStorage);
        var saved = protoDataStorage.GetSavedDatas();
        // A missing key, a value that is not a float, NaN, infinity or a negative number starts
        // the total at 0: a saved 125.5f is restored, -3f is not.
        _totalAppTime = saved.TryGetValue(ProtoDataConstants.TotalAppTime, out var app) && app is float a && float.IsFinite(a) && a >= 0 ? a : 0f;
        _totalPlayedTime = saved.TryGetValue(ProtoDataConstants.TotalPlayedTime, out var played) && played is float p && float.IsFinite(p) && p >= 0 ? p : 0f;
        _logLevel = logLevel;
        _init = true;
    }

    /// <inheritdoc/>
    public void StartTrackingAppTime()
    {
        CheckIfInit();
        DebugLog("Start tracking app time");
        _trackAppTime = true;
    }

    /// <inheritdoc/>
    public void StartTrackingLevelTime()
    {
        CheckIfInit();
        DebugLog("Start tracking level time");
        _trackLevel = true;
        // Only the level time restarts; after levels of 30 and 20 seconds it reads 20 while the
        // played total has grown by 50.
        _levelTime = 0f;
    }

    /// <inheritdoc/>
    public void StopTrackingLevelTime()
    {
        CheckIfInit();
        DebugLog("Stop tracking level time");
        _trackLevel = false;
    }

    /// <inheritdoc/>
    public void PauseTrackingLevelTime()
    {
        CheckIfInit();
        DebugLog("Pause tracking level time");
        _trackLevel = false;
    }

    /// <inheritdoc/>
    public void ResumeTrackingLevelTime()
    {
        CheckIfInit();
        DebugLog("Resume tracking level time");
        _trackLevel = true;
    }

    /// <inheritdoc/>
    public float GetCurrentLevelTime() => _levelTime;
    /// <inheritdoc/>
    public float GetTotalAppTime() => _totalAppTime;
    /// <inheritdoc/>
    public float GetTotalPlayedTime() => _totalPlayedTime;

    /// <inheritdoc/>
    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_trackAppTime) _totalAppTime += dt;
        if (_trackLevel)
        {
            _levelTime += dt;
            _totalPlayedTime += dt;
        }
    }

    private void CheckIfInit()
    {
        // Tracking begun before Init would be lost, since Init overwrites both totals with the
        // saved ones.
        if (!_init) throw new InvalidOperationException(NotInitializedMessage);
    }

    private void DebugLog(string line)
    {
        if (_logLevel == LogLevel.Debug && Log.DebugWanted) Log.Debug(Prefix + line);
    }
}
