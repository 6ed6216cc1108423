using System.Collections;
using FourSides.Engine;
using FourSides.Scenes.Demo;
using FourSides.Scenes.Level;
using FourSides.Scenes.Loading;
using Zelvo.Core;

namespace FourSides.Scenes;

/// <summary>The scenes the app knows by name (<c>--scene NAME</c>), and which one it opens with.</summary>
public static class SceneCatalog
{
    /// <summary>The start-up screen that loads the level.</summary>
    public const string Loading = "loading";
    public const string Level = "level";
    /// <summary>The demo menu of the shell's demo screens.</summary>
    public const string Demo = "demo";
    public const string EventsDemo = "events-demo";
    /// <summary>The shell's start-up screen: loads its required resources, then opens the demo menu.</summary>
    public const string ShellStart = "shell-start";
    /// <summary>The engine's drawing demo (shapes, text, trail, particles).</summary>
    public const string EngineDemo = "engine-demo";
    /// <summary>The level scene's earlier name, for callers that still use it.</summary>
    public const string Game = Level;

    private sealed record Entry(string Name, string? Path, Action<World>? Build, Func<SceneBuildContext, IEnumerator>? Staged = null);

    /// <summary>Every scene, in build order (the build index is the position): a new scene is added here and nowhere else.</summary>
    private static readonly Entry[] Scenes =
    {
        new(Loading, null, LoadingScene.Build),
        new(Level, null, null, LevelScene.BuildStaged),
        new(Demo, Router.MainDemoScene, DemoMenuScene.Build),
        new(EventsDemo, Router.GameEventDemoScene, EventsDemoScene.Build),
        new(ShellStart, null, ShellStartScene.Build),
        new(EngineDemo, null, DemoScene.Build),
        new(ObstacleDemoScenes.Rope, null, ObstacleDemoScenes.BuildRope),
        new(ObstacleDemoScenes.Beans, null, ObstacleDemoScenes.BuildBeans),
    };

    /// <summary>The names of the scenes, in the order they are listed to a user.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Scenes, s => s.Name);

    public static void Register(World world)
    {
        foreach (var s in Scenes)
        {
            if (s.Staged != null) world.Scenes.Register(s.Name, s.Staged, s.Path);
            else world.Scenes.Register(s.Name, s.Build!, s.Path);
        }
    }

    /// <summary>The catalogue's spelling of <paramref name="name"/> (letter case aside), or null for a scene it does not have.</summary>
    public static string? Find(string name)
    {
        foreach (var n in Names)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return n;
        return null;
    }

    /// <summary>The loading screen when it is registered, else the level scene, else the engine demo.</summary>
    public static string StartScene(World world) =>
        world.HasScene(Loading) ? Loading : world.HasScene(Level) ? Level : EngineDemo;
}
