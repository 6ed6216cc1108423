using System.Collections;

/// <summary>
/// <see cref="LoadeScene"/> with a progress bar: while the scene loads, the bar shows the load's progress
/// plus 0.1 (so 0.1 as soon as loading begins). The bar is a required scene reference; without it the
/// scene still loads, and the missing bar is logged.
/// </summary>
public class LoadeSceneBar : LoadeScene
{
    public FloatValue? progressValue;

    protected override void Awake()
    {
        if (progressValue == null) Log.Error($"LoadeSceneBar on '{Name}' has no progressValue: the scene loads without a bar.");
    }

    public override IEnumerator LoadYourAsyncScene(string sceneName) => LoadByName(sceneName, () => progressValue);
}
