/// <summary>
/// Frames the leader and its crowd from the camera follower: the camera sits at <see cref="localOffset"/> on its
/// rig (the camera follower's object), shifts a little toward the side the leader runs on, and turns part of the
/// way toward a point between the leader and the back of the crowd, easing both so side changes sweep smoothly.
/// </summary>
public class CrowdCameraRig : Component
{
    public StickmanLeader? leader;
    public Crowd? crowd;
    /// <summary>The camera's place in its rig's frame.</summary>
    public Vector3 localOffset;
    /// <summary>Downward tilt of the resting view, in degrees.</summary>
    public float pitch = 10f;
    /// <summary>How far (0..1) the view turns from the rig's forward toward the crowd.</summary>
    public float lookWeight = 0.6f;
    /// <summary>World units the camera moves toward the leader's side.</summary>
    public float sideShift = 1.2f;
    /// <summary>Easing rate per second of the position and the rotation.</summary>
    public float smoothing = 6f;
    /// <summary>A jump larger than this (a new level) is taken at once.</summary>
    public float snapDistance = 8f;

    private bool _placed;

    protected override void OnEnable() => _placed = false;

    protected override void LateUpdate()
    {
        var rig = Transform.Parent;
        var l = leader;
        if (rig == null || l == null) return;
        var lt = l.Transform;
        var rigRotation = rig.Rotation;

        // The leader's side, eased as it glides: its local position in its follower's frame, scaled to the width.
        var side = Vector3.Zero;
        var leaderRig = lt.Parent;
        float w = l.pathWidth;
        if (leaderRig != null && w > 0f)
        {
            var lp = lt.LocalPosition;
            side = leaderRig.TransformDirection(new Vector3(lp.X, lp.Y, 0f) / w);
        }
        var position = rig.TransformPoint(localOffset) + side * sideShift;

        var focus = lt.Position;
        var c = crowd;
        if (c != null)
        {
            int points = Math.Min(Math.Min(c.crowdRows.Count, c.rowRendersCount), c.pathPoints.Count);
            if (points > 0) focus = (focus + c.pathPoints[points - 1]) * 0.5f;
        }
        var rest = MathX.Mul(rigRotation, MathX.Euler(pitch, 0f, 0f));
        var toFocus = focus - position;
        var rotation = rest;
        if (toFocus.LengthSquared() > 1e-6f)
            rotation = MathX.Slerp(rest, MathX.LookRotation(toFocus, MathX.Rotate(rigRotation, MathX.Up)), lookWeight);

        // Ease in the rig's frame, so the camera keeps up with the running rig and only the framing lags.
        var tr = Transform;
        var localPosition = rig.InverseTransformPoint(position);
        var localRotation = MathX.Mul(Quaternion.Inverse(rigRotation), rotation);
        if (!_placed || Vector3.Distance(tr.LocalPosition, localPosition) > snapDistance)
        {
            tr.LocalPosition = localPosition;
            tr.LocalRotation = localRotation;
            _placed = true;
            return;
        }
        float k = 1f - MathF.Exp(-smoothing * Time.deltaTime);
        tr.LocalPosition = Vector3.Lerp(tr.LocalPosition, localPosition, k);
        tr.LocalRotation = MathX.Slerp(tr.LocalRotation, localRotation, k);
    }
}
