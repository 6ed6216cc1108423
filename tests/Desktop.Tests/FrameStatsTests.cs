namespace FourSides.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void The_report_gives_frame_times_draw_calls_triangles_gpu_wait_and_allocations_after_the_warm_up()
    {
        var s = new FrameStats { AllocationWarmupFrames = 10 };
        // Ten warm-up frames allocate a lot (a scene load): they count for the times, not for the allocations.
        for (int i = 0; i < 10; i++) s.Add(new FrameSample(16, 2, 100_000, GpuWaitMs: 1, DrawCalls: 50, Triangles: 1000));
        // Then 95 frames of 16 ms and 5 slow ones of 40 ms; every other frame allocates 20 bytes, and the slow
        // frames wait longer for the GPU and draw more.
        for (int i = 0; i < 100; i++)
        {
            bool slow = i % 20 == 0;
            s.Add(new FrameSample(slow ? 40 : 16, 2, i % 2 == 0 ? 20 : 0, GpuWaitMs: slow ? 9 : 1, DrawCalls: slow ? 200 : 50, Triangles: slow ? 5000 : 1000));
        }
        Assert.Equal(16, s.P95Ms);
        Assert.Equal(40, s.P99Ms);
        Assert.Equal(40, s.MaxMs);
        Assert.Equal(10, s.MaxFrame); // the first slow one
        Assert.Equal(1, s.GpuWaitP95Ms);
        Assert.Equal(50, s.DrawCallsP95);
        s.Add(new FrameSample(40, 2, 51 * 20, GpuWaitMs: 9, DrawCalls: 200, Triangles: 5000));
        Assert.Equal(40, s.P95Ms);
        Assert.Equal(200, s.DrawCallsP95);
        Assert.Equal((105 * 16 + 6 * 40) / 111.0, s.MeanMs, 6);
        Assert.Equal(20, s.AllocatedBytesPerFrame);
        Assert.Equal(
            $"Frame times: frames=111 mean_ms={s.MeanMs:0.00} p95_ms=40.00 fps={1000 / s.MeanMs:0.0} work_mean_ms=2.00 work_p95_ms=2.00 " +
            $"gpu_wait_mean_ms={(105 + 6 * 9) / 111.0:0.00} gpu_wait_p95_ms=9.00 draw_calls_mean={(105 * 50 + 6 * 200) / 111.0:0.0} draw_calls_p95=200 " +
            $"triangles_mean={(105 * 1000 + 6 * 5000) / 111.0:0} triangles_p95=5000 cpu_ms_per_frame=0.00 alloc_bytes_per_frame=20 alloc_frames=51 alloc_warmup_frames=10 " +
            "p99_ms=40.00 max_ms=40.00 max_frame=10",
            s.Report());
    }

    [Fact]
    public void An_empty_run_reports_zeros()
    {
        Assert.Equal(
            "Frame times: frames=0 mean_ms=0.00 p95_ms=0.00 fps=0.0 work_mean_ms=0.00 work_p95_ms=0.00 gpu_wait_mean_ms=0.00 gpu_wait_p95_ms=0.00 " +
            "draw_calls_mean=0.0 draw_calls_p95=0 triangles_mean=0 triangles_p95=0 cpu_ms_per_frame=0.00 alloc_bytes_per_frame=0 alloc_frames=0 alloc_warmup_frames=0 " +
            "p99_ms=0.00 max_ms=0.00 max_frame=0",
            new FrameStats().Report());
    }
}
