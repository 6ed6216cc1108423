/// <summary>
/// Moves its object in a straight line from <see cref="starPosition"/> to <see cref="endPosition"/> (world x and
/// y, z = 0; a screen element's pivot in pixels) over <see cref="OneShotMove.duration"/> seconds, then puts it on
/// the end position and removes itself.
/// </summary>
public class MoveToPosition : OneShotMove
{
    public Vector2 starPosition;
    public Vector2 endPosition;

    protected override void Start() => Reset();

    /// <summary>Restarts the clock and puts the object on the start position.</summary>
    public override void Reset()
    {
        base.Reset();
        SetPosition(starPosition);
    }

    protected override void ApplyAt(float k) => SetPosition(Vector2.Lerp(starPosition, endPosition, k));

    protected override void ApplyEnd() => SetPosition(endPosition);

    protected void SetPosition(Vector2 p) => UiSpace.SetWorldPosition(GameObject, p);
}
