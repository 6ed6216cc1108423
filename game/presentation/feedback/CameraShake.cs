/// <summary>
/// A short shake of the camera on this object: a jitter that dies away over the shake's length. It is laid on the
/// camera's pose after everything else has placed the camera for the frame (the view mix included) and taken off
/// again before the next frame is placed, so it never drifts the view.
/// </summary>
public class CameraShake : Component
{
    /// <summary>Largest offset, in world units, of the strongest shake.</summary>
    public float maxAmplitude = 0.6f;
    /// <summary>Jitter frequency, per second.</summary>
    public float frequency = 28f;

    private float _amplitude;
    private float _duration;
    private float _time;
    private Vector3 _applied;
    private Vector3 _placed;
    private float _seed;

    /// <summary>Whether a shake runs now.</summary>
    public bool isShaking => _time < _duration;

    /// <summary>The offset laid on the camera this frame.</summary>
    public Vector3 offset => _applied;

    protected override void Awake()
    {
        _seed = GameObject.InstanceId % 97 * 1.37f; // its own noise track, without drawing from the game's random numbers
        _time = _duration = 0f;
    }

    protected override void OnEnable() => GameObject.World.AddSystem(CameraShakeSystem.Instance);

    protected override void OnDisable() => TakeOff();

    /// <summary>Starts a shake of <paramref name="amplitude"/> world units over <paramref name="seconds"/>; a stronger one running is kept.</summary>
    public void Shake(float amplitude, float seconds)
    {
        amplitude = MathF.Min(MathF.Max(amplitude, 0f), maxAmplitude);
        if (isShaking && Strength > amplitude) return;
        _amplitude = amplitude;
        _duration = MathF.Max(seconds, 0f);
        _time = 0f;
    }

    private float Strength => _duration > 0f ? _amplitude * (1f - _time / _duration) : 0f;

    /// <summary>Called after the frame's camera placement: lays this frame's offset on the camera.</summary>
    internal void Apply(float dt)
    {
        // Whoever placed the camera this frame started from the shaken pose only if nothing moved it since.
        if (Transform.Position == _placed) Transform.Position -= _applied;
        _applied = Vector3.Zero;
        if (isShaking)
        {
            _time += dt;
            float s = Strength;
            float t = _time * frequency;
            var jitter = new Vector3(Perlin.Noise(_seed, t) - 0.5f, Perlin.Noise(_seed + 31f, t) - 0.5f, 0f) * 2f;
            _applied = Transform.TransformDirection(jitter) * s;
            Transform.Position += _applied;
        }
        _placed = Transform.Position;
    }

    private void TakeOff()
    {
        if (Transform.Position == _placed) Transform.Position -= _applied;
        _applied = Vector3.Zero;
        _time = _duration;
    }
}
