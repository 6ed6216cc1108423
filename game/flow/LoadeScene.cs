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

    public virtual IEnumerator LoadYourAsyncScene(string sceneName)
    {
        yield return Wait.Seconds(timeToStar);
        var load = BeginLoad(sceneName);
        while (!load.IsDone) yield return Wait.NextFrame;
    }

    /// <summary>Starts the background load and registers its completion: the end actions, then the active scene.</summary>
    protected AsyncSceneLoad BeginLoad(string sceneName)
    {
        var load = SceneManager.LoadSceneAsync(sceneName, mode);
        var actions = endAction;
        load.Completed += done =>
        {
            if (done.Error != null) return;
            RunEndActions(actions);
            SceneManager.SetActiveScene(SceneManager.GetSceneByName(sceneName));
        };
        return load;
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
