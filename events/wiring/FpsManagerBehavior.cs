using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// Averages the frame rate over the last 20 frames and announces it every frame. Each frame adds the sample
/// 1 / (frame time step); the average is the sum of the samples, truncated to an integer, divided by their
/// number with integer division. A frame with a zero time step (game time stopped) gives an infinite sample,
/// which holds the average at its top value until it leaves the window.
/// </summary>
public sealed class FpsManagerBehavior : Component, FpsManager
{
    /// <summary>The frames the average is taken over.</summary>
    public const int NbFrameToComputeFps = 20;

    /// <inheritdoc/>
    public event Action<int>? FpsEvent;

    private readonly List<float> _lastPeriodFramerate = new(NbFrameToComputeFps + 1);
    private int _currentFps;

    /// <inheritdoc/>
    public int GetFps() => _currentFps;

    /// <inheritdoc/>
    protected override void Update() => AddFrame(Time.deltaTime);

    /// <summary>Takes one frame's time step into the average and announces the result.</summary>
    public void AddFrame(float deltaTime)
    {
        _lastPeriodFramerate.Add(1f / deltaTime);
        if (_lastPeriodFramerate.Count > NbFrameToComputeFps) _lastPeriodFramerate.RemoveAt(0);
        float sum = 0f;
        for (int i = 0; i < _lastPeriodFramerate.Count; i++) sum += _lastPeriodFramerate[i];
        // The conversion clamps: an infinite sum gives the largest 32-bit value.
        int whole = sum >= int.MaxValue ? int.MaxValue : float.IsNaN(sum) ? 0 : (int)sum;
        _currentFps = whole / _lastPeriodFramerate.Count;
        FpsEvent?.Invoke(_currentFps);
    }
}
