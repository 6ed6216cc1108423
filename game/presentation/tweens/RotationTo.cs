/// <summary>
/// Turns its object's local rotation from <see cref="rotationStar"/> to <see cref="rotationEnd"/> over
/// <see cref="OneShotMove.duration"/> seconds (normalised quaternion interpolation), then sets the end rotation and
/// removes itself.
/// </summary>
public class RotationTo : OneShotMove
{
    public Quaternion rotationStar = Quaternion.Identity;
    public Quaternion rotationEnd = Quaternion.Identity;

    /// <summary>The start rotation as Euler angles in degrees.</summary>
    public Vector3 EulerRotationStar { get => MathX.ToEuler(rotationStar); set => rotationStar = MathX.Euler(value); }

    /// <summary>The end rotation as Euler angles in degrees.</summary>
    public Vector3 EulerRotationEnd { get => MathX.ToEuler(rotationEnd); set => rotationEnd = MathX.Euler(value); }

    protected override void Start() => Reset();

    /// <summary>Restarts the clock and puts the object on the start rotation.</summary>
    public override void Reset()
    {
        base.Reset();
        Transform.LocalRotation = rotationStar;
    }

    protected override void ApplyAt(float k) => Transform.LocalRotation = Quaternion.Lerp(rotationStar, rotationEnd, k);

    protected override void ApplyEnd() => Transform.LocalRotation = rotationEnd;
}
