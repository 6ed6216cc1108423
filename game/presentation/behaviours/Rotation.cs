/// <summary>Spins its object about its own axes by <see cref="rotation"/> degrees per second.</summary>
public class Rotation : Component
{
    public Vector3 rotation;

    protected override void Update() => Transform.Rotate(rotation * Time.deltaTime);
}
