/// <summary>
/// Faces <see cref="targetToFollow"/> from the start (world up kept up) and, with <see cref="update"/>, keeps
/// turning towards it each frame, a fraction <see cref="speed"/> × frame time of the way.
/// </summary>
public class LockAt : Component
{
    public Transform? targetToFollow;
    public float speed;
    public bool update;

    protected override void Start()
    {
        if (targetToFollow != null) Transform.Rotation = Facing(targetToFollow);
    }

    protected override void Update()
    {
        if (!update || targetToFollow == null) return;
        Transform.Rotation = MathX.Slerp(Transform.Rotation, Facing(targetToFollow), speed * Time.deltaTime);
    }

    private Quaternion Facing(Transform target) => MathX.LookRotation(target.Position - Transform.Position, MathX.Up);
}
