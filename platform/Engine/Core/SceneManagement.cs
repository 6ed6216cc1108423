using System.Collections;

namespace FourSides.Engine;

/// <summary>
/// The world's scenes: registered by name (and an optional path) with a build index in order of
/// registration; loaded at once, at the end of the frame, or in the background (<see cref="LoadSceneAsync(string, LoadSceneMode)"/>),
/// singly or added to the loaded ones; and the active scene. Background loads run one after the other in
/// the order they were asked for, one stage per frame at the end of the frame. Objects do not record the
/// scene that made them: a Single load destroys every root that does not survive scene changes.
/// </summary>
public sealed class SceneManagement
{
    private readonly World _world;
    private readonly List<SceneRegistration> _registered = new();
    private readonly Dictionary<string, SceneRegistration> _byName = new(StringComparer.Ordinal);
    private readonly List<(SceneRegistration Scene, int Handle)> _loaded = new();
    private readonly List<AsyncSceneLoad> _queue = new();
    private readonly List<(SceneRegistration Scene, LoadSceneMode Mode)> _endOfFrame = new();
    private readonly List<(SceneRegistration Scene, LoadSceneMode Mode)> _endOfFrameScratch = new();
    private readonly List<GameObject> _adopt = new();
    private readonly List<Component> _wake = new();
    private int _nextHandle = 1;
    private int _activeHandle;

    internal SceneManagement(World world) { _world = world; }

    /// <summary>Raised after a scene has joined the world and its objects have woken.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    // ---------------------------------------------------------------- the catalogue

    /// <summary>Registers a scene built at once; registering a name again replaces its builder and keeps its index.</summary>
    public int Register(string name, Action<World> build, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(build);
        var r = Add(name, path);
        r.Build = build;
        r.Staged = null;
        return r.BuildIndex;
    }

    /// <summary>Registers a scene built in stages (see <see cref="SceneBuildContext"/>).</summary>
    public int Register(string name, Func<SceneBuildContext, IEnumerator> stagedBuild, string? path = null)
    {
        ArgumentNullException.ThrowIfNull(stagedBuild);
        var r = Add(name, path);
        r.Staged = stagedBuild;
        r.Build = null;
        return r.BuildIndex;
    }

    private SceneRegistration Add(string name, string? path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (path != null && path.Length == 0) path = null;
        if (_byName.TryGetValue(name, out var existing) && existing.Name != name)
            throw new ArgumentException($"'{name}' is already the path of scene '{existing.Name}'.", nameof(name));
        if (path != null && _byName.TryGetValue(path, out var other) && other.Name != name)
            throw new ArgumentException($"'{path}' already names scene '{other.Name}'.", nameof(path));
        if (existing == null)
        {
            existing = new SceneRegistration(name, path, _registered.Count);
            _registered.Add(existing);
            _byName[name] = existing;
        }
        else if (path != null && existing.Path != path)
        {
            if (existing.Path != null) _byName.Remove(existing.Path);
            existing.Path = path;
        }
        if (path != null) _byName[path] = existing;
        return existing;
    }

    public IEnumerable<string> Names => _registered.Select(r => r.Name);
    public int SceneCountInBuild => _registered.Count;

    /// <summary>The scene registered with this name or path, or null.</summary>
    public SceneRegistration? Find(string nameOrPath) => _byName.GetValueOrDefault(nameOrPath);
    public SceneRegistration? Find(int buildIndex) => buildIndex >= 0 && buildIndex < _registered.Count ? _registered[buildIndex] : null;
    public bool Has(string nameOrPath) => _byName.ContainsKey(nameOrPath);

    private SceneRegistration Require(string nameOrPath) =>
        Find(nameOrPath) ?? throw new ArgumentException($"Unknown scene '{nameOrPath}'. Known scenes: {string.Join(", ", Names)}.", nameof(nameOrPath));

    private SceneRegistration Require(int buildIndex) =>
        Find(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene has build index {buildIndex}; the build has {_registered.Count}.");

    // ---------------------------------------------------------------- loaded and active scenes

    public Scene ActiveScene
    {
        get
        {
            foreach (var (s, h) in _loaded) if (h == _activeHandle) return new Scene(this, s, h);
            return default;
        }
    }

    /// <summary>Makes a loaded scene the active one; false (and nothing changes) when it is not loaded.</summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsValid || !IsLoaded(scene.Handle)) return false;
        _activeHandle = scene.Handle;
        return true;
    }

    public int LoadedCount => _loaded.Count;

    /// <summary>The latest loaded scene of that name or path; an invalid scene when none is loaded.</summary>
    public Scene GetSceneByName(string nameOrPath)
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            var (s, h) = _loaded[i];
            if (s.Name == nameOrPath || s.Path == nameOrPath) return new Scene(this, s, h);
        }
        return default;
    }

    public Scene GetSceneByBuildIndex(int buildIndex)
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            var (s, h) = _loaded[i];
            if (s.BuildIndex == buildIndex) return new Scene(this, s, h);
        }
        return default;
    }

    internal bool IsLoaded(int handle)
    {
        foreach (var (_, h) in _loaded) if (h == handle) return true;
        return false;
    }

    // ---------------------------------------------------------------- loading

    /// <summary>Loads a scene at the end of this frame; a Single load replaces the loads asked for before it in the frame.</summary>
    public void LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) => AtEndOfFrame(Require(nameOrPath), mode);
    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => AtEndOfFrame(Require(buildIndex), mode);

    private void AtEndOfFrame(SceneRegistration scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single) _endOfFrame.Clear();
        _endOfFrame.Add((scene, mode));
    }

    /// <summary>Loads a scene now, whole (hosts at start-up, tests). A staged scene runs all its stages, waiting for its off-thread work.</summary>
    public Scene LoadSceneNow(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) => LoadNow(Require(nameOrPath), mode);

    /// <summary>Starts loading a scene in the background; it joins the world when its last stage is done.</summary>
    public AsyncSceneLoad LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(Require(nameOrPath), mode);
    public AsyncSceneLoad LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => Enqueue(Require(buildIndex), mode);

    /// <summary>Background loads not yet done, the one being built first.</summary>
    public IReadOnlyList<AsyncSceneLoad> InProgress => _queue;

    private AsyncSceneLoad Enqueue(SceneRegistration scene, LoadSceneMode mode)
    {
        var op = new AsyncSceneLoad(scene, mode);
        _queue.Add(op);
        return op;
    }

    private Scene LoadNow(SceneRegistration scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single) DestroyUnkept();
        int handle = AddLoaded(scene, mode);
        using (_world.Construct())
        {
            if (scene.Staged != null)
            {
                var builder = scene.Staged(new SceneBuildContext(_world, scene, mode));
                try
                {
                    while (builder.MoveNext())
                        if (builder.Current is Task t) t.GetAwaiter().GetResult();
                }
                finally { (builder as IDisposable)?.Dispose(); }
            }
            else scene.Build!(_world);
        }
        var loaded = new Scene(this, scene, handle);
        RaiseLoaded(loaded, mode);
        return loaded;
    }

    private int AddLoaded(SceneRegistration scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single) _loaded.Clear();
        int handle = _nextHandle++;
        _loaded.Add((scene, handle));
        if (mode == LoadSceneMode.Single || _loaded.Count == 1) _activeHandle = handle;
        return handle;
    }

    private void DestroyUnkept()
    {
        // Teardown hooks may destroy other roots at once: walk a list taken before the first hook runs.
        var objects = _world.Objects;
        _adopt.Clear();
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            var go = objects[i];
            if (go.Transform.Parent == null && !go.SurvivesSceneChange && !IsStaging(go)) _adopt.Add(go);
        }
        var roots = _adopt.ToArray();
        _adopt.Clear();
        foreach (var go in roots) _world.DestroyImmediate(go);
    }

    /// <summary>Drops the loads asked for and in progress (the world is being torn down); what was loaded stays readable.</summary>
    internal void Clear()
    {
        _endOfFrame.Clear();
        foreach (var op in _queue) (op.Builder as IDisposable)?.Dispose();
        _queue.Clear();
    }

    private bool IsStaging(GameObject go)
    {
        foreach (var op in _queue) if (op.Staging == go) return true;
        return false;
    }

    /// <summary>Runs the loads asked for this frame, then one stage of the first background load.</summary>
    internal void EndOfFrame()
    {
        if (_endOfFrame.Count > 0)
        {
            _endOfFrameScratch.Clear();
            _endOfFrameScratch.AddRange(_endOfFrame);
            _endOfFrame.Clear();
            foreach (var (scene, mode) in _endOfFrameScratch) LoadNow(scene, mode);
        }
        if (_queue.Count > 0) Advance(_queue[0]);
    }

    private void Advance(AsyncSceneLoad op)
    {
        try
        {
            var scene = op.Registration;
            if (scene.Staged != null)
            {
                if (!op.Started)
                {
                    op.Started = true;
                    op.Staging = new GameObject("[loading] " + scene.Name);
                    op.Staging.SetActive(false);
                    op.Context = new SceneBuildContext(_world, scene, op.Mode);
                    op.Builder = scene.Staged(op.Context);
                }
                if (op.Waiting != null)
                {
                    var t = op.Waiting;
                    if (!t.IsCompleted) { op.Progress = op.Context!.Progress; return; }
                    op.Waiting = null;
                    t.GetAwaiter().GetResult(); // a failed task fails the load
                }
                bool more = Stage(op);
                op.Progress = op.Context!.Progress;
                if (more) return;
            }
            Activate(op);
        }
        catch (Exception e)
        {
            Fail(op, e);
        }
    }

    /// <summary>Runs one stage of a staged builder; the roots it made are kept asleep under the load's inactive holder.</summary>
    private bool Stage(AsyncSceneLoad op)
    {
        var objects = _world.Objects;
        int before = objects.Count;
        var last = before > 0 ? objects[before - 1] : null;
        bool more;
        using (_world.Construct())
        {
            try { more = op.Builder!.MoveNext(); }
            finally { AdoptNewRoots(op.Staging!, last); }
        }
        if (!more) return false;
        switch (op.Builder!.Current)
        {
            case Task t: op.Waiting = t; break;
            case float f: op.Context!.ReportProgress(f); break;
            case double d: op.Context!.ReportProgress((float)d); break;
        }
        return true;
    }

    private void AdoptNewRoots(GameObject staging, GameObject? last)
    {
        var objects = _world.Objects;
        int start = 0;
        if (last != null)
        {
            start = objects.Count;
            for (int i = objects.Count - 1; i >= 0; i--)
                if (objects[i] == last) { start = i + 1; break; }
        }
        _adopt.Clear();
        for (int i = start; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go != staging && go.Transform.Parent == null && !go.IsDestroyed) _adopt.Add(go);
        }
        foreach (var go in _adopt) go.Transform.SetParent(staging.Transform, true);
        _adopt.Clear();
    }

    private void Activate(AsyncSceneLoad op)
    {
        var scene = op.Registration;
        if (op.Mode == LoadSceneMode.Single) DestroyUnkept();
        int handle = AddLoaded(scene, op.Mode);
        var staging = op.Staging;
        using (_world.Construct())
        {
            if (staging != null)
            {
                // Everything the stages made wakes together, in the order it was made, once it stands at the root.
                _wake.Clear();
                CollectAsleep(staging.Transform, _wake);
                _wake.Sort(static (a, b) => a.Index.CompareTo(b.Index));
                foreach (var c in _wake) _world.QueueWake(c);
                _wake.Clear();
                while (staging.Transform.ChildCount > 0) staging.Transform.GetChild(0).SetParent(null, true);
            }
            else scene.Build!(_world);
        }
        if (staging != null) { _world.DestroyImmediate(staging); op.Staging = null; }
        op.Scene = new Scene(this, scene, handle);
        Finish(op, null);
        RaiseLoaded(op.Scene, op.Mode);
    }

    private static void CollectAsleep(Transform t, List<Component> into)
    {
        foreach (var c in t.GameObject.Components) if (!c.Awoken && !c.IsDestroyed) into.Add(c);
        foreach (var child in t.Children) CollectAsleep(child, into);
    }

    private void Fail(AsyncSceneLoad op, Exception e)
    {
        _world.Services.Log.Error($"Scene '{op.SceneName}' could not be loaded: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        (op.Builder as IDisposable)?.Dispose();
        if (op.Staging != null) { _world.DestroyImmediate(op.Staging); op.Staging = null; }
        Finish(op, e);
    }

    private void Finish(AsyncSceneLoad op, Exception? error)
    {
        _queue.Remove(op);
        op.Builder = null;
        op.Waiting = null;
        var completed = op.TakeCompleted(error);
        if (completed == null) return;
        foreach (var d in completed.GetInvocationList())
        {
            try { ((Action<AsyncSceneLoad>)d)(op); }
            catch (Exception e) { _world.Services.Log.Error($"A completion handler of the load of '{op.SceneName}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    private void RaiseLoaded(Scene scene, LoadSceneMode mode)
    {
        if (SceneLoaded == null) return;
        foreach (var d in SceneLoaded.GetInvocationList())
        {
            try { ((Action<Scene, LoadSceneMode>)d)(scene, mode); }
            catch (Exception e) { _world.Services.Log.Error($"A scene-loaded handler failed: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
