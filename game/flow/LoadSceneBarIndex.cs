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
        yield return LoadeScene.FollowLoad(SceneManager.LoadSceneAsync(indexScene, mode), () => SceneManager.GetSceneByBuildIndex(indexScene), endAction, () => progressValue);
    }
}
