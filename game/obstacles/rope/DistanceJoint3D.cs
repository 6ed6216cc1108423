/// <summary>
/// Keeps its object's physics body at <see cref="Distance"/> from another object: each physics step the body is
/// put back on that distance, and its velocity keeps only the part across the line to the other object, damped.
/// </summary>
public class DistanceJoint3D : Component
{
    /// <summary>The object to keep the distance from.</summary>
    public GameObject? ConnectedBody;
    /// <summary>Take the distance the two are apart at start as <see cref="Distance"/>.</summary>
    public bool DetermineDistanceOnStart = true;
    public float Distance;
    /// <summary>Share of gravity added to the velocity each step.</summary>
    public float Spring = 0.1f;
    /// <summary>How strongly the velocity is damped, per second.</summary>
    public float Damper = 1f;
    private Rigidbody? _rigidbody;

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    protected override void Start()
    {
        _rigidbody ??= GetComponent<Rigidbody>();
        if (_rigidbody == null) Log.Warning($"DistanceJoint3D '{Name}': its object has no physics body; the joint does nothing.");
        if (DetermineDistanceOnStart && ConnectedBody != null)
            Distance = Vector3.Distance(Transform.Position, ConnectedBody.Transform.Position);
    }

    protected override void FixedUpdate()
    {
        var body = _rigidbody;
        if (body == null || body.IsDestroyed || ConnectedBody == null || ConnectedBody.IsDestroyed) return;
        var world = GameObject.World;
        var c = body.Transform.Position - ConnectedBody.Transform.Position;
        float length = c.Length();
        if (length > 1e-6f) body.Transform.Position += c / length * (Distance - length);
        var v = c + body.Velocity + world.Physics.Gravity * Spring;
        float cc = Vector3.Dot(c, c);
        var along = cc > 1e-12f ? c * (Vector3.Dot(v, c) / cc) : Vector3.Zero;
        body.Velocity = (v - along) / (1f + Damper * world.Time.FixedDeltaTime);
    }
}
