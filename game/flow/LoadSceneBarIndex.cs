using System.Collections;

/// <summary>
/// Loads the scene of a build index in the background after a short wait, showing the progress (plus 0.1)
/// on a bar when one is set, then runs the end actions and makes the loaded scene the active one.
/// </summary>
public class LoadSceneBarIndex : Component
{
    public LoadSceneMode mode = LoadSceneMode.Single;
    public float timeToStar = 2f;
    public bool loadOnstar;
    /// <summary>Run when the load completes, before the loaded scene becomes the active one.</summary>
    public List<Action> endAction = new();
    public int indexScene;
    /// <summary>Optional: updated only when set.</summary>
    public FloatValue? progressValue;

    protected override void Start()
    {
        if (loadOnstar) LoadScene();
    }

    /// <summary>Starts the loading routine (each call starts a load of its own).</summary>
    public void LoadScene() => StartRoutine(LoadYourAsyncScene(indexScene));

    public IEnumerator LoadYourAsyncScene(int indexScene)
    {
        yield return Wait.Seconds(timeToStar);
        var load = SceneManager.LoadSceneAsync(indexScene, mode);
        var actions = endAction;
        load.Completed += done =>
        {
            if (done.Error != null) return;
            LoadeScene.RunEndActions(actions);
            SceneManager.SetActiveScene(SceneManager.GetSceneByBuildIndex(indexScene));
        };
        while (!load.IsDone)
        {
            if (progressValue != null) progressValue.value = load.Progress + 0.1f;
            yield return Wait.NextFrame;
        }
    }
}
