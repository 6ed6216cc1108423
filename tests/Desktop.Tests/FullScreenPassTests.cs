/*
 * Draws a grey background and one red quad in a real window three times, changing only the tint of
 * the camera's image effect, and compares pixels of the saved screenshots. The zero-alpha shot
 * stands for the unprocessed picture, the white one isolates the vignette and the reddish one
 * shows the colouring. Stepping and screenshots need the open host, while the pixel checks run on
 * the decoded images after it is disposed.
 */
using System.Numerics;
using FourSides.Engine;

namespace FourSides.Desktop.Tests;

/// <summary>The camera's full-screen pass in a real window: drawn upright, graded, vignetted, and free when it would change nothing.</summary>
public sealed class FullScreenPassTests
{
    private static readonly Color Background = new(0.6f, 0.6f, 0.6f);

    private sealed class Grade : ImageEffect
    {
        /// <summary>
        /// Starts at alpha 0; the test recolours this same instance between shots, so the effect
        /// stays attached throughout.
        /// </summary>
        public Material Material { get; } = new("grade") { Color = Color.White.WithAlpha(0f) };
        public override Material? PassMaterial => Material;
    }

    [SkippableFact]
    public void The_pass_keeps_the_image_upright_darkens_the_corners_tints_and_is_skipped_at_alpha_zero()
    {
        using var display = VirtualDisplay.Start(out var why);
        Skip.If(display == null, why);
        display!.UseInThisProcess();
        Skip.If(Environment.GetEnvironmentVariable("FOURSIDES_POST") == "0", "the pass is switched off");

        using var t = new TestWorld(3);
        var world = t.World;
        DesktopHost host;
        // Skip.If(true) throws, so the return is never reached; it lets the compiler see that host
        // is assigned below.
        try { host = DesktopHost.Open(world, new DesktopHostOptions { Audio = false, Antialias = false }); }
        catch (DesktopHostException e) { Skip.If(true, "no window could be opened: " + e.Message); return; }
        Grade grade;
        var shots = new List<Texture2D>();
        long framesAtZero;
        try
        {
            using (world.Construct())
            {
                var camera = new GameObject("Camera") { Tag = "MainCamera" };
                camera.AddComponent<Camera>(c => { c.FieldOfView = 60f; c.Background = Background; });
                grade = camera.AddComponent<Grade>();
                // A red quad above the middle: it must stay above after the pass.
                var quad = new GameObject("Above");
                quad.Transform.Position = new Vector3(0, 2, 10);
                quad.AddComponent<MeshRenderer>(r => { r.Mesh = Primitives.Quad(2, 2); r.SharedMaterial = new Material("red") { Color = Color.Red, Lit = false }; });
            }
            // Zero alpha has to come first: PostPassFrames is checked against 0 after the first
            // shot, which could not hold once another tint had run the pass.
            foreach (var tint in new[] { Color.White.WithAlpha(0f), Color.White, new Color(1f, 0.5f, 0.5f, 1f) })
            {
                grade.Material.Color = tint;
                for (int i = 0; i < 3; i++) host.Step();
                var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-post-" + Guid.NewGuid().ToString("N") + ".png");
                host.SaveScreenshot(path);
                shots.Add(Png.Decode(File.ReadAllBytes(path)));
                File.Delete(path);
                if (shots.Count == 1) Assert.Equal(0, host.Renderer.PostPassFrames);
            }
            // Taken after the last tint, so it covers all three settings; the zero-alpha part is
            // checked inside the loop.
            framesAtZero = host.Renderer.PostPassFrames;
        }
        finally { host.Dispose(); }

        Assert.True(framesAtZero > 0, "the pass never ran");
        var (plain, graded, tinted) = (shots[0], shots[1], shots[2]);
        int cx = plain.Width / 2, cy = plain.Height / 2;
        // Half the view height at 10 units is 10 * tan(30°) = 5.77, so a centre 2 units up lies 2
        // / 5.77 of the half-height above the middle: about 124 pixels in an image 720 high.
        int up = (int)(plain.Height / 2f * 2f / (10f * MathF.Tan(MathF.PI / 6f)));
        foreach (var shot in shots) Assert.True(shot.GetPixel(cx, cy + up).R > 0.8f && shot.GetPixel(cx, cy + up).G < 0.3f, "the red quad stays above the middle");

        AssertNear(Background, plain.GetPixel(8, 8), "alpha 0 leaves the corner as it is");
        AssertNear(Background, graded.GetPixel(cx, cy), "a white grade leaves a grey middle as it is");
        Assert.True(graded.GetPixel(8, 8).R < Background.R * 0.5f, $"the vignette darkens the corners: {graded.GetPixel(8, 8)}");
        var middle = tinted.GetPixel(cx, cy);
        Assert.True(middle.R > 0.5f && middle.G < 0.4f && middle.B < 0.4f, $"the tint colours the image: {middle}");
    }

    private static void AssertNear(Color expected, Color actual, string what)
    {
        // Sums the three channel differences, so 0.08 is the allowance for the whole colour, about
        // 20 steps of 255; alpha is not compared.
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B);
        Assert.True(d < 0.08f, $"{what}: expected {expected}, got {actual}");
    }
}
