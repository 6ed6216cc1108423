using System.Collections;

/// <summary>
/// One bean of a formation, a child of the formation's leader. After every physics step it glides toward its node;
/// once on it, it looks toward the leader and, when the nearest bean that way is farther than
/// <see cref="distanceBetweenBeans"/>, takes the free node nearest to what it found, so the formation closes up.
/// </summary>
public class FollowBean : Component
{
    /// <summary>Radius of the sphere cast toward the leader.</summary>
    public const float GapProbeRadius = 1f;

    /// <summary>Approach rate toward the node.</summary>
    public float stickToFormSpeed = 5f;
    /// <summary>Arrival distance, and the largest gap tolerated toward the centre.</summary>
    public float distanceBetweenBeans = 0.5f;
    public BeanGeneration.HexaNode? target;
    public GameObject? leader;
    public Vector3 direction;
    internal BeanGeneration? formation;

    private int _probeMask;

    protected override void Start()
    {
        leader = GameObject.World.FindWithTag("Player");
        _probeMask = Layers.GetMask("Player");
        StartRoutine(FollowEveryStep());
    }

    private IEnumerator FollowEveryStep()
    {
        while (true)
        {
            yield return Wait.FixedStep;
            Step(GameObject.World.Time.FixedDeltaTime);
        }
    }

    /// <summary>One physics step of the bean: glide toward the node, or sit on it and look for a gap.</summary>
    public void Step(float dt)
    {
        if (target == null) return;
        var tr = Transform;
        direction = target.position - tr.LocalPosition;
        if (direction.Length() > distanceBetweenBeans)
        {
            tr.LocalPosition += direction * (dt * stickToFormSpeed);
            return;
        }
        tr.LocalPosition = target.position;
        LookForGap();
    }

    private void LookForGap()
    {
        if (leader == null || leader.IsDestroyed) return;
        var physics = GameObject.World.Physics;
        var from = Transform.Position;
        var toward = leader.Transform.Position - from;
        if (!physics.SphereCast(from, GapProbeRadius, toward, out var hit, float.PositiveInfinity, _probeMask)) return;
        if (hit.Distance <= distanceBetweenBeans) return;
        var owner = formation ?? BeanGeneration.instance;
        if (owner == null) return;
        owner.RemoveFill(this);
        var node = owner.ClosestHexaNode(leader.Transform.InverseTransformPoint(hit.Point));
        if (node == null) return;
        target = node;
        node.isFill = true;
        node.bean = this;
    }
}
