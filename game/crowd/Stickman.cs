/// <summary>
/// One member of the crowd: it moves to the target the crowd gives it each frame and plays its turn-over when
/// it passes the point where the leader changed side. A stickman the crowd does not place in a frame (its row
/// is beyond the rows the crowd lays out) is not drawn and takes no contacts that frame.
/// </summary>
public class Stickman : Component
{
    public Animator? animator;
    public Crowd? crowd;
    public Vector3 target;
    public Vector3 offset;
    public int row;
    public int column;
    public bool canFlip;
    public bool isVisible;
    /// <summary>The crowd's look (template index) it was made from, so it goes back to the right pool.</summary>
    public int look;
    /// <summary>The figure's animation (hidden figures are not animated).</summary>
    public StickmanAnimation? animation;
    /// <summary>Its blob shadow, laid on the face under the drawn figure (optional).</summary>
    public Transform? shadow;
    /// <summary>The shadow's height above the face.</summary>
    public float shadowLift = 0.03f;
    /// <summary>This frame's row point (where its row lies on the trail).</summary>
    public Vector3 rowPoint;
    /// <summary>Where it stood when the crowd began to gather for the win (see <see cref="Crowd.GatherAroundLeader"/>).</summary>
    public Vector3 gatherFrom;
    public Quaternion gatherFromRotation = Quaternion.Identity;

    private Quaternion _frameRotation = Quaternion.Identity;
    private Vector3 _frameCentre;
    private bool _hasFrame;
    private VertexPath? _framePath;
    private float _frameTime;
    private EndOfPathInstruction _frameInstruction;

    private bool _hasTarget;
    private bool _shown = true;
    private static readonly Quaternion QuarterRoll = MathX.AngleAxis(90f, MathX.Forward);
    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    private Collider[] _colliders = Array.Empty<Collider>();

    /// <summary>Whether the stickman is drawn (it was placed in the last frame).</summary>
    public bool isShown => _shown;

    /// <summary>Whether the crowd has given it a target at least once (it does not move before).</summary>
    public bool hasTarget => _hasTarget;

    protected override void Awake()
    {
        FindParts();
        // Hidden until the crowd first places it.
        SetShown(false);
    }

    /// <summary>
    /// Finds the figure's animator, renderers and colliders, once. The crowd calls it as it builds a pooled figure:
    /// a figure parked before it ever woke then wakes in play without allocating.
    /// </summary>
    public void FindParts()
    {
        if (_partsFound) return;
        _partsFound = true;
        animator ??= GetComponentInChildren<Animator>(true);
        animation ??= GetComponent<StickmanAnimation>();
        _renderers = GetComponentsInChildren<MeshRenderer>(true).ToArray();
        _colliders = GetComponentsInChildren<Collider>(true).ToArray();
    }

    private bool _partsFound;

    protected override void Start() => canFlip = false;

    /// <summary>Makes a parked stickman as new before the crowd takes it again: no target, hidden until placed, standing.</summary>
    public void Recycle()
    {
        target = offset = Vector3.Zero;
        row = column = 0;
        canFlip = false;
        isVisible = false;
        _hasTarget = false;
        SetShown(false);
        animation?.Recycle();
    }

    /// <summary>Gives the stickman this frame's target and marks it placed (called by the crowd).</summary>
    public void Place(Vector3 target)
    {
        this.target = target;
        isVisible = true;
        _hasTarget = true;
    }

    protected override void LateUpdate()
    {
        var c = crowd;
        if (_hasTarget && c != null)
        {
            var leader = c.stickmanLeader;
            var tr = Transform;
            if (leader == null || leader.smothMove) tr.Position = target;
            else tr.Position = Vector3.Lerp(tr.Position, target, MathX.Clamp01(c.smouth * Time.deltaTime * 50f));
        }

        if (isVisible)
        {
            // canFlip first: the distance query is only needed while a turn-over is pending.
            if (canFlip && c != null && DistanceAlongLeaderPath(c) > c.flipDistance)
            {
                animator?.SetTrigger("Flip");
                canFlip = false;
            }
        }
        else
        {
            canFlip = false;
        }
        SetShown(isVisible);
        if (isVisible && c != null && c.gathering) StandGathered();
        else if (isVisible && c != null && c.drawInsideTube) KeepDrawnInside(c);
        isVisible = false;
    }

    /// <summary>The track's frame at its closest point (the follower's rotation and the centre line), set by the crowd.</summary>
    public void SetTrackFrame(VertexPath path, float time, EndOfPathInstruction instruction, Quaternion rotation, Vector3 centre)
    {
        _framePath = path;
        _frameTime = time;
        _frameInstruction = instruction;
        _frameRotation = rotation;
        _frameCentre = centre;
        _hasFrame = true;
    }

    /// <summary>
    /// Where the figure is drawn: its position held inside the tube, on the face its row is on and clear of that
    /// face's edges. Only the figure and its shadow move; the stickman's position stays where the crowd put it.
    /// </summary>
    public Vector3 drawnPosition { get; private set; }

    /// <summary>Whether <see cref="drawnPosition"/> holds this frame's drawn place.</summary>
    public bool drawInside => crowd != null && crowd.drawInsideTube && _hasFrame;

    private void KeepDrawnInside(Crowd c)
    {
        var pos = Transform.Position;
        drawnPosition = pos;
        float w = c.stickmanLeader?.pathWidth ?? 0f;
        if (!_hasFrame || w <= 0f) return;
        var inverse = Quaternion.Inverse(_frameRotation);
        var local = MathX.Rotate(inverse, pos - _frameCentre);
        // The frame was taken where the stickman stood before this frame's move: carry it along the path by the
        // distance it moved, so that on a bend the faces are where they are now.
        var vp = _framePath;
        for (int pass = 0; pass < 2 && vp != null && MathF.Abs(local.Z) > 1e-3f && vp.Length > 0f; pass++)
        {
            var lift = MathX.Rotate(inverse, _frameCentre - vp.PointAtTime(_frameTime, _frameInstruction));
            float time = _frameTime + local.Z / vp.Length;
            var rotation = MathX.Mul(vp.RotationAtTime(time, _frameInstruction), QuarterRoll);
            _frameCentre = vp.PointAtTime(time, _frameInstruction) + MathX.Rotate(rotation, lift);
            _frameRotation = rotation;
            _frameTime = time;
            inverse = Quaternion.Inverse(rotation);
            local = MathX.Rotate(inverse, pos - _frameCentre);
        }
        var rowLocal = MathX.Rotate(inverse, rowPoint - _frameCentre);
        // The row's face: the one whose up points from the row point back to the axis.
        var face = TubeFace.Facing(new Vector3(-rowLocal.X, -rowLocal.Y, 0f));
        var n = face.Normal;
        var side = face.Sideways;
        float out_ = Vector3.Dot(local, n), across = Vector3.Dot(local, side);
        float limit = MathF.Max(0f, w - c.drawnSideMargin);
        var inside = local + n * (MathF.Min(out_, w) - out_) + side * (Math.Clamp(across, -limit, limit) - across);
        inside = new Vector3(Math.Clamp(inside.X, -w, w), Math.Clamp(inside.Y, -w, w), inside.Z);
        var drawn = _frameCentre + MathX.Rotate(_frameRotation, inside);
        drawnPosition = drawn;
        if (animation != null) animation.drawOffset = MathX.Rotate(Quaternion.Inverse(Transform.Rotation), drawn - pos);
        if (shadow != null)
        {
            var onFace = inside + n * (w - shadowLift - Vector3.Dot(inside, n));
            shadow.Position = _frameCentre + MathX.Rotate(_frameRotation, onFace);
            shadow.Rotation = MathX.Mul(_frameRotation, face.Rotation);
        }
    }

    /// <summary>
    /// Gathered for the win on the ground past the tube's end: drawn where it stands, upright on that ground, its
    /// shadow under it (the tube's faces no longer hold it).
    /// </summary>
    private void StandGathered()
    {
        var pos = Transform.Position;
        drawnPosition = pos;
        if (animation != null) animation.drawOffset = Vector3.Zero;
        if (shadow != null)
        {
            var rotation = Transform.Rotation;
            shadow.Position = pos + MathX.Rotate(rotation, MathX.Up) * shadowLift;
            shadow.Rotation = MathX.Mul(rotation, TubeFace.Of(Arrow.Down).Rotation);
        }
    }

    private float DistanceAlongLeaderPath(Crowd c)
    {
        var vp = c.stickmanLeader?.pathFollower?.pathV?.path;
        return vp == null ? float.NegativeInfinity : vp.ClosestDistance(Transform.Position);
    }

    private void SetShown(bool shown)
    {
        if (_shown == shown) return;
        _shown = shown;
        foreach (var r in _renderers) r.Visible = shown;
        foreach (var col in _colliders) col.Enabled = shown;
        if (animation != null) animation.shown = shown;
    }

    /// <summary>Developer command: removes this stickman from its crowd.</summary>
    public void Remove() => crowd?.RemoveStickman(this);
}
