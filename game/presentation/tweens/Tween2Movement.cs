/// <summary>
/// Swings its object for ever between the world offsets <see cref="startP"/> and <see cref="endP"/> from where it
/// stood when enabled, each leg <see cref="SwingMovement.duration"/> seconds with the easing of
/// <see cref="SwingMovement.TweenFunction"/>.
/// </summary>
public class Tween2Movement : AnchoredSwing
{
    public Vector3 startP;
    public Vector3 endP;

    protected override Vector3 NearEnd => startP;
    protected override Vector3 FarEnd => endP;

    /// <summary>Flips the direction, restarts the clock at a random point of its first second and takes the current position as the base.</summary>
    public override void Reset()
    {
        base.Reset();
        Rebase();
    }
}
