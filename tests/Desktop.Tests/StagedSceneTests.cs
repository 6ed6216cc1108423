using FourSides.Engine;

namespace FourSides.Desktop.Tests;

/// <summary>
/// A scene loaded in the background is made ready to draw while it loads: its meshes and textures are on the GPU
/// before it joins, so its first drawn frame uploads nothing, and nothing of it shows before it joins.
/// </summary>
public sealed class StagedSceneTests
{
    [SkippableFact]
    public void A_loading_scene_goes_to_the_gpu_before_it_joins_and_shows_only_once_it_has()
    {
        using var display = TestDisplay.Start(out var why);
        Skip.If(display == null, why);
        using var folder = new TemporaryDataFolder("test");
        var run = WindowChild.Run("staged", display!, folder.Path);

        // The window's own first draws leave nothing behind.
        Assert.Equal(0, run.Int("meshes_at_open"));
        Assert.Equal(0, run.Int("textures_at_open"));
        // The quad and the cube went up while the scene loaded, with the quad's texture and the image's sprite.
        Assert.Equal(2, run.Int("uploads_before_join"));
        Assert.Equal(2, run.Int("textures_before_join"));
        Assert.Equal(2, run.Int("uploads_first_frame"));
        Assert.Equal(2, run.Int("textures_first_frame"));
        Assert.Equal(2, run.Int("parts_first_frame"));

        var loading = run.Shot("loading.png");
        foreach (var (x, y) in new[] { (0, 0), (1, 0), (0, 1), (loading.Width / 2, loading.Height / 2), (loading.Width - 40, loading.Height - 40) })
            AssertNear(WindowScenarios.NoCameraBackground, loading.GetPixel(x, y), $"nothing of the loading scene shows at {x},{y}");
        var shot = run.Shot("shot.png");
        Assert.NotEqual(WindowScenarios.OrientationBackground, shot.GetPixel(shot.Width / 2, shot.Height / 2));
        AssertNear(Color.White, shot.GetPixel(shot.Width - 20, shot.Height - 20), "the image shows at the top right once the scene has joined");
    }

    private static void AssertNear(Color expected, Color actual, string what)
    {
        float d = MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B);
        Assert.True(d < 0.08f, $"{what}: expected {expected}, got {actual}");
    }
}
