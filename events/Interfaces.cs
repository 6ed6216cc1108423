using System.Collections;
using FourSides.Engine;

namespace Zelvo.GameEventProto;

// The interfaces keep the names their implementers know, without an I.
#pragma warning disable IDE1006

/// <summary>Runs the reporting code's routines on the frame loop (waits count game seconds).</summary>
public interface RoutineLauncher
{
    /// <summary>Starts <paramref name="routine"/> on the frame loop and returns its handle.</summary>
    RoutineHandle StartRoutineTask(IEnumerator routine);
    /// <summary>Stops the routine of <paramref name="handle"/>; one already finished is left alone.</summary>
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
    /// <summary>Takes the saved totals from <paramref name="protoDataStorage"/>; every other operation but the getters fails before it.</summary>
    void Init(ProtoDataStorage protoDataStorage, LogLevel logLevel);
    /// <summary>Counts application time from now on, for good.</summary>
    void StartTrackingAppTime();
    /// <summary>Starts the level's clock from 0; level time also counts into the total played time.</summary>
    void StartTrackingLevelTime();
    /// <summary>Stops the level's clock, keeping the level's time.</summary>
    void StopTrackingLevelTime();
    /// <summary>Holds the level's clock (as stopping does).</summary>
    void PauseTrackingLevelTime();
    /// <summary>Lets the level's clock run on.</summary>
    void ResumeTrackingLevelTime();
    /// <summary>The current (or last) level's time, in game seconds.</summary>
    float GetCurrentLevelTime();
    /// <summary>The application's total running time over every run, in game seconds.</summary>
    float GetTotalAppTime();
    /// <summary>The time spent in levels over every run, in game seconds.</summary>
    float GetTotalPlayedTime();
}

/// <summary>The averaged frame rate, announced every frame.</summary>
public interface FpsManager
{
    /// <summary>Raised every frame with the averaged frame rate.</summary>
    event Action<int>? FpsEvent;
    /// <summary>The frame rate averaged over the last frames.</summary>
    int GetFps();
}

/// <summary>The play counters and the current level's tracking.</summary>
public interface ProtoDataManager
{
    /// <summary>Starts tracking with <paramref name="protoTimeManager"/>: application time, and the periodic save of the counters.</summary>
    void Init(ProtoTimeManager protoTimeManager);
    /// <summary>Starts a level: one more played game, the level's counts and clock from 0. Fails unless the level tracking is stopped.</summary>
    void StartLevel();
    /// <summary>Ends the level and stops its clock. Fails when the tracking is already stopped.</summary>
    void StopLevel();
    /// <summary>Pauses a started level and its clock.</summary>
    void PauseLevel();
    /// <summary>Resumes a paused level and its clock.</summary>
    void ResumeLevel();
    /// <summary>The levels started over every run.</summary>
    int GetNbPlayedGames();
    /// <summary>The current (or last) level's time, in game seconds.</summary>
    float GetCurrentLevelTime();
    /// <summary>The time spent in levels over every run, in game seconds.</summary>
    float GetTotalPlayedTime();
    /// <summary>The application's total running time over every run, in game seconds.</summary>
    float GetTotalAppTime();
    /// <summary>Counts <paramref name="nbObstacle"/> obstacles met in the level and in the total.</summary>
    void AddObstacle(int nbObstacle);
    /// <summary>The obstacles met in the current level.</summary>
    int GetLevelNbObstacle();
    /// <summary>The obstacles met over every run.</summary>
    int GetTotalNbObstacle();
    /// <summary>Counts <paramref name="nbBonus"/> bonuses taken in the level and in the total.</summary>
    void AddBonus(int nbBonus);
    /// <summary>The bonuses taken in the current level.</summary>
    int GetLevelNbBonus();
    /// <summary>The bonuses taken over every run.</summary>
    int GetTotalNbBonus();
    /// <summary>Sets the level's score. Fails unless a level is started.</summary>
    void SetLevelScore(int score);
    /// <summary>The last score set (kept from level to level until set again).</summary>
    int GetLevelScore();
    /// <summary>Sets the level's progress (0 to 1). Fails unless a level is started.</summary>
    void SetLevelProgress(float progress);
    /// <summary>The last progress set (kept from level to level until set again).</summary>
    float GetLevelProgress();
    /// <summary>Adds <paramref name="currencyChange"/> (may be negative) to the soft-currency balance.</summary>
    void ChangeSoftCurrencyBalance(int currencyChange);
    /// <summary>The soft-currency balance.</summary>
    int GetSoftCurrencyBalance();
    /// <summary>The current averaged frame rate.</summary>
    int GetFps();
}
