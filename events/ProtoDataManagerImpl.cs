using System.Collections;
using System.Text;
using System.Text.Json;
using FourSides.Engine;
using Zelvo.Core.Utils;

namespace Zelvo.GameEventProto;

/// <summary>
/// Keeps the play counters in a map of named values, tracks the current level (state, obstacle and bonus
/// counts, score, progress) and hands the map to its storage every 5 seconds.
/// </summary>
public sealed class ProtoDataManagerImpl : ProtoDataManager
{
    private const string Prefix = "[ProtoData] ";
    /// <summary>Game seconds between two saves of the counters.</summary>
    public const float SavePeriodSeconds = 5f;
    private static readonly WaitSeconds SaveWait = new(SavePeriodSeconds);

    private readonly ProtoDataStorage _storage;
    private readonly FpsManager _fpsManager;
    private readonly RoutineLauncher _routineLauncher;
    private readonly LogLevel _logLevel;
    // The counters, in boxes this manager owns: the storage gives a map of its own at start and copies the values
    // at every save, so the boxes are written in place (see ValueBoxes).
    private readonly Dictionary<string, object> _dataDictionary;
    private ProtoTimeManager? _timeManager;
    private TrackingLevelStatus _trackingLevelStatus;
    private int _levelBonus;
    private int _levelObstacle;
    private int _levelScore;
    private float _levelProgress;

    /// <summary>A manager of the counters in <paramref name="storage"/>'s map, reading the frame rate from <paramref name="fpsManager"/> and saving through routines of <paramref name="routineLauncher"/>; <paramref name="logLevel"/> Debug writes its "[ProtoData] " lines. Fails with "Object is null" on a null argument.</summary>
    public ProtoDataManagerImpl(ProtoDataStorage storage, FpsManager fpsManager, RoutineLauncher routineLauncher, LogLevel logLevel)
    {
        _trackingLevelStatus = TrackingLevelStatus.Stopped;
        _storage = Precondition.CheckNotNull(storage);
        _fpsManager = Precondition.CheckNotNull(fpsManager);
        _routineLauncher = Precondition.CheckNotNull(routineLauncher);
        _logLevel = logLevel;
        _dataDictionary = _storage.GetSavedDatas();
        _dataDictionary.EnsureCapacity(16); // the counters and times to come, so that the first saves do not grow it
    }

    /// <summary>Where the current level's tracking stands.</summary>
    public TrackingLevelStatus Status => _trackingLevelStatus;

    /// <inheritdoc/>
    public void Init(ProtoTimeManager protoTimeManager)
    {
        _timeManager = Precondition.CheckNotNull(protoTimeManager);
        _timeManager.StartTrackingAppTime();
        _routineLauncher.StartRoutineTask(SaveDataRoutine());
    }

    private IEnumerator SaveDataRoutine()
    {
        while (true)
        {
            yield return SaveWait;
            if (DebugOn) Log.Debug(Prefix + "Requesting data save on disk\n" + MapToJson(_dataDictionary));
            var time = TimeManager;
            StoreTime(ProtoDataConstants.TotalPlayedTime, time.GetTotalPlayedTime());
            StoreTime(ProtoDataConstants.TotalAppTime, time.GetTotalAppTime());
            _storage.SaveDatas(_dataDictionary);
        }
    }

    /// <summary>Hands the counters and the current times to the storage at once, as the periodic save does (application pause and quit).</summary>
    public void SaveNow()
    {
        if (_timeManager == null) return;
        StoreTime(ProtoDataConstants.TotalPlayedTime, _timeManager.GetTotalPlayedTime());
        StoreTime(ProtoDataConstants.TotalAppTime, _timeManager.GetTotalAppTime());
        _storage.SaveDatas(_dataDictionary);
    }

    // ------------------------------------------------------------------ level state

    /// <inheritdoc/>
    public void StartLevel()
    {
        if (_trackingLevelStatus != TrackingLevelStatus.Stopped) throw new InvalidOperationException(Prefix + "Stop level before calling StartLevel()");
        var time = TimeManager;
        int n = GetNbPlayedGames();
        DebugLog("Nb Played Games from ", n, Saturated(n, 1));
        _levelObstacle = 0;
        _levelBonus = 0;
        ValueBoxes.Set(_dataDictionary, ProtoDataConstants.PlayedGames, Saturated(n, 1));
        _trackingLevelStatus = TrackingLevelStatus.Started;
        time.StartTrackingLevelTime();
    }

    /// <inheritdoc/>
    public void StopLevel()
    {
        if (_trackingLevelStatus == TrackingLevelStatus.Stopped) throw new InvalidOperationException(Prefix + "Level tracking is already stopped, call StartLevel() first");
        var time = TimeManager;
        _trackingLevelStatus = TrackingLevelStatus.Stopped;
        time.StopTrackingLevelTime();
    }

    /// <inheritdoc/>
    public void PauseLevel()
    {
        if (_trackingLevelStatus != TrackingLevelStatus.Started) throw new InvalidOperationException(Prefix + "You can't pause a tracking level that is not Started");
        var time = TimeManager;
        _trackingLevelStatus = TrackingLevelStatus.Paused;
        time.PauseTrackingLevelTime();
    }

    /// <inheritdoc/>
    public void ResumeLevel()
    {
        if (_trackingLevelStatus != TrackingLevelStatus.Paused) throw new InvalidOperationException(Prefix + "You can't resume a tracking level that is not paused");
        var time = TimeManager;
        _trackingLevelStatus = TrackingLevelStatus.Started;
        time.ResumeTrackingLevelTime();
    }

    private void CheckStarted()
    {
        if (_trackingLevelStatus != TrackingLevelStatus.Started) throw new InvalidOperationException(Prefix + "Level tracking is not started, call StartLevel() first");
    }

    // ------------------------------------------------------------------ counters

    /// <inheritdoc/>
    public int GetNbPlayedGames() => GetInt(ProtoDataConstants.PlayedGames);
    /// <inheritdoc/>
    public int GetTotalNbObstacle() => GetInt(ProtoDataConstants.TotalNbObstacles);
    /// <inheritdoc/>
    public int GetTotalNbBonus() => GetInt(ProtoDataConstants.TotalNbBonus);
    /// <inheritdoc/>
    public int GetSoftCurrencyBalance() => GetInt(ProtoDataConstants.TotalSoftCurrency);

    /// <inheritdoc/>
    public float GetTotalAppTime() => GetTotalTime(ProtoDataConstants.TotalAppTime, app: true);
    /// <inheritdoc/>
    public float GetTotalPlayedTime() => GetTotalTime(ProtoDataConstants.TotalPlayedTime, app: false);

    // The totals appear once the first periodic save has created their keys; from then on they follow the tracker.
    private float GetTotalTime(string key, bool app)
    {
        if (!_dataDictionary.TryGetValue(key, out var stored)) return 0f;
        float kept = stored is float f ? f : 0f;
        if (_timeManager == null) return kept;
        float now = app ? _timeManager.GetTotalAppTime() : _timeManager.GetTotalPlayedTime();
        if (!float.IsFinite(now)) return kept;
        ValueBoxes.Set(_dataDictionary, key, now);
        return now;
    }

    /// <inheritdoc/>
    public float GetCurrentLevelTime() => _timeManager?.GetCurrentLevelTime() ?? 0f;
    /// <inheritdoc/>
    public int GetFps() => _fpsManager.GetFps();

    /// <inheritdoc/>
    public int GetLevelNbObstacle() => _levelObstacle;
    /// <inheritdoc/>
    public int GetLevelNbBonus() => _levelBonus;
    /// <inheritdoc/>
    public int GetLevelScore() => _levelScore;
    /// <inheritdoc/>
    public float GetLevelProgress() => _levelProgress;

    /// <inheritdoc/>
    public void AddObstacle(int nbObstacle) =>
        AddToLevelAndTotal(ref _levelObstacle, ProtoDataConstants.TotalNbObstacles, nbObstacle, "Level Obstacle from ", "Total Obstacle from ");

    /// <inheritdoc/>
    public void AddBonus(int nbBonus) =>
        AddToLevelAndTotal(ref _levelBonus, ProtoDataConstants.TotalNbBonus, nbBonus, "Level Bonus from ", "Total Bonus from ");

    // A level count and its all-time total move together, both saturating at the ends of the 32-bit range.
    private void AddToLevelAndTotal(ref int level, string totalKey, int amount, string levelLine, string totalLine)
    {
        CheckStarted();
        int total = GetInt(totalKey);
        DebugLog(levelLine, level, Saturated(level, amount));
        DebugLog(totalLine, total, Saturated(total, amount));
        level = Saturated(level, amount);
        ValueBoxes.Set(_dataDictionary, totalKey, Saturated(total, amount));
    }

    /// <inheritdoc/>
    public void ChangeSoftCurrencyBalance(int currencyChange)
    {
        int old = GetSoftCurrencyBalance();
        DebugLog("Soft Currency from ", old, Saturated(old, currencyChange));
        ValueBoxes.Set(_dataDictionary, ProtoDataConstants.TotalSoftCurrency, Saturated(old, currencyChange));
    }

    /// <inheritdoc/>
    public void SetLevelScore(int score)
    {
        CheckStarted();
        _levelScore = score;
    }

    /// <inheritdoc/>
    public void SetLevelProgress(float progress)
    {
        CheckStarted();
        _levelProgress = progress;
    }

    // ------------------------------------------------------------------ helpers

    private ProtoTimeManager TimeManager =>
        _timeManager ?? throw new InvalidOperationException(Prefix + "Call Init() before tracking levels");

    // A value of another kind (from a storage that does not check) counts as absent: it is reset, said once.
    private int GetInt(string key)
    {
        if (!_dataDictionary.TryGetValue(key, out var v)) return 0;
        if (v is int i) return i;
        _dataDictionary.Remove(key);
        Log.Warning($"{Prefix}The value stored under \"{key}\" is not a 32-bit integer; it starts again from 0");
        return 0;
    }

    /// <summary>a + b held to the 32-bit range instead of wrapping.</summary>
    internal static int Saturated(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    // NaN and infinities never reach the map: the last good value stays.
    private void StoreTime(string key, float seconds)
    {
        if (float.IsFinite(seconds)) ValueBoxes.Set(_dataDictionary, key, seconds);
    }

    // Debug lines are built only when the level asks for them and the log keeps them.
    private bool DebugOn => _logLevel == LogLevel.Debug && Log.DebugWanted;

    private void DebugLog(string what, int from, int to)
    {
        if (!DebugOn) return;
        Log.Debug(string.Concat(Prefix, what, from.ToString(System.Globalization.CultureInfo.InvariantCulture), " to ",
            to.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    /// <summary>The map as one compact JSON object, in insertion order.</summary>
    internal static string MapToJson(Dictionary<string, object> map)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            foreach (var (k, v) in map)
            {
                w.WritePropertyName(k);
                switch (v)
                {
                    case int i: w.WriteNumberValue(i); break;
                    case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
                    case float f: w.WriteStringValue(f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                    default: w.WriteStringValue(v?.ToString()); break;
                }
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
