/// <summary>
/// The player's leader figure. Two followers carry it and the camera along the level chain; the leader sits
/// on one of the four sides of the path and glides to its side's position.
/// </summary>
public class StickmanLeader : Component, IRunOutcomes
{
    public Crowd? crowd;
    public PathFollower? pathFollower;
    public PathFollower? cameraPathFollower;
    public float timeToChangePath = 0.1f;
    public Trail? trailRenderer;
    public Arrow arrow;
    public bool smothMove = true;
    public bool starMove;
    private bool _canMove = true;
    public Vector3 target;
    public float _distanceToJump = 1f;

    // The speed transition under way: stepped after the frame's updates from the frame after it began, like a
    // routine, but without one (it runs at every path change).
    private bool _speedChanging;
    private float _fromSpeed, _targetSpeed, _speedElapsed;
    private int _speedStartFrame;

    /// <summary>The width value of the path the leader's follower is on.</summary>
    public float pathWidth => pathFollower?.pathV?.pathWidht ?? 0f;

    /// <summary>Whether the leader has nearly reached its current target (a new side may be chosen).</summary>
    public bool _jumpEnd => Vector3.Distance(Transform.LocalPosition, target) < _distanceToJump;

    public Vector3 right => TubeFace.Right.FromAxis(pathWidth);
    public Vector3 left => TubeFace.Left.FromAxis(pathWidth);
    public Vector3 up => TubeFace.Ceiling.FromAxis(pathWidth);
    public Vector3 down => TubeFace.Floor.FromAxis(pathWidth);

    protected override void Start() => Turn(Arrow.Down, true);

    // A swipe made while the last side change is still under way, applied once it is done (a later one replaces it).
    private Arrow? _pendingTurn;

    /// <summary>The side asked for while the last side change was still under way, to be taken when it is done.</summary>
    public Arrow? pendingTurn => _pendingTurn;

    /// <summary>
    /// Goes to side <paramref name="arrow"/>; unless forced, only when free to move and the last side change is done.
    /// A swipe that comes while the last side change is under way is kept (a later one replaces it) and taken as
    /// soon as the leader has arrived; one that comes while an obstacle holds the leader is ignored.
    /// </summary>
    public void Turn(Arrow arrow, bool force)
    {
        if (force) _pendingTurn = null;
        else if (!_canMove) return;
        else if (!_jumpEnd)
        {
            if ((uint)arrow < TubeFace.Count) _pendingTurn = arrow;
            return;
        }
        else _pendingTurn = null;
        if (!force && arrow != this.arrow) AudioManager.play = "Swipe";
        if (arrow != this.arrow && crowd != null && pathFollower?.pathV?.path is { } vp)
        {
            crowd.flipDistance = vp.ClosestDistance(Transform.Position);
            crowd.CrowdCanFlip();
        }
        if ((uint)arrow >= TubeFace.Count) return;
        var face = TubeFace.Of(arrow);
        var at = face.FromAxis(pathWidth);
        target = new Vector3(at.X, at.Y, Transform.LocalPosition.Z);
        this.arrow = arrow;
        Transform.Rotation = face.Rotation;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, e.Z);
    }

    protected override void LateUpdate()
    {
        if (_speedChanging && Time.frameCount > _speedStartFrame) StepSpeed();
        float smouth = crowd?.smouth ?? 0.1f;
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, target, MathX.Clamp01(smouth * Time.deltaTime * 50f));
        if (_pendingTurn is { } pending && _canMove && _jumpEnd) Turn(pending, false);
    }

    /// <summary>The part of its current path the leader's follower has run (distance over length); null while it has no path of any length.</summary>
    public float? pathProgress =>
        pathFollower?.pathV?.path is { } vp && vp.Length > 0f ? pathFollower.distanceTravelled / vp.Length : null;

    /// <summary>Raised when the leader starts running (not when it is already running or held).</summary>
    public event Action? moveStarted;

    /// <summary>Starts or stops running (both followers).</summary>
    public void StartMove(bool move)
    {
        if (!_canMove || starMove == move) return;
        if (pathFollower != null) pathFollower.move = move;
        if (cameraPathFollower != null) cameraPathFollower.move = move;
        starMove = move;
        if (move)
        {
            moveStarted?.Invoke();
            if (trailRenderer != null) trailRenderer.Enabled = true;
            crowd?.SetIdleBool(false);
        }
        else if (trailRenderer != null)
        {
            trailRenderer.Enabled = false;
        }
    }

    public void CanMove(bool can) => _canMove = can;

    // The run as the obstacles meet it: they change the crowd and report to its feedback through the leader.

    bool IRunOutcomes.hasCrowd => crowd != null;

    int IRunOutcomes.stickmanCount => crowd?.stickmanCount ?? 0;

    void IRunOutcomes.Grow(int count)
    {
        if (crowd != null) CrowdGrowth.Grow(crowd, count);
    }

    void IRunOutcomes.SpendOne() => crowd?.RemoveOneStickman();

    void IRunOutcomes.SpendAll() => crowd?.AllDeleteStickmans();

    void IRunOutcomes.Stop() => StartMove(false);

    void IRunOutcomes.GateTaken(Component gate)
    {
        if (gate is MultXTypeValue taken) crowd?.feedback?.GateTaken(taken, this);
    }

    void IRunOutcomes.WallHit(Component wall)
    {
        if (wall is WallObstacleObj hit && crowd != null) crowd.feedback?.WallHit(hit, crowd);
    }

    void IRunOutcomes.WallTook(Component wall)
    {
        if (wall is WallObstacleObj took && crowd != null) crowd.feedback?.WallTook(took, crowd);
    }

    void IRunOutcomes.Hold()
    {
        StartMove(false);
        smothMove = false;
        CanMove(false);
    }

    void IRunOutcomes.Release(bool runOn)
    {
        CanMove(true);
        StartMove(runOn);
    }

    void IRunOutcomes.Settle() => smothMove = true;

    /// <summary>Puts both followers on <paramref name="path"/> at their start distances and places them at once.</summary>
    public void SetStartPath(Path path, float speed, float startDistance, float startDistanceCamera)
    {
        _pendingTurn = null;
        if (pathFollower != null)
        {
            pathFollower.pathV = path;
            pathFollower.speed = speed;
            pathFollower.distanceTravelled = startDistance;
        }
        if (cameraPathFollower != null)
        {
            cameraPathFollower.pathV = path;
            cameraPathFollower.speed = speed;
            cameraPathFollower.distanceTravelled = startDistanceCamera;
        }
        pathFollower?.Follow();
        cameraPathFollower?.Follow();
    }

    /// <summary>Moves the leader onto the next path of the chain; the camera follows when it reaches the end of the old one.</summary>
    public void PathChanged(Path path, float speed)
    {
        if (pathFollower == null) return;
        pathFollower.pathV = path;
        if (cameraPathFollower != null)
        {
            if (cameraPathFollower.timer >= 1f) ChangeCameraPath();
            else
            {
                cameraPathFollower.endOfPath -= changeCameraPathHandler;
                cameraPathFollower.endOfPath += changeCameraPathHandler;
            }
        }
        pathFollower.OnPathChanged();
        PathSpeed(speed);
    }

    public void ChangeCameraPath()
    {
        if (cameraPathFollower == null || pathFollower == null) return;
        cameraPathFollower.pathV = pathFollower.pathV;
        cameraPathFollower.OnPathChanged();
        cameraPathFollower.endOfPath -= changeCameraPathHandler;
    }

    private readonly Action _changeCameraPath;

    public StickmanLeader() { _changeCameraPath = ChangeCameraPath; }

    /// <summary>
    /// <see cref="ChangeCameraPath"/> as one delegate made with the leader: subscribing and unsubscribing it at
    /// every change of path allocates nothing.
    /// </summary>
    public Action changeCameraPathHandler => _changeCameraPath;

    /// <summary>
    /// Changes both followers' speed: stops a running transition and eases from the leader follower's current
    /// speed to <paramref name="speed"/> over <see cref="timeToChangePath"/> seconds (faster or slower alike),
    /// ending with both followers at <paramref name="speed"/>. With no transition time the speed is taken at once.
    /// </summary>
    public void PathSpeed(float speed)
    {
        _speedChanging = false;
        float from = pathFollower?.speed ?? speed;
        if (timeToChangePath <= 0f || from == speed || !GameObject.ActiveInHierarchy)
        {
            SetSpeed(speed);
            return;
        }
        _fromSpeed = from;
        _targetSpeed = speed;
        _speedElapsed = 0f;
        _speedStartFrame = Time.frameCount;
        _speedChanging = true;
        SetSpeed(from);
    }

    protected override void OnDisable()
    {
        // A transition cut short by deactivation still leaves both followers at the new speed.
        if (!_speedChanging) return;
        _speedChanging = false;
        SetSpeed(_targetSpeed);
    }

    /// <summary>Whether a speed transition is running.</summary>
    public bool isChangingSpeed => _speedChanging;

    /// <summary>One frame of the transition: smooth steps from the old speed to the new over <see cref="timeToChangePath"/> seconds.</summary>
    private void StepSpeed()
    {
        _speedElapsed += Time.deltaTime;
        if (_speedElapsed >= timeToChangePath)
        {
            _speedChanging = false;
            SetSpeed(_targetSpeed);
            return;
        }
        float p = _speedElapsed / timeToChangePath;
        SetSpeed(MathX.LerpUnclamped(_fromSpeed, _targetSpeed, p * p * (3f - 2f * p)));
    }

    private void SetSpeed(float speed)
    {
        if (pathFollower != null) pathFollower.speed = speed;
        if (cameraPathFollower != null) cameraPathFollower.speed = speed;
    }
}
