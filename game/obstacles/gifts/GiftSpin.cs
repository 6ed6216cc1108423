/// <summary>Turns a gift's visual about its own up axis and bobs it gently, so a pick-up catches the eye.</summary>
public class GiftSpin : Component
{
    /// <summary>Degrees per second about the object's own up axis.</summary>
    public float degreesPerSecond = 120f;
    /// <summary>Height of the bob, in world units.</summary>
    public float bob = 0.15f;
    /// <summary>Bobs per second.</summary>
    public float bobFrequency = 1.2f;
    // Spreads the phases of a world's gifts (started from its seed) without drawing from its random sequence.
    private static readonly WorldSlot<PhaseSpread> Phases = new(static w => new PhaseSpread(w.Random.Seed));
    private Vector3 _base;
    private float _time;

    protected override void Awake()
    {
        _base = Transform.LocalPosition;
        _time = Phases.In(GameObject.World)!.Next();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _time += dt;
        Transform.LocalRotation = MathX.Mul(Transform.LocalRotation, MathX.AngleAxis(degreesPerSecond * dt, MathX.Up));
        Transform.LocalPosition = _base + MathX.Up * (bob * MathF.Sin(_time * bobFrequency * MathF.Tau));
    }
}
