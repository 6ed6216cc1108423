using FourSides.Engine;

namespace Zelvo.GameEventProto.Tests.Support;

/// <summary>A time tracker whose totals the test sets, recording the calls it gets.</summary>
internal sealed class FakeTimeManager : ProtoTimeManager
{
    public List<string> Calls { get; } = new();
    public float AppTime, PlayedTime, LevelTime;
    public void Init(ProtoDataStorage protoDataStorage, LogLevel logLevel) => Calls.Add("Init");
    public void StartTrackingAppTime() => Calls.Add("StartApp");
    /// <summary>
    /// Starting a level sets its time back to 0, so a test must set LevelTime after this call, not
    /// before.
    /// </summary>
    public void StartTrackingLevelTime() { Calls.Add("StartLevel"); LevelTime = 0; }
    public void StopTrackingLevelTime() => Calls.Add("StopLevel");
    public void PauseTrackingLevelTime() => Calls.Add("PauseLevel");
    public void ResumeTrackingLevelTime() => Calls.Add("ResumeLevel");
    public float GetCurrentLevelTime() => LevelTime;
    public float GetTotalAppTime() => AppTime;
    public float GetTotalPlayedTime() => PlayedTime;
}

internal sealed class FakeFps : FpsManager
{
    public event Action<int>? FpsEvent;
    public int Fps = 58;
    public int GetFps() => Fps;
    /// <summary>
    /// Subscribers get the current Fps value, so set it first; with no subscriber nothing happens.
    /// </summary>
    public void Raise() => FpsEvent?.Invoke(Fps);
}

/// <summary>A world with a routine launcher in it.</summary>
internal sealed class LauncherWorld : IDisposable
{
    public LauncherWorld()
    {
        // T is ready here because property initializers run before the constructor body, even when
        // declared below it.
        RoutineLauncherBehavior l = null!;
        T.Build("launcher", g => l = g.AddComponent<RoutineLauncherBehavior>());
        Launcher = l;
    }

    public TestWorld T { get; } = new();
    public RoutineLauncherBehavior Launcher { get; }
    public string StoragePath => Path.Join(T.DataPath, ProtoDataStorageFile.FileName);

    /// <summary>Runs game time, then lets the background writer finish what it was handed.</summary>
    public void Run(float seconds)
    {
        T.RunSeconds(seconds);
        // Writes go through the world's background writer, so the flush must succeed before a test
        // reads the file at StoragePath.
        Assert.True(BackgroundWriter.Of(T.World.Services).Flush(TimeSpan.FromSeconds(10)));
    }
    public void Dispose() => T.Dispose();
}
