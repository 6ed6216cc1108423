/*
 * Loads the catalogue's scenes one after another and checks the loading screen, the staged level
 * build and the ways through the demo menu. The test framework creates a new instance of the class
 * for each test, so each gets its own world: the constructor registers the scenes, the test loads
 * the one it starts from, and Dispose ends the world. Scenes are entered by LoadSceneNow,
 * LoadSceneAsync, button presses or keys, and the active scene's name shows where the player has
 * landed. Several tests end by requiring an empty error log.
 */
using FourSides.Engine;
using FourSides.Scenes.Demo;

namespace FourSides.Scenes.Tests;

public sealed class StartAndDemoScenesTests : IDisposable
{
    /// <summary>
    /// The comparison of staged and whole builds opens a second world with this same seed; change
    /// both together, or the two levels may differ.
    /// </summary>
    private readonly TestWorld _t = new TestWorld(seed: 3, memoryPreferences: true).WithoutNetwork().WritingEventsInline();

    public StartAndDemoScenesTests()
    {
        _t.World.Services.Set(new SceneOptions { Headless = true });
        SceneCatalog.Register(_t.World);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Presses made through this go straight to the button, without a pointer. A wrong object name
    /// ends in a null reference here.
    /// </summary>
    private UiButton Button(string name) => _t.World.Find(name)!.GetComponent<UiButton>()!;

    [Fact]
    public void Every_scene_of_the_catalogue_builds_and_runs_without_an_error_and_the_router_finds_the_demo_screens()
    {
        // Names and order are both compared, so a scene added to the catalogue must be added here
        // too.
        Assert.Equal(new[] { "loading", "level", "demo", "events-demo", "shell-start", "engine-demo", "rope", "beans" }, SceneCatalog.Names);
        Assert.Equal(SceneCatalog.Loading, SceneCatalog.StartScene(_t.World));
        Assert.Equal(SceneCatalog.Demo, _t.World.Scenes.Find(Zelvo.Core.Router.MainDemoScene)!.Name);
        Assert.Equal(SceneCatalog.EventsDemo, _t.World.Scenes.Find(Zelvo.Core.Router.GameEventDemoScene)!.Name);
        // All scenes run in the same world, so each must also cope with what the one before it
        // leaves behind. The log is checked once, after the last.
        foreach (var name in SceneCatalog.Names)
        {
            _t.World.LoadSceneNow(name);
            _t.Step(30);
            Assert.Equal(name, _t.World.ActiveSceneName);
        }
        Assert.Empty(_t.Log.Of(LogKind.Error));
    }

    [Fact]
    public void The_loading_screen_fills_its_bar_over_several_frames_while_the_level_is_built_then_hands_over()
    {
        _t.World.LoadSceneNow(SceneCatalog.Loading);
        // Looked up before the loop, because the bar goes away with its scene; the loop then asks
        // IsDestroyed before reading it.
        var fill = _t.World.Find("BarFill")!.GetComponent<EasedBar>()!;
        var widths = new List<float>();
        for (int i = 0; i < 300 && _t.World.ActiveSceneName != SceneCatalog.Level; i++)
        {
            _t.Step();
            float w = fill.IsDestroyed ? -1f : fill.GetComponent<UiRect>()!.SizeDelta.X;
            // Only changes are recorded: widths of 0, 0, 4, 4, 9 in five frames are kept as 0, 4,
            // 9. The -1 of a destroyed bar is left out.
            if (w >= 0 && (widths.Count == 0 || widths[^1] != w)) widths.Add(w);
        }

        Assert.Equal(SceneCatalog.Level, _t.World.ActiveSceneName);
        Assert.True(_t.World.Time.Time >= Loading.LoadingScene.WaitBeforeLoad);
        Assert.True(widths.Count >= 5, "the bar moved through " + string.Join(", ", widths));
        // The list equals its sorted self only if the bar never shrinks.
        Assert.Equal(widths.OrderBy(w => w), widths);
        // It glides: it moves during the wait before the load, and never jumps by more than its speed allows in a frame.
        Assert.True(widths.Count(w => w > 0f) >= Loading.LoadingScene.WaitBeforeLoad * 30, "the bar sat still while the load waited: " + string.Join(", ", widths));
        // The speed is a share of the bar per second, so a sixtieth of it times the width is the
        // most one frame may add, plus 0.01 for rounding. A speed of 1.2 and a width of 500 would
        // give 10.01.
        float most = fill.speed / 60f * Loading.LoadingScene.BarWidth + 0.01f;
        for (int i = 1; i < widths.Count; i++) Assert.True(widths[i] - widths[i - 1] <= most, $"the bar jumped from {widths[i - 1]} to {widths[i]}");
        Assert.Null(_t.World.Find("LoadingCanvas"));
        _t.Step(10);
        Assert.NotNull(_t.World.FindObjectOfType<PathsVertexManager>()!.stickmanLeader);
        Assert.Empty(_t.Log.Of(LogKind.Error));
    }

    [Fact]
    public void The_level_built_in_stages_holds_the_same_objects_as_the_level_built_at_once()
    {
        // Sorting drops the order of creation, which a staged build may change, but keeps
        // duplicates, so the number of objects with the same name must match too.
        static List<string> Names(TestWorld t) => t.World.Objects.Select(o => o.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        List<string> whole;
        using (var other = new TestWorld(seed: 3, memoryPreferences: true).WithoutNetwork().WritingEventsInline())
        {
            SceneCatalog.Register(other.World);
            other.World.LoadSceneNow(SceneCatalog.Level);
            other.Step();
            whole = Names(other);
        }
        // The second world has been in use since _t was made, so _t has to become the current one
        // again before it loads anything.
        _t.World.MakeCurrent();

        var load = _t.World.Scenes.LoadSceneAsync(SceneCatalog.Level);
        int frames = _t.StepUntil(() => load.IsDone, 60);
        // At least five frames shows that the build really was spread out; an instant load would
        // make the comparison pointless.
        Assert.True(frames >= 5, $"built in {frames} frames");
        // The other world was stepped once after its load, so this one is too before the names are
        // compared.
        _t.Step();
        Assert.Equal(whole, Names(_t));
    }

    [Fact]
    public void The_shell_start_up_screen_loads_its_dummy_resource_then_opens_the_demo_menu()
    {
        _t.World.LoadSceneNow(SceneCatalog.ShellStart);
        var status = _t.World.Find("StatusText")!.GetComponent<UiText>()!;
        _t.RunSeconds(0.5f);
        Assert.Equal("Dummy Resource ID#1 loading...", status.Text);
        // Half a second in, the resource is still loading; at 1.1 seconds and one more step the
        // menu must be open.
        _t.RunSeconds(0.6f);
        _t.Step();
        Assert.Equal(SceneCatalog.Demo, _t.World.ActiveSceneName);
    }

    [Fact]
    public void The_demo_menu_opens_the_event_demo_and_names_the_screens_this_game_does_not_have()
    {
        // The warning and the error that the presses below cause are declared before they happen.
        _t.Expect("not part of this build", LogKind.Warning).Expect("CrashTestException: test exception please ignore", LogKind.Error);
        _t.World.LoadSceneNow(SceneCatalog.Demo);
        var message = _t.World.Find("Message")!.GetComponent<UiText>()!;
        // Every caption but the one with a real screen must only set the message and leave the
        // menu as the active scene.
        foreach (var (caption, _) in DemoMenuScene.Buttons.Where(b => b.Caption != "Game events"))
        {
            Button("Button " + caption).Press();
            _t.Step();
            Assert.Equal($"not part of this build: {caption} demo", message.Text);
            Assert.Equal(SceneCatalog.Demo, _t.World.ActiveSceneName);
        }
        Button("Button Game events").Press();
        _t.Step(3);
        Assert.Equal(SceneCatalog.EventsDemo, _t.World.ActiveSceneName);

        // The event demo's own buttons work on their scene.
        _t.Step(5);
        Button("ButtonStartLevel").Press();
        Button("ButtonSendEvent").Press();
        Assert.Equal("Send event: done", _t.World.Find("StatusText")!.GetComponent<UiText>()!.Text);
        Button("ButtonCrashTester").Press();
        // The failure is looked for in the log two steps after the press, under the button's name.
        _t.Step(2);
        Assert.Contains(_t.Log.Of(LogKind.Error), l => l.Contains("'CrashTester'", StringComparison.Ordinal) && l.Contains("test exception please ignore", StringComparison.Ordinal));
    }

    [Fact]
    public void F1_opens_the_demo_menu_from_a_paused_level_and_Esc_walks_back()
    {
        // Installed once on the world, before any scene is loaded; the same keys are then used in
        // the level, the event demo and the menu.
        DemoMenuKeys.Install(_t.World);
        _t.World.LoadSceneNow(SceneCatalog.Level);
        _t.Step(5);
        _t.World.Time.TimeScale = 0f; // as the pause leaves it

        // Two steps per key give a scene change asked for in the first one time to take place.
        void Press(Key key) { _t.World.Input.TapKey(key); _t.Step(2); }
        Press(Key.F1);
        // Over a running level the menu opens on top of it; a demo screen chosen there replaces the level.
        Assert.NotNull(_t.World.Find("DemoMenuCanvas"));
        Button("Button Game events").Press();
        _t.Step(2);
        Assert.Equal(SceneCatalog.EventsDemo, _t.World.ActiveSceneName);
        // The level was left with time stopped; without this reset the next scene would stand
        // still.
        Assert.Equal(1f, _t.World.Time.TimeScale);
        // The game's wiring survived and serves the event demo: no second writer of the tracked data.
        Assert.Single(_t.World.FindObjectsOfType<Zelvo.GameEventProto.ApplicationGraph>());
        Button("ButtonEndLevel").Press(); // the game's level was still open
        Assert.Equal("End level: done", _t.World.Find("StatusText")!.GetComponent<UiText>()!.Text);
        // Each Escape goes back one screen: from the event demo to the menu, then from the menu to
        // the level.
        Press(Key.Escape);
        Assert.Equal(SceneCatalog.Demo, _t.World.ActiveSceneName);
        Press(Key.Escape);
        Assert.Equal(SceneCatalog.Level, _t.World.ActiveSceneName);
        _t.Step(5);
        Press(Key.F1);
        Press(Key.F1); // on the menu itself F1 does nothing
        // Counts only canvases that are not destroyed, so a second menu stacked on the first would
        // be noticed.
        Assert.Single(_t.World.Objects, o => o.Name == "DemoMenuCanvas" && !o.IsDestroyed);
    }
}
