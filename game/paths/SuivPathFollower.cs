/// <summary>
/// Trails a leading <see cref="PathFollower"/> at <see cref="distance"/> behind it. Across a path change it
/// keeps running on the old path at the leader's speed until its own time passes the end, then joins the
/// leader's path.
/// </summary>
public class SuivPathFollower : Component
{
    /// <summary>
    /// A fixed 90 degree turn about the forward axis, which follow combines with each path rotation
    /// before it reaches the transform.
    /// </summary>
    private static readonly Quaternion QuarterRoll = MathX.AngleAxis(90f, MathX.Forward);

    public PathFollower? pathFollower;
    public float distance;
    public bool smouthRotation;
    public float damppingR = 2f;
    public bool smouthPosition;
    public float damppingP = 1f;
    private Quaternion _angles = Quaternion.Identity;
    private Vector3 _position;
    /// <summary>
    /// The path being trailed; it lags behind the leader's pathV after a change, and that
    /// difference selects the branch in LateUpdate.
    /// </summary>
    private Path? _pathV;
    private float _distanceTravelled;

    protected override void Awake()
    {
        if (pathFollower == null) return;
        // Removing the handler first keeps it subscribed once even if Awake runs again.
        pathFollower.onStartFollower -= OnPathCreated;
        pathFollower.onStartFollower += OnPathCreated;
    }

    protected override void OnDestroy()
    {
        if (pathFollower != null) pathFollower.onStartFollower -= OnPathCreated;
    }

    /// <summary>When the leading follower first places its object.</summary>
    public void OnPathCreated()
    {
        if (pathFollower == null) return;
        _pathV = pathFollower.pathV;
        // Clamped to the path's start: a leader at 3 with a distance of 5 gives 0, not -2.
        _distanceTravelled = MathF.Max(pathFollower.distanceTravelled - distance, 0f);
        // Unsmoothed, so _angles and _position start on the path instead of easing in from their
        // default values.
        follow(_distanceTravelled, false, false);
    }

    protected override void LateUpdate()
    {
        var lead = pathFollower;
        if (lead == null || !lead.isStarted || !lead.move) return;
        if (_pathV != lead.pathV)
        {
            // The leader's distance now belongs to another path, so this one advances its own by
            // speed and frame time.
            _distanceTravelled += lead.speed * Time.deltaTime;
            float t = follow(_distanceTravelled, smouthPosition, smouthRotation);
            if (t > 1f) _pathV = lead.pathV;
        }
        else
        {
            float c = lead.distanceTravelled - distance;
            if (c > 0f) _distanceTravelled = c;
            follow(_distanceTravelled, smouthPosition, smouthRotation);
        }
    }

    /// <summary>
    /// Returns the unclamped ratio so LateUpdate can see the end passed: 52 on a path of length 50
    /// gives 1.04. Without a built path it returns 0.
    /// </summary>
    private float follow(float d, bool smouthP, bool smouthR)
    {
        var vp = _pathV?.path;
        if (vp == null || pathFollower == null) return 0f;
        var instruction = pathFollower.endOfPathInstruction;
        float t = d / vp.Length;
        var p = vp.PointAtTime(t, instruction);
        var r = MathX.Mul(vp.RotationAtTime(t, instruction), QuarterRoll);
        float dt = Time.deltaTime;
        // The clamp stops a long frame overshooting: damping 2 covers 0.04 of the gap in 0.02 s,
        // and all of it from 0.5 s.
        _angles = smouthR ? MathX.Slerp(_angles, r, MathX.Clamp01(damppingR * dt)) : r;
        _position = smouthP ? MathX.Slerp(_position, p, MathX.Clamp01(damppingP * dt)) : p;
        Transform.Rotation = _angles;
        Transform.Position = _position;
        return t;
    }
}
