using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// A trail left by a moving object: it drops a point whenever the object has moved more than
/// <see cref="MinVertexDistance"/> from the last one and forgets points older than <see cref="Lifetime"/>.
/// Points are kept in a ring buffer, oldest first, so recording allocates nothing.
/// </summary>
public sealed class Trail : Component
{
    private Vector3[] _points = new Vector3[256];
    private double[] _times = new double[256];
    private int _start, _count;

    public float MinVertexDistance { get; set; } = 0.1f;
    /// <summary>Seconds a point lives.</summary>
    public float Lifetime { get; set; } = 5f;
    public float Width { get; set; } = 0.2f;
    public Color Color { get; set; } = new(1, 1, 1, 0.5f);
    /// <summary>Whether the renderer draws it.</summary>
    public bool Emitting { get; set; } = true;
    public bool Visible { get; set; } = true;

    public int PositionCount => _count;
    /// <summary>Point i, 0 the oldest.</summary>
    public Vector3 GetPosition(int i) => _points[(_start + i) % _points.Length];

    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        for (int i = 0; i < n; i++) into[i] = GetPosition(i);
        return n;
    }

    public void Clear() { _start = 0; _count = 0; }

    protected internal override void OnEnable() => GameObject.World.AddSystem(TrailSystem.Instance);

    internal void Record(double now)
    {
        // Forget expired points, keeping at least the newest one.
        while (_count > 1 && now - _times[_start] > Lifetime) { _start = (_start + 1) % _points.Length; _count--; }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(GetPosition(_count - 1), p) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _points.Length) Grow();
        int idx = (_start + _count) % _points.Length;
        _points[idx] = p; _times[idx] = now; _count++;
    }

    /// <summary>Adds a point now (used by tests and by hosts that record on their own).</summary>
    public void AddPosition(Vector3 p)
    {
        if (_count == _points.Length) Grow();
        int idx = (_start + _count) % _points.Length;
        _points[idx] = p; _times[idx] = GameObject.World.Time.Time; _count++;
    }

    private void Grow()
    {
        var np = new Vector3[_points.Length * 2]; var nt = new double[_points.Length * 2];
        for (int i = 0; i < _count; i++) { np[i] = GetPosition(i); nt[i] = _times[(_start + i) % _times.Length]; }
        _points = np; _times = nt; _start = 0;
    }
}

internal sealed class TrailSystem : IEngineSystem
{
    public static readonly TrailSystem Instance = new();
    public int Order => SystemOrder.Trails;
    public void AfterLateUpdate(World world)
    {
        double now = world.Time.Time;
        foreach (var c in world.Registry<Trail>()) if (c.IsActiveAndEnabled) c.Record(now);
    }
}
