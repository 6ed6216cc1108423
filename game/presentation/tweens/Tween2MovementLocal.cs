/// <summary>
/// Swings its object's local position for ever between <see cref="startP"/> and <see cref="endP"/>, each leg
/// <see cref="SwingMovement.duration"/> seconds with the easing of <see cref="SwingMovement.TweenFunction"/>. Its
/// clock starts at a random point of the first leg, so identical objects swing out of phase.
/// </summary>
public class Tween2MovementLocal : SwingMovement
{
    public Vector3 startP;
    public Vector3 endP;

    protected override void Start() => _currentTime = Rand.Range(0f, 1f) * duration;

    protected override Vector3 NearEnd => startP;
    protected override Vector3 FarEnd => endP;
    protected override void Apply(Vector3 value) => Transform.LocalPosition = value;
}
