/// <summary>
/// Spins its object about its own axes by <see cref="rotation"/> degrees per second, having first turned it by one
/// second's worth or not at all (at random), so that copies of one decoration do not all stand alike.
/// </summary>
public class FixRotation : Component
{
    public Vector3 rotation;

    protected override void Start() => Transform.Rotate(rotation * Rand.Range(0, 2));

    protected override void Update() => Transform.Rotate(rotation * Time.deltaTime);
}
