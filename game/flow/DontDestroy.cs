/// <summary>Keeps its object (its root, in fact) alive when another scene is loaded.</summary>
public class DontDestroy : Component
{
    protected override void Awake() => GameObject.World.DontDestroyOnLoad(GameObject);
}
