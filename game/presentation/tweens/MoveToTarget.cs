/// <summary>
/// Moves its object in a straight line from <see cref="starPosition"/> (world x and y, z = 0) to where
/// <see cref="target"/> is now, over <see cref="OneShotMove.duration"/> seconds: the end follows a moving target.
/// It lands on the target and removes itself. A screen element moves by its pivot in pixels towards the target's
/// screen position. Without a target the object waits at the start; when the target is destroyed
/// the move ends where it stands.
/// </summary>
public class MoveToTarget : OneShotMove
{
    public Vector2 starPosition;
    public Transform? target;

    private bool _onScreen;

    protected override void Start()
    {
        _timer = 0f;
        _onScreen = GetComponent<UiRect>() != null;
        Set(Start3D);
    }

    protected override void Update()
    {
        if (target == null) return;
        if (target.GameObject.IsDestroyed)
        {
            GameObject.World.Destroy(this); // nothing left to reach: stay where the move stands
            return;
        }
        base.Update();
    }

    private Vector3 Start3D => new(starPosition.X, starPosition.Y, 0f);

    private Vector3 Goal
    {
        get
        {
            if (target == null) return Start3D;
            if (!_onScreen) return target.Position;
            var p = UiSpace.GetWorldPosition(target.GameObject);
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    protected override void ApplyAt(float k) => Set(Vector3.Lerp(Start3D, Goal, k));

    protected override void ApplyEnd() => Set(Goal);

    private void Set(Vector3 p)
    {
        if (_onScreen) UiSpace.SetWorldPosition(GameObject, new Vector2(p.X, p.Y));
        else Transform.Position = p;
    }
}
