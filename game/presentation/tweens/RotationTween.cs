using static Utility.TweenScaleFunctions;

/// <summary>
/// Turns <see cref="LoopTween.target"/>'s local rotation back and forth between <see cref="startAngle"/> and
/// <see cref="endAngle"/> (Euler angles in degrees) for ever, each leg <see cref="duration"/> seconds with the
/// easing of <see cref="TweenFunction"/>. The turn takes the shorter way between the two rotations.
/// </summary>
public class RotationTween : LoopTween
{
    public Vector3 startAngle;
    public Vector3 endAngle;
    public TypeScaleFunctions TweenFunction = TypeScaleFunctions.CubicEaseInOut;
    /// <summary>Seconds of each leg.</summary>
    public float duration = 2f;
    private Quaternion _startAngle = Quaternion.Identity;
    private Quaternion _endAngle = Quaternion.Identity;
    private Func<float, float> _scaleFunctions = Linear;
    private TweenHandle _quaternionTween;
    private Action<Quaternion>? _setRotation;

    /// <summary>The rotation the running leg starts from, as Euler angles in degrees.</summary>
    public Vector3 EulerRotationStar { get => MathX.ToEuler(_startAngle); set => _startAngle = MathX.Euler(value); }

    /// <summary>The rotation the running leg ends on, as Euler angles in degrees.</summary>
    public Vector3 EulerRotationEnd { get => MathX.ToEuler(_endAngle); set => _endAngle = MathX.Euler(value); }

    protected override string KeyPrefix => "RotateCircle";
    protected override float LegDuration => duration;
    protected override TweenHandle Running { get => _quaternionTween; set => _quaternionTween = value; }

    protected override void Select()
    {
        _scaleFunctions = Ease(TweenFunction);
        _startAngle = MathX.Euler(startAngle);
        _endAngle = MathX.Euler(endAngle);
        _setRotation = q => Target.LocalRotation = q;
    }

    protected override TweenHandle StartLeg(Action onComplete) =>
        Tweens.Start(GameObject, Key, _startAngle, _endAngle, duration, _scaleFunctions, _setRotation!, onComplete);

    protected override void SwapLegs() => (_startAngle, _endAngle) = (_endAngle, _startAngle);

    protected override void PutAtStart() => Target.LocalRotation = MathX.Euler(startAngle);
}
