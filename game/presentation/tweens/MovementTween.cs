using static Utility.TweenScaleFunctions;

/// <summary>
/// Moves <see cref="LoopTween.target"/>'s local position back and forth between <see cref="startPosition"/> and
/// <see cref="endPosition"/> for ever, each leg <see cref="duration"/> seconds with the easing of
/// <see cref="TweenFunction"/>.
/// </summary>
public class MovementTween : LoopTween
{
    public Vector3 startPosition;
    public Vector3 endPosition;
    public TypeScaleFunctions TweenFunction = TypeScaleFunctions.CubicEaseInOut;
    /// <summary>Seconds of each leg.</summary>
    public float duration = 2f;
    private Func<float, float> _scaleFunctions = Linear;
    private TweenHandle _movementTween;
    private Action<Vector3>? _setPosition;

    protected override string KeyPrefix => "MovementCircle";
    protected override float LegDuration => duration;
    protected override TweenHandle Running { get => _movementTween; set => _movementTween = value; }

    protected override void Select()
    {
        _scaleFunctions = Ease(TweenFunction);
        _setPosition = p => Target.LocalPosition = p;
    }

    protected override TweenHandle StartLeg(Action onComplete) =>
        Tweens.Start(GameObject, Key, startPosition, endPosition, duration, _scaleFunctions, _setPosition!, onComplete);

    protected override void SwapLegs() => (startPosition, endPosition) = (endPosition, startPosition);

    protected override void PutAtStart() => Target.LocalPosition = startPosition;
}
