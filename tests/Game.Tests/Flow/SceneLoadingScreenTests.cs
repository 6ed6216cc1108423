/*
 * Exercises the loading screens LoadeScene, LoadeSceneBar and LoadSceneBarIndex, which wait, load
 * a scene by name or build index, and may report progress to a bar. The constructor registers a
 * plain "loading" scene and a staged "target" scene, and the Screen helper builds a screen object
 * with a recording bar beside it. Tests then run frames and compare the recorded values, the
 * objects that the target's build created and the active scene. xUnit makes a new instance of the
 * class for each test, so the world and the build counter start fresh.
 */
using System.Collections;
using FourSides.Engine;

namespace Game.Tests.Flow;

public sealed class SceneLoadingScreenTests : IDisposable
{
    private readonly TestWorld _t = new();
    private int _builds;

    public SceneLoadingScreenTests()
    {
        // The target: built in three stages that report 0.25, 0.5 and 0.75 before it joins the world.
        IEnumerator Build(SceneBuildContext ctx)
        {
            // An iterator's body runs only once it is advanced, so this counts builds that really
            // began. The number goes into the object's name, which lets a test tell a first load
            // from a second.
            _builds++;
            _ = new GameObject("target " + _builds);
            yield return 0.25f;
            yield return 0.5f;
            yield return 0.75f;
        }
        // The order matters: "target" is registered second and is loaded as build index 1 below.
        _t.World.Scenes.Register("loading", _ => { });
        _t.World.Scenes.Register("target", Build);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Keeps each value written, in order, so a test can compare the whole sequence and not just
    /// the final reading. Before any write it reads as 0.
    /// </summary>
    private sealed class RecordingBar : FloatValue
    {
        public readonly List<float> Values = new();
        public override float value { get => Values.Count == 0 ? 0f : Values[^1]; set => Values.Add(value); }
    }

    private T Screen<T>(Action<T, RecordingBar> set, out RecordingBar bar) where T : Component, new()
    {
        // A lambda cannot capture an out parameter, so the bar goes through a local first. It is
        // added before the screen because the screen's setup may assign it as progressValue.
        RecordingBar b = null!;
        T screen = null!;
        _t.Build("LoadingScreen", g =>
        {
            b = g.AddComponent<RecordingBar>();
            screen = g.AddComponent<T>(s => set(s, b));
        });
        bar = b;
        return screen;
    }

    [Fact]
    public void The_bar_waits_two_seconds_then_shows_progress_plus_a_tenth_and_the_end_makes_the_scene_active()
    {
        _t.Expect("An end action of a scene load failed", LogKind.Error);
        var order = new List<string>();
        _t.World.LoadSceneNow("loading");
        var screen = Screen<LoadeSceneBar>((s, b) =>
        {
            s.sceneName = "target";
            s.loadOnstar = true;
            s.mode = LoadSceneMode.Additive;
            s.progressValue = b;
        }, out var bar);
        // Still seeing "loading" as active here shows that the end actions run before the new
        // scene is made active. The second action throws to prove that a failure is logged and the
        // third still runs.
        screen.endAction.Add(() => order.Add("end, active " + SceneManager.GetActiveScene().Name));
        screen.endAction.Add(() => throw new InvalidOperationException("a broken end action"));
        screen.endAction.Add(() => order.Add("after the broken one"));

        _t.RunSeconds(1.95f);
        Assert.Empty(_t.World.Scenes.InProgress);
        Assert.Empty(bar.Values);

        // The four values are the progress at the start and at the three stages, 0, 0.25, 0.5 and
        // 0.75, each plus 0.1.
        _t.StepUntil(() => _t.World.Find("target 1") != null, 30);
        Assert.Equal(new[] { 0.1f, 0.35f, 0.6f, 0.85f }, bar.Values);
        Assert.Equal(new[] { "end, active loading", "after the broken one" }, order);
        Assert.Equal("target", SceneManager.GetActiveScene().Name);
        Assert.Equal(2, _t.World.Scenes.LoadedCount);
        Assert.Contains(_t.Log.Of(LogKind.Error), l => l.Contains("a broken end action", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_calls_start_two_loads_of_the_same_scene()
    {
        var screen = Screen<LoadeScene>((s, _) => { s.sceneName = "target"; s.timeToStar = 0.5f; s.mode = LoadSceneMode.Additive; }, out _);
        _t.Step();
        screen.LoadScene();
        screen.LoadScene();
        _t.RunSeconds(1.5f);
        Assert.Equal(2, _builds);
        Assert.NotNull(_t.World.Find("target 1"));
        Assert.NotNull(_t.World.Find("target 2"));
    }

    [Fact]
    public void By_build_index_a_single_load_replaces_the_screen_and_the_bar_is_optional()
    {
        // No mode is set, and the screen itself is gone afterwards, so the load replaced its
        // scene. The recording bar exists but is not assigned, so it stays empty.
        Screen<LoadSceneBarIndex>((s, _) => { s.indexScene = 1; s.timeToStar = 0.2f; s.loadOnstar = true; }, out var bar);
        _t.RunSeconds(1f);
        Assert.Empty(bar.Values);
        Assert.Null(_t.World.Find("LoadingScreen"));
        Assert.NotNull(_t.World.Find("target 1"));
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);

        var withBar = Screen<LoadSceneBarIndex>((s, b) => { s.indexScene = 1; s.timeToStar = 0f; s.mode = LoadSceneMode.Additive; s.progressValue = b; }, out var shown);
        withBar.LoadScene();
        _t.Step(6);
        Assert.Equal(new[] { 0.1f, 0.35f, 0.6f, 0.85f }, shown.Values);
    }

    [Fact]
    public void A_bar_screen_without_its_bar_still_loads_and_says_so()
    {
        _t.Expect("LoadeSceneBar on 'LoadingScreen' has no progressValue", LogKind.Error);
        Screen<LoadeSceneBar>((s, _) => { s.sceneName = "target"; s.timeToStar = 0f; s.loadOnstar = true; }, out _);
        _t.Step(8);
        Assert.NotNull(_t.World.Find("target 1"));
        Assert.Contains(_t.Log.Of(LogKind.Error), l => l.Contains("LoadeSceneBar on 'LoadingScreen' has no progressValue", StringComparison.Ordinal));
    }
}
