using System.Numerics;
using FourSides.Engine;

/// <summary>
/// Numbers never show through a nearer panel: once the frame's camera pose is final, a readable label of one
/// numbered element (a gate's, a wall's, a finish target's, an enemy group's, or a swipe hint) that lies on the
/// screen behind the panel of a nearer gate, wall or finish target is dimmed for the frame, so a farther group's
/// numbers do not bleed through the translucent panels in front of them. The panels are those of the elements
/// nearest the camera only (<see cref="panelReach"/>), the ones that can stand in front of another's numbers.
/// </summary>
public class LabelOcclusion : Component
{
    /// <summary>The alpha a label behind a nearer panel is dimmed to.</summary>
    public float hiddenAlpha = 0.2f;
    /// <summary>Panels farther than this from the camera are not looked at: nothing numbered lies behind them in reach.</summary>
    public float panelReach = 80f;
    /// <summary>A panel must be this much nearer than a label to hide it (a label stands just in front of its own panel).</summary>
    public float depthMargin = 1f;
    /// <summary>The share of a panel's screen box, at each side, that is not counted (the box of a turned panel is larger than the panel).</summary>
    public float inset = 0.15f;

    /// <summary>A panel on the screen: its box (pixels, origin bottom-left), its depth and the element it belongs to.</summary>
    public readonly record struct Panel(LabelScreenRect.Rect Rect, float Depth, Transform Element);

    private readonly List<Panel> _panels = new(64);

    /// <summary>Labels dimmed in the last frame.</summary>
    public int hiddenCount { get; private set; }

    protected override void Start() => GameObject.World.AddSystem(LabelOcclusionLayout.Instance);

    /// <summary>Dims the labels behind nearer panels on the main camera's screen.</summary>
    public void Hide()
    {
        var camera = Camera.Main;
        hiddenCount = 0;
        if (camera == null) return;
        Panels(GameObject.World, camera, panelReach, inset, _panels);
        if (_panels.Count == 0) return;
        foreach (var label in GameObject.World.Registry<TextLabel3D>())
        {
            if (label.Color.A < CrowdCountLabel.OpaqueAlpha) continue;
            if (!Behind(label, camera, _panels, depthMargin)) continue;
            label.Color = label.Color.WithAlpha(hiddenAlpha);
            hiddenCount++;
        }
    }

    /// <summary>
    /// Whether <paramref name="label"/> (a track label: one of a numbered element, or a swipe hint) lies on the
    /// screen behind a panel of another element that is nearer the camera by more than <paramref name="margin"/>.
    /// </summary>
    public static bool Behind(TextLabel3D label, Camera camera, List<Panel> panels, float margin)
    {
        var element = ElementOf(label.Transform, out bool track);
        if (!track || !label.IsActiveAndEnabled || label.Text.Length == 0) return false;
        if (!LabelScreenRect.TryGet(label, camera, out var rect)) return false;
        var ct = camera.Transform;
        float depth = Vector3.Dot(label.Transform.Position - ct.Position, ct.Forward);
        foreach (var p in panels)
        {
            if (p.Element == element || p.Depth > depth - margin) continue;
            if (rect.Overlaps(p.Rect)) return true;
        }
        return false;
    }

    /// <summary>The screen boxes of the gate, wall and finish panels within <paramref name="reach"/> of the camera and wholly in front of it.</summary>
    public static void Panels(World world, Camera camera, float reach, float inset, List<Panel> into)
    {
        into.Clear();
        foreach (var gate in world.Registry<MultXTypeValue>())
        {
            if (gate.used || !gate.IsActiveAndEnabled) continue;
            var r = gate.rootObject != null ? gate.rootObject.GetComponent<MeshRenderer>() : null;
            Add(r, gate.Transform, camera, reach, inset, into);
        }
        foreach (var wall in world.Registry<WallObstacleObj>())
        {
            if (!wall.IsActiveAndEnabled) continue;
            Add(wall.GetComponent<MeshRenderer>(), wall.Transform, camera, reach, inset, into);
        }
    }

    private static void Add(MeshRenderer? r, Transform element, Camera camera, float reach, float inset, List<Panel> into)
    {
        if (r == null || !r.Visible || !r.IsActiveAndEnabled || r.Mesh == null) return;
        var b = r.Mesh.Bounds;
        var m = r.Transform.LocalToWorld;
        var ct = camera.Transform;
        float near = MathF.Max(camera.NearClip, 1e-3f);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, depth = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var w = Vector3.Transform(corner, m);
            var s = camera.WorldToScreenPoint(w);
            if (s.Z < near) return;
            depth = MathF.Min(depth, Vector3.Dot(w - ct.Position, ct.Forward));
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        if (depth > reach) return;
        float ix = (maxX - minX) * inset, iy = (maxY - minY) * inset;
        into.Add(new Panel(new LabelScreenRect.Rect(minX + ix, minY + iy, maxX - ix, maxY - iy), depth, ElementOf(element, out _) ?? element));
    }

    /// <summary>
    /// The numbered element (gate group, wall group, finish target, enemy group) a transform belongs to; for a swipe
    /// hint, the hints. <paramref name="track"/> says whether it is a track label at all.
    /// </summary>
    public static Transform? ElementOf(Transform t, out bool track)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var go = p.GameObject;
            if (go.GetComponent<MultXSysytem>() != null || go.GetComponent<EnemyCrowd>() != null) { track = true; return p; }
            if (go.GetComponent<SwipeHints>() != null) { track = true; return null; }
        }
        track = false;
        return null;
    }
}

/// <summary>Dims labels behind nearer panels once the frame's camera poses are final.</summary>
public sealed class LabelOcclusionLayout : IEngineSystem
{
    public static readonly LabelOcclusionLayout Instance = new();
    // Before the crowd's bubbles: they dim what they cover on top of what this dims.
    public int Order => SystemOrder.Game + 20;

    public void AfterLateUpdate(World world)
    {
        foreach (var o in world.Registry<LabelOcclusion>())
            if (o.IsActiveAndEnabled) o.Hide();
    }
}
