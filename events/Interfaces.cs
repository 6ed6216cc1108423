using System.Collections;
using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>Runs the reporting code's routines on the frame loop (waits count game seconds).</summary>
public interface RoutineLauncher
{
    RoutineHandle StartRoutineTask(IEnumerator routine);
    void StopRoutineTask(RoutineHandle handle);
}

/// <summary>Keeps the tracked counters between runs.</summary>
public interface ProtoDataStorage
{
    /// <summary>A new copy of the stored map, boxes included; callers never share it and may write into its boxes.</summary>
    Dictionary<string, object> GetSavedDatas();
    /// <summary>
    /// Stores a copy of the values of <paramref name="dictionary"/> (boxed 32-bit integers or reals); it keeps
    /// neither the map nor its boxes, which the caller goes on writing into.
    /// </summary>
    void SaveDatas(Dictionary<string, object> dictionary);
}

/// <summary>Accumulates application, played and level time in game seconds.</summary>
public interface ProtoTimeManager
{
    void Init(ProtoDataStorage protoDataStorage, LogLevel logLevel);
    void StartTrackingAppTime();
    void StartTrackingLevelTime();
    void StopTrackingLevelTime();
    void PauseTrackingLevelTime();
    void ResumeTrackingLevelTime();
    float GetCurrentLevelTime();
    float GetTotalAppTime();
    float GetTotalPlayedTime();
}

/// <summary>The averaged frame rate, announced every frame.</summary>
public interface FpsManager
{
    event Action<int>? FpsEvent;
    int GetFps();
}

/// <summary>The play counters and the current level's tracking.</summary>
public interface ProtoDataManager
{
    void Init(ProtoTimeManager protoTimeManager);
    void StartLevel();
    void StopLevel();
    void PauseLevel();
    void ResumeLevel();
    int GetNbPlayedGames();
    float GetCurrentLevelTime();
    float GetTotalPlayedTime();
    float GetTotalAppTime();
    void AddObstacle(int nbObstacle);
    int GetLevelNbObstacle();
    int GetTotalNbObstacle();
    void AddBonus(int nbBonus);
    int GetLevelNbBonus();
    int GetTotalNbBonus();
    void SetLevelScore(int score);
    int GetLevelScore();
    void SetLevelProgress(float progress);
    float GetLevelProgress();
    void ChangeSoftCurrencyBalance(int currencyChange);
    int GetSoftCurrencyBalance();
    int GetFps();
}
