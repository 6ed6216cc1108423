using System.Diagnostics;
using System.Runtime.CompilerServices;
using FourSides.Engine;
using Xunit;

namespace FourSides.Tests.Support;

/// <summary>Stepping a test world until a condition holds, with a limit that fails the test instead of hanging it.</summary>
public static class Stepping
{
    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds and returns how many were stepped; fails the test when it
    /// still does not hold after <paramref name="timeout"/> of real time. <paramref name="pausePerFrame"/> gives work
    /// outside the frame loop (background writers, sockets) real time between frames.
    /// </summary>
    public static int StepUntil(this TestWorld world, Func<bool> condition, TimeSpan timeout, TimeSpan pausePerFrame = default,
        [CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (clock.Elapsed > timeout) Assert.Fail($"{what} did not hold within {timeout.TotalSeconds:0.###} s ({frames} frames).");
            world.Step();
            frames++;
            if (pausePerFrame > TimeSpan.Zero) Thread.Sleep(pausePerFrame);
        }
        return frames;
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds and returns how many were stepped; fails the test when it
    /// still does not hold after <paramref name="maxFrames"/> frames (game time, the same on every machine).
    /// </summary>
    public static int StepUntil(this TestWorld world, Func<bool> condition, int maxFrames,
        [CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        int frames = 0;
        while (!condition())
        {
            if (frames >= maxFrames) Assert.Fail($"{what} did not hold within {maxFrames} frames.");
            world.Step();
            frames++;
        }
        return frames;
    }
}
