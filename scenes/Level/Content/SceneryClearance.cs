using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Keeps the scenery out of the tube: once every path of the chain has been rebuilt, each decoration whose bounds
/// (with the reach of its motion) come within <see cref="margin"/> of the square section round any path of the
/// chain — its own where the path bends back, or another one — is moved straight out of it, or put away when no
/// place nearby is clear. It is moved while inactive, so that a swing records its new place as its base.
/// </summary>
public sealed class SceneryClearance : Component
{
    public PathsVertexManager? Chain;
    /// <summary>The least room between a decoration and the tube.</summary>
    public float Margin = LevelTunables.SceneryTubeMargin;

    private static readonly Quaternion QuarterRoll = MathX.AngleAxis(90f, MathX.Forward);
    private bool _dirty;
    private readonly List<MeshRenderer> _renderers = new();

    /// <summary>Decorations moved and put away by the last pass.</summary>
    public int Moved { get; private set; }
    public int Removed { get; private set; }

    protected override void Awake()
    {
        if (Chain == null) return;
        foreach (var entry in Chain.listPaths)
        {
            if (entry.pathVertex == null) continue;
            entry.pathVertex.pathUpdated -= MarkDirty;
            entry.pathVertex.pathUpdated += MarkDirty;
        }
    }

    protected override void OnDestroy()
    {
        if (Chain == null) return;
        foreach (var entry in Chain.listPaths)
            if (entry.pathVertex != null) entry.pathVertex.pathUpdated -= MarkDirty;
    }

    private void MarkDirty() => _dirty = true;

    // After the frame's routines, in which the chain builds its paths: before anything of the new level is drawn.
    protected override void LateUpdate()
    {
        if (!_dirty || Chain == null) return;
        _dirty = false;
        Clear();
    }

    /// <summary>Moves every decoration that enters the tube out of it (or puts it away).</summary>
    public void Clear()
    {
        int movedNow = 0, removedNow = 0;
        foreach (var scenery in GameObject.World.Registry<Scenery>())
        {
            if (scenery.IsDestroyed || !scenery.GameObject.ActiveInHierarchy) continue;
            var root = scenery.GameObject;
            _renderers.Clear();
            root.GetComponentsInChildren(_renderers);
            var total = Vector3.Zero;
            bool clear = false;
            for (int pass = 0; pass < 4 && !clear; pass++)
            {
                clear = true;
                foreach (var r in _renderers)
                {
                    if (r.Mesh == null) continue;
                    var (centre, radius) = Sphere(r);
                    if (!Push(centre + total, radius + scenery.Reach, out var push)) continue;
                    total += push;
                    clear = false;
                    break;
                }
            }
            if (total == Vector3.Zero) continue;
            if (!clear)
            {
                root.SetActive(false);
                removedNow++;
                continue;
            }
            // Moved while inactive: a swing takes its base again where it now stands.
            root.SetActive(false);
            root.Transform.Position += total;
            root.SetActive(true);
            movedNow++;
        }
        Moved = movedNow;
        Removed = removedNow;
    }

    /// <summary>A renderer's bounding sphere in the world.</summary>
    public static (Vector3 centre, float radius) Sphere(MeshRenderer r)
    {
        var b = r.Mesh!.Bounds;
        var m = r.Transform.LocalToWorld;
        var centre = Vector3.Transform((b.Min + b.Max) * 0.5f, m);
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        return (centre, (b.Max - b.Min).Length() * 0.5f * scale);
    }

    /// <summary>
    /// Whether a sphere comes within the margin of the section round a path of the chain, and the move that takes it
    /// straight out across the first such path (along the section's nearer axis, a quarter unit beyond).
    /// </summary>
    private bool Push(Vector3 centre, float radius, out Vector3 push)
    {
        push = default;
        float w = Chain!.pathWidht;
        float reach = w + Margin + radius;
        foreach (var entry in Chain.listPaths)
        {
            var vp = entry.pathVertex?.path;
            if (vp == null) continue;
            float time = vp.ClosestTime(centre);
            var rotation = MathX.Mul(vp.RotationAtTime(time, EndOfPathInstruction.Stop), QuarterRoll);
            var right = MathX.Rotate(rotation, MathX.Right);
            var up = MathX.Rotate(rotation, MathX.Up);
            var forward = MathX.Rotate(rotation, MathX.Forward);
            var d = centre - (vp.PointAtTime(time, EndOfPathInstruction.Stop) + up * w);
            // Past either end of a path the section ends too.
            if ((time <= 0f || time >= 1f) && MathF.Abs(Vector3.Dot(d, forward)) > radius + Margin) continue;
            float x = Vector3.Dot(d, right), y = Vector3.Dot(d, up);
            if (MathF.Abs(x) >= reach || MathF.Abs(y) >= reach) continue;
            float out_ = reach + 0.25f;
            push = MathF.Abs(x) >= MathF.Abs(y)
                ? right * ((x >= 0f ? out_ : -out_) - x)
                : up * ((y >= 0f ? out_ : -out_) - y);
            return true;
        }
        return false;
    }
}
