using FourSides.Engine;

/// <summary>
/// The top bar never covers the track's numbers: once the frame's camera pose is final, each part of the bar
/// (the level bar, the diamond counter, the gear) under which a readable track number lies (a numbered
/// element's, or a swipe hint) fades almost away until the number has gone by, and comes back after it. The
/// parts keep working while faded; their own colours are kept (a colour another part of the game sets is taken
/// as the part's new colour).
/// </summary>
public class HudDodge : Component
{
    /// <summary>The parts of the bar, each faded as one.</summary>
    public List<UiRect> parts = new();
    /// <summary>How far a part fades while a number lies under it, and how fast (rates per second) it fades and comes back.</summary>
    public float fadedAlpha = 0.12f;
    public float fadeRate = 60f;
    public float returnRate = 8f;
    /// <summary>Pixels around a part that count as under it.</summary>
    public float margin = 4f;

    private sealed class Part
    {
        public UiRect rect = null!;
        public UiGraphic[] graphics = Array.Empty<UiGraphic>();
        public float[] own = Array.Empty<float>();
        public float[] written = Array.Empty<float>();
        public float factor = 1f;
    }

    private Part[] _parts = Array.Empty<Part>();

    /// <summary>Whether <paramref name="rect"/> is a part shown now (not faded below half).</summary>
    public bool IsShown(UiRect rect)
    {
        foreach (var p in _parts) if (p.rect == rect) return p.factor >= 0.5f;
        return true;
    }

    /// <summary>Parts of the bar that others add to the same layer, found by name when the level starts.</summary>
    public string[] alsoNamed = { "Wallet" };

    protected override void Start()
    {
        foreach (var r in GetComponentsInChildren<UiRect>(true))
            if (Array.IndexOf(alsoNamed, r.GameObject.Name) >= 0 && !parts.Contains(r)) parts.Add(r);
        _parts = new Part[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var graphics = parts[i].GetComponentsInChildren<UiGraphic>(true).ToArray();
            var p = _parts[i] = new Part { rect = parts[i], graphics = graphics, own = new float[graphics.Length], written = new float[graphics.Length] };
            for (int g = 0; g < graphics.Length; g++) p.own[g] = p.written[g] = graphics[g].Color.A;
        }
        GameObject.World.AddSystem(HudDodgeLayout.Instance);
    }

    /// <summary>Fades the parts that have a readable track number under them.</summary>
    public void Dodge()
    {
        var camera = Camera.Main;
        var world = GameObject.World;
        float dt = Time.unscaledDeltaTime;
        foreach (var p in _parts)
        {
            if (p.rect.IsDestroyed) continue;
            bool under = camera != null && p.rect.GameObject.ActiveInHierarchy && NumberUnder(world, camera, p.rect);
            float target = under ? fadedAlpha : 1f;
            // Out of the way at once, back gently.
            float k = 1f - MathF.Exp(-(under ? fadeRate : returnRate) * dt);
            p.factor = MathF.Abs(p.factor - target) < 0.01f ? target : p.factor + (target - p.factor) * k;
            for (int g = 0; g < p.graphics.Length; g++)
            {
                var graphic = p.graphics[g];
                if (graphic.IsDestroyed) continue;
                var c = graphic.Color;
                if (c.A != p.written[g]) p.own[g] = c.A;
                float a = p.own[g] * p.factor;
                p.written[g] = a;
                if (c.A != a) graphic.Color = c.WithAlpha(a);
            }
        }
    }

    private bool NumberUnder(World world, Camera camera, UiRect rect)
    {
        var (min, size) = rect.ScreenRect;
        var box = new LabelScreenRect.Rect(min.X - margin, min.Y - margin, min.X + size.X + margin, min.Y + size.Y + margin);
        foreach (var label in world.Registry<TextLabel3D>())
        {
            if (label.Color.A < CrowdCountLabel.OpaqueAlpha || !label.IsActiveAndEnabled) continue;
            LabelOcclusion.ElementOf(label.Transform, out bool track);
            if (!track || !LabelScreenRect.TryGet(label, camera, out var r)) continue;
            if (r.Overlaps(box)) return true;
        }
        return false;
    }
}

/// <summary>Fades the top bar's parts over the track's numbers once the frame's camera poses are final.</summary>
public sealed class HudDodgeLayout : IEngineSystem
{
    public static readonly HudDodgeLayout Instance = new();
    // After the shake, before the labels are dimmed: the bar fades over the numbers where they are drawn.
    public int Order => SystemOrder.Game + 10;

    public void AfterLateUpdate(World world)
    {
        foreach (var d in world.Registry<HudDodge>())
            if (d.IsActiveAndEnabled) d.Dodge();
    }
}
