/// <summary>
/// Keeps the crowd's count label floating over the middle of the crowd, lifted toward the track's centre
/// line (the leader's up), so it reads on whichever side the crowd runs. With <see cref="bubble"/> the count
/// sits in a bubble of the crowd's colour drawn over everything, and after the camera has moved for the frame
/// the bubble steps aside (up, down or sideways on the screen, as little as it can) from every other label that
/// shows fully opaque, so that a count never runs into a gate's number. It glides rather than jumps: its place
/// over the crowd eases in the leader's rig frame (so a change of side carries it across the tube), and its step
/// aside eases on the screen, the labels it passes over dimmed until it has gone by.
/// </summary>
public class CrowdCountLabel : Component
{
    /// <summary>Labels at least this opaque count as readable, and the count keeps clear of them.</summary>
    public const float OpaqueAlpha = 0.9f;

    public Crowd? crowd;
    /// <summary>Height of the label above the crowd, along the leader's up direction.</summary>
    public float height = 2.4f;
    /// <summary>Draw the count in a bubble of the crowd's colour, on top of the scene, kept clear of other labels.</summary>
    public bool bubble;
    /// <summary>The bubble's opacity.</summary>
    public float bubbleAlpha = 0.92f;
    /// <summary>Pixels kept free around the bubble.</summary>
    public float margin = 6f;
    /// <summary>Steps (in bubble heights) the bubble may move to find a clear place.</summary>
    public int searchSteps = 8;
    /// <summary>Easing rates per second of the place over the crowd and of the step aside.</summary>
    public float followRate = 10f;
    public float stepRate = 14f;
    /// <summary>A place this far (world units) from the last one (a new level) is taken at once.</summary>
    public float snapDistance = 8f;

    private TextLabel3D? _label;
    private Vector2 _shift, _target;
    private Vector3 _local;
    private bool _placed;
    private LabelScreenRect.Rect[] _others = new LabelScreenRect.Rect[96];
    private TextLabel3D?[] _otherLabels = new TextLabel3D?[96];

    /// <summary>The screen shift (pixels) the bubble took this frame to keep clear of other labels.</summary>
    public Vector2 shift => _shift;

    /// <summary>The clear place (screen shift) the bubble is gliding to.</summary>
    public Vector2 targetShift => _target;

    protected override void Awake() => _label = GetComponent<TextLabel3D>();

    protected override void Start()
    {
        if (bubble) GameObject.World.AddSystem(CrowdLabelLayout.Instance);
    }

    protected override void LateUpdate()
    {
        var c = crowd;
        var leader = c?.stickmanLeader;
        if (c == null || leader == null) return;
        var lt = leader.Transform;
        Vector3 anchor;
        int rows = Math.Min(c.crowdRows.Count, c.rowRendersCount);
        int points = Math.Min(rows, c.pathPoints.Count);
        if (points > 0) anchor = c.pathPoints[(points - 1) / 2];
        else anchor = lt.Position - lt.Forward * (c.forwardDistancing * MathF.Max(0, rows - 1) * 0.5f);
        var place = anchor + lt.Up * height;
        var rig = lt.Parent;
        if (rig == null || !bubble) Transform.Position = place;
        else
        {
            var local = rig.InverseTransformPoint(place);
            if (!_placed || Vector3.Distance(local, _local) > snapDistance) { _local = local; _placed = true; _shift = _target; }
            else _local = Vector3.Lerp(_local, local, 1f - MathF.Exp(-followRate * Time.deltaTime));
            Transform.Position = rig.TransformPoint(_local);
        }
        if (bubble && _label != null)
        {
            _label.OnTop = true;
            _label.Billboard = true;
            var look = CrowdColour(c);
            if (look is { } colour) _label.Background = colour.WithAlpha(bubbleAlpha);
        }
    }

    /// <summary>The colour of the crowd's look (its first stickman's), if it has a stickman.</summary>
    private static Color? CrowdColour(Crowd c)
    {
        for (int r = 0; r < c.crowdRows.Count; r++)
        {
            var row = c.crowdRows[r];
            if (row.Count == 0) continue;
            var material = row[0].animation?.body?.SharedMaterial;
            return material?.Color;
        }
        return null;
    }

    /// <summary>
    /// Moves the bubble off every opaque label it would cover on the main camera's screen: the clear place
    /// nearest both to the crowd and to where it stood last frame. When no place within reach is clear the
    /// labels it covers are dimmed for the frame instead.
    /// </summary>
    public void KeepClear()
    {
        var label = _label;
        var camera = Camera.Main;
        if (!bubble || label == null || camera == null || !label.IsActiveAndEnabled) return;
        var anchor = Transform.Position;
        if (!LabelScreenRect.TryGet(label, camera, anchor, out var own)) return;
        var screen = camera.PixelSize;
        int n = 0;
        foreach (var other in GameObject.World.Registry<TextLabel3D>())
        {
            if (other == label || other.Color.A < OpaqueAlpha) continue;
            if (!LabelScreenRect.TryGet(other, camera, out var r) || !LabelScreenRect.OnScreen(r, screen)) continue;
            if (n == _others.Length)
            {
                Array.Resize(ref _others, n * 2);
                Array.Resize(ref _otherLabels, n * 2);
            }
            _others[n] = r;
            _otherLabels[n++] = other;
        }

        var grown = own.Grown(margin);
        float step = MathF.Max(own.Height * 0.5f, 4f);
        var best = Vector2.Zero;
        float bestCost = float.MaxValue;
        bool found = false;
        for (int k = 0; k <= searchSteps; k++)
        {
            for (int d = 0; d < (k == 0 ? 1 : 8); d++)
            {
                var candidate = k == 0 ? Vector2.Zero : Direction(d) * (k * step);
                if (!Clear(grown.Moved(candidate.X, candidate.Y), n)) continue;
                // Stay near the crowd, and near the place it is gliding to so the bubble does not jump about.
                float cost = candidate.Length() + 0.5f * Vector2.Distance(candidate, _target);
                if (cost < bestCost) { bestCost = cost; best = candidate; found = true; }
            }
            if (found && k * step > bestCost) break;
        }
        if (!found) best = Vector2.Zero;
        _target = best;
        // Glide to the clear place; what the bubble passes over on its way (or covers, with no clear place) is dimmed.
        float ease = 1f - MathF.Exp(-stepRate * Time.deltaTime);
        _shift = Vector2.Distance(_shift, best) < 0.5f ? best : Vector2.Lerp(_shift, best, ease);
        var at = grown.Moved(_shift.X, _shift.Y);
        for (int i = 0; i < n; i++)
        {
            var other = _otherLabels[i]!;
            if (at.Overlaps(_others[i])) other.Color = other.Color.WithAlpha(OpaqueAlpha * 0.85f);
            _otherLabels[i] = null;
        }
        if (_shift == Vector2.Zero) return;
        // Pixels to world units at the label's depth.
        var ct = camera.Transform;
        float depth = Vector3.Dot(anchor - ct.Position, ct.Forward);
        float perPixel = 2f * depth * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad) / MathF.Max(1f, screen.Y);
        Transform.Position = anchor + (ct.Right * _shift.X + ct.Up * _shift.Y) * perPixel;
    }

    private bool Clear(in LabelScreenRect.Rect r, int n)
    {
        for (int i = 0; i < n; i++) if (r.Overlaps(_others[i])) return false;
        return true;
    }

    private static Vector2 Direction(int d) => d switch
    {
        0 => new Vector2(0f, 1f),
        1 => new Vector2(0f, -1f),
        2 => new Vector2(1f, 0f),
        3 => new Vector2(-1f, 0f),
        4 => new Vector2(0.7071f, 0.7071f),
        5 => new Vector2(-0.7071f, 0.7071f),
        6 => new Vector2(0.7071f, -0.7071f),
        _ => new Vector2(-0.7071f, -0.7071f),
    };
}

/// <summary>Keeps the crowd's count bubbles clear of other labels once the frame's camera poses are final.</summary>
public sealed class CrowdLabelLayout : IEngineSystem
{
    public static readonly CrowdLabelLayout Instance = new();
    // Last: the bubbles move clear of labels the other layouts have already faded or dimmed.
    public int Order => SystemOrder.Game + 30;

    public void AfterLateUpdate(World world)
    {
        foreach (var label in world.Registry<CrowdCountLabel>())
            if (label.IsActiveAndEnabled) label.KeepClear();
    }
}
