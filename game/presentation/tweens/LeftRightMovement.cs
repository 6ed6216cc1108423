/// <summary>
/// Moves a track object from side to side for ever between the world offsets <see cref="leftP"/> and
/// <see cref="rightP"/> from where it stood when enabled, each leg <see cref="SwingMovement.duration"/> seconds
/// with the easing of <see cref="SwingMovement.TweenFunction"/>, held to the two ends.
/// </summary>
public class LeftRightMovement : AnchoredSwing
{
    public Vector3 leftP;
    public Vector3 rightP;

    protected override Vector3 NearEnd => leftP;
    protected override Vector3 FarEnd => rightP;
    protected override float Hold(float progress) => MathX.Clamp01(progress);
}
