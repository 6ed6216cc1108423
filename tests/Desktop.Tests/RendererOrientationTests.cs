using System.Numerics;
using FourSides.Engine;

namespace FourSides.Desktop.Tests;

/// <summary>
/// Draws a known scene in a real window and reads the frame back: the mirror to OpenGL, the winding of front
/// faces, the camera and the UI must put each thing where the engine means it.
/// </summary>
public sealed class RendererOrientationTests
{
    private static readonly Color Background = new(0.1f, 0.1f, 0.1f);

    [SkippableFact]
    public void Front_faces_show_back_faces_are_culled_and_left_right_up_down_and_ui_land_where_the_engine_says()
    {
        using var display = VirtualDisplay.Start(out var why);
        Skip.If(display == null, why);
        display!.UseInThisProcess();

        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-orient-" + Guid.NewGuid().ToString("N") + ".png");
        using var t = new TestWorld(3);
        var world = t.World;
        var quad = Primitives.Quad(2, 2);
        var cube = Primitives.Cube(new Vector3(2, 2, 2));
        int uploadsAfterStart, uploadsLater, uploadsAfterChange;
        DesktopHost host;
        try { host = DesktopHost.Open(world, new DesktopHostOptions { Audio = false, Antialias = false }); }
        catch (DesktopHostException e) { Skip.If(true, "no window could be opened: " + e.Message); return; }
        try
        {
            using (world.Construct())
            {
                // The camera at the origin looks along +z.
                new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.Background = Background; });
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
            uploadsAfterStart = host.Renderer.MeshUploads;
            for (int i = 0; i < 3; i++) host.Step();
            uploadsLater = host.Renderer.MeshUploads;
            host.SaveScreenshot(path);
            cube.MarkChanged();
            host.Step();
            uploadsAfterChange = host.Renderer.MeshUploads;
        }
        finally { host.Dispose(); }

        // Three renderers share the quad: two meshes go up once each, and again only when one changes.
        Assert.Equal(2, uploadsAfterStart);
        Assert.Equal(2, uploadsLater);
        Assert.Equal(3, uploadsAfterChange);

        var shot = Png.Decode(File.ReadAllBytes(path));
        File.Delete(path);
        int cx = shot.Width / 2, cy = shot.Height / 2;
        // 2 units at 10 ahead, vertical field of view 60: a fifth of the half-height and of the half-width.
        int dy = (int)(shot.Height / 2f * 2f / (10f * MathF.Tan(MathF.PI / 6f)));
        int dx = (int)(shot.Width / 2f * 2f / (10f * MathF.Tan(MathF.PI / 6f) * shot.Width / shot.Height));
        AssertNear(Color.Red, shot.GetPixel(cx + dx, cy), "+x is on the right and the quad's front shows");
        AssertNear(Color.Blue, shot.GetPixel(cx - dx, cy), "-x is on the left");
        AssertNear(Color.Yellow, shot.GetPixel(cx, cy - dy), "-y is below");
        AssertNear(Background, shot.GetPixel(cx, cy + dy), "a face turned away is culled");
        AssertNear(Color.White, shot.GetPixel(50, 50), "the UI image sits at the bottom-left");
        AssertNear(Background, shot.GetPixel(cx, cy), "nothing in the middle");
    }

    private static void Solid(string name, Mesh mesh, Vector3 at, Quaternion rot, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.Rotation = rot;
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.SharedMaterial = new Material(name) { Color = color, Lit = false }; });
    }

    private static void AssertNear(Color expected, Color actual, string what)
    {
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B);
        Assert.True(d < 0.08f, $"{what}: expected {expected}, got {actual}");
    }
}
