/// <summary>The wall's hit animation: a short squash of its object's scale, restarted on every hit.</summary>
public class WallHitAnimation : Component
{
    /// <summary>Length of one squash, in seconds.</summary>
    public float duration = 0.12f;
    /// <summary>How much the object shrinks at the height of a squash (0.1 = 10%).</summary>
    public float strength = 0.08f;

    private Vector3 _restScale = Vector3.One;
    private float _time = -1f;

    protected override void Awake() => _restScale = Transform.LocalScale;

    /// <summary>Starts (or restarts) the squash.</summary>
    public void Play() => _time = 0f;

    public bool isPlaying => _time >= 0f;

    protected override void Update()
    {
        if (_time < 0f) return;
        _time += Time.deltaTime;
        if (_time >= duration)
        {
            _time = -1f;
            Transform.LocalScale = _restScale;
            return;
        }
        float k = MathF.Sin(_time / duration * MathF.PI) * strength;
        Transform.LocalScale = new Vector3(_restScale.X * (1f + k), _restScale.Y * (1f - k), _restScale.Z * (1f - k));
    }
}
