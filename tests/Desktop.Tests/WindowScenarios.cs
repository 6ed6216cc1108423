using System.Globalization;
using System.Numerics;
using FourSides.Engine;
using RL = Raylib_cs.Raylib;

namespace FourSides.Desktop.Tests;

/// <summary>
/// The window scenarios, run in a child process by <see cref="WindowChild"/>: each opens a real window, draws,
/// and writes what the test checks (screenshots, and figures as name=value lines in result.txt) to a folder.
/// A failure is an exception: the process exits non-zero and the test shows its output.
/// </summary>
internal static partial class WindowScenarios
{
    public const string Command = "window";
    public const string ResultFile = "result.txt";

    /// <summary>The test assembly's entry point: <c>window NAME FOLDER</c> runs a scenario; nothing else is done here.</summary>
    public static int Main(string[] args)
    {
        if (args.Length != 3 || args[0] != Command)
        {
            Console.Error.WriteLine($"usage: {Command} NAME FOLDER");
            return 2;
        }
        var results = new Dictionary<string, string>(StringComparer.Ordinal);
        string folder = args[2];
        switch (args[1])
        {
            case "batched": Batched(MeshDrawing.Batched, folder, results); break;
            case "naive": Batched(MeshDrawing.Naive, folder, results); break;
            case "post": FullScreenPass(folder, results); break;
            case "orientation": Orientation(folder, results); break;
            case "sky": SkyBackdrop(folder, results); break;
            case "open-fails": OpenFails(results); break;
            case "pad-menus": PadMenus(folder, results); break;
            case "staged": StagedScene(folder, results); break;
            default: Console.Error.WriteLine($"unknown scenario '{args[1]}'"); return 2;
        }
        File.WriteAllLines(System.IO.Path.Join(folder, ResultFile), results.Select(kv => kv.Key + "=" + kv.Value));
        return 0;
    }

    private static string I(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static DesktopHost Open(TestWorld t, MeshDrawing drawing = MeshDrawing.Batched) =>
        DesktopHost.Open(t.World, new DesktopHostOptions { Audio = false, Antialias = false, Drawing = drawing });

    private static void Batched(MeshDrawing drawing, string folder, Dictionary<string, string> results)
    {
        using var t = new TestWorld(5);
        using var host = Open(t, drawing);
        if (host.Renderer.Drawing != drawing) throw new InvalidOperationException($"asked for {drawing}, drawing {host.Renderer.Drawing}");
        using (t.World.Construct()) BatchScene.Build();
        for (int i = 0; i < 3; i++) host.Step();
        results["draw_calls"] = I(host.Renderer.DrawCalls);
        results["parts"] = I(host.Renderer.DrawnParts);
        host.SaveScreenshot(System.IO.Path.Join(folder, "shot.png"));
    }

    /// <summary>A camera's full-screen pass whose material the scenario sets: a grade with a tint.</summary>
    private sealed class Grade : ImageEffect
    {
        public Material Material { get; } = new("grade") { Color = Color.White.WithAlpha(0f) };
        public override Material? PassMaterial => Material;
    }

    public static readonly Color PassBackground = new(0.6f, 0.6f, 0.6f);

    private static void FullScreenPass(string folder, Dictionary<string, string> results)
    {
        using var t = new TestWorld(3);
        using var host = Open(t);
        Grade grade;
        using (t.World.Construct())
        {
            var camera = new GameObject("Camera") { Tag = "MainCamera" };
            camera.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.Background = PassBackground; });
            grade = camera.AddComponent<Grade>();
            // A red quad above the middle: it must stay above after the pass.
            var quad = new GameObject("Above");
            quad.Transform.Position = new Vector3(0, 2, 10);
            quad.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Quad(2, 2); r.SharedMaterial = new Material("red") { Color = Color.Red, Lit = false }; });
        }
        var tints = new[] { Color.White.WithAlpha(0f), Color.White, new Color(1f, 0.5f, 0.5f, 1f) };
        for (int i = 0; i < tints.Length; i++)
        {
            grade.Material.Color = tints[i];
            for (int f = 0; f < 3; f++) host.Step();
            host.SaveScreenshot(System.IO.Path.Join(folder, $"shot{i}.png"));
            if (i == 0) results["post_frames_at_zero"] = I(host.Renderer.PostPassFrames);
        }
        results["post_frames"] = I(host.Renderer.PostPassFrames);
    }

    public static readonly Color OrientationBackground = new(0.1f, 0.1f, 0.1f);

    private static void Orientation(string folder, Dictionary<string, string> results)
    {
        using var t = new TestWorld(3);
        var quad = Primitives.Quad(2, 2);
        var cube = Primitives.Cube(new Vector3(2, 2, 2));
        using var host = Open(t);
        using (t.World.Construct())
        {
            // The camera at the origin looks along +z.
            new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.Background = OrientationBackground; });
            Solid("Right", quad, new Vector3(2, 0, 10), Quaternion.Identity, Color.Red);
            Solid("Left", cube, new Vector3(-2, 0, 10), Quaternion.Identity, Color.Blue);
            Solid("Below", quad, new Vector3(0, -2, 10), Quaternion.Identity, Color.Yellow);
            // Turned round: its front faces away from the camera, so nothing of it shows.
            Solid("Away", quad, new Vector3(0, 2, 10), MathX.Euler(0, 180, 0), Color.Green);

            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var img = new GameObject("Corner", canvas.Transform);
            img.AddComponent<UiRect>(r => { r.AnchorMin = r.AnchorMax = Vector2.Zero; r.Pivot = Vector2.Zero; r.SizeDelta = new Vector2(100, 100); });
            img.AddComponent<UiImage>(i => i.Color = Color.White);
        }
        for (int i = 0; i < 3; i++) host.Step();
        results["uploads_after_start"] = I(host.Renderer.MeshUploads);
        for (int i = 0; i < 3; i++) host.Step();
        results["uploads_later"] = I(host.Renderer.MeshUploads);
        host.SaveScreenshot(System.IO.Path.Join(folder, "shot.png"));
        cube.MarkChanged();
        host.Step();
        results["uploads_after_change"] = I(host.Renderer.MeshUploads);
    }

    /// <summary>The sky of <see cref="SkyBackdrop"/>: no hills or clouds, so each band's colour is known.</summary>
    public static Sky PlainSky() => new()
    {
        Zenith = new Color(0.1f, 0.2f, 0.9f), Horizon = new Color(0.9f, 0.9f, 0.9f), GradeDegrees = 20f,
        Ground = new Color(0.1f, 0.6f, 0.1f), GroundFadeDegrees = 10f, HillDegrees = 0f, Clouds = 0,
    };

    /// <summary>A camera at the origin looking along +z under a sky, a red quad 10 ahead in the middle, far clip 600.</summary>
    private static void SkyBackdrop(string folder, Dictionary<string, string> results)
    {
        using var t = new TestWorld(3);
        using var host = Open(t);
        using (t.World.Construct())
        {
            new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.FarClip = 600f; c.Sky = PlainSky(); c.Background = c.Sky.Horizon; });
            Solid("Middle", Primitives.Quad(2, 2), new Vector3(0, 0, 10), Quaternion.Identity, Color.Red);
        }
        for (int i = 0; i < 3; i++) host.Step();
        host.SaveScreenshot(System.IO.Path.Join(folder, "shot.png"));
    }

    private static void Solid(string name, Mesh mesh, Vector3 at, Quaternion rot, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.Rotation = rot;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = new Material(name) { Color = color, Lit = false }; });
    }

    /// <summary>A host whose construction fails after the window opened closes the window again, and the next one opens.</summary>
    private static void OpenFails(Dictionary<string, string> results)
    {
        using (var t = new TestWorld(1))
        {
            try
            {
                using (DesktopHost.Open(t.World, new DesktopHostOptions { Audio = false, Antialias = false, AfterWindowOpened = () => throw new InvalidOperationException("the renderer failed") }))
                    throw new InvalidOperationException("the host opened although its construction failed");
            }
            catch (InvalidOperationException e) when (e.Message == "the renderer failed") { }
            results["window_open_after_failure"] = RL.IsWindowReady() ? "1" : "0";
        }
        using (var t = new TestWorld(1))
        using (var host = Open(t))
        {
            host.Step();
            results["reopened"] = RL.IsWindowReady() ? "1" : "0";
        }
    }

    /// <summary>
    /// Lit figures in rows at many distances (past where the fog begins), turned and scaled unevenly, in a
    /// shared look and in copies of another; a textured floor; transparent panels that overlap; a double-sided quad.
    /// </summary>
    internal static class BatchScene
    {
        // Two looks in four poses at up to three levels of detail, the floor, the card and one run of the three panes.
        public const int ExpectedBatches = 2 * 4 * 3 + 1 + 1 + 1;

        public static void Build()
        {
            new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>(c =>
            {
                c.FieldOfView = 60f;
                c.FarClip = 60f;
                c.Background = new Color(0.5f, 0.7f, 0.9f);
            });
            var light = new GameObject("Light");
            light.Transform.Rotation = MathX.Euler(50f, 30f, 0f);
            light.AddComponent<Light>();
            var poses = new[] { StickmanModels.Poses.Idle[0], StickmanModels.Poses.Run[2][3], StickmanModels.Poses.Run[2][7], StickmanModels.Poses.Idle[5] };
            var shared = new Material("blue") { Color = Color.FromHex(0x4A95FF) };
            var copied = new Material("pink") { Color = Color.FromHex(0xFF5FA2) };
            for (int row = 0; row < 12; row++)
            {
                for (int col = -4; col <= 4; col++)
                {
                    var go = new GameObject($"Figure {row} {col}");
                    var tr = go.Transform;
                    tr.Position = new Vector3(col * 1.2f, -1.5f, 4f + row * 4.5f);
                    tr.Rotation = MathX.Euler(col * 7f, row * 33f + col * 11f, (row - col) * 5f);
                    tr.LocalScale = new Vector3(1f + 0.15f * (col & 1), 1f + 0.1f * (row % 3), 1f);
                    bool blue = ((row + col) & 1) == 0;
                    var mesh = poses[(row * 3 + col + 40) % poses.Length];
                    go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = blue ? shared : new Material(copied); });
                }
            }
            var pixels = new Color32[64];
            for (int i = 0; i < 64; i++) pixels[i] = ((i / 8 + i % 8) & 1) == 0 ? new Color32(90, 90, 90, 255) : new Color32(160, 160, 160, 255);
            var checker = new Texture2D(8, 8, pixels);
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -1.5f, 30f);
            floor.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Plane(20f, 60f); r.SharedMaterial = new Material("floor") { MainTexture = checker, TextureScale = new Vector2(4f, 12f) }; });
            var glass = new Material("glass") { Color = new Color(1f, 1f, 1f, 0.35f), Blend = BlendMode.Transparent };
            var paneMesh = Primitives.Quad(2.5f, 2f);
            for (int i = 0; i < 3; i++)
            {
                var pane = new GameObject($"Pane {i}");
                pane.Transform.Position = new Vector3(-1f + i, 0.5f, 6f + i * 1.5f);
                pane.AddComponent<MeshRenderer>(r => { r.Mesh = paneMesh; r.SharedMaterial = glass; });
            }
            var card = new GameObject("Card");
            card.Transform.Position = new Vector3(3f, 1.5f, 9f);
            card.Transform.Rotation = MathX.Euler(0f, 160f, 0f);
            card.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Quad(1.5f, 1.5f); r.SharedMaterial = new Material("card") { Color = Color.Yellow, DoubleSided = true }; });
        }
    }
}
