/// <summary>
/// Follows <see cref="targetToFollow"/> (plus <see cref="offset"/>) at a steady <see cref="speed"/> × 10 units per
/// second, along the axes whose flag is set only: the other coordinates keep their own value.
/// </summary>
public class FollowTransform : Component
{
    public Transform? targetToFollow;
    public float speed;
    public Vector3 offset;
    public bool x;
    public bool y;
    public bool z;
    public Vector3 _newPosition;
    public Vector3 _oldPosition;

    protected override void Start() => _newPosition = Transform.Position;

    protected override void Update()
    {
        if (targetToFollow == null) return;
        _oldPosition = _newPosition;
        var goal = targetToFollow.Position + offset;
        float step = speed * 10f * Time.deltaTime;
        var d = goal - _newPosition;
        float l = d.Length();
        if (l > float.Epsilon)
        {
            if (l < step) _newPosition = goal;
            else _newPosition += d * (step / l);
        }
        if (!x) _newPosition.X = _oldPosition.X;
        if (!y) _newPosition.Y = _oldPosition.Y;
        if (!z) _newPosition.Z = _oldPosition.Z;
        Transform.Position = _newPosition;
    }
}
