namespace FourSides.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void The_report_gives_frames_mean_p95_fps_and_allocations()
    {
        var s = new FrameStats();
        // 95 frames of 16 ms and 5 slow ones of 40 ms: the 95th percentile is still 16 ms.
        // Every other frame allocates 20 bytes.
        for (int i = 0; i < 100; i++) s.Add(i % 20 == 0 ? 40 : 16, 2, i % 2 == 0 ? 20 : 0);
        Assert.Equal(16, s.P95Ms);
        s.Add(40, 2, 51 * 20);
        Assert.Equal(40, s.P95Ms);
        Assert.Equal((95 * 16 + 6 * 40) / 101.0, s.MeanMs, 6);
        Assert.Equal(
            $"Frame times: frames=101 mean_ms={s.MeanMs:0.00} p95_ms=40.00 fps={1000 / s.MeanMs:0.0} work_mean_ms=2.00 work_p95_ms=2.00 alloc_bytes_per_frame=20 alloc_frames=51",
            s.Report());
    }

    [Fact]
    public void An_empty_run_reports_zeros()
    {
        Assert.Equal("Frame times: frames=0 mean_ms=0.00 p95_ms=0.00 fps=0.0 work_mean_ms=0.00 work_p95_ms=0.00 alloc_bytes_per_frame=0 alloc_frames=0", new FrameStats().Report());
    }
}
