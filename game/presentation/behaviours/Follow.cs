/// <summary>Keeps its object on <see cref="targetToFollow"/>'s world position, every frame.</summary>
public class Follow : Component
{
    public Transform? targetToFollow;

    protected override void Update()
    {
        if (targetToFollow != null) Transform.Position = targetToFollow.Position;
    }
}
