/*
 * Runs the "post" scenario in a child process and checks the counts and three screenshots it
 * reports. The first shot stands for alpha zero, where no pass may have run; the second is graded
 * with a vignette, the third tinted. Sample points are computed from the shot's own size, so the
 * checks hold at other window sizes.
 */
using FourSides.Engine;

namespace FourSides.Desktop.Tests;

/// <summary>The camera's full-screen pass in a real window: drawn upright, graded, vignetted, and free when it would change nothing.</summary>
public sealed class FullScreenPassTests
{
    [SkippableFact]
    public void The_pass_keeps_the_image_upright_darkens_the_corners_tints_and_is_skipped_at_alpha_zero()
    {
        Skip.If(Environment.GetEnvironmentVariable("FOURSIDES_POST") == "0", "the pass is switched off");
        using var display = TestDisplay.Start(out var why);
        Skip.If(display == null, why);
        using var folder = new TemporaryDataFolder("test");
        var run = WindowChild.Run("post", display!, folder.Path);

        Assert.Equal(0, run.Int("post_frames_at_zero"));
        Assert.True(run.Int("post_frames") > 0, "the pass never ran");
        var (plain, graded, tinted) = (run.Shot("shot0.png"), run.Shot("shot1.png"), run.Shot("shot2.png"));
        int cx = plain.Width / 2, cy = plain.Height / 2;
        // Projects 2 units up at a distance of 10 with a 60-degree vertical field of view: at a
        // height of 720 this gives 360 * 2 / 5.77, cut to 124 pixels. Rows count from the bottom,
        // so adding it goes up, and an image flipped by the pass would fail here.
        int up = (int)(plain.Height / 2f * 2f / (10f * MathF.Tan(MathF.PI / 6f)));
        foreach (var shot in new[] { plain, graded, tinted })
            Assert.True(shot.GetPixel(cx, cy + up).R > 0.8f && shot.GetPixel(cx, cy + up).G < 0.3f, "the red quad stays above the middle");

        var background = WindowScenarios.PassBackground;
        AssertNear(background, plain.GetPixel(8, 8), "alpha 0 leaves the corner as it is");
        AssertNear(background, graded.GetPixel(cx, cy), "a white grade leaves a grey middle as it is");
        Assert.True(graded.GetPixel(8, 8).R < background.R * 0.5f, $"the vignette darkens the corners: {graded.GetPixel(8, 8)}");
        var middle = tinted.GetPixel(cx, cy);
        Assert.True(middle.R > 0.5f && middle.G < 0.4f && middle.B < 0.4f, $"the tint colours the image: {middle}");
    }

    private static void AssertNear(Color expected, Color actual, string what)
    {
        // Sums the differences of the three channels, so 0.08 is the allowance for all of them
        // together; alpha is not compared.
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B);
        Assert.True(d < 0.08f, $"{what}: expected {expected}, got {actual}");
    }
}
