/// <summary>
/// Colours a finish slab by the multiplier it carries, on a ramp from the first target's X2 to X14, so the row
/// of targets reads as rising stakes. The slab gets its own copy of its material the first time it is coloured.
/// </summary>
public class FinishSlabColour : Component
{
    /// <summary>The multipliers the ramp runs between.</summary>
    public const int LowMultiplier = 2, HighMultiplier = 14;

    public MeshRenderer? slab;
    /// <summary>Colours from X2 to X14, evenly spread; a multiplier between two takes a blend of them.</summary>
    public Color[] ramp = Array.Empty<Color>();
    /// <summary>Glow of the slab, so its colour reads with the sun behind it.</summary>
    public float emission = 0.45f;

    private WallObstacleEndTarget? _target;
    private int _shown = int.MinValue;
    private Material? _own;

    protected override void Awake() => _target = GetComponent<WallObstacleEndTarget>();

    protected override void LateUpdate()
    {
        var t = _target;
        if (t == null || slab == null || ramp.Length == 0 || t.MultupleScore == _shown) return;
        _shown = t.MultupleScore;
        if (_own == null)
        {
            var source = slab.SharedMaterial;
            _own = source != null ? new Material(source) : new Material("Finish slab");
            slab.SharedMaterial = _own;
        }
        _own.Color = ColourOf(_shown, ramp);
        _own.Emission = emission;
    }

    /// <summary>The ramp's colour for <paramref name="multiplier"/> (held to X2 … X14).</summary>
    public static Color ColourOf(int multiplier, Color[] ramp)
    {
        if (ramp.Length == 1) return ramp[0];
        float p = MathX.Clamp01((multiplier - LowMultiplier) / (float)(HighMultiplier - LowMultiplier)) * (ramp.Length - 1);
        int i = Math.Min((int)p, ramp.Length - 2);
        return Color.Lerp(ramp[i], ramp[i + 1], p - i);
    }
}
