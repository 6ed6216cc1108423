using System.Diagnostics;
using System.Globalization;
using FourSides.Engine;
using FourSides.Scenes;

namespace FourSides.Bench;

/// <summary>
/// The real level scene with all its content. rebuild_ms: the median cost of the rebuild frame, in which the
/// chain builds every path, road mesh and tube and every placement destroys its old copies and lays new gates,
/// walls, finish targets and decorations. level_frame_ms: the median simulation cost of one frame while the
/// leader runs the level from its start to its end with 300 stickmen, gates, walls and finish targets acting
/// on contact; between timed frames the crowd is brought back to 300 (untimed).
/// </summary>
public sealed class LevelProbe : IProbe
{
    private const int Stickmen = 300;
    private const int RebuildRounds = 12;
    private const int RunRounds = 3;
    private const int MaxRunFrames = 60 * 90;

    public int Order => 25;

    public IEnumerable<(string Name, string Value)> Run()
    {
        using var t = new BenchWorld(seed: 5, memoryPreferences: true);
        SceneCatalog.Register(t.World);
        t.World.LoadSceneNow(SceneCatalog.Game);
        var chain = t.World.FindObjectOfType<PathsVertexManager>() ?? throw new InvalidOperationException("The level scene has no path chain.");
        var manager = t.World.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("The level scene has no game manager.");
        var leader = chain.stickmanLeader;
        var crowd = leader.crowd ?? throw new InvalidOperationException("The leader has no crowd.");
        t.Step(5);

        var rebuild = new List<double>();
        var sw = new Stopwatch();
        for (int round = -3; round < RebuildRounds; round++) // the first rounds warm up the JIT
        {
            chain.Relead();
            sw.Restart();
            t.Step(1);
            sw.Stop();
            t.Step(3);
            if (round >= 0) rebuild.Add(sw.Elapsed.TotalMilliseconds);
        }
        if (t.World.Registry<CloninBorder>().Count == 0) throw new InvalidOperationException("The level has no gate groups.");

        var frames = new List<double>();
        for (int round = -1; round < RunRounds; round++)
        {
            manager.ReplayLevel();
            t.Step(4);
            leader.StartMove(true);
            for (int f = 0; f < MaxRunFrames && manager.gameStart; f++)
            {
                TopUp(crowd);
                sw.Restart();
                t.Step(1);
                sw.Stop();
                if (round >= 0) frames.Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        yield return ("level_frame_ms", Median(frames).ToString("0.000", CultureInfo.InvariantCulture));
        yield return ("rebuild_ms", Median(rebuild).ToString("0.000", CultureInfo.InvariantCulture));
    }

    private static void TopUp(Crowd crowd)
    {
        while (crowd.stickmanCount < Stickmen) crowd.AddStickman(false);
        if (crowd.stickmanCount > Stickmen) crowd.DeleteStickmans(crowd.stickmanCount - Stickmen);
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        values.Sort();
        return values[values.Count / 2];
    }
}
