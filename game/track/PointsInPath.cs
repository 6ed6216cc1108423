/// <summary>
/// A read-only sampled polyline used as a light stand-alone path: points local to a transform, one path time
/// (0..1, rising) per point, and the total length.
/// </summary>
public sealed class PointsInPath
{
    private readonly Vector3[] _points;
    private readonly float[] _times;
    private readonly float _pathLenght;
    private readonly Transform? _transform;

    public PointsInPath(Vector3[] points, float[] times, float pathLenght, Transform? transform = null)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(times);
        if (points.Length == 0) throw new ArgumentException("A path needs at least one point.", nameof(points));
        if (times.Length != points.Length) throw new ArgumentException($"{times.Length} times for {points.Length} points.", nameof(times));
        _points = points;
        _times = times;
        _pathLenght = pathLenght;
        _transform = transform;
    }

    public Vector3[] points => _points;
    public float Lenght => _pathLenght;

    public Vector3 GetPoint(int index) => _points[index];

    public Vector3 GetPointAtDistance(float dst) => GetPointAtTime(dst / Lenght);

    /// <summary>The point at path time <paramref name="t"/> (held to 0..1), between its two bracketing points.</summary>
    public Vector3 GetPointAtTime(float t)
    {
        var (lo, hi, percent) = CalculatePercentOnPathData(t);
        return Vector3.Lerp(_points[lo], _points[hi], percent);
    }

    /// <summary>The two points whose times bracket <paramref name="t"/> (held to 0..1) and where t lies between them.</summary>
    public (int previousIndex, int nextIndex, float percentBetweenIndices) CalculatePercentOnPathData(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        int hi = _points.Length - 1;
        int lo = 0;
        int guess = (int)MathF.Round(t * hi, MidpointRounding.ToEven);
        do
        {
            if (t <= _times[guess]) hi = guess;
            else lo = guess;
            guess = (hi + lo) / 2;
        }
        while (hi - lo > 1);
        return (lo, hi, InverseLerp(_times[lo], _times[hi], t));
    }

    /// <summary>The segment closest to <paramref name="point"/> (the first on ties) and where on it the closest point lies.</summary>
    public (int previousIndex, int nextIndex, float percentBetweenIndices) CalculateClosestPointOnPathData(Vector3 point)
    {
        if (_points.Length == 1) return (0, 0, 0f);
        float best = float.PositiveInfinity;
        int index = 0;
        float percent = 0f;
        for (int i = 0; i < _points.Length - 1; i++)
        {
            var a = _points[i];
            var b = _points[i + 1];
            var closest = ClosestOnSegment(a, b, point);
            float d = Vector3.DistanceSquared(closest, point);
            if (d < best)
            {
                best = d;
                index = i;
                float length = Vector3.Distance(a, b);
                percent = length > 0f ? Vector3.Distance(a, closest) / length : 0f;
            }
        }
        return (index, index + 1, percent);
    }

    /// <summary>The point of the polyline closest to <paramref name="point"/>, taken as it is (no transform).</summary>
    public Vector3 GetClosestPointOnPath(Vector3 point)
    {
        var (lo, hi, percent) = CalculateClosestPointOnPathData(point);
        return Vector3.Lerp(_points[lo], _points[hi], percent);
    }

    /// <summary>The path time of the point closest to a world position, brought first into the transform's space.</summary>
    public float GetClosestTimeOnPath(Vector3 worldPoint)
    {
        var local = _transform != null ? _transform.InverseTransformPoint(worldPoint) : worldPoint;
        var (lo, hi, percent) = CalculateClosestPointOnPathData(local);
        return _times[lo] + (_times[hi] - _times[lo]) * percent;
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= 0f) return a;
        float k = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * k;
    }

    private static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);
}
