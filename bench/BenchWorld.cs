using FourSides.Engine;

namespace FourSides.Bench;

/// <summary>
/// A world for the probes: headless stepping at 60 frames per second, an in-memory log, and preferences and data
/// files in a fresh temporary folder deleted on dispose (a benchmark never touches the player's save), and no network. The
/// warnings and errors a probe's run logged are written to standard error at dispose: a figure measured through
/// an error says little.
/// </summary>
public sealed class BenchWorld : IDisposable
{
    private readonly TemporaryDataFolder _data = new("bench");
    private bool _disposed;

    public BenchWorld(int seed = 1, float frameSeconds = 1f / 60f, bool memoryPreferences = false)
    {
        World = new World(seed);
        World.Services.Log = Log;
        World.Services.DataFolder = _data;
        if (memoryPreferences) World.Services.Preferences = new MemoryPreferences();
        // The event reporting sees the device offline: a benchmark never reaches for the network.
        World.Services.Set<Zelvo.GameEventProto.IReachability>(new Zelvo.GameEventProto.DesktopReachability(_ => "1", () => false));
        Host = new HeadlessHost(World, frameSeconds);
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; } = new();
    public string DataPath => _data.Path;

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
        if (_disposed) return;
        _disposed = true;
        try { World.Dispose(); }
        finally { _data.Dispose(); }
        foreach (var (kind, message) in Log.LinesFrom(0))
            if (kind is LogKind.Warning or LogKind.Error) Console.Error.WriteLine($"[{kind.ToString().ToLowerInvariant()}] {message}");
    }
}
