using FourSides.Engine;

namespace Zelvo.GameEventProto.Tests.Support;

internal static class Frames
{
    /// <summary>Steps frames (with a little real time between them) until the condition holds, or fails after a timeout.</summary>
    public static void StepUntil(TestWorld t, Func<bool> done, double timeoutSeconds = 15)
    {
        var until = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("The condition did not hold in time.");
            t.Step();
            Thread.Sleep(2);
        }
    }
}
