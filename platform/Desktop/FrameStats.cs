using System.Globalization;

namespace FourSides.Desktop;

/// <summary>What one window frame cost.</summary>
public readonly record struct FrameSample(
    double IntervalMs,
    double WorkMs,
    long AllocatedBytes = 0,
    double GpuWaitMs = 0,
    int DrawCalls = 0,
    long Triangles = 0);

/// <summary>
/// Frame figures of a window run: the interval between frames, the work inside each (update and drawing), the
/// time spent waiting for the GPU (the buffer swap, where a CPU rasteriser finishes the frame), the draw calls
/// and triangles sent, and the game thread's allocations.
/// </summary>
public sealed class FrameStats
{
    private const int Columns = 5;
    private const int Interval = 0, Work = 1, Gpu = 2, Draws = 3, Tris = 4;
    private float[][] _columns = NewColumns(4096);
    private float[] _sortScratch = new float[4096];

    /// <summary>
    /// Frames at the start of the run left out of the allocation figures: the first scene loads, the caches fill
    /// and the code is compiled then. Their frame times still count.
    /// </summary>
    public int AllocationWarmupFrames { get; init; }

    public int Count { get; private set; }
    /// <summary>Processor time of the whole process per frame (all threads), when the host measured it; 0 otherwise.</summary>
    public double CpuMsPerFrame { get; set; }
    /// <summary>Bytes allocated on the game thread over the recorded frames after the warm-up.</summary>
    public long AllocatedBytes { get; private set; }
    /// <summary>Frames after the warm-up that allocated at all: garbage made by one-off work (a level build) shows in few frames.</summary>
    public int AllocatingFrames { get; private set; }
    /// <summary>Frames whose allocations were counted.</summary>
    public int AllocationFrames => Math.Max(0, Count - AllocationWarmupFrames);

    private static float[][] NewColumns(int n)
    {
        var c = new float[Columns][];
        for (int i = 0; i < Columns; i++) c[i] = new float[n];
        return c;
    }

    public void Add(double intervalMs, double workMs, long allocatedBytes = 0) => Add(new FrameSample(intervalMs, workMs, allocatedBytes));

    public void Add(in FrameSample s)
    {
        if (Count >= AllocationWarmupFrames)
        {
            AllocatedBytes += s.AllocatedBytes;
            if (s.AllocatedBytes > 0) AllocatingFrames++;
        }
        if (Count == _columns[0].Length)
        {
            for (int i = 0; i < Columns; i++) Array.Resize(ref _columns[i], Count * 2);
            _sortScratch = new float[Count * 2];
        }
        _columns[Interval][Count] = (float)s.IntervalMs;
        _columns[Work][Count] = (float)s.WorkMs;
        _columns[Gpu][Count] = (float)s.GpuWaitMs;
        _columns[Draws][Count] = s.DrawCalls;
        _columns[Tris][Count] = s.Triangles;
        Count++;
    }

    public double MeanMs => Mean(Interval);
    public double P95Ms => Percentile(Interval, 0.95);
    public double P99Ms => Percentile(Interval, 0.99);
    /// <summary>The longest frame interval: a hitch shows here even when it is a single frame.</summary>
    public double MaxMs => Count == 0 ? 0 : _columns[Interval][MaxFrame];
    /// <summary>The index of the longest frame among the recorded ones (0 when none).</summary>
    public int MaxFrame
    {
        get
        {
            var a = _columns[Interval];
            int at = 0;
            for (int i = 1; i < Count; i++) if (a[i] > a[at]) at = i;
            return at;
        }
    }
    public double WorkMeanMs => Mean(Work);
    public double WorkP95Ms => Percentile(Work, 0.95);
    public double GpuWaitMeanMs => Mean(Gpu);
    public double GpuWaitP95Ms => Percentile(Gpu, 0.95);
    public double DrawCallsMean => Mean(Draws);
    public double DrawCallsP95 => Percentile(Draws, 0.95);
    public double TrianglesMean => Mean(Tris);
    public double TrianglesP95 => Percentile(Tris, 0.95);
    public double Fps => MeanMs > 0 ? 1000.0 / MeanMs : 0;
    /// <summary>Bytes allocated per frame after the warm-up.</summary>
    public long AllocatedBytesPerFrame => AllocationFrames > 0 ? AllocatedBytes / AllocationFrames : 0;

    /// <summary>Writes every recorded frame as a CSV line: frame, interval, work and GPU wait (ms), draw calls, triangles.</summary>
    public void WriteCsv(string path)
    {
        var text = new System.Text.StringBuilder("frame,interval_ms,work_ms,gpu_wait_ms,draw_calls,triangles\n");
        for (int i = 0; i < Count; i++)
            text.Append(CultureInfo.InvariantCulture, $"{i},{_columns[Interval][i]:0.00},{_columns[Work][i]:0.00},{_columns[Gpu][i]:0.00},{_columns[Draws][i]:0},{_columns[Tris][i]:0}\n");
        File.WriteAllText(path, text.ToString());
    }

    private double Mean(int column)
    {
        if (Count == 0) return 0;
        var a = _columns[column];
        double s = 0;
        for (int i = 0; i < Count; i++) s += a[i];
        return s / Count;
    }

    private double Percentile(int column, double q)
    {
        if (Count == 0) return 0;
        var copy = _sortScratch;
        Array.Copy(_columns[column], copy, Count);
        Array.Sort(copy, 0, Count);
        int i = (int)Math.Ceiling(q * Count) - 1;
        return copy[Math.Clamp(i, 0, Count - 1)];
    }

    /// <summary>
    /// One log line: frames, mean and 95th-percentile frame time, frames per second, the work share, the GPU
    /// wait, draw calls and triangles per frame (mean and 95th percentile each), the process's processor time per
    /// frame, the game thread's allocations after the warm-up (bytes per frame, and how many frames allocated), and
    /// the 99th-percentile and longest frame with its index.
    /// </summary>
    public string Report() => string.Format(CultureInfo.InvariantCulture,
        "Frame times: frames={0} mean_ms={1:0.00} p95_ms={2:0.00} fps={3:0.0} work_mean_ms={4:0.00} work_p95_ms={5:0.00} " +
        "gpu_wait_mean_ms={6:0.00} gpu_wait_p95_ms={7:0.00} draw_calls_mean={8:0.0} draw_calls_p95={9:0} triangles_mean={10:0} triangles_p95={11:0} " +
        "cpu_ms_per_frame={15:0.00} alloc_bytes_per_frame={12} alloc_frames={13} alloc_warmup_frames={14} " +
        "p99_ms={16:0.00} max_ms={17:0.00} max_frame={18}",
        Count, MeanMs, P95Ms, Fps, WorkMeanMs, WorkP95Ms,
        GpuWaitMeanMs, GpuWaitP95Ms, DrawCallsMean, DrawCallsP95, TrianglesMean, TrianglesP95,
        AllocatedBytesPerFrame, AllocatingFrames, Math.Min(Count, AllocationWarmupFrames), CpuMsPerFrame,
        P99Ms, MaxMs, MaxFrame);
}
