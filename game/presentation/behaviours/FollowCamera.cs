/// <summary>
/// Catches up with the main camera every frame, a fraction <see cref="lerp"/> × frame time of the way (at most
/// all of it): an exponential follow that trails a moving camera.
/// </summary>
public class FollowCamera : Component
{
    public Transform? targetToFollow;
    /// <summary>Fraction of the remaining way covered per second.</summary>
    public float lerp;

    protected override void OnEnable() => targetToFollow = Camera.Main?.Transform;

    protected override void Update()
    {
        if (targetToFollow == null) return;
        Transform.Position = Vector3.Lerp(Transform.Position, targetToFollow.Position, MathF.Min(lerp * Time.deltaTime, 1f));
    }
}
