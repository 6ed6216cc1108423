using FourSides.Engine;
using Xunit;
using Xunit.Sdk;

namespace FourSides.Tests.Support;

/// <summary>
/// A world for tests: headless stepping at 60 frames per second, an in-memory log, and preferences and data files
/// in a fresh temporary folder that is deleted on dispose.
/// <para>
/// The engine catches a component's exception and logs it, so a test would pass straight through an error it never
/// looks at. Here every warning and error in the log must be one the test declared with <see cref="Expect"/>: an
/// undeclared one fails the test at the step that logged it, or at dispose for lines logged outside a step.
/// </para>
/// </summary>
public sealed class TestWorld : IDisposable
{
    private readonly TemporaryDataFolder _data;
    private readonly List<(LogKind? Kind, string Part)> _expected = new();
    private readonly List<IDisposable> _owned = new();
    private readonly int _failuresAtStart;
    private int _checkedLines;
    private bool _disposed;

    public TestWorld(int seed = 1, float frameSeconds = 1f / 60f, bool memoryPreferences = false)
    {
        _data = new TemporaryDataFolder("test");
        World = new World(seed);
        World.Services.Log = Log;
        World.Services.DataFolder = _data;
        if (memoryPreferences) World.Services.Preferences = new MemoryPreferences();
        Host = new HeadlessHost(World, frameSeconds);
        _failuresAtStart = FailureWatch.OnThisThread;
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; } = new();
    public string DataPath => _data.Path;

    /// <summary>
    /// Declares that warnings and errors containing <paramref name="part"/> may be logged (of any kind, or only of
    /// <paramref name="kind"/>); they no longer fail the test. Declare before the step that logs them.
    /// </summary>
    public TestWorld Expect(string part, LogKind? kind = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(part);
        if (kind is LogKind.Debug or LogKind.Info) throw new ArgumentException("only warnings and errors need declaring", nameof(kind));
        _expected.Add((kind, part));
        return this;
    }

    public void Step(int frames = 1)
    {
        Host.Run(frames);
        CheckLog("stepping");
    }

    public void RunSeconds(float s)
    {
        Host.RunSeconds(s);
        CheckLog("stepping");
    }

    /// <summary>Keeps <paramref name="service"/> until the world has ended (its teardown may still use it), then disposes it.</summary>
    public T Own<T>(T service) where T : IDisposable
    {
        _owned.Add(service);
        return service;
    }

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

    /// <summary>The warnings and errors logged so far that no <see cref="Expect"/> covers.</summary>
    public IReadOnlyList<(LogKind Kind, string Message)> Unexpected()
    {
        var found = new List<(LogKind, string)>();
        foreach (var line in Log.LinesFrom(0))
            if (line.Kind is LogKind.Warning or LogKind.Error && !IsExpected(line)) found.Add(line);
        return found;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { World.Dispose(); }
        finally
        {
            foreach (var owned in _owned) owned.Dispose();
            _data.Dispose();
        }
        // A test already failing an assertion keeps its own message; the lines that fail here were checked at
        // every step before it.
        if (FailureWatch.OnThisThread == _failuresAtStart) CheckLog("the test");
    }

    private void CheckLog(string when)
    {
        // Nothing new in the log: nothing to look at (and nothing allocated, for the tests that count a frame's bytes).
        int count = Log.LineCount;
        if (count == _checkedLines) return;
        if (count < _checkedLines) _checkedLines = 0; // the test emptied the log
        var lines = Log.LinesFrom(_checkedLines);
        _checkedLines += lines.Count;
        List<string>? bad = null;
        foreach (var line in lines)
            if (line.Kind is LogKind.Warning or LogKind.Error && !IsExpected(line)) (bad ??= new()).Add($"[{line.Kind}] {line.Message}");
        if (bad == null) return;
        Assert.Fail($"{bad.Count} warning(s) or error(s) logged while {when} ran that the test did not declare with Expect(...):\n"
            + string.Join("\n", bad));
    }

    private bool IsExpected((LogKind Kind, string Message) line)
    {
        foreach (var (kind, part) in _expected)
            if ((kind == null || kind == line.Kind) && line.Message.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Counts the assertion failures raised on each thread, so dispose can tell a test that is already failing.</summary>
    private static class FailureWatch
    {
        [ThreadStatic] private static int _count;
        public static int OnThisThread => _count;

        static FailureWatch()
        {
            AppDomain.CurrentDomain.FirstChanceException += (_, e) => { if (e.Exception is XunitException) _count++; };
        }
    }
}
