using System.Collections;

/// <summary>
/// Loads another scene in the background after a short wait (<c>timeToStar</c> seconds of game time), then
/// runs the end actions and makes the loaded scene the active one. Sits on a loading screen; with
/// <c>loadOnstar</c> it starts on its first frame, otherwise <see cref="LoadScene"/> starts it.
/// </summary>
public class LoadeScene : Component
{
    public LoadSceneMode mode = LoadSceneMode.Single;
    public float timeToStar = 2f;
    public bool loadOnstar;
    /// <summary>Run when the load completes, before the loaded scene becomes the active one.</summary>
    public List<Action> endAction = new();
    public string sceneName = "";

    protected override void Start()
    {
        if (loadOnstar) LoadScene();
    }

    /// <summary>Starts the loading routine (each call starts a load of its own).</summary>
    public void LoadScene() => StartRoutine(LoadYourAsyncScene(sceneName));

    public virtual IEnumerator LoadYourAsyncScene(string sceneName) => LoadByName(sceneName, bar: null);

    /// <summary>The wait, then the load of <paramref name="sceneName"/>, showing it on <paramref name="bar"/>'s display when there is one.</summary>
    protected IEnumerator LoadByName(string sceneName, Func<FloatValue?>? bar)
    {
        yield return Wait.Seconds(timeToStar);
        yield return FollowLoad(SceneManager.LoadSceneAsync(sceneName, mode), () => SceneManager.GetSceneByName(sceneName), endAction, bar);
    }

    /// <summary>
    /// The loading screens' one load path once their wait is over: registers the completion of
    /// <paramref name="load"/> (the end actions, then <paramref name="loadedScene"/> becomes the active one) and,
    /// each frame until the load is done, shows its progress plus 0.1 on the bar when there is one (so 0.1 as
    /// soon as loading begins).
    /// </summary>
    internal static IEnumerator FollowLoad(AsyncSceneLoad load, Func<Scene> loadedScene, List<Action> actions, Func<FloatValue?>? bar)
    {
        load.Completed += done =>
        {
            if (done.Error != null) return;
            RunEndActions(actions);
            SceneManager.SetActiveScene(loadedScene());
        };
        while (!load.IsDone)
        {
            if (bar?.Invoke() is { } shown) shown.value = load.Progress + 0.1f;
            yield return Wait.NextFrame;
        }
    }

    /// <summary>Runs each action; one that fails is logged and the others still run.</summary>
    internal static void RunEndActions(List<Action> actions)
    {
        foreach (var action in actions.ToArray())
        {
            try { action(); }
            catch (Exception e) { Log.Error($"An end action of a scene load failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
