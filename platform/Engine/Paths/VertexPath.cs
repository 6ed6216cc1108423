using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// The sampled form of a path: a polyline of vertices, each with a point, a unit tangent and a unit normal, in
/// the local space of <see cref="Transform"/>. Times run 0..1 by cumulative length. The normal n of a vertex is
/// the path's right-hand side and up = T x n, so a flat path along +x has n = (0, 0, -1) and up = (0, 1, 0);
/// the rotation at a time is LookRotation(T, n). World queries go through the transform when the query is made,
/// so moving the path's object moves the path. A closed loop does not repeat its first vertex: its last
/// stretch runs from the last vertex back to vertex 0.
/// </summary>
public sealed class VertexPath
{
    private readonly Vector3[] _points;
    private readonly Vector3[] _tangents;
    private readonly Vector3[] _normals;
    private readonly float[] _times;
    private readonly float[] _cumulative;
    private readonly float _localLength;
    private readonly Bounds _bounds;

    /// <summary>Samples a Bezier path. Angles are in degrees; accuracy is evaluations per unit of length.</summary>
    public VertexPath(BezierPath bezier, Transform? transform = null, float maxAngleError = 0.3f, float minVertexDistance = 0f, float accuracy = 10f)
    {
        ArgumentNullException.ThrowIfNull(bezier);
        if (!float.IsFinite(maxAngleError) || maxAngleError < 0f)
            throw new ArgumentOutOfRangeException(nameof(maxAngleError), maxAngleError, "The maximum angle error must be a finite number of degrees, 0 or more.");
        if (!float.IsFinite(minVertexDistance) || minVertexDistance < 0f)
            throw new ArgumentOutOfRangeException(nameof(minVertexDistance), minVertexDistance, "The minimum vertex distance must be finite and 0 or more.");
        if (!float.IsFinite(accuracy) || accuracy <= 0f)
            throw new ArgumentOutOfRangeException(nameof(accuracy), accuracy, "The accuracy must be finite and above 0.");

        Transform = transform;
        Space = bezier.Space;
        IsClosedLoop = bezier.IsClosed;

        var points = new List<Vector3>();
        var tangents = new List<Vector3>();
        Sample(bezier, maxAngleError, minVertexDistance, accuracy, points, tangents);
        _points = points.ToArray();
        _tangents = tangents.ToArray();
        _normals = new Vector3[_points.Length];
        (_times, _cumulative, _localLength) = Measure(_points, IsClosedLoop);
        ComputeNormals(_points, _tangents, _normals, _cumulative, _localLength, IsClosedLoop, Space, bezier.GlobalNormalsAngle, bezier.FlipNormals, bezier.LevelNormals);
        _bounds = BoundsOf(_points);
    }

    /// <summary>A vertex path from given local points, tangents and normals (for example a stored one).</summary>
    public VertexPath(IReadOnlyList<Vector3> localPoints, IReadOnlyList<Vector3> localTangents, IReadOnlyList<Vector3> localNormals,
        bool isClosedLoop = false, PathSpace space = PathSpace.xyz, Transform? transform = null)
    {
        ArgumentNullException.ThrowIfNull(localPoints);
        ArgumentNullException.ThrowIfNull(localTangents);
        ArgumentNullException.ThrowIfNull(localNormals);
        int n = localPoints.Count;
        if (n == 0) throw new ArgumentException("A vertex path needs at least one point.", nameof(localPoints));
        if (localTangents.Count != n || localNormals.Count != n)
            throw new ArgumentException($"Points, tangents and normals must have the same count ({n}, {localTangents.Count}, {localNormals.Count}).");
        Transform = transform; Space = space; IsClosedLoop = isClosedLoop && n > 2;
        _points = new Vector3[n]; _tangents = new Vector3[n]; _normals = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _points[i] = CheckFinite(localPoints[i], nameof(localPoints));
            _tangents[i] = MathX.NormalizeSafe(CheckFinite(localTangents[i], nameof(localTangents)));
            _normals[i] = MathX.NormalizeSafe(CheckFinite(localNormals[i], nameof(localNormals)));
        }
        (_times, _cumulative, _localLength) = Measure(_points, IsClosedLoop);
        _bounds = BoundsOf(_points);
    }

    private VertexPath(VertexPath source, Transform? transform)
    {
        _points = source._points; _tangents = source._tangents; _normals = source._normals;
        _times = source._times; _cumulative = source._cumulative; _localLength = source._localLength; _bounds = source._bounds;
        Space = source.Space; IsClosedLoop = source.IsClosedLoop; Transform = transform;
    }

    /// <summary>
    /// A vertex path through the given local points; tangents follow the polyline and normals follow the
    /// path space's convention (3D paths keep their side level, so a climbing road does not bank).
    /// </summary>
    public static VertexPath FromPoints(IReadOnlyList<Vector3> localPoints, bool isClosedLoop = false, PathSpace space = PathSpace.xyz,
        Transform? transform = null, float globalNormalsAngle = 0f, bool flipNormals = false)
    {
        ArgumentNullException.ThrowIfNull(localPoints);
        int n = localPoints.Count;
        if (n == 0) throw new ArgumentException("A vertex path needs at least one point.", nameof(localPoints));
        bool closed = isClosedLoop && n > 2;
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++) pts[i] = CheckFinite(localPoints[i], nameof(localPoints));
        var tangents = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 prev = i > 0 ? pts[i - 1] : closed ? pts[n - 1] : pts[i];
            Vector3 next = i < n - 1 ? pts[i + 1] : closed ? pts[0] : pts[i];
            var d = MathX.NormalizeSafe(MathX.NormalizeSafe(next - pts[i]) + MathX.NormalizeSafe(pts[i] - prev));
            if (d == Vector3.Zero) d = MathX.NormalizeSafe(next - prev);
            tangents[i] = d;
        }
        FillZeroTangents(tangents);
        var (_, cumulative, length) = Measure(pts, closed);
        var normals = new Vector3[n];
        ComputeNormals(pts, tangents, normals, cumulative, length, closed, space, globalNormalsAngle, flipNormals, level: true);
        return new VertexPath(pts, tangents, normals, closed, space, transform);
    }

    /// <summary>The same vertices placed in another transform (the vertex data is shared, not copied).</summary>
    public VertexPath WithTransform(Transform? transform) => new(this, transform);

    /// <summary>The transform the vertices are local to (null = identity).</summary>
    public Transform? Transform { get; }
    public PathSpace Space { get; }
    public bool IsClosedLoop { get; }
    public int VertexCount => _points.Length;

    /// <summary>Length in local units (the sum of the polyline's stretches).</summary>
    public float LocalLength => _localLength;

    /// <summary>Length in world units: the local length scaled by the transform's scale.</summary>
    public float Length
    {
        get
        {
            if (Transform == null) return _localLength;
            var s = Transform.LossyScale;
            float ax = MathF.Abs(s.X), ay = MathF.Abs(s.Y), az = MathF.Abs(s.Z);
            float hi = MathF.Max(ax, MathF.Max(ay, az)), lo = MathF.Min(ax, MathF.Min(ay, az));
            if (hi - lo <= 1e-6f * hi) return _localLength * ax;
            // Non-uniform scale: measure the world polyline.
            float sum = 0f;
            var prev = WorldPoint(0);
            for (int i = 1; i < _points.Length; i++) { var p = WorldPoint(i); sum += Vector3.Distance(prev, p); prev = p; }
            if (IsClosedLoop) sum += Vector3.Distance(prev, WorldPoint(0));
            return sum;
        }
    }

    /// <summary>Time (0..1 by cumulative length) of each vertex.</summary>
    public IReadOnlyList<float> Times => _times;
    /// <summary>Local distance from the start to each vertex.</summary>
    public IReadOnlyList<float> CumulativeLengths => _cumulative;
    public IReadOnlyList<Vector3> LocalPoints => _points;
    public IReadOnlyList<Vector3> LocalTangents => _tangents;
    public IReadOnlyList<Vector3> LocalNormals => _normals;
    /// <summary>Local bounds of the vertices.</summary>
    public Bounds Bounds => _bounds;

    public Vector3 LocalPoint(int i) => _points[i];
    public Vector3 LocalTangent(int i) => _tangents[i];
    public Vector3 LocalNormal(int i) => _normals[i];
    public Vector3 WorldPoint(int i) => TransformPoint(_points[i]);
    public Vector3 WorldTangent(int i) => TransformDirection(_tangents[i]);
    public Vector3 WorldNormal(int i) => TransformDirection(_normals[i]);

    // ---- queries by time and distance ----

    public Vector3 PointAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        Locate(MapTime(t, end), out int a, out int b, out float f);
        return TransformPoint(Vector3.Lerp(_points[a], _points[b], f));
    }

    public Vector3 PointAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) => PointAtTime(TimeOfDistance(distance), end);

    /// <summary>World unit tangent at time t.</summary>
    public Vector3 DirectionAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        Locate(MapTime(t, end), out int a, out int b, out float f);
        return TransformDirection(LerpDirection(_tangents[a], _tangents[b], f));
    }

    /// <summary>World unit normal (the path's right-hand side) at time t.</summary>
    public Vector3 NormalAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        Locate(MapTime(t, end), out int a, out int b, out float f);
        return TransformDirection(LerpDirection(_normals[a], _normals[b], f));
    }

    /// <summary>World rotation at time t: looks along the tangent with the normal as its up (LookRotation(T, n)).</summary>
    public Quaternion RotationAtTime(float t, EndOfPathInstruction end = EndOfPathInstruction.Loop)
    {
        Locate(MapTime(t, end), out int a, out int b, out float f);
        var tangent = TransformDirection(LerpDirection(_tangents[a], _tangents[b], f));
        var normal = TransformDirection(LerpDirection(_normals[a], _normals[b], f));
        return MathX.LookRotation(tangent, normal);
    }

    public Quaternion RotationAtDistance(float distance, EndOfPathInstruction end = EndOfPathInstruction.Loop) => RotationAtTime(TimeOfDistance(distance), end);

    // ---- closest point ----

    /// <summary>The point of the path closest to a world position.</summary>
    public Vector3 ClosestPoint(Vector3 world)
    {
        ClosestStretch(world, out int a, out int b, out float f);
        return TransformPoint(Vector3.Lerp(_points[a], _points[b], f));
    }

    /// <summary>The time (0..1) of the point closest to a world position.</summary>
    public float ClosestTime(Vector3 world)
    {
        ClosestStretch(world, out int a, out int b, out float f);
        float tb = b == 0 && a != 0 ? 1f : _times[b];
        return _times[a] + (tb - _times[a]) * f;
    }

    /// <summary>The world distance along the path of the point closest to a world position.</summary>
    public float ClosestDistance(Vector3 world) => ClosestTime(world) * Length;

    // ---- space helpers ----

    /// <summary>Local point to world (null transform = identity; flat paths stay in their plane).</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var tr = Transform;
        if (tr == null) return local;
        if (Space == PathSpace.xyz) return tr.TransformPoint(local);
        return tr.Position + MathX.Rotate(PathSpaces.Constrain(tr.Rotation, Space), local * tr.LossyScale);
    }

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var tr = Transform;
        if (tr == null) return world;
        if (Space == PathSpace.xyz) return tr.InverseTransformPoint(world);
        var v = MathX.Rotate(Quaternion.Inverse(PathSpaces.Constrain(tr.Rotation, Space)), world - tr.Position);
        var s = tr.LossyScale;
        return new Vector3(s.X != 0 ? v.X / s.X : 0, s.Y != 0 ? v.Y / s.Y : 0, s.Z != 0 ? v.Z / s.Z : 0);
    }

    /// <summary>Local direction to world, turned by the transform's rotation constrained to the path space.</summary>
    public Vector3 TransformDirection(Vector3 local)
    {
        var tr = Transform;
        if (tr == null) return local;
        return MathX.Rotate(PathSpaces.Constrain(tr.Rotation, Space), local);
    }

    /// <summary>Turns a direction by a rotation, constrained to this path's space (a flat path keeps it in its plane).</summary>
    public Vector3 TurnDirection(Vector3 direction, Quaternion rotation) => MathX.Rotate(PathSpaces.Constrain(rotation, Space), direction);

    /// <summary>The time of a world distance along the path (0 for a path of no length).</summary>
    public float TimeOfDistance(float distance)
    {
        float len = Length;
        return len > 0f ? distance / len : 0f;
    }

    /// <summary>Maps any time into [0, 1] by the end-of-path instruction (Loop wraps into [0, 1)).</summary>
    public static float MapTime(float t, EndOfPathInstruction end)
    {
        if (float.IsNaN(t)) return 0f;
        switch (end)
        {
            case EndOfPathInstruction.Loop:
                if (float.IsInfinity(t)) return 0f;
                t -= MathF.Floor(t);
                return t >= 1f ? 0f : t;
            case EndOfPathInstruction.Reverse:
                if (float.IsInfinity(t)) return t > 0 ? 1f : 0f;
                t -= 2f * MathF.Floor(t * 0.5f);
                if (t >= 2f) t = 0f;
                return t > 1f ? 2f - t : t;
            default:
                return t < 0f ? 0f : t > 1f ? 1f : t;
        }
    }

    // ---- internals ----

    private void Locate(float t, out int a, out int b, out float f)
    {
        int n = _points.Length;
        if (n == 1) { a = b = 0; f = 0f; return; }
        var times = _times;
        if (IsClosedLoop && t >= times[n - 1])
        {
            a = n - 1; b = 0;
            float span = 1f - times[n - 1];
            f = span > 0f ? MathX.Clamp01((t - times[n - 1]) / span) : 0f;
            return;
        }
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (t < times[mid]) hi = mid; else lo = mid;
        }
        a = lo; b = hi;
        float d = times[b] - times[a];
        f = d > 0f ? MathX.Clamp01((t - times[a]) / d) : 0f;
    }

    // Runs of stretches with a sphere round each, so that the closest-point search skips the runs that cannot
    // hold the answer (a crowd asks for hundreds of closest points a frame on paths of hundreds of points).
    private const int RunLength = 16;
    private Vector4[]? _runs;

    private void ClosestStretch(Vector3 world, out int bestA, out int bestB, out float bestF)
    {
        var p = InverseTransformPoint(world);
        int n = _points.Length;
        bestA = 0; bestB = 0; bestF = 0f;
        if (n == 1) return;
        float best = float.PositiveInfinity;
        int stretches = IsClosedLoop ? n : n - 1;
        if (stretches <= 2 * RunLength)
        {
            ScanStretches(p, 0, stretches, ref best, ref bestA, ref bestB, ref bestF);
            return;
        }
        var runs = _runs ??= BuildRuns(stretches);
        // A first answer from the run whose sphere comes nearest bounds the search; the runs are then scanned in
        // order, as a plain scan would, so that of equally near stretches the first one still wins.
        int nearest = 0;
        float nearestGap = float.PositiveInfinity;
        for (int r = 0; r < runs.Length; r++)
        {
            float gap = Gap(p, runs[r]);
            if (gap < nearestGap) { nearestGap = gap; nearest = r; }
        }
        float bound = float.PositiveInfinity;
        int ia = 0, ib = 0; float fa = 0f;
        ScanStretches(p, nearest * RunLength, Math.Min(stretches, (nearest + 1) * RunLength), ref bound, ref ia, ref ib, ref fa);
        // A little slack, so that rounding cannot skip a run that holds a stretch as near as the bound.
        bound = bound * 1.0001f + 1e-6f;
        for (int r = 0; r < runs.Length; r++)
        {
            float gap = MathF.Max(0f, Gap(p, runs[r]));
            if (gap * gap > MathF.Min(bound, best)) continue;
            ScanStretches(p, r * RunLength, Math.Min(stretches, (r + 1) * RunLength), ref best, ref bestA, ref bestB, ref bestF);
        }
    }

    /// <summary>How far a point is outside a run's sphere (negative inside).</summary>
    private static float Gap(Vector3 p, Vector4 run) => Vector3.Distance(p, new Vector3(run.X, run.Y, run.Z)) - run.W;

    private void ScanStretches(Vector3 p, int from, int to, ref float best, ref int bestA, ref int bestB, ref float bestF)
    {
        int n = _points.Length;
        for (int i = from; i < to; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            var a = _points[i]; var ab = _points[j] - a;
            float lenSq = ab.LengthSquared();
            float f = lenSq > 0f ? MathX.Clamp01(Vector3.Dot(p - a, ab) / lenSq) : 0f;
            float d = Vector3.DistanceSquared(p, a + ab * f);
            if (d < best) { best = d; bestA = i; bestB = j; bestF = f; }
        }
    }

    /// <summary>A sphere round each run of stretches: it holds the run's end points, so it holds the stretches.</summary>
    private Vector4[] BuildRuns(int stretches)
    {
        int n = _points.Length;
        var runs = new Vector4[(stretches + RunLength - 1) / RunLength];
        for (int r = 0; r < runs.Length; r++)
        {
            int first = r * RunLength, last = Math.Min(stretches, first + RunLength);
            Vector3 min = _points[first], max = min;
            for (int i = first; i <= last; i++)
            {
                var q = _points[i == n ? 0 : i];
                min = Vector3.Min(min, q); max = Vector3.Max(max, q);
            }
            var centre = (min + max) * 0.5f;
            float radius = 0f;
            for (int i = first; i <= last; i++) radius = MathF.Max(radius, Vector3.Distance(centre, _points[i == n ? 0 : i]));
            runs[r] = new Vector4(centre, radius);
        }
        return runs;
    }

    private static Vector3 LerpDirection(Vector3 a, Vector3 b, float f)
    {
        var v = Vector3.Lerp(a, b, f);
        float l = v.Length();
        return l > 1e-6f ? v / l : (f < 0.5f ? a : b);
    }

    private static void Sample(BezierPath bezier, float maxAngle, float minDistance, float accuracy, List<Vector3> points, List<Vector3> tangents)
    {
        int segments = bezier.NumSegments;
        bezier.GetSegment(0, out var s0, out var s1, out var s2, out var s3);
        var start = s0;
        var startTangent = SegmentTangent(s0, s1, s2, s3, 0f, Vector3.UnitX);
        points.Add(start); tangents.Add(startTangent);

        var lastKept = start;
        var prevTangent = startTangent;
        float accumulated = 0f;
        Vector3 endPoint = start, endTangent = startTangent;

        for (int seg = 0; seg < segments; seg++)
        {
            bezier.GetSegment(seg, out var p0, out var p1, out var p2, out var p3);
            float estimate = (Vector3.Distance(p0, p1) + Vector3.Distance(p1, p2) + Vector3.Distance(p2, p3) + Vector3.Distance(p0, p3)) * 0.5f;
            double wanted = Math.Ceiling((double)estimate * accuracy);
            int divisions = (int)Math.Clamp(wanted, 4d, 1_000_000d);

            if (seg > 0)
            {
                // A corner at the junction of two segments counts toward the turn.
                var incoming = prevTangent;
                var outgoing = SegmentTangent(p0, p1, p2, p3, 0f, incoming);
                accumulated += MathX.Angle(incoming, outgoing);
                prevTangent = outgoing;
            }

            for (int k = 1; k <= divisions; k++)
            {
                float t = k == divisions ? 1f : (float)((double)k / divisions);
                var p = BezierPath.EvaluateCubic(p0, p1, p2, p3, t);
                var tan = SegmentTangent(p0, p1, p2, p3, t, prevTangent);
                accumulated += MathX.Angle(prevTangent, tan);
                prevTangent = tan;
                endPoint = p; endTangent = tan;
                bool last = seg == segments - 1 && k == divisions;
                if (last) break;
                if (accumulated > maxAngle && Vector3.Distance(p, lastKept) > minDistance)
                {
                    points.Add(p); tangents.Add(tan);
                    lastKept = p;
                    accumulated = 0f;
                }
            }
        }

        if (bezier.IsClosed)
        {
            // The end is the start again; a closed loop does not repeat it. Drop a last vertex that sits on it.
            if (points.Count > 1 && Vector3.Distance(points[^1], start) < 1e-5f) { points.RemoveAt(points.Count - 1); tangents.RemoveAt(tangents.Count - 1); }
            if (points.Count < 3)
            {
                // Too few vertices to describe a loop: fall back to the anchors.
                points.Clear(); tangents.Clear();
                for (int seg = 0; seg < segments; seg++)
                {
                    bezier.GetSegment(seg, out var p0, out var p1, out var p2, out var p3);
                    for (int k = 0; k < 3; k++)
                    {
                        float t = k / 3f;
                        points.Add(BezierPath.EvaluateCubic(p0, p1, p2, p3, t));
                        tangents.Add(SegmentTangent(p0, p1, p2, p3, t, Vector3.UnitX));
                    }
                }
            }
            return;
        }

        if (points.Count > 1 && Vector3.Distance(points[^1], endPoint) < 1e-6f)
        {
            points[^1] = endPoint; tangents[^1] = endTangent;
        }
        else if (points.Count == 1 && Vector3.Distance(start, endPoint) < 1e-9f)
        {
            // A path of no length keeps a single vertex.
        }
        else
        {
            points.Add(endPoint); tangents.Add(endTangent);
        }
    }

    private static Vector3 SegmentTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t, Vector3 fallback)
    {
        var d = BezierPath.EvaluateCubicDerivative(p0, p1, p2, p3, t);
        if (d.LengthSquared() > 1e-14f) return Vector3.Normalize(d);
        // A control point on its anchor: look a little along the curve.
        const float h = 1e-3f;
        d = BezierPath.EvaluateCubic(p0, p1, p2, p3, MathF.Min(1f, t + h)) - BezierPath.EvaluateCubic(p0, p1, p2, p3, MathF.Max(0f, t - h));
        if (d.LengthSquared() > 1e-14f) return Vector3.Normalize(d);
        d = p3 - p0;
        if (d.LengthSquared() > 1e-14f) return Vector3.Normalize(d);
        return fallback == Vector3.Zero ? Vector3.UnitX : fallback;
    }

    private static (float[] times, float[] cumulative, float length) Measure(Vector3[] points, bool closed)
    {
        int n = points.Length;
        var cumulative = new float[n];
        double sum = 0;
        for (int i = 1; i < n; i++)
        {
            sum += Vector3.Distance(points[i - 1], points[i]);
            cumulative[i] = (float)sum;
        }
        if (closed) sum += Vector3.Distance(points[n - 1], points[0]);
        float length = (float)sum;
        var times = new float[n];
        for (int i = 0; i < n; i++) times[i] = length > 0f ? cumulative[i] / length : 0f;
        if (!closed && n > 1 && length > 0f) times[n - 1] = 1f;
        return (times, cumulative, length);
    }

    private static void ComputeNormals(Vector3[] points, Vector3[] tangents, Vector3[] normals, float[] cumulative, float length,
        bool closed, PathSpace space, float globalAngle, bool flip, bool level)
    {
        int n = points.Length;
        switch (space)
        {
            case PathSpace.xz:
                for (int i = 0; i < n; i++) normals[i] = FlatRight(tangents[i], i > 0 ? normals[i - 1] : new Vector3(0, 0, -1));
                break;
            case PathSpace.xy:
                for (int i = 0; i < n; i++) normals[i] = new Vector3(0, 0, -1);
                break;
            default:
                if (level) for (int i = 0; i < n; i++) normals[i] = FlatRight(tangents[i], i > 0 ? normals[i - 1] : new Vector3(0, 0, -1));
                else RotationMinimisingNormals(points, tangents, normals, cumulative, length, closed);
                break;
        }
        if (globalAngle != 0f || flip)
        {
            for (int i = 0; i < n; i++)
            {
                var v = globalAngle != 0f ? MathX.Rotate(MathX.AngleAxis(globalAngle, tangents[i]), normals[i]) : normals[i];
                normals[i] = flip ? -v : v;
            }
        }
    }

    /// <summary>The right-hand side of a direction on level ground: up x T (left-handed), for +x that is -z.</summary>
    private static Vector3 FlatRight(Vector3 tangent, Vector3 fallback)
    {
        var r = Vector3.Cross(MathX.Up, tangent);
        float l = r.Length();
        if (l > 1e-6f) return r / l;
        // Going straight up or down: keep the previous side, made perpendicular.
        var f = MathX.ProjectOnPlane(fallback, tangent);
        if (f.LengthSquared() > 1e-12f) return Vector3.Normalize(f);
        return MathX.NormalizeSafe(MathX.ProjectOnPlane(new Vector3(1, 0, 0), tangent));
    }

    // Double-reflection frame transport: the normal turns as little as possible from vertex to vertex.
    private static void RotationMinimisingNormals(Vector3[] points, Vector3[] tangents, Vector3[] normals, float[] cumulative, float length, bool closed)
    {
        int n = points.Length;
        normals[0] = FlatRight(tangents[0], new Vector3(0, 0, -1));
        for (int i = 0; i < n - 1; i++) normals[i + 1] = Transport(points[i], tangents[i], normals[i], points[i + 1], tangents[i + 1]);

        if (closed && n > 2 && length > 0f)
        {
            // Carry the frame once more round to the start and spread the twist it has picked up along the loop.
            var back = Transport(points[n - 1], tangents[n - 1], normals[n - 1], points[0], tangents[0]);
            float twist = MathX.SignedAngle(back, normals[0], tangents[0]);
            if (MathF.Abs(twist) > 1e-4f)
            {
                for (int i = 1; i < n; i++)
                {
                    float a = twist * cumulative[i] / length;
                    normals[i] = Vector3.Normalize(MathX.Rotate(MathX.AngleAxis(a, tangents[i]), normals[i]));
                }
            }
        }
    }

    private static Vector3 Transport(Vector3 x0, Vector3 t0, Vector3 r0, Vector3 x1, Vector3 t1)
    {
        var v1 = x1 - x0;
        float c1 = Vector3.Dot(v1, v1);
        Vector3 rL, tL;
        if (c1 > 1e-12f)
        {
            rL = r0 - (2f / c1) * Vector3.Dot(v1, r0) * v1;
            tL = t0 - (2f / c1) * Vector3.Dot(v1, t0) * v1;
        }
        else { rL = r0; tL = t0; }
        var v2 = t1 - tL;
        float c2 = Vector3.Dot(v2, v2);
        var r1 = c2 > 1e-12f ? rL - (2f / c2) * Vector3.Dot(v2, rL) * v2 : rL;
        // Re-orthogonalise against the new tangent to keep rounding from building up.
        r1 = MathX.ProjectOnPlane(r1, t1);
        return r1.LengthSquared() > 1e-12f ? Vector3.Normalize(r1) : FlatRight(t1, r0);
    }

    private static void FillZeroTangents(Vector3[] tangents)
    {
        var last = Vector3.Zero;
        for (int i = 0; i < tangents.Length; i++) { if (tangents[i] == Vector3.Zero) tangents[i] = last; else last = tangents[i]; }
        last = Vector3.Zero;
        for (int i = tangents.Length - 1; i >= 0; i--) { if (tangents[i] == Vector3.Zero) tangents[i] = last; else last = tangents[i]; }
        for (int i = 0; i < tangents.Length; i++) if (tangents[i] == Vector3.Zero) tangents[i] = Vector3.UnitX;
    }

    private static Bounds BoundsOf(Vector3[] points)
    {
        var b = new Bounds(points[0], points[0]);
        for (int i = 1; i < points.Length; i++) b.Encapsulate(points[i]);
        return b;
    }

    private static Vector3 CheckFinite(Vector3 p, string name)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            throw new ArgumentException($"Vertex path data must be finite, got {p}.", name);
        return p;
    }
}
