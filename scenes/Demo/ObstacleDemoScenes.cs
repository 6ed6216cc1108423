using System.Numerics;
using FourSides.Engine;
using FourSides.Scenes.Level;
using FourSides.Scenes.Level.Content;
using FourSides.Scenes.Ui;
using O = FourSides.Scenes.Demo.DemoTunables.Obstacles;

namespace FourSides.Scenes.Demo;

/// <summary>
/// Two small scenes for looking at a track obstacle alone: a rope bridge over a chasm (Space swings it from its sag,
/// V from a V shape whose low point is under the pointer) and a bean formation (G makes more beans and lays the
/// grid again; dragging the red ball through the beans knocks them out and the others close up).
/// </summary>
public static class ObstacleDemoScenes
{
    public const string Rope = "rope";
    public const string Beans = "beans";

    public const float BridgeHalfSpan = O.BridgeHalfSpan;
    public const float CliffHeight = O.CliffHeight;
    public const int BeansPerPress = O.BeansPerPress;

    public static void BuildRope(World world)
    {
        var look = new RopeBeansLook();
        Stage(O.RopeEye, O.RopeTarget);
        var rock = new Material("Cliff") { Color = O.CliffColor };
        var pit = new Material("Chasm") { Color = O.ChasmColor };
        var cliff = Primitives.Cube(new Vector3(O.CliffSize, CliffHeight, O.CliffSize), "Cliff");
        foreach (float side in new[] { -1f, 1f })
        {
            var go = new GameObject(side < 0 ? "Near cliff" : "Far cliff");
            go.Transform.Position = new Vector3(0f, CliffHeight * 0.5f, side * (BridgeHalfSpan + O.CliffBeyondSpan));
            go.AddComponent<MeshRenderer>(r => { r.Mesh = cliff; r.SharedMaterial = rock; });
        }
        var floor = new GameObject("Chasm floor");
        floor.Transform.Position = new Vector3(0f, O.ChasmFloor, 0f);
        floor.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Plane(O.CliffSize, 2f * BridgeHalfSpan, 1, 1); r.SharedMaterial = pit; });

        // From the far cliff to the near one: the sag of a rope running along -z hangs down.
        var holder = new GameObject("Bridge");
        holder.Transform.Position = new Vector3(0f, CliffHeight + LevelTunables.RopeBeans.PlankLift, 0f);
        var bridge = RopeBeansModels.Bridge(look, holder.Transform, new Vector3(0f, 0f, BridgeHalfSpan), new Vector3(0f, 0f, -BridgeHalfSpan), planks: O.Planks);
        var marker = new GameObject("V point", holder.Transform);
        marker.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Sphere(O.MarkerRadius, O.MarkerSegments, O.MarkerRings); r.SharedMaterial = new Material("V point") { Color = O.MarkerColor, Emission = O.MarkerEmission, Lit = false }; });
        holder.AddComponent<RopeDemoControls>(c => { c.Bridge = bridge; c.Marker = marker.Transform; });
        Help("Rope bridge", "Space: swing from the sag    V: swing from a V at the red point (under the pointer)");
    }

    public static void BuildBeans(World world)
    {
        var look = new RopeBeansLook();
        Stage(O.BeansEye, O.BeansTarget);
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Plane(O.GroundSize, O.GroundSize, 1, 1); r.SharedMaterial = new Material("Ground") { Color = O.GroundColor }; });
        var holder = new GameObject("Formation");
        var formation = RopeBeansModels.Formation(look, holder.Transform, LevelTunables.RopeBeans.Beans);
        var ball = new GameObject("Ball") { };
        ball.Transform.Position = O.BallStart;
        ball.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Sphere(O.BallRadius, O.BallSegments, O.BallRings); r.SharedMaterial = new Material("Ball") { Color = O.BallColor }; });
        ball.AddComponent<SphereCollider>(c => c.Radius = O.BallRadius);
        ball.AddComponent<BeanObstacle>(o => o.beanGeneration = formation);
        holder.AddComponent<BeanDemoControls>(c => { c.Formation = formation; c.Ball = ball.Transform; });
        Help("Bean formation", "G: more beans, the grid laid again    drag the red ball through the beans (it rolls once by itself)");
    }

    /// <summary>A camera at <paramref name="eye"/> looking at <paramref name="at"/>, and a sun.</summary>
    private static void Stage(Vector3 eye, Vector3 at)
    {
        var cameraGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraGo.Transform.Position = eye;
        cameraGo.Transform.LookAt(at);
        cameraGo.AddComponent<Camera>(c => { c.FieldOfView = O.CameraFieldOfView; c.FarClip = O.CameraFarClip; c.Background = O.Sky; });
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathX.Euler(O.SunEuler);
        sun.AddComponent<Light>(l => { l.Intensity = O.SunIntensity; l.Ambient = O.Ambient; });
    }

    private static void Help(string title, string keys)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var heading = new GameObject("Title", canvas.Transform);
        heading.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = UiParts.Top; r.Pivot = UiParts.Top; r.AnchoredPosition = O.TitlePosition; r.SizeDelta = O.TitleSize; });
        heading.AddComponent<UiText>(t => { t.Text = title; t.FontSize = O.TitleFontSize; t.Color = Color.White; });
        var line = new GameObject("Keys", canvas.Transform);
        line.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = UiParts.Bottom; r.Pivot = UiParts.Bottom; r.AnchoredPosition = O.KeysPosition; r.SizeDelta = O.KeysSize; });
        line.AddComponent<UiText>(t => { t.Text = keys; t.FontSize = O.KeysFontSize; t.Color = Color.White; });
    }

    /// <summary>Where the ray through the pointer meets the plane through <paramref name="point"/> with <paramref name="normal"/>.</summary>
    public static bool PointerOnPlane(World world, Vector3 point, Vector3 normal, out Vector3 hit)
    {
        hit = default;
        var camera = Camera.Main;
        if (camera == null) return false;
        var ray = camera.ScreenPointToRay(world.Input.PointerPosition);
        float denom = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float enter = Vector3.Dot(point - ray.Origin, normal) / denom;
        if (enter <= 0f) return false;
        hit = ray.Origin + ray.Direction * enter;
        return true;
    }
}

/// <summary>
/// Space swings the bridge from its sag; V swings it from a V whose low point is under the pointer (the red point).
/// Left alone, the bridge swings by itself now and then.
/// </summary>
public sealed class RopeDemoControls : Component
{
    public RopeOfNodeLink? Bridge;
    public Transform? Marker;
    /// <summary>How far below the bridge the V's low point may go.</summary>
    public float Deepest = 3f;

    /// <summary>Until a key is used the bridge swings by itself, from its sag and from a V in turn, this often.</summary>
    public float IdleSwingEvery = 4f;
    private float _nextIdleSwing = 1f;
    private bool _idle = true;
    private int _idleSwings;

    protected override void Update()
    {
        if (Bridge == null) return;
        var input = GameObject.World.Input;
        var low = PointerPoint();
        if (Marker != null) Marker.LocalPosition = low;
        if (input.GetKeyDown(Key.Space)) { _idle = false; Bridge.EnableSimulation(); }
        if (input.GetKeyDown(Key.V)) { _idle = false; Bridge.EnableSimulation(low); }
        if (!_idle || Time.time < _nextIdleSwing) return;
        _nextIdleSwing = Time.time + IdleSwingEvery;
        if (_idleSwings++ % 2 == 0) Bridge.EnableSimulation();
        else Bridge.EnableSimulation(new Vector3(0f, -1.5f, Bridge.StartPoint.Z * 0.35f));
    }

    /// <summary>The point under the pointer on the bridge's upright plane (local to the bridge), kept between the anchors.</summary>
    public Vector3 PointerPoint()
    {
        var parent = Transform;
        var fallback = new Vector3(0f, -1f, 0f);
        if (Bridge == null || !ObstacleDemoScenes.PointerOnPlane(GameObject.World, parent.Position, parent.Right, out var hit)) return fallback;
        var local = parent.InverseTransformPoint(hit);
        float span = MathF.Max(MathF.Abs(Bridge.StartPoint.Z), MathF.Abs(Bridge.EndPoint.Z));
        return new Vector3(0f, Math.Clamp(local.Y, -Deepest, 1f), Math.Clamp(local.Z, -span * 0.9f, span * 0.9f));
    }
}

/// <summary>
/// G makes more beans and lays the grid again; dragging moves the red ball over the ground. Left alone, the ball
/// rolls once across the formation by itself.
/// </summary>
public sealed class BeanDemoControls : Component
{
    public BeanGeneration? Formation;
    public Transform? Ball;
    /// <summary>The ball's own roll across the formation: when it starts, along which line, how fast.</summary>
    public float IdleRollAt = 2.5f;
    public Vector3 IdleRollFrom = new(-8f, 0.5f, 0.75f);
    public Vector3 IdleRollTo = new(8f, 0.5f, 0.75f);
    public float IdleRollSpeed = 4f;
    private bool _touched;

    protected override void Start() => Formation?.GenerateButton();

    protected override void Update()
    {
        if (Formation == null) return;
        var world = GameObject.World;
        if (world.Input.GetKeyDown(Key.G))
        {
            Formation.multiple = ObstacleDemoScenes.BeansPerPress;
            Formation.GenerateButton();
        }
        if (Ball == null) return;
        if (world.Input.PointerHeld && ObstacleDemoScenes.PointerOnPlane(world, new Vector3(0f, 0.5f, 0f), MathX.Up, out var hit))
        {
            _touched = true;
            Ball.Position = hit;
            return;
        }
        if (_touched || Time.time < IdleRollAt) return;
        float along = (Time.time - IdleRollAt) * IdleRollSpeed / MathF.Max(Vector3.Distance(IdleRollFrom, IdleRollTo), 1e-3f);
        if (along <= 1f) Ball.Position = Vector3.Lerp(IdleRollFrom, IdleRollTo, along);
    }
}
