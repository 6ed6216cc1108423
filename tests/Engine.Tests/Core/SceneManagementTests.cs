/*
 * Checks how scenes are registered, loaded, staged over several frames, combined and abandoned on
 * failure. Tests register builder functions, start a load and step the world, because an
 * asynchronous load advances only with frames; LoadSceneNow finishes within the call. Builders
 * create objects through Make, and the nested Probe records when those objects wake and start. The
 * returned operation gives progress, completion, the scene and any error, which the tests compare
 * with what can be found in the world.
 */
using System.Collections;

namespace FourSides.Engine.Tests.Core;

public sealed class SceneManagementTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each has a world of its own,
    /// closed by Dispose.
    /// </summary>
    private readonly TestWorld _t = new();
    private SceneManagement Scenes => _t.World.Scenes;

    public void Dispose() => _t.Dispose();

    /// <summary>Records its hooks into a shared journal, and can ask to survive scene loads when it wakes.</summary>
    private sealed class Probe : Component
    {
        public List<string>? Journal;
        public bool Keep;
        public int Updates;
        protected override void Awake()
        {
            // The suffix shows whether "A" can already be found when this object wakes, which
            // tells a scene that wakes whole from one that appears piece by piece.
            Journal?.Add("awake " + Name + (World.Current!.Find("A") != null ? " sees A" : ""));
            // Asks to survive from within Awake, so the request must work while the object's scene
            // is still being put in place.
            if (Keep) GameObject.World.DontDestroyOnLoad(GameObject);
        }
        protected override void Start() => Journal?.Add("start " + Name);
        protected override void Update() => Updates++;
    }

    private static GameObject Make(string name, List<string>? journal = null, bool keep = false)
    {
        var go = new GameObject(name);
        // Set in the AddComponent lambda because Awake reads both fields.
        go.AddComponent<Probe>(p => { p.Journal = journal; p.Keep = keep; });
        return go;
    }

    [Fact]
    public void Scenes_are_found_by_name_path_and_build_index_and_unknown_ones_are_refused_with_the_list()
    {
        Assert.Equal(0, Scenes.Register("loading", _ => { }));
        Assert.Equal(1, Scenes.Register("demo", _ => { }, path: "Zelvo/Core/Demo/MainDemoScene"));
        // Registering a name again replaces the builder but keeps the index and the path, although
        // no path is given here. The load below proves it: it makes "menu" and reports the old
        // path.
        Assert.Equal(1, Scenes.Register("demo", _ => Make("menu")));              // again: new builder, same index
        Assert.Same(Scenes.Find("demo"), Scenes.Find("Zelvo/Core/Demo/MainDemoScene"));
        Assert.Same(Scenes.Find(1), Scenes.Find("demo"));
        Assert.True(_t.World.HasScene("Zelvo/Core/Demo/MainDemoScene"));

        var e = Assert.Throws<ArgumentException>(() => Scenes.LoadSceneAsync("nope"));
        Assert.Contains("Unknown scene 'nope'. Known scenes: loading, demo.", e.Message, StringComparison.Ordinal);
        // Two scenes are known, with indexes 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.LoadSceneAsync(2));
        // Names and paths share one lookup, so a path equal to another scene's name is refused as
        // ambiguous.
        Assert.Throws<ArgumentException>(() => Scenes.Register("other", _ => { }, path: "demo"));
        Assert.Empty(Scenes.InProgress);

        var op = Scenes.LoadSceneAsync(1);
        _t.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(_t.World.Find("menu"));
        Assert.Equal("demo", Scenes.ActiveScene.Name);
        Assert.Equal("Zelvo/Core/Demo/MainDemoScene", Scenes.ActiveScene.Path);
    }

    [Fact]
    public void A_background_load_replaces_the_scene_at_the_end_of_a_frame_keeps_survivors_and_reports_once()
    {
        Scenes.Register("old", _ => Make("old"));
        Scenes.Register("new", _ => Make("new"));
        _t.World.LoadSceneNow("old");
        var keeper = Make("keeper", keep: true);
        _t.Step();

        // Goes through the static SceneManager, while other checks use Scenes; both must act on
        // the same world.
        var op = SceneManager.LoadSceneAsync("new");
        var seen = new List<(bool Done, float Progress, bool NewThere)>();
        // Captures the state at the moment of the callback: the operation must already be done, at
        // progress 1, with the new scene's object findable.
        op.Completed += o => seen.Add((o.IsDone, o.Progress, _t.World.Find("new") != null));
        Assert.False(op.IsDone);
        Assert.Equal(0f, op.Progress);
        int before = keeper.GetComponent<Probe>()!.Updates;
        _t.Step();

        Assert.Equal(new[] { (true, 1f, true) }, seen);
        Assert.Null(_t.World.Find("old"));
        Assert.Equal("new", SceneManager.GetActiveScene().Name);
        Assert.Equal(1, Scenes.LoadedCount);
        _t.Step(3);
        Assert.Single(seen);
        Assert.False(keeper.IsDestroyed);
        // One step made the switch and three followed, so four updates: the survivor neither
        // missed the frame of the switch nor was updated twice in it.
        Assert.Equal(before + 4, keeper.GetComponent<Probe>()!.Updates);

        bool late = false;
        op.Completed += _ => late = true; // a handler added after the end is called at once
        Assert.True(late);
    }

    [Fact]
    public void A_staged_scene_is_built_over_several_frames_asleep_and_wakes_whole_in_the_order_it_was_made()
    {
        var journal = new List<string>();
        int stages = 0;
        // Each yield ends the work for a frame, and a yielded number becomes the load's progress.
        // Two yields split the build into three pieces, and so into three frames.
        IEnumerator Build(SceneBuildContext ctx)
        {
            stages++; Make("A", journal, keep: true);
            yield return 0.3f;
            stages++; var b = Make("B", journal); Make("B/child", journal).Transform.SetParent(b.Transform, false);
            yield return 0.6f;
            stages++; Make("C", journal);
        }
        Scenes.Register("staged", Build);
        Make("screen", journal);
        _t.Step();
        journal.Clear();

        var op = Scenes.LoadSceneAsync("staged");
        var progress = new List<float>();
        // The limit of 10 makes a load that never ends fail at the IsDone check below instead of
        // looping forever.
        for (int i = 0; i < 10 && !op.IsDone; i++)
        {
            progress.Add(op.Progress);
            Assert.Empty(journal);                       // nothing of the new scene has woken
            Assert.Null(_t.World.Find("A"));             // nor can be found
            Assert.NotNull(_t.World.Find("screen"));     // the loading screen goes on meanwhile
            _t.Step();
        }

        Assert.True(op.IsDone);
        Assert.Equal(3, stages);
        // Progress is read before each step: 0 before any piece, 0.3 after the first and 0.6 after
        // the second. The third step finishes the load, so the loop ends without another reading.
        Assert.Equal(new[] { 0f, 0.3f, 0.6f }, progress);
        // Even A, the first to wake, sees itself through Find, so the scene is made visible before
        // any Awake runs. The order is that of creation, with the child after its parent.
        Assert.Equal(new[] { "awake A sees A", "awake B sees A", "awake B/child sees A", "awake C sees A" }, journal);
        var a = _t.World.Find("A")!;
        // A built scene's top objects must end up without a parent, and no "[loading]" object may
        // remain in the world.
        Assert.Null(a.Transform.Parent);
        Assert.Equal("B", _t.World.Find("B/child")!.Transform.Parent!.Name);
        Assert.DoesNotContain(_t.World.Objects, o => o.Name.StartsWith("[loading]", StringComparison.Ordinal));
        Assert.Null(_t.World.Find("screen"));
        _t.Step();
        Assert.Contains("start C", journal);

        // "A" asked to survive while it woke at the root: another load keeps it.
        Scenes.Register("empty", _ => { });
        _t.World.LoadSceneNow("empty");
        Assert.False(a.IsDestroyed);
        Assert.Null(_t.World.Find("C"));
    }

    [Fact]
    public void Work_off_the_main_thread_is_waited_for_frame_after_frame_with_its_progress()
    {
        // Holds the worker inside its task until the test lets go, so the middle of the load can
        // be observed for as long as needed.
        using var release = new ManualResetEventSlim(false);
        IEnumerator Build(SceneBuildContext ctx)
        {
            int[] data = null!;
            // The builder resumes only once the task has finished, so data is set by the time its
            // length is read.
            yield return Task.Run(() =>
            {
                ctx.ReportProgress(0.5f);
                // The time limit lets the worker end even if the test fails before it releases it.
                release.Wait(TimeSpan.FromSeconds(10));
                data = Enumerable.Range(0, 1000).ToArray();
            });
            Make("built from " + data.Length);
        }
        Scenes.Register("heavy", Build);
        var op = Scenes.LoadSceneAsync("heavy");
        var until = DateTime.UtcNow.AddSeconds(5);
        // The worker starts in real time, not in frames, so the loop keeps stepping with short
        // sleeps until its progress arrives or five seconds pass.
        while (op.Progress < 0.5f && DateTime.UtcNow < until) { _t.Step(); Thread.Sleep(1); }
        // Five more frames must neither finish the load nor move its progress while the task is
        // blocked.
        _t.Step(5);
        Assert.False(op.IsDone);
        Assert.Equal(0.5f, op.Progress);

        release.Set();
        until = DateTime.UtcNow.AddSeconds(5);
        while (!op.IsDone && DateTime.UtcNow < until) { _t.Step(); Thread.Sleep(1); }
        Assert.True(op.IsDone);
        Assert.NotNull(_t.World.Find("built from 1000"));

        // A load made at once waits for the same work in place.
        release.Reset();
        // LoadSceneNow blocks the calling thread until the task ends, so the release has to come
        // from another thread.
        var t = new Thread(() => { Thread.Sleep(30); release.Set(); });
        t.Start();
        _t.World.LoadSceneNow("heavy");
        t.Join();
        Assert.NotNull(_t.World.Find("built from 1000"));
    }

    [Fact]
    public void Additive_loads_join_the_loaded_scenes_and_the_active_one_is_chosen()
    {
        Scenes.Register("base", _ => Make("base"));
        Scenes.Register("extra", _ => Make("extra"));
        Scenes.Register("other", _ => Make("other"));
        _t.World.LoadSceneNow("base");
        var op = Scenes.LoadSceneAsync("extra", LoadSceneMode.Additive);
        _t.Step();

        Assert.True(op.IsDone);
        Assert.NotNull(_t.World.Find("base"));
        Assert.NotNull(_t.World.Find("extra"));
        Assert.Equal(2, Scenes.LoadedCount);
        // An additive load leaves the active scene as it was; only SetActiveScene below changes
        // it.
        Assert.Equal("base", Scenes.ActiveScene.Name);
        var extra = Scenes.GetSceneByName("extra");
        Assert.True(extra.IsLoaded);
        Assert.Equal(op.Scene, extra);
        Assert.True(Scenes.SetActiveScene(extra));
        Assert.Equal("extra", _t.World.ActiveSceneName);
        // "other" is registered but not loaded, so its lookup gives an invalid scene, which
        // SetActiveScene refuses by returning false.
        Assert.False(Scenes.GetSceneByName("other").IsValid);
        Assert.False(Scenes.SetActiveScene(Scenes.GetSceneByName("other")));

        // Without the additive mode the load replaces both loaded scenes, and the handle kept in
        // extra must then report that it is no longer loaded.
        Scenes.LoadScene("other");
        _t.Step();
        Assert.Null(_t.World.Find("base"));
        Assert.Null(_t.World.Find("extra"));
        Assert.False(extra.IsLoaded);
        Assert.Equal(1, Scenes.LoadedCount);
        Assert.Equal("other", Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Two_loads_of_one_scene_run_one_after_the_other()
    {
        int builds = 0;
        // One yield makes each build take two frames. After two steps the first load is done and
        // the second still reads 0; two more steps finish it.
        IEnumerator Build(SceneBuildContext ctx) { builds++; Make("copy"); yield return null; }
        Scenes.Register("twice", Build);
        var first = Scenes.LoadSceneAsync("twice", LoadSceneMode.Additive);
        var second = Scenes.LoadSceneAsync("twice", LoadSceneMode.Additive);
        _t.Step(2);
        Assert.True(first.IsDone);
        Assert.False(second.IsDone);
        Assert.Equal(0f, second.Progress);
        _t.Step(2);
        Assert.True(second.IsDone);
        Assert.Equal(2, builds);
        Assert.Equal(2, _t.World.Objects.Count(o => o.Name == "copy"));
        // Both come from the same registration, yet each load yields a scene of its own.
        Assert.NotEqual(first.Scene, second.Scene);
    }

    [Fact]
    public void A_load_that_fails_is_logged_leaves_the_world_as_it_was_and_still_completes()
    {
        _t.Expect("Scene 'bad' could not be loaded", LogKind.Error);
        IEnumerator Build(SceneBuildContext ctx)
        {
            Make("half");
            // Puts the failure in the second frame, when "half" already exists and has to be
            // removed again.
            yield return null;
            throw new InvalidDataException("broken asset");
        }
        Scenes.Register("good", _ => Make("good"));
        Scenes.Register("bad", Build);
        _t.World.LoadSceneNow("good");
        var op = Scenes.LoadSceneAsync("bad");
        bool completed = false;
        op.Completed += _ => completed = true;
        _t.Step(3);

        // A failed load also counts as done and raises Completed, so code waiting for it does not
        // hang; Error tells it apart from a success.
        Assert.True(op.IsDone && completed);
        Assert.IsType<InvalidDataException>(op.Error);
        Assert.False(op.Scene.IsValid);
        Assert.NotNull(_t.World.Find("good"));
        Assert.DoesNotContain(_t.World.Objects, o => o.Name == "half" || o.Name.StartsWith("[loading]", StringComparison.Ordinal));
        Assert.Equal("good", _t.World.ActiveSceneName);
        Assert.Contains(_t.Log.Of(LogKind.Error), l => l.StartsWith("Scene 'bad' could not be loaded: InvalidDataException: broken asset", StringComparison.Ordinal));
    }
}
