using System.Runtime.InteropServices;

/// <summary>
/// A rope of points moved by Verlet steps (no gravity, no damping): each physics step a point keeps the
/// motion it had, then the rope's constraints pull neighbouring points back toward their rest length.
/// </summary>
public abstract class RopeBase : Component
{
    /// <summary>How many times the constraints are applied after each step.</summary>
    public const int ConstraintPasses = 5;

    /// <summary>Rest length between neighbouring points.</summary>
    public float ropeSegLen = 0.25f;
    /// <summary>Number of points.</summary>
    public int segmentLength = 20;
    public List<RopeSegment> ropeSegments = new();

    /// <summary>Where the rope is fixed at its start (local to the rope's parent).</summary>
    public abstract Vector3 StartPoint { get; }

    protected override void Start() { }

    protected abstract override void Update();

    protected override void FixedUpdate() => Simulate();

    /// <summary>One step: every point but the first carries on by its last move, then the constraints run.</summary>
    public virtual void Simulate()
    {
        var points = CollectionsMarshal.AsSpan(ropeSegments);
        for (int i = 1; i < points.Length; i++)
        {
            ref var p = ref points[i];
            var velocity = p.posNow - p.posOld;
            p.posOld = p.posNow;
            p.posNow += velocity;
        }
        for (int pass = 0; pass < ConstraintPasses; pass++) ApplyConstraint();
    }

    /// <summary>One pass of the rope's constraints over its points.</summary>
    public abstract void ApplyConstraint();
}
