using System.Numerics;
using FourSides.Engine;

namespace FourSides.Desktop.Tests;

/// <summary>
/// Batched drawing must show the same frame as drawing every mesh on its own: the same scene is drawn both ways
/// in a real window and the two frames are compared pixel by pixel.
/// </summary>
public sealed class BatchedDrawingTests
{
    [SkippableFact]
    public void Batched_and_naive_drawing_show_the_same_frame_and_batches_take_fewer_draw_calls()
    {
        (Image Shot, int DrawCalls, int Parts) batchedRun = default, naiveRun = default;
        // A display that was just started may turn its first client away on a busy machine: try a fresh one.
        for (int attempt = 1; ; attempt++)
        {
            using var display = VirtualDisplay.Start(out var why);
            Skip.If(display == null, why);
            display!.UseInThisProcess();
            try
            {
                batchedRun = Draw(MeshDrawing.Batched);
                naiveRun = Draw(MeshDrawing.Naive);
                break;
            }
            catch (DesktopHostException e)
            {
                Skip.If(attempt == 3, "no window could be opened: " + e.Message);
            }
        }
        var (batched, batchedCalls, batchedParts) = batchedRun;
        var (naive, naiveCalls, naiveParts) = naiveRun;

        Assert.Equal(naiveParts, batchedParts);
        Assert.Equal(naiveParts, naiveCalls);
        // Figures: two looks (one of them made of equal material copies), a few poses, each at a few levels of
        // detail; the rest one call each.
        Assert.True(batchedCalls <= Scene.ExpectedBatches, $"{batchedCalls} batched draw calls for {naiveParts} parts");

        Assert.Equal(naive.Width, batched.Width);
        int off = 0;
        double sum = 0;
        for (int i = 0; i < naive.Pixels.Length; i++)
        {
            var a = naive.Pixels[i];
            var b = batched.Pixels[i];
            int d = Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            sum += d;
            if (d > 24) off++;
        }
        // Rounding differs between a matrix product on the CPU and on the GPU, so a few edge pixels may flip.
        Assert.True(off < naive.Pixels.Length / 500, $"{off} pixels differ");
        Assert.True(sum / naive.Pixels.Length < 0.5, $"mean difference {sum / naive.Pixels.Length:0.000}");
    }

    private static (Image Shot, int DrawCalls, int Parts) Draw(MeshDrawing drawing)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-batch-" + Guid.NewGuid().ToString("N") + ".png");
        using var t = new TestWorld(5);
        var world = t.World;
        var host = DesktopHost.Open(world, new DesktopHostOptions { Audio = false, Antialias = false, Drawing = drawing });
        int calls, parts;
        try
        {
            Assert.Equal(drawing, host.Renderer.Drawing);
            using (world.Construct()) Scene.Build();
            for (int i = 0; i < 3; i++) host.Step();
            calls = host.Renderer.DrawCalls;
            parts = host.Renderer.DrawnParts;
            host.SaveScreenshot(path);
        }
        finally { host.Dispose(); }
        var shot = Png.Decode(File.ReadAllBytes(path));
        File.Delete(path);
        return (new Image(shot.Width, shot.Pixels.ToArray()), calls, parts);
    }

    private sealed record Image(int Width, Color32[] Pixels);

    /// <summary>
    /// Lit figures in rows at many distances (past where the fog begins), turned and scaled unevenly, in a
    /// shared look and in copies of another; a textured floor; transparent panels that overlap; a double-sided quad.
    /// </summary>
    private static class Scene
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
