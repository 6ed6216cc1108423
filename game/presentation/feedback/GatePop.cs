/// <summary>
/// One pooled see-through copy of a taken gate: it swells from the gate's size and fades out where the gate
/// stood, so taking a gate reads as a pop while the gate itself is gone at once.
/// </summary>
public class GatePop : PooledEffect
{
    public MeshRenderer? meshRenderer;
    /// <summary>Extra scale at the end (0.5 ends at 150%).</summary>
    public float swell = 0.5f;

    private Material[] _materials = Array.Empty<Material>();
    private Color[] _colors = Array.Empty<Color>();
    private Vector3 _scale = Vector3.One;

    public GatePop() => duration = 0.45f;

    protected override void Awake() => meshRenderer ??= GetComponent<MeshRenderer>();

    /// <summary>Pops a copy of <paramref name="source"/> (its mesh and colours) at its pose.</summary>
    public void Show(MeshRenderer source)
    {
        meshRenderer ??= GetComponent<MeshRenderer>();
        if (meshRenderer == null || source.Mesh == null) return;
        var shared = source.SharedMaterials;
        Prepare(shared.Length);
        for (int i = 0; i < shared.Length; i++)
        {
            _colors[i] = shared[i].Color;
            _materials[i].MainTexture = shared[i].MainTexture;
        }
        meshRenderer.Mesh = source.Mesh;
        var t = source.Transform;
        Transform.SetPositionAndRotation(t.Position, t.Rotation);
        _scale = t.LossyScale;
        Begin();
    }

    /// <summary>
    /// Makes the pop's materials for a gate of <paramref name="slots"/> materials, once per slot count: the pool
    /// keeps them from pop to pop, and preparing them before play spares the first pop.
    /// </summary>
    public void Prepare(int slots)
    {
        meshRenderer ??= GetComponent<MeshRenderer>();
        if (meshRenderer == null || _materials.Length == slots) return;
        _materials = new Material[slots];
        _colors = new Color[slots];
        for (int i = 0; i < slots; i++) _materials[i] = new Material("Gate pop") { Blend = BlendMode.Transparent, Lit = false, DoubleSided = true };
        meshRenderer.SharedMaterials = _materials;
    }

    protected override void Step(float k)
    {
        Transform.LocalScale = _scale * (1f + swell * k);
        float alpha = 0.9f * (1f - k);
        for (int i = 0; i < _materials.Length; i++)
        {
            var c = _colors[i];
            _materials[i].Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}
