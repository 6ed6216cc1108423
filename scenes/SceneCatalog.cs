using FourSides.Scenes.Demo;
using FourSides.Scenes.Level;
using FourSides.Engine;

namespace FourSides.Scenes;

/// <summary>The scenes the app knows by name (<c>--scene NAME</c>), and which one it opens with.</summary>
public static class SceneCatalog
{
    public const string Level = "level";
    public const string Demo = "demo";
    /// <summary>The level scene's earlier name, for callers that still use it.</summary>
    public const string Game = Level;

    /// <summary>Every scene: a new scene is added here and nowhere else.</summary>
    private static readonly (string Name, Action<World> Build)[] Scenes =
    {
        (Level, LevelScene.Build),
        (Demo, DemoScene.Build),
        (ObstacleDemoScenes.Rope, ObstacleDemoScenes.BuildRope),
        (ObstacleDemoScenes.Beans, ObstacleDemoScenes.BuildBeans),
    };

    /// <summary>The names of the scenes, in the order they are listed to a user.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Scenes, s => s.Name);

    public static void Register(World world)
    {
        foreach (var (name, build) in Scenes) world.RegisterScene(name, build);
    }

    /// <summary>The catalogue's spelling of <paramref name="name"/> (letter case aside), or null for a scene it does not have.</summary>
    public static string? Find(string name)
    {
        foreach (var n in Names)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) return n;
        return null;
    }

    /// <summary>The level scene when it is registered, else the demo scene.</summary>
    public static string StartScene(World world) => world.HasScene(Level) ? Level : Demo;
}
