using FourSides.Scenes.Demo;
using FourSides.Engine;

namespace FourSides.Scenes;

/// <summary>The scenes the app knows, and which one it opens with.</summary>
public static class SceneCatalog
{
    public const string Demo = "Demo";
    public const string Game = "Game";

    public static void Register(World world)
    {
        world.RegisterScene(Demo, DemoScene.Build);
        world.RegisterScene(Game, Level.LevelScene.Build);
    }

    /// <summary>The level scene when it is registered, else the demo scene.</summary>
    public static string StartScene(World world) => world.HasScene(Game) ? Game : Demo;
}
