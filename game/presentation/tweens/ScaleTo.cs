/// <summary>
/// Grows or shrinks its object's local scale from <see cref="starScale"/> to <see cref="endScale"/> over
/// <see cref="OneShotMove.duration"/> seconds, then sets the end scale and removes itself.
/// </summary>
public class ScaleTo : OneShotMove
{
    public Vector3 starScale = Vector3.One;
    public Vector3 endScale = Vector3.One;

    protected override void Start()
    {
        _timer = 0f;
        Transform.LocalScale = starScale;
    }

    protected override void ApplyAt(float k) => Transform.LocalScale = Vector3.Lerp(starScale, endScale, k);

    protected override void ApplyEnd() => Transform.LocalScale = endScale;
}
