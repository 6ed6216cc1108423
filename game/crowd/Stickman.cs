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

    private bool _hasTarget;
    private bool _shown = true;
    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();
    private Collider[] _colliders = Array.Empty<Collider>();

    /// <summary>Whether the stickman is drawn (it was placed in the last frame).</summary>
    public bool isShown => _shown;

    /// <summary>Whether the crowd has given it a target at least once (it does not move before).</summary>
    public bool hasTarget => _hasTarget;

    protected override void Awake()
    {
        animator ??= GetComponentInChildren<Animator>(true);
        animation ??= GetComponent<StickmanAnimation>();
        _renderers = GetComponentsInChildren<MeshRenderer>(true).ToArray();
        _colliders = GetComponentsInChildren<Collider>(true).ToArray();
        // Hidden until the crowd first places it.
        SetShown(false);
    }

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
        isVisible = false;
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
