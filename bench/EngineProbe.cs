using FourSides.Engine;
using FourSides.Scenes;
using FourSides.Scenes.Demo;

namespace FourSides.Bench;

/// <summary>
/// Bytes allocated per frame by the engine loop running the demo scene (headless), over 1,000 frames with
/// no object created or destroyed. The goal is 0.
/// </summary>
public sealed class EngineProbe : IProbe
{
    public int Order => -10;

    public IEnumerable<(string Name, string Value)> Run()
    {
        using var t = new BenchWorld(seed: 1);
        t.World.Services.Set(new SceneOptions { Headless = true });
        t.World.RegisterScene(SceneCatalog.EngineDemo, DemoScene.Build);
        t.World.LoadSceneNow(SceneCatalog.EngineDemo);
        t.Step(300); // warm up: first starts, caches, JIT
        int objects = t.World.Objects.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Step(1000);
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (t.World.Objects.Count != objects) throw new InvalidOperationException("the demo scene created or destroyed objects during the measurement");
        yield return ("engine_alloc_bytes_per_frame", ((after - before) / 1000.0).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
    }
}
