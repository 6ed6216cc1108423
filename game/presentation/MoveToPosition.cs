/// <summary>
/// Moves its object in a straight line from <see cref="starPosition"/> to <see cref="endPosition"/> (world x and
/// y, z = 0; a screen element's pivot in pixels) over <see cref="duration"/> seconds, then puts it on the end
/// position and removes itself.
/// </summary>
public class MoveToPosition : Component
{
    public Vector2 starPosition;
    public Vector2 endPosition;
    /// <summary>Seconds of the move.</summary>
    public float duration;
    protected float _timer;
    private bool _finished;

    /// <summary>Whether the move has reached its end and the component is being removed.</summary>
    public bool finished => _finished;

    protected override void Start() => Reset();

    /// <summary>Restarts the clock and puts the object on the start position.</summary>
    public virtual void Reset()
    {
        _timer = 0f;
        SetPosition(starPosition);
    }

    protected override void Update()
    {
        if (_finished) return;
        if (Progress > 1f)
        {
            Finish();
            return;
        }
        Step(Time.deltaTime);
    }

    /// <summary>Clock over duration; a move without a positive duration is over at once.</summary>
    protected float Progress => duration > 0f ? _timer / duration : float.PositiveInfinity;

    /// <summary>One frame of the move, before its end.</summary>
    protected virtual void Step(float dt)
    {
        _timer += dt;
        SetPosition(Vector2.Lerp(starPosition, endPosition, MathX.Clamp01(Progress)));
    }

    private void Finish()
    {
        _finished = true;
        SetPosition(endPosition);
        GameObject.World.Destroy(this);
    }

    protected void SetPosition(Vector2 p) => UiSpace.SetWorldPosition(GameObject, p);
}
