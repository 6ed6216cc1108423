using System.Globalization;
using System.Numerics;
using FourSides.Engine;
using FourSides.Scenes;

namespace FourSides.Bench;

/// <summary>
/// What the player sees of the real level scene, without a window (a 1280x720 screen): the bot plays three seeds
/// and every 0.25 s of game time the probe looks at the frame.
/// label_overlap_pct: samples in which the crowd's count (on screen) overlaps another fully opaque label.
/// camera_clip_pct: samples in which a gate's, wall's, finish target's or enemy group's bounds cross the main
/// camera's near plane. stickman_outside_pct: drawn stickmen whose drawn place lies outside the tube around the
/// leader's path, of all drawn stickmen sampled (samples on a flight, where there is no tube, are left out).
/// crowd_drawn_at_300: figures drawn (shown and inside the camera's view) with the crowd held at 300 while it runs
/// (the smallest count over two seconds of samples). label_occluded_pct: samples in which a readable track label
/// (a numbered element's, or a swipe hint) lies on the screen behind the panel of a nearer gate, wall or finish
/// target. hud_over_label_pct: samples in which a part of the top bar (the level bar, the diamond counter, the gear)
/// shown at more than half its opacity covers a readable track label. finish_view_blocked_pct: frames of the finish
/// row (from the first finish target met until the level ends) in which broken pieces cover more than 15% of the
/// screen (in a 64 x 36 grid of cells; a piece crossing the camera's plane counts as the whole screen).
/// </summary>
public sealed class LooksProbe : IProbe
{
    private static readonly int[] Seeds = { 3, 5, 8 };
    private const float SecondsPerSeed = 75f;
    private const float SampleEvery = 0.25f;
    private const float Dt = 1f / 60f;

    public int Order => 30;

    public IEnumerable<(string Name, string Value)> Run()
    {
        long samples = 0, overlapSamples = 0, labelSamples = 0, clipSamples = 0, drawn = 0, outside = 0, occluded = 0, hudOver = 0;
        long finishFrames = 0, finishBlocked = 0;
        var cells = new bool[CellsAcross * CellsUp];
        var panels = new List<LabelOcclusion.Panel>();
        foreach (int seed in Seeds)
        {
            using var t = Level(seed);
            var scene = Find(t);
            float clock = 0f;
            for (float time = 0f; time < SecondsPerSeed; time += Dt)
            {
                t.Step(1);
                if (InFinishRow(t.World) && Camera.Main is { } finishCamera)
                {
                    finishFrames++;
                    if (PiecesCover(t.World, finishCamera, cells) > FinishBlockedShare) finishBlocked++;
                }
                clock += Dt;
                if (clock < SampleEvery) continue;
                clock -= SampleEvery;
                samples++;
                var camera = Camera.Main;
                if (camera == null) continue;
                switch (LabelOverlap(t.World, scene.CountLabel, camera))
                {
                    case true: labelSamples++; overlapSamples++; break;
                    case false: labelSamples++; break;
                }
                if (CameraClips(t.World, camera)) clipSamples++;
                if (Occluded(t.World, camera, panels)) occluded++;
                if (HudOverLabel(t.World, camera)) hudOver++;
                CountOutside(scene, ref drawn, ref outside);
            }
        }
        yield return ("label_overlap_pct", Pct(overlapSamples, labelSamples));
        yield return ("camera_clip_pct", Pct(clipSamples, samples));
        yield return ("stickman_outside_pct", Pct(outside, drawn));
        yield return ("crowd_drawn_at_300", DrawnAt300().ToString(CultureInfo.InvariantCulture));
        yield return ("label_occluded_pct", Pct(occluded, samples));
        yield return ("hud_over_label_pct", Pct(hudOver, samples));
        yield return ("finish_view_blocked_pct", Pct(finishBlocked, finishFrames));
    }

    private sealed record Scene(StickmanLeader Leader, Crowd Crowd, TextLabel3D CountLabel);

    private static BenchWorld Level(int seed)
    {
        var t = new BenchWorld(seed: seed, memoryPreferences: true);
        t.World.Services.Set(new SceneOptions { Autoplay = true, Headless = true });
        SceneCatalog.Register(t.World);
        t.World.LoadSceneNow(SceneCatalog.Game);
        return t;
    }

    private static Scene Find(BenchWorld t)
    {
        var chain = t.World.FindObjectOfType<PathsVertexManager>() ?? throw new InvalidOperationException("The level scene has no path chain.");
        var crowd = chain.crowd ?? throw new InvalidOperationException("The chain has no crowd.");
        var label = crowd._txt_stickManCount ?? throw new InvalidOperationException("The crowd has no count label.");
        return new Scene(chain.stickmanLeader, crowd, label);
    }

    /// <summary>Whether the count overlaps an opaque label; null when the count is not on screen.</summary>
    private static bool? LabelOverlap(World world, TextLabel3D count, Camera camera)
    {
        if (!LabelScreenRect.TryGet(count, camera, out var own) || !LabelScreenRect.OnScreen(own, world.ScreenSize)) return null;
        foreach (var other in world.Registry<TextLabel3D>())
        {
            if (other == count || other.Color.A < CrowdCountLabel.OpaqueAlpha) continue;
            if (!LabelScreenRect.TryGet(other, camera, out var r) || !LabelScreenRect.OnScreen(r, world.ScreenSize)) continue;
            if (own.Overlaps(r)) return true;
        }
        return false;
    }

    /// <summary>Whether a readable track label lies behind a nearer panel on the screen.</summary>
    private static bool Occluded(World world, Camera camera, List<LabelOcclusion.Panel> panels)
    {
        LabelOcclusion.Panels(world, camera, float.MaxValue, 0.15f, panels);
        foreach (var label in world.Registry<TextLabel3D>())
        {
            if (label.Color.A < CrowdCountLabel.OpaqueAlpha) continue;
            if (LabelOcclusion.Behind(label, camera, panels, 1f))
            {
                if (Environment.GetEnvironmentVariable("LOOKS_DEBUG") == "1") Console.Error.WriteLine($"occluded {Path(label.Transform)} '{label.Text}'");
                return true;
            }
        }
        return false;
    }

    private const int CellsAcross = 64, CellsUp = 36;
    private const float FinishBlockedShare = 0.15f;

    /// <summary>From the first finish target the crowd meets until the level ends.</summary>
    private static bool InFinishRow(World world)
    {
        var manager = GameManager.instant;
        if (manager == null || !manager.gameStart) return false;
        foreach (var target in world.Registry<WallObstacleEndTarget>())
            if (target.wallObstacle1 is { triggered: true }) return true;
        return false;
    }

    /// <summary>The share of the screen (in a 64 x 36 grid of cells) that broken pieces' boxes cover.</summary>
    private static float PiecesCover(World world, Camera camera, bool[] cells)
    {
        Array.Clear(cells);
        var screen = world.ScreenSize;
        float near = MathF.Max(camera.NearClip, 1e-3f);
        foreach (var division in world.Registry<PiecesDivision>())
        {
            if (!division.GameObject.ActiveInHierarchy) continue;
            foreach (var piece in division.groups)
            {
                var r = piece?.GetComponent<MeshRenderer>();
                if (r == null || !r.Visible || !r.IsActiveAndEnabled || r.Mesh == null) continue;
                var b = r.Mesh.Bounds;
                var m = r.Transform.LocalToWorld;
                float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                bool behind = false;
                for (int i = 0; i < 8 && !behind; i++)
                {
                    var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var s = camera.WorldToScreenPoint(Vector3.Transform(corner, m));
                    if (s.Z < near) { behind = true; break; }
                    minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
                    minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
                }
                // A piece crossing the camera's plane covers the whole view in front of it.
                if (behind) { minX = 0f; minY = 0f; maxX = screen.X; maxY = screen.Y; }
                int x0 = Math.Max(0, (int)(minX / screen.X * CellsAcross)), x1 = Math.Min(CellsAcross - 1, (int)(maxX / screen.X * CellsAcross));
                int y0 = Math.Max(0, (int)(minY / screen.Y * CellsUp)), y1 = Math.Min(CellsUp - 1, (int)(maxY / screen.Y * CellsUp));
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++) cells[y * CellsAcross + x] = true;
            }
        }
        int covered = 0;
        foreach (bool c in cells) if (c) covered++;
        return (float)covered / cells.Length;
    }

    private static readonly string[] HudParts = { "LevelBar", "Diamonds", "PauseButton" };

    /// <summary>Whether the top bar covers a readable track label.</summary>
    private static bool HudOverLabel(World world, Camera camera)
    {
        var play = GameManager.GameUi?.uiPlay;
        if (play == null || !play.GameObject.ActiveInHierarchy) return false;
        var screen = world.ScreenSize;
        var dodge = play.GetComponent<HudDodge>();
        foreach (var rect in play.GetComponentsInChildren<UiRect>())
        {
            if (Array.IndexOf(HudParts, rect.GameObject.Name) < 0 || !rect.GameObject.ActiveInHierarchy) continue;
            // A part faded out of the way does not cover what is under it.
            if (dodge != null && !dodge.IsShown(rect)) continue;
            var (min, size) = rect.ScreenRect;
            var hud = new LabelScreenRect.Rect(min.X, min.Y, min.X + size.X, min.Y + size.Y);
            foreach (var label in world.Registry<TextLabel3D>())
            {
                if (label.Color.A < CrowdCountLabel.OpaqueAlpha) continue;
                LabelOcclusion.ElementOf(label.Transform, out bool track);
                if (!track || !LabelScreenRect.TryGet(label, camera, out var r) || !LabelScreenRect.OnScreen(r, screen)) continue;
                if (r.Overlaps(hud))
                {
                    if (Environment.GetEnvironmentVariable("LOOKS_DEBUG") == "1") Console.Error.WriteLine($"hud {rect.GameObject.Name} over {Path(label.Transform)} '{label.Text}'");
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether a drawn part of an obstacle crosses the camera's near plane (inside its rectangle).</summary>
    private static bool CameraClips(World world, Camera camera)
    {
        var ct = camera.Transform;
        float near = camera.NearClip;
        float halfV = near * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad), halfH = halfV * camera.Aspect;
        // The near plane's rectangle as a flat box.
        var rect = new Box(ct.Position + ct.Forward * near, ct.Right, ct.Up, ct.Forward, new Vector3(halfH, halfV, 0f));
        foreach (var r in world.Registry<MeshRenderer>())
        {
            if (!r.Visible || !r.IsActiveAndEnabled || r.Mesh == null || !IsObstacle(r.Transform)) continue;
            var b = r.Mesh.Bounds;
            var m = r.Transform.LocalToWorld;
            var x = new Vector3(m.M11, m.M12, m.M13);
            var y = new Vector3(m.M21, m.M22, m.M23);
            var z = new Vector3(m.M31, m.M32, m.M33);
            var half = (b.Max - b.Min) * 0.5f * new Vector3(x.Length(), y.Length(), z.Length());
            var box = new Box(Vector3.Transform((b.Min + b.Max) * 0.5f, m), Vector3.Normalize(x), Vector3.Normalize(y), Vector3.Normalize(z), half);
            if (Box.Intersect(box, rect))
            {
                if (Environment.GetEnvironmentVariable("LOOKS_DEBUG") == "1") Console.Error.WriteLine($"clip {Path(r.Transform)} camInObj {r.Transform.InverseTransformPoint(ct.Position)} cam {ct.Position} {FindLeader(world)}");
                return true;
            }
        }
        return false;
    }

    /// <summary>An oriented box: centre, three unit axes and the half extents along them.</summary>
    private readonly record struct Box(Vector3 Centre, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half)
    {
        private Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;
        private float Radius(Vector3 axis) => Half.X * MathF.Abs(Vector3.Dot(X, axis)) + Half.Y * MathF.Abs(Vector3.Dot(Y, axis)) + Half.Z * MathF.Abs(Vector3.Dot(Z, axis));

        /// <summary>Separating axes: the faces of both and the cross products of their edges.</summary>
        public static bool Intersect(in Box a, in Box b)
        {
            var d = b.Centre - a.Centre;
            for (int i = 0; i < 3; i++)
            {
                if (Separates(a, b, d, a.Axis(i))) return false;
                if (Separates(a, b, d, b.Axis(i))) return false;
                for (int j = 0; j < 3; j++)
                {
                    var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                    if (axis.LengthSquared() < 1e-10f) continue;
                    if (Separates(a, b, d, Vector3.Normalize(axis))) return false;
                }
            }
            return true;
        }

        private static bool Separates(in Box a, in Box b, Vector3 d, Vector3 axis) => MathF.Abs(Vector3.Dot(d, axis)) > a.Radius(axis) + b.Radius(axis);
    }

    private static string Path(Transform t) { var s = t.Name; for (var p = t.Parent; p != null; p = p.Parent) s = p.Name + "/" + s; return s; }
    private static string FindLeader(World w) { var l = w.FindObjectOfType<StickmanLeader>(); return l == null ? "-" : l.arrow + " move " + l.starMove + " path " + l.pathFollower?.pathV?.Name; }

    private static bool IsObstacle(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var go = p.GameObject;
            if (go.GetComponent<MultXSysytem>() != null || go.GetComponent<EnemyCrowd>() != null) return true;
        }
        return false;
    }

    private static void CountOutside(Scene s, ref long drawn, ref long outside)
    {
        var follower = s.Leader.pathFollower;
        var vp = follower?.pathV?.path;
        float w = s.Leader.pathWidth;
        // No tube on a flight.
        if (vp == null || w <= 0f || follower!.pathV!.GetComponentInChildren<TrackTube>(true) == null) return;
        var quarter = MathX.AngleAxis(90f, MathX.Forward);
        foreach (var row in s.Crowd.crowdRows)
            foreach (var man in row)
            {
                if (!man.isShown) continue;
                drawn++;
                var p = man.drawInside ? man.drawnPosition : man.Transform.Position;
                // The tube's cross-section through the point: from the closest point of the path, moved along
                // until the point lies in the section's plane.
                float time = vp.ClosestTime(p);
                Vector3 local = default;
                for (int pass = 0; pass < 4; pass++)
                {
                    var rotation = MathX.Mul(vp.RotationAtTime(time, follower.endOfPathInstruction), quarter);
                    var centre = vp.PointAtTime(time, follower.endOfPathInstruction) + MathX.Rotate(rotation, MathX.Up) * follower.ySet;
                    local = MathX.Rotate(Quaternion.Inverse(rotation), p - centre);
                    if (MathF.Abs(local.Z) < 1e-3f || time <= 0f || time >= 1f) break;
                    time = Math.Clamp(time + local.Z / vp.Length, 0f, 1f);
                }
                const float Slack = 0.05f;
                if (MathF.Abs(local.X) > w + Slack || MathF.Abs(local.Y) > w + Slack)
                {
                    outside++;
                    if (Environment.GetEnvironmentVariable("LOOKS_DEBUG") == "1") Console.Error.WriteLine($"outside {local} t {time} path {follower.pathV.Name} row {man.row} inside {man.drawInside} arrow {s.Leader.arrow}");
                }
            }
    }

    /// <summary>The fewest figures drawn over two seconds of a running crowd held at 300.</summary>
    private static int DrawnAt300()
    {
        using var t = Level(4);
        var s = Find(t);
        for (int f = 0; f < 60 * 8 && !s.Leader.starMove; f++) t.Step(1);
        int fewest = int.MaxValue;
        for (int f = 0; f < 60 * 3; f++)
        {
            while (s.Crowd.stickmanCount < 300) s.Crowd.AddStickman(false);
            if (s.Crowd.stickmanCount > 300) s.Crowd.DeleteStickmans(s.Crowd.stickmanCount - 300);
            t.Step(1);
            if (f < 60) continue; // the rows form along the trail
            var camera = Camera.Main;
            if (camera == null || !s.Leader.starMove) continue;
            int n = 0;
            foreach (var row in s.Crowd.crowdRows)
                foreach (var man in row)
                {
                    if (!man.isShown) continue;
                    var v = camera.WorldToViewportPoint(man.Transform.Position);
                    if (v.Z > camera.NearClip && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f) n++;
                }
            fewest = Math.Min(fewest, n);
        }
        return fewest == int.MaxValue ? 0 : fewest;
    }

    private static string Pct(long part, long whole) => (whole == 0 ? 0.0 : 100.0 * part / whole).ToString("0.00", CultureInfo.InvariantCulture);
}
