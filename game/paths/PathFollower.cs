/// <summary>
/// Moves its object along <see cref="UsePath.pathV"/> at <see cref="speed"/>: each frame it advances, places
/// the object at its distance with the path's orientation rolled a quarter turn, shifts it by the side and up
/// offsets, and raises <see cref="endOfPath"/> on every frame its time is past the end.
/// </summary>
public class PathFollower : UsePath
{
    private static readonly Quaternion QuarterRoll = MathX.AngleAxis(90f, MathX.Forward);

    /// <summary>Raised each frame in which the follower's time exceeds 1.</summary>
    public event Action? endOfPath;
    /// <summary>Raised once, when the follower first places its object.</summary>
    public event Action? onStartFollower;

    public float speed = 5f;
    public float distanceTravelled;
    public float ySet;
    public float xSet;
    public bool move;
    public bool smouthRotation;
    public float dampping;
    public Quaternion angles = Quaternion.Identity;
    private bool _start;
    private float _timer;
    public EndOfPathInstruction endOfPathInstruction = EndOfPathInstruction.Stop;

    /// <summary>The time t of the last frame's placement (not held to [0, 1]).</summary>
    public float timer => _timer;

    /// <summary>Whether the follower has placed its object at least once.</summary>
    public bool isStarted => _start;

    protected override void Start()
    {
        if (pathV == null) pathV = GameObject.World.FindObjectOfType<Path>();
        if (pathV == null) return;
        if (pathV is PathVertex && pathV.path == null)
        {
            pathV.pathUpdated -= OnPathCreated;
            pathV.pathUpdated += OnPathCreated;
        }
        else
        {
            OnPathCreated();
        }
    }

    /// <summary>Handler of the path's update event: places the object the first time.</summary>
    public void OnPathCreated()
    {
        if (!_start)
        {
            Follow(distanceTravelled, false);
            _start = true;
            onStartFollower?.Invoke();
        }
        if (pathV != null) pathV.pathUpdated -= OnPathCreated;
    }

    protected override void Update()
    {
        if (!move || !_start) return;
        distanceTravelled += speed * Time.deltaTime;
        _timer = Follow(distanceTravelled, smouthRotation);
        if (_timer > 1f) endOfPath?.Invoke();
    }

    /// <summary>Puts the object at its current distance at once.</summary>
    public float Follow() => Follow(distanceTravelled, false);

    /// <summary>Places the object at distance <paramref name="distance"/> and returns its time t (not held to [0, 1]).</summary>
    public float Follow(float distance, bool smouth)
    {
        var vp = pathV?.path;
        if (vp == null) return 0f;
        float t = distance / vp.Length;
        var tr = Transform;
        tr.Position = vp.PointAtTime(t, endOfPathInstruction);
        var r = MathX.Mul(vp.RotationAtTime(t, endOfPathInstruction), QuarterRoll);
        angles = smouth ? MathX.Slerp(angles, r, MathX.Clamp01(dampping * Time.deltaTime)) : r;
        tr.Rotation = angles;
        tr.Position += tr.Right * xSet + tr.Up * ySet;
        return t;
    }

    /// <summary>After <see cref="UsePath.pathV"/> was replaced: the distance becomes the one along the new path closest to the object.</summary>
    public void OnPathChanged()
    {
        var vp = pathV?.path;
        if (vp == null) return;
        distanceTravelled = vp.ClosestDistance(Transform.Position);
    }

    public void Move(bool beul) => move = beul;
}
