using static Utility.TweenScaleFunctions;

/// <summary>
/// Moves <see cref="LoopTween.target"/>'s local position back and forth between <see cref="startPosition"/> and
/// <see cref="endPosition"/> for ever, the outward legs over <see cref="duration1"/> seconds with
/// <see cref="TweenFunction1"/> and the return legs over <see cref="duration2"/> with <see cref="TweenFunction2"/>
/// (the two swap at every turn).
/// </summary>
public class MovementTweenCouple : LoopTween
{
    public Vector3 startPosition;
    public Vector3 endPosition;
    public TypeScaleFunctions TweenFunction1 = TypeScaleFunctions.CubicEaseInOut;
    /// <summary>Seconds of the leg now running towards <see cref="endPosition"/>.</summary>
    public float duration1 = 2f;
    public TypeScaleFunctions TweenFunction2 = TypeScaleFunctions.CubicEaseInOut;
    /// <summary>Seconds of the leg after it.</summary>
    public float duration2 = 2f;
    private Func<float, float> _scaleFunctions1 = Linear;
    private Func<float, float> _scaleFunctions2 = Linear;
    private TweenHandle _movementTween;
    private Action<Vector3>? _setPosition;

    protected override string KeyPrefix => "MovementCircle";
    protected override float LegDuration => duration1;
    protected override TweenHandle Running { get => _movementTween; set => _movementTween = value; }

    protected override void Select()
    {
        _scaleFunctions1 = Ease(TweenFunction1);
        _scaleFunctions2 = Ease(TweenFunction2);
        _setPosition = p => Target.LocalPosition = p;
    }

    protected override TweenHandle StartLeg(Action onComplete) =>
        Tweens.Start(GameObject, Key, startPosition, endPosition, duration1, _scaleFunctions1, _setPosition!, onComplete);

    protected override void SwapLegs()
    {
        (startPosition, endPosition) = (endPosition, startPosition);
        (duration1, duration2) = (duration2, duration1);
        (_scaleFunctions1, _scaleFunctions2) = (_scaleFunctions2, _scaleFunctions1);
    }

    protected override void PutAtStart() => Target.LocalPosition = startPosition;
}
