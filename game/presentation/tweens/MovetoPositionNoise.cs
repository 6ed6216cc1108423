/// <summary>
/// A <see cref="MoveToPosition"/> that wanders sideways (along -x) on the way, driven by 2D noise: most at half
/// way, not at all at the start and the end, where it lands exactly.
/// </summary>
public class MovetoPositionNoise : MoveToPosition
{
    /// <summary>Strength of the wobble, in world units.</summary>
    public float NormalNoise = 10f;
    /// <summary>How fast the wobble's noise pattern advances, per second.</summary>
    public float stepNoise = 0.5f;
    public float _xN;
    public float _yN;
    /// <summary>The last noise value, centred on 0 (about -0.5..0.5).</summary>
    public float _pNoise;

    /// <summary>Restarts the clock on the start position with a fresh noise pattern.</summary>
    public override void Reset()
    {
        _xN = Rand.Range(0f, 1f) * 20f;
        _yN = Rand.Range(0f, 1f) * 20f;
        base.Reset();
    }

    protected override void Step(float dt)
    {
        _yN += dt * stepNoise;
        _pNoise = Perlin.Noise(_xN, _yN) - 0.5f;
        _timer += dt;
        float k = Progress;
        var line = Vector2.Lerp(starPosition, endPosition, MathX.Clamp01(k));
        SetPosition(line + new Vector2(-1f, 0f) * (NormalNoise * _pNoise * MathX.PingPong(k, 0.5f)));
    }
}
