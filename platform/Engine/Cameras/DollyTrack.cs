using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// A smooth track through waypoints for cameras to ride: a centripetal Catmull-Rom curve through every
/// waypoint (in the track object's space), measured by arc length, with the waypoints' rolls eased from one to the next.
/// Queries take distances along the track, held to [0, <see cref="Length"/>], and answer in world space.
/// The length table is rebuilt on the first query after the waypoints change, into buffers that are kept,
/// so queries allocate nothing.
/// </summary>
public sealed class DollyTrack : Component
{
    private DollyWaypoint[] _waypoints = Array.Empty<DollyWaypoint>();
    private int _count;
    private int _resolution = 16;
    private bool _dirty = true;
    // Samples of the curve: spline parameter u (segment index + local t), local position and distance.
    private float[] _sampleU = Array.Empty<float>();
    private Vector3[] _samplePoint = Array.Empty<Vector3>();
    private float[] _sampleDistance = Array.Empty<float>();
    private int _samples;

    /// <summary>Samples per segment for the length table (at least 1).</summary>
    public int Resolution
    {
        get => _resolution;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), value, "A dolly track needs at least one sample per segment.");
            _resolution = value;
            _dirty = true;
        }
    }

    public int WaypointCount => _count;
    public DollyWaypoint GetWaypoint(int index) => (uint)index < (uint)_count ? _waypoints[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Replaces the waypoints by <paramref name="waypoints"/>, in order.</summary>
    public void SetWaypoints(ReadOnlySpan<DollyWaypoint> waypoints)
    {
        for (int i = 0; i < waypoints.Length; i++)
        {
            var p = waypoints[i].Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || !float.IsFinite(waypoints[i].Roll))
                throw new ArgumentException($"Dolly waypoint {i} is not finite.", nameof(waypoints));
        }
        if (_waypoints.Length < waypoints.Length) _waypoints = new DollyWaypoint[waypoints.Length];
        waypoints.CopyTo(_waypoints);
        _count = waypoints.Length;
        _dirty = true;
    }

    public void ClearWaypoints() { _count = 0; _dirty = true; }

    /// <summary>The track's length in world units (measured with the object's scale as it was when the waypoints last changed).</summary>
    public float Length
    {
        get
        {
            Prepare();
            return _samples == 0 ? 0f : _sampleDistance[_samples - 1];
        }
    }

    /// <summary>The world point at <paramref name="distance"/> along the track.</summary>
    public Vector3 PositionAtDistance(float distance)
    {
        if (_count == 0) return Transform.Position;
        return Transform.TransformPoint(LocalPoint(ParameterAt(distance)));
    }

    /// <summary>The roll in degrees at <paramref name="distance"/>, eased between the waypoints' rolls.</summary>
    public float RollAtDistance(float distance)
    {
        if (_count == 0) return 0f;
        return Roll(ParameterAt(distance));
    }

    /// <summary>The world direction of travel at <paramref name="distance"/>.</summary>
    public Vector3 TangentAtDistance(float distance)
    {
        if (_count < 2) return Transform.Forward;
        float u = ParameterAt(distance);
        float last = _count - 1;
        float a = MathF.Max(0f, u - 1e-3f), b = MathF.Min(last, u + 1e-3f);
        var d = LocalPoint(b) - LocalPoint(a);
        if (d.LengthSquared() < 1e-12f) d = _waypoints[Math.Min((int)u + 1, _count - 1)].Position - _waypoints[Math.Max((int)u, 0)].Position;
        var world = Transform.TransformDirection(d);
        return world.LengthSquared() < 1e-12f ? Transform.Forward : Vector3.Normalize(world);
    }

    /// <summary>
    /// The orientation at <paramref name="distance"/>: looking along the track with the track object's up,
    /// turned by the roll about the direction of travel.
    /// </summary>
    public Quaternion RotationAtDistance(float distance)
    {
        var forward = TangentAtDistance(distance);
        var look = MathX.LookRotation(forward, Transform.Up);
        return MathX.Mul(look, MathX.AngleAxis(RollAtDistance(distance), MathX.Forward));
    }

    /// <summary>The distance along the track of the track point closest to <paramref name="world"/>.</summary>
    public float ClosestDistance(Vector3 world)
    {
        Prepare();
        if (_samples < 2) return 0f;
        var p = Transform.InverseTransformPoint(world);
        int best = 0;
        float bestSq = float.MaxValue;
        for (int i = 0; i < _samples; i++)
        {
            float sq = Vector3.DistanceSquared(_samplePoint[i], p);
            if (sq < bestSq) { bestSq = sq; best = i; }
        }
        // Refine on the chords on either side of the nearest sample.
        float bestDistance = _sampleDistance[best];
        for (int i = Math.Max(0, best - 1); i <= Math.Min(_samples - 2, best); i++)
        {
            var a = _samplePoint[i];
            var ab = _samplePoint[i + 1] - a;
            float len2 = ab.LengthSquared();
            if (len2 < 1e-12f) continue;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
            float sq = Vector3.DistanceSquared(a + ab * t, p);
            if (sq <= bestSq)
            {
                bestSq = sq;
                bestDistance = _sampleDistance[i] + t * (_sampleDistance[i + 1] - _sampleDistance[i]);
            }
        }
        return bestDistance;
    }

    // ---- internals ----

    /// <summary>The spline parameter (segment index + local t) at a distance.</summary>
    private float ParameterAt(float distance)
    {
        Prepare();
        if (_samples < 2) return 0f;
        float total = _sampleDistance[_samples - 1];
        float d = float.IsNaN(distance) ? 0f : Math.Clamp(distance, 0f, total);
        int lo = 0, hi = _samples - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_sampleDistance[mid] <= d) lo = mid; else hi = mid;
        }
        float span = _sampleDistance[hi] - _sampleDistance[lo];
        float f = span > 1e-9f ? (d - _sampleDistance[lo]) / span : 0f;
        return _sampleU[lo] + (_sampleU[hi] - _sampleU[lo]) * f;
    }

    private void Prepare()
    {
        if (!_dirty) return;
        _dirty = false;
        if (_count < 2)
        {
            _samples = _count;
            EnsureSamples(_count);
            if (_count == 1) { _sampleU[0] = 0f; _samplePoint[0] = _waypoints[0].Position; _sampleDistance[0] = 0f; }
            return;
        }
        int n = (_count - 1) * _resolution + 1;
        EnsureSamples(n);
        var scale = Transform.LossyScale;
        Vector3 previous = default;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            float u = (float)i / _resolution;
            var point = LocalPoint(u);
            if (i > 0) total += ((point - previous) * scale).Length();
            _sampleU[i] = u;
            _samplePoint[i] = point;
            _sampleDistance[i] = total;
            previous = point;
        }
        _samples = n;
    }

    private void EnsureSamples(int n)
    {
        if (_sampleU.Length >= n) return;
        _sampleU = new float[n];
        _samplePoint = new Vector3[n];
        _sampleDistance = new float[n];
    }

    private void Segment(float u, out int i, out float t)
    {
        int last = _count - 1;
        if (u <= 0f) { i = 0; t = 0f; return; }
        if (u >= last) { i = last - 1; t = 1f; return; }
        i = (int)u;
        t = u - i;
    }

    private Vector3 LocalPoint(float u)
    {
        if (_count == 1) return _waypoints[0].Position;
        Segment(u, out int i, out float t);
        var p1 = _waypoints[i].Position;
        var p2 = _waypoints[i + 1].Position;
        // Beyond the ends the curve continues straight: mirror the neighbour.
        var p0 = i > 0 ? _waypoints[i - 1].Position : 2f * p1 - p2;
        var p3 = i + 2 < _count ? _waypoints[i + 2].Position : 2f * p2 - p1;
        return Centripetal(p0, p1, p2, p3, t);
    }

    private float Roll(float u)
    {
        if (_count == 1) return _waypoints[0].Roll;
        Segment(u, out int i, out float t);
        // Eased in and out at every waypoint, so a roll never overshoots the waypoints' values.
        float r1 = _waypoints[i].Roll, r2 = _waypoints[i + 1].Roll;
        return r1 + (r2 - r1) * t * t * (3f - 2f * t);
    }

    /// <summary>The centripetal Catmull-Rom curve between p1 and p2 (no cusps or loops where spacing varies).</summary>
    private static Vector3 Centripetal(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        const float eps = 1e-4f;
        float k1 = MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), eps);
        float k2 = k1 + MathF.Max(MathF.Sqrt(Vector3.Distance(p1, p2)), eps);
        float k3 = k2 + MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), eps);
        float u = k1 + (k2 - k1) * t;
        var a1 = Mix(p0, p1, 0f, k1, u);
        var a2 = Mix(p1, p2, k1, k2, u);
        var a3 = Mix(p2, p3, k2, k3, u);
        var b1 = Mix(a1, a2, 0f, k2, u);
        var b2 = Mix(a2, a3, k1, k3, u);
        return Mix(b1, b2, k1, k2, u);
    }

    private static Vector3 Mix(Vector3 a, Vector3 b, float ka, float kb, float u) =>
        (a * (kb - u) + b * (u - ka)) / (kb - ka);
}
