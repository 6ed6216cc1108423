using System.Diagnostics;
using System.Globalization;
using FourSides.Engine;
using Utility;

namespace FourSides.Bench;

/// <summary>
/// 1,000 running tweens (headless): 250 position loops, 250 rotation loops, 250 position loops with two timings
/// and 250 endless ping-pongs of a float on real time, legs of 0.4 to 1.6 s so that many legs end and restart
/// within the measurement. tween1000_frame_us: the median cost of the tweens' frame (every tween advanced, its
/// value set on its object, ended legs restarted). tween1000_alloc_bytes_per_frame: bytes allocated per whole
/// world frame over 1,000 frames. Goals: at most 100 us and 0.
/// </summary>
public sealed class TweenProbe : IProbe
{
    private const int Groups = 250;
    private const int Frames = 1000;

    public int Order => 5;

    public IEnumerable<(string Name, string Value)> Run()
    {
        using var t = new BenchWorld(seed: 3);
        var ease = TweenScaleFunctions.TypeScaleFunctions.CubicEaseInOut;
        float sink = 0f;
        Action<float> onFloat = v => sink += v;
        for (int i = 0; i < Groups; i++)
        {
            float leg = 0.4f + 1.2f * i / Groups;
            t.Build("Move" + i, g => g.AddComponent<MovementTween>(m => { m.endPosition = new System.Numerics.Vector3(0f, 1f, 0f); m.duration = leg; m.TweenFunction = ease; }));
            t.Build("Turn" + i, g => g.AddComponent<RotationTween>(r => { r.endAngle = new System.Numerics.Vector3(0f, 0f, 40f); r.duration = leg; r.TweenFunction = ease; }));
            t.Build("Couple" + i, g => g.AddComponent<MovementTweenCouple>(m => { m.endPosition = new System.Numerics.Vector3(1f, 0f, 0f); m.duration1 = leg; m.duration2 = leg * 0.5f; }));
            var owner = t.Build("Value" + i, _ => { });
            t.World.Tweens.Start(owner, null, 0f, 1f, leg, TweenScaleFunctions.SineEaseInOut, onFloat).SetLoop(TweenLoop.PingPong).SetClock(TweenClock.RealTime);
        }
        // Warm up: starts, pools, and long enough in wall time for the JIT to put the hot paths at full optimisation.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) t.Step(60);
        if (t.World.Tweens.Count != 4 * Groups) throw new InvalidOperationException($"{t.World.Tweens.Count} tweens run, not {4 * Groups}");

        // Timed: the tweens' own frame, run as the world runs it after the late updates (the world's clock keeps
        // its 1/60 s frame). Counted: whole world frames, tweens included.
        var tweens = (IEngineSystem)t.World.Tweens;
        var times = new double[Frames];
        var sw = new Stopwatch();
        for (int f = 0; f < Frames; f++)
        {
            sw.Restart();
            tweens.AfterLateUpdate(t.World);
            sw.Stop();
            times[f] = sw.Elapsed.TotalMicroseconds;
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(Frames);
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (t.World.Tweens.Count != 4 * Groups) throw new InvalidOperationException("tweens were lost during the measurement");
        GC.KeepAlive(sink);
        Array.Sort(times);
        yield return ("tween1000_frame_us", times[Frames / 2].ToString("0.0", CultureInfo.InvariantCulture));
        yield return ("tween1000_alloc_bytes_per_frame", ((after - before) / (double)Frames).ToString("0.##", CultureInfo.InvariantCulture));
    }
}
