/// <summary>Authoring component: saves its object's edited path as the next stored path asset.</summary>
public class SavePathVertex : Utility.MonoBButton
{
    public PathCreator? pathCreator;
    public int pathIndex;

    public void Save()
    {
        pathCreator ??= GetComponent<PathCreator>();
        if (pathCreator == null) return;
        HandleScriptableFile.CreateMyAsset(pathIndex, pathCreator.bezierPath);
        pathIndex++;
    }

    public override void ClickButton() => Save();
}
