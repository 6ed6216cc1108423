using FourSides.Engine;

namespace Zelvo.Core.Utils;

/// <summary>A routine wait that ends when the real time since start-up (not scaled game time) reaches its wake-up time.</summary>
public sealed class WaitForSecondsRealtime : ICustomWait
{
    private readonly float _wakeUpTime;

    public WaitForSecondsRealtime(float timeToWaitFor)
    {
        _wakeUpTime = Time.realtimeSinceStartup + timeToWaitFor;
    }

    public bool KeepWaiting => Time.realtimeSinceStartup < _wakeUpTime;
}
