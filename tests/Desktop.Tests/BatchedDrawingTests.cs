using System.Numerics;
using FourSides.Engine;

namespace FourSides.Desktop.Tests;

/// <summary>
/// Batched drawing must show the same frame as drawing every mesh on its own: the same scene is drawn both ways
/// in a real window (each in a child process) and the two frames are compared pixel by pixel.
/// </summary>
public sealed class BatchedDrawingTests
{
    [SkippableFact]
    public void Batched_and_naive_drawing_show_the_same_frame_and_batches_take_fewer_draw_calls()
    {
        using var display = TestDisplay.Start(out var why);
        Skip.If(display == null, why);
        using var folder = new TemporaryDataFolder("test");
        var batchedRun = Draw("batched", display!, folder);
        var naiveRun = Draw("naive", display!, folder);
        var (batched, batchedCalls, batchedParts) = batchedRun;
        var (naive, naiveCalls, naiveParts) = naiveRun;

        Assert.Equal(naiveParts, batchedParts);
        Assert.Equal(naiveParts, naiveCalls);
        // Figures: two looks (one of them made of equal material copies), a few poses, each at a few levels of
        // detail; the rest one call each.
        Assert.True(batchedCalls <= WindowScenarios.BatchScene.ExpectedBatches, $"{batchedCalls} batched draw calls for {naiveParts} parts");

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

    private static (Image Shot, int DrawCalls, int Parts) Draw(string scenario, TestDisplay display, TemporaryDataFolder folder)
    {
        var dir = Directory.CreateDirectory(System.IO.Path.Join(folder.Path, scenario)).FullName;
        var run = WindowChild.Run(scenario, display, dir);
        var shot = run.Shot("shot.png");
        return (new Image(shot.Width, shot.Pixels.ToArray()), run.Int("draw_calls"), run.Int("parts"));
    }

    private sealed record Image(int Width, Color32[] Pixels);
}
