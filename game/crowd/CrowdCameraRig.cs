/// <summary>
/// Frames the leader and its crowd from the camera follower. The camera's place on its rig (the camera
/// follower's object) and its tilt are given for the leader on the floor; as the leader goes round the tube the
/// place turns with it about the track's axis, so the camera always looks onto the face in use from across the
/// tube, well clear of the numbered obstacles on every face. The view rolls toward a wall the leader runs on
/// (<see cref="wallRoll"/>) so that wall runners are seen from above rather than edge-on, and stays upright on
/// the ceiling, looking up at it. It then turns part of the way toward a point between the leader and the back
/// of the crowd, easing everything so side changes sweep smoothly.
/// </summary>
public class CrowdCameraRig : Component
{
    public StickmanLeader? leader;
    public Crowd? crowd;
    /// <summary>The camera's place in its rig's frame, with the leader on the floor.</summary>
    public Vector3 localOffset;
    /// <summary>Tilt of the resting view toward the face in use, in degrees.</summary>
    public float pitch = 10f;
    /// <summary>How far (0..1) the view turns from the rig's forward toward the crowd.</summary>
    public float lookWeight = 0.6f;
    /// <summary>World units the camera moves toward the leader's side (away from it when negative).</summary>
    public float sideShift = 1.2f;
    /// <summary>Degrees the view rolls toward a wall the leader runs on.</summary>
    public float wallRoll;
    /// <summary>The farthest the camera may be from the track's axis, across the track (0: no limit).</summary>
    public float clearance;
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

        // The leader's side across the track, eased as it glides: its local position in its follower's frame,
        // scaled to the width (the floor is (0, -1), the right wall (1, 0)).
        var side = new Vector2(0f, -1f);
        float w = l.pathWidth;
        if (lt.Parent != null && w > 0f)
        {
            var lp = lt.LocalPosition;
            side = new Vector2(lp.X, lp.Y) / w;
        }
        // The angle round the axis from the floor to the leader's side: 90 on the right wall, 180 on the ceiling.
        float angle = side.LengthSquared() > 1e-8f ? MathF.Atan2(side.X, -side.Y) * MathX.Rad2Deg : 0f;
        var around = MathX.AngleAxis(angle, MathX.Forward);
        var floorPlace = localOffset + new Vector3(0f, -sideShift * side.Length(), 0f);
        var local = MathX.Rotate(around, floorPlace);
        if (clearance > 0f)
        {
            var across = new Vector2(local.X, local.Y);
            float d = across.Length();
            if (d > clearance) { across *= clearance / d; local = new Vector3(across.X, across.Y, local.Z); }
        }
        var position = rig.TransformPoint(local);

        // Toward the face in use by the tilt, rolled toward a wall, never upside down.
        var toFace = Vector3.Normalize(MathX.Rotate(around, new Vector3(0f, -1f, 0f)));
        float tilt = pitch * MathX.Deg2Rad;
        var restForward = MathX.Rotate(rigRotation, MathX.Forward * MathF.Cos(tilt) + toFace * MathF.Sin(tilt));
        float roll = wallRoll * MathF.Sin(angle * MathX.Deg2Rad);
        var up = MathX.Rotate(rigRotation, MathX.Rotate(MathX.AngleAxis(roll, MathX.Forward), MathX.Up));
        var rest = MathX.LookRotation(restForward, up);

        var focus = lt.Position;
        var c = crowd;
        if (c != null)
        {
            int points = Math.Min(Math.Min(c.crowdRows.Count, c.rowRendersCount), c.pathPoints.Count);
            if (points > 0) focus = (focus + c.pathPoints[points - 1]) * 0.5f;
        }
        var toFocus = focus - position;
        var rotation = rest;
        if (toFocus.LengthSquared() > 1e-6f)
            rotation = MathX.Slerp(rest, MathX.LookRotation(toFocus, up), lookWeight);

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
