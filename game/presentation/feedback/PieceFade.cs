using System.Numerics;
using FourSides.Engine;

/// <summary>
/// The pieces of a broken finish target are small and short-lived, so that the crowd and the next multiplier stay
/// in view: each time the set is shown its pieces start at <see cref="startScale"/> of their size and shrink to
/// nothing over <see cref="duration"/> seconds, then are hidden. Only how they look changes; they fly as thrown.
/// </summary>
public class PieceFade : Component
{
    public float duration = 0.5f;
    public float startScale = 0.6f;

    private MeshRenderer?[] _renderers = Array.Empty<MeshRenderer?>();
    private Vector3[] _scales = Array.Empty<Vector3>();
    private float _age;

    protected override void Awake()
    {
        var division = GetComponent<PiecesDivision>();
        var groups = division?.groups ?? Array.Empty<GameObject>();
        _renderers = new MeshRenderer?[groups.Length];
        _scales = new Vector3[groups.Length];
        for (int i = 0; i < groups.Length; i++)
        {
            _renderers[i] = groups[i]?.GetComponent<MeshRenderer>();
            _scales[i] = groups[i]?.Transform.LocalScale ?? Vector3.One;
        }
    }

    protected override void OnEnable()
    {
        _age = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (_age > duration) return;
        _age += Time.deltaTime;
        Apply(Math.Clamp(_age / MathF.Max(duration, 1e-3f), 0f, 1f));
    }

    private void Apply(float k)
    {
        // Eased so they are already much smaller within the first half of their life.
        float s = startScale * (1f - k) * (1f - k);
        for (int i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (r == null || r.IsDestroyed) continue;
            r.Transform.LocalScale = _scales[i] * s;
            bool visible = k < 1f;
            if (r.Visible != visible) r.Visible = visible;
        }
    }
}
