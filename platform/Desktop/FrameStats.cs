using System.Globalization;

namespace FourSides.Desktop;

/// <summary>Frame times of a window run: the interval between frames and the work inside each (update and drawing).</summary>
public sealed class FrameStats
{
    private float[] _interval = new float[4096];
    private float[] _work = new float[4096];

    public int Count { get; private set; }
    /// <summary>Bytes allocated on the game thread over the recorded frames.</summary>
    public long AllocatedBytes { get; private set; }
    /// <summary>Frames that allocated at all: garbage made by one-off work (a level build) shows in few frames.</summary>
    public int AllocatingFrames { get; private set; }

    public void Add(double intervalMs, double workMs, long allocatedBytes = 0)
    {
        AllocatedBytes += allocatedBytes;
        if (allocatedBytes > 0) AllocatingFrames++;
        if (Count == _interval.Length) { Array.Resize(ref _interval, Count * 2); Array.Resize(ref _work, Count * 2); }
        _interval[Count] = (float)intervalMs;
        _work[Count] = (float)workMs;
        Count++;
    }

    public double MeanMs => Mean(_interval);
    public double P95Ms => Percentile(_interval, 0.95);
    public double WorkMeanMs => Mean(_work);
    public double WorkP95Ms => Percentile(_work, 0.95);
    public double Fps => MeanMs > 0 ? 1000.0 / MeanMs : 0;

    private double Mean(float[] a)
    {
        if (Count == 0) return 0;
        double s = 0;
        for (int i = 0; i < Count; i++) s += a[i];
        return s / Count;
    }

    private double Percentile(float[] a, double q)
    {
        if (Count == 0) return 0;
        var copy = new float[Count];
        Array.Copy(a, copy, Count);
        Array.Sort(copy);
        int i = (int)Math.Ceiling(q * Count) - 1;
        return copy[Math.Clamp(i, 0, Count - 1)];
    }

    /// <summary>
    /// One log line: frames, mean and 95th-percentile frame time, frames per second, the work share, and the
    /// game thread's allocations (bytes per frame over the run, and how many frames allocated).
    /// </summary>
    public string Report() => string.Format(CultureInfo.InvariantCulture,
        "Frame times: frames={0} mean_ms={1:0.00} p95_ms={2:0.00} fps={3:0.0} work_mean_ms={4:0.00} work_p95_ms={5:0.00} alloc_bytes_per_frame={6} alloc_frames={7}",
        Count, MeanMs, P95Ms, Fps, WorkMeanMs, WorkP95Ms, Count > 0 ? AllocatedBytes / Count : 0, AllocatingFrames);
}
