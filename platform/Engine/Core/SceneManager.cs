/*
 * Each member passes its call to the Scenes of the current world, looked up afresh every time, so
 * no scene state is kept here and calls follow whichever world was last made current.
 */
namespace FourSides.Engine;

/// <summary>Static shorthands for the current world's scenes (<see cref="World.Scenes"/>).</summary>
public static class SceneManager
{
    /// <summary>
    /// World.Current is held per thread, so this throws on a thread where no world was made
    /// current, even while one runs on another thread.
    /// </summary>
    private static SceneManagement S => World.Current?.Scenes ?? throw new InvalidOperationException("No world is running.");

    public static int SceneCountInBuildSettings => S.SceneCountInBuild;
    public static void LoadScene(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(nameOrPath, mode);
    public static void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadScene(buildIndex, mode);
    public static AsyncSceneLoad LoadSceneAsync(string nameOrPath, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(nameOrPath, mode);
    public static AsyncSceneLoad LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(buildIndex, mode);
    public static Scene GetActiveScene() => S.ActiveScene;
    public static bool SetActiveScene(Scene scene) => S.SetActiveScene(scene);
    public static Scene GetSceneByName(string nameOrPath) => S.GetSceneByName(nameOrPath);
    public static Scene GetSceneByBuildIndex(int buildIndex) => S.GetSceneByBuildIndex(buildIndex);
}
