using FourSides.Engine;

namespace FourSides.Desktop.Tests;

/// <summary>
/// Draws a known scene in a real window and reads the frame back: the mirror to OpenGL, the winding of front
/// faces, the camera and the UI must put each thing where the engine means it.
/// </summary>
public sealed class RendererOrientationTests
{
    [SkippableFact]
    public void Front_faces_show_back_faces_are_culled_and_left_right_up_down_and_ui_land_where_the_engine_says()
    {
        using var display = TestDisplay.Start(out var why);
        Skip.If(display == null, why);
        using var folder = new TemporaryDataFolder("test");
        var run = WindowChild.Run("orientation", display!, folder.Path);

        // Three renderers share the quad: two meshes go up once each, and again only when one changes.
        Assert.Equal(2, run.Int("uploads_after_start"));
        Assert.Equal(2, run.Int("uploads_later"));
        Assert.Equal(3, run.Int("uploads_after_change"));

        var shot = run.Shot("shot.png");
        var background = WindowScenarios.OrientationBackground;
        int cx = shot.Width / 2, cy = shot.Height / 2;
        // 2 units at 10 ahead, vertical field of view 60: a fifth of the half-height and of the half-width.
        int dy = (int)(shot.Height / 2f * 2f / (10f * MathF.Tan(MathF.PI / 6f)));
        int dx = (int)(shot.Width / 2f * 2f / (10f * MathF.Tan(MathF.PI / 6f) * shot.Width / shot.Height));
        AssertNear(Color.Red, shot.GetPixel(cx + dx, cy), "+x is on the right and the quad's front shows");
        AssertNear(Color.Blue, shot.GetPixel(cx - dx, cy), "-x is on the left");
        AssertNear(Color.Yellow, shot.GetPixel(cx, cy - dy), "-y is below");
        AssertNear(background, shot.GetPixel(cx, cy + dy), "a face turned away is culled");
        AssertNear(Color.White, shot.GetPixel(50, 50), "the UI image sits at the bottom-left");
        AssertNear(background, shot.GetPixel(cx, cy), "nothing in the middle");
    }

    [SkippableFact]
    public void A_sky_is_drawn_behind_the_scene_the_zenith_above_the_haze_at_the_horizon_the_ground_below()
    {
        using var display = TestDisplay.Start(out var why);
        Skip.If(display == null, why);
        using var folder = new TemporaryDataFolder("test");
        var run = WindowChild.Run("sky", display!, folder.Path);
        var shot = run.Shot("shot.png");
        var sky = WindowScenarios.PlainSky();
        int cx = shot.Width / 2, cy = shot.Height / 2;
        // Vertical field of view 60: the top row looks 30 degrees up (past the 20-degree grade), the bottom row 30 down.
        AssertNear(sky.Zenith, shot.GetPixel(cx, shot.Height - 3), "the zenith's colour at the top");
        AssertNear(sky.Ground, shot.GetPixel(cx, 2), "the ground's colour at the bottom");
        AssertNear(sky.Horizon, shot.GetPixel(shot.Width / 8, cy), "the haze at the horizon");
        AssertNear(Color.Red, shot.GetPixel(cx, cy), "the scene is drawn over the sky");
    }

    private static void AssertNear(Color expected, Color actual, string what)
    {
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B);
        Assert.True(d < 0.08f, $"{what}: expected {expected}, got {actual}");
    }
}
