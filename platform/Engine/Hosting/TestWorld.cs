namespace FourSides.Engine;

/// <summary>
/// A world for tests and benchmarks: headless stepping at 60 frames per second, an in-memory log, and
/// preferences and data files in a fresh temporary folder that is deleted on dispose.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1, float frameSeconds = 1f / 60f, bool memoryPreferences = false)
    {
        DataPath = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        World = new World(seed);
        World.Services.Log = Log;
        World.Services.DataFolder = new DataFolder(DataPath);
        if (memoryPreferences) World.Services.Preferences = new MemoryPreferences();
        Host = new HeadlessHost(World, frameSeconds);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; } = new();
    public string DataPath { get; }

    public void Step(int frames = 1) => Host.Run(frames);
    public void RunSeconds(float s) => Host.RunSeconds(s);

    /// <summary>Creates a root object inside a construction scope so that <paramref name="build"/> can set fields before anything wakes.</summary>
    public GameObject Build(string name, Action<GameObject> build)
    {
        using (World.Construct())
        {
            var go = new GameObject(name);
            build(go);
            return go;
        }
    }

    public void Dispose()
    {
        World.Dispose();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
