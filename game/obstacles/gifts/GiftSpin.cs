/// <summary>Turns a gift's visual about its own up axis and bobs it gently, so a pick-up catches the eye.</summary>
public class GiftSpin : Component
{
    /// <summary>Degrees per second about the object's own up axis.</summary>
    public float degreesPerSecond = 120f;
    /// <summary>Height of the bob, in world units.</summary>
    public float bob = 0.15f;
    /// <summary>Bobs per second.</summary>
    public float bobFrequency = 1.2f;
    private static int _phaseSeed;
    private Vector3 _base;
    private float _time;

    protected override void Awake()
    {
        _base = Transform.LocalPosition;
        // Spread the phases without drawing from the game's random sequence.
        _phaseSeed = unchecked(_phaseSeed + 1);
        _time = (_phaseSeed * 0.618034f) % 1f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _time += dt;
        Transform.LocalRotation = MathX.Mul(Transform.LocalRotation, MathX.AngleAxis(degreesPerSecond * dt, MathX.Up));
        Transform.LocalPosition = _base + MathX.Up * (bob * MathF.Sin(_time * bobFrequency * MathF.Tau));
    }
}
