/// <summary>Moves its object steadily through the world by <see cref="direction"/> units per second.</summary>
public class FixMovement : Component
{
    public Vector3 direction;

    protected override void Update() => Transform.Position += direction * Time.deltaTime;
}
