using System.Diagnostics;
using System.Globalization;
using FourSides.Engine;
using FourSides.Scenes;

namespace FourSides.Bench;

/// <summary>
/// The cost of rebuilding a level on the real level scene. Each round asks the chain for a new level and times
/// the frame in which every path is regenerated, its road, curbs and tube are swept and its content is placed
/// (level_rebuild_frame_ms, the median; level_rebuild_alloc_bytes, bytes allocated on this thread in that
/// frame). It then times the road part alone: every road builder and every tube rebuilt on the paths just made
/// (road_rebuild_ms and road_rebuild_alloc_bytes, medians over the rounds).
/// </summary>
public sealed class LevelRebuildProbe : IProbe
{
    private const int Rounds = 15;

    public int Order => 20;

    public IEnumerable<(string Name, string Value)> Run()
    {
        using var t = new BenchWorld(seed: 11, memoryPreferences: true);
        SceneCatalog.Register(t.World);
        t.World.LoadSceneNow(SceneCatalog.Game);
        t.Step(5); // the first level is built
        var chain = t.World.FindObjectOfType<PathsVertexManager>() ?? throw new InvalidOperationException("The level scene has no path chain.");
        var roads = t.World.FindObjectsOfType<RoadMeshCreatorVertexPath>();
        var tubes = t.World.FindObjectsOfType<TrackTube>();
        if (roads.Count == 0) throw new InvalidOperationException("The level scene has no road builders.");

        var frame = new List<double>();
        var frameBytes = new List<long>();
        var road = new List<double>();
        var roadBytes = new List<long>();
        var sw = new Stopwatch();
        for (int round = -3; round < Rounds; round++) // the first rounds warm up the JIT
        {
            chain.Relead();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            t.Step(1);
            sw.Stop();
            long after = GC.GetAllocatedBytesForCurrentThread();
            t.Step(2);
            if (round >= 0) { frame.Add(sw.Elapsed.TotalMilliseconds); frameBytes.Add(after - before); }

            before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            foreach (var r in roads) r.Initialized();
            foreach (var tube in tubes) tube.Rebuild();
            sw.Stop();
            after = GC.GetAllocatedBytesForCurrentThread();
            if (round >= 0) { road.Add(sw.Elapsed.TotalMilliseconds); roadBytes.Add(after - before); }
        }
        yield return ("level_rebuild_frame_ms", Median(frame).ToString("0.000", CultureInfo.InvariantCulture));
        yield return ("level_rebuild_alloc_bytes", Median(frameBytes).ToString(CultureInfo.InvariantCulture));
        yield return ("road_rebuild_ms", Median(road).ToString("0.000", CultureInfo.InvariantCulture));
        yield return ("road_rebuild_alloc_bytes", Median(roadBytes).ToString(CultureInfo.InvariantCulture));
    }

    private static T Median<T>(List<T> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
