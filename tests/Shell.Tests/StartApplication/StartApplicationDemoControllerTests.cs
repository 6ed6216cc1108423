/*
 * Runs the start screen end to end: the controller has its loader load a dummy resource, then
 * opens the main demo scene. BuildStartScreen wires text, loader and controller on one object, and
 * the tests differ in whether that scene is registered beforehand.
 */
using FourSides.Engine;
using Zelvo.Core.StartApplication;

namespace Zelvo.Core.Tests.StartApplication;

public sealed class StartApplicationDemoControllerTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private UiText BuildStartScreen()
    {
        UiText status = null!;
        _t.Build("StartScreen", g =>
        {
            status = g.AddComponent<UiText>();
            // Each component is handed the one added before it, so the order of these three lines
            // matters.
            var loader = g.AddComponent<RequiredResourceLoader>(l => l.InternalStatusText = status);
            g.AddComponent<StartApplicationDemoController>(c => c.InternalResourceLoader = loader);
        });
        return status;
    }

    [Fact]
    public void The_dummy_resource_loads_and_then_the_main_demo_screen_opens()
    {
        bool built = false;
        _t.World.RegisterScene(Router.MainDemoScene, w => { built = true; _ = new GameObject("Menu"); });
        var status = BuildStartScreen();

        // The dummy takes about one second: 0.5 s falls in the middle of its load, and the further
        // 0.6 s below reaches 1.1 s, just past its end.
        _t.RunSeconds(0.5f);
        Assert.Equal("Dummy Resource ID#1 loading...", status.Text);
        Assert.False(built);
        _t.RunSeconds(0.6f);
        _t.Step();

        Assert.True(built);
        Assert.Equal(Router.MainDemoScene, _t.World.ActiveSceneName);
        Assert.Null(_t.World.Find("StartScreen"));
    }

    [Fact]
    public void Without_the_main_demo_screen_the_start_screen_stays_and_says_why_in_the_log()
    {
        _t.Expect("not part of this build", LogKind.Warning);
        var status = BuildStartScreen();
        _t.RunSeconds(1.2f);
        // The load itself succeeded, so the status keeps its last text and only the log names the
        // missing screen.
        Assert.Equal("Dummy Resource ID#1 loaded!", status.Text);
        Assert.NotNull(_t.World.Find("StartScreen"));
        Assert.Contains(_t.Log.Of(LogKind.Warning), l => l == $"not part of this build: the demo menu (scene {Router.MainDemoScene})");
    }
}
