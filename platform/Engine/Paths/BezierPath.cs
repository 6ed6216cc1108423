using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// A chain of cubic Bezier segments through anchor points. Points are stored as
/// anchor, control, control, anchor, control, control, anchor ... ; a closed path has two more controls after
/// the last anchor and a final segment back to the first anchor. With <see cref="AutoControlPoints"/> on (the
/// default) the controls are placed automatically so that the curve passes smoothly through every anchor.
/// </summary>
public sealed class BezierPath
{
    private readonly List<Vector3> _points = new();
    private bool _isClosed;
    private PathSpace _space;
    private bool _autoControlPoints = true;
    private float _autoControlLength = 0.3f;
    private float _globalNormalsAngle;
    private bool _flipNormals;

    /// <summary>Raised after any change of the points or of a setting that changes the sampled path.</summary>
    public event Action? Modified;

    /// <summary>A path through the given anchors with automatic control points.</summary>
    public BezierPath(IEnumerable<Vector3> anchors, bool isClosed = false, PathSpace space = PathSpace.xyz)
    {
        ArgumentNullException.ThrowIfNull(anchors);
        _space = space;
        foreach (var a in anchors)
        {
            if (_points.Count > 0) { _points.Add(Vector3.Zero); _points.Add(Vector3.Zero); }
            _points.Add(Flatten(a));
        }
        if (_points.Count < 4)
            throw new ArgumentException("A Bezier path needs at least two anchor points.", nameof(anchors));
        _isClosed = isClosed;
        if (isClosed) { _points.Add(Vector3.Zero); _points.Add(Vector3.Zero); }
        CheckFinite();
        UpdateAutoControls();
    }

    private BezierPath(List<Vector3> points, bool isClosed, PathSpace space)
    {
        _points = points;
        _isClosed = isClosed;
        _space = space;
        _autoControlPoints = false;
    }

    /// <summary>
    /// A path from a complete point list (anchor, control, control, anchor, ...), for example a stored path.
    /// The controls are kept as given (<see cref="AutoControlPoints"/> is off).
    /// </summary>
    public static BezierPath FromControlPoints(IEnumerable<Vector3> points, bool isClosed, PathSpace space = PathSpace.xyz)
    {
        ArgumentNullException.ThrowIfNull(points);
        var list = new List<Vector3>(points);
        int n = list.Count;
        bool valid = isClosed ? n >= 6 && n % 3 == 0 : n >= 4 && n % 3 == 1;
        if (!valid)
            throw new ArgumentException(isClosed
                ? $"A closed Bezier path needs a multiple of 3 points (at least 6), got {n}."
                : $"An open Bezier path needs 3k + 1 points (at least 4), got {n}.", nameof(points));
        var path = new BezierPath(list, isClosed, space);
        for (int i = 0; i < list.Count; i++) list[i] = path.Flatten(list[i]);
        path.CheckFinite();
        return path;
    }

    public int NumPoints => _points.Count;
    public int NumAnchors => _isClosed ? _points.Count / 3 : (_points.Count + 2) / 3;
    public int NumSegments => _isClosed ? NumAnchors : NumAnchors - 1;

    /// <summary>All points: anchors at multiples of 3, controls between them.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    public Vector3 this[int i] => _points[i];
    public Vector3 GetPoint(int i) => _points[i];
    public Vector3 GetAnchor(int anchorIndex) => _points[AnchorPointIndex(anchorIndex)];

    public bool IsClosed
    {
        get => _isClosed;
        set
        {
            if (value == _isClosed) return;
            _isClosed = value;
            if (value)
            {
                // Two controls for the closing segment, mirrored from the neighbouring ones.
                var last = _points[^1]; var first = _points[0];
                _points.Add(last * 2 - _points[^2]);
                _points.Add(first * 2 - _points[1]);
            }
            else
            {
                _points.RemoveRange(_points.Count - 2, 2);
            }
            Changed();
        }
    }

    /// <summary>The space of the path; a flat space squashes every point into its plane.</summary>
    public PathSpace Space
    {
        get => _space;
        set
        {
            if (value == _space) return;
            _space = value;
            for (int i = 0; i < _points.Count; i++) _points[i] = Flatten(_points[i]);
            Changed();
        }
    }

    /// <summary>When on, control points are recomputed from the anchors after every change.</summary>
    public bool AutoControlPoints
    {
        get => _autoControlPoints;
        set { if (value == _autoControlPoints) return; _autoControlPoints = value; Changed(); }
    }

    /// <summary>Length of an automatic control arm as a fraction of the distance to the neighbouring anchor.</summary>
    public float AutoControlLength
    {
        get => _autoControlLength;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The control length must be a finite value of 0 or more.");
            _autoControlLength = MathF.Max(value, 0.01f);
            Changed();
        }
    }

    /// <summary>Turns every normal of the sampled path about its tangent by this many degrees.</summary>
    /// <summary>
    /// 3D paths only: when true (the default) the side normal stays level (n = up x T), so a road that climbs
    /// or turns does not bank; when false the normals follow a rotation-minimising frame.
    /// </summary>
    public bool LevelNormals { get; set; } = true;

    public float GlobalNormalsAngle
    {
        get => _globalNormalsAngle;
        set { _globalNormalsAngle = value; Modified?.Invoke(); }
    }

    /// <summary>Reverses every normal of the sampled path.</summary>
    public bool FlipNormals
    {
        get => _flipNormals;
        set { _flipNormals = value; Modified?.Invoke(); }
    }

    /// <summary>The four points of segment i without allocating.</summary>
    public void GetSegment(int segmentIndex, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        if ((uint)segmentIndex >= (uint)NumSegments) throw new ArgumentOutOfRangeException(nameof(segmentIndex), segmentIndex, $"The path has {NumSegments} segments.");
        int i = segmentIndex * 3;
        p0 = _points[i]; p1 = _points[i + 1]; p2 = _points[i + 2]; p3 = _points[LoopIndex(i + 3)];
    }

    /// <summary>Moves anchor i. Without automatic controls its two controls move along with it.</summary>
    public void SetAnchor(int anchorIndex, Vector3 position)
    {
        int i = AnchorPointIndex(anchorIndex);
        position = Flatten(position);
        CheckFinite(position);
        var delta = position - _points[i];
        _points[i] = position;
        if (!_autoControlPoints)
        {
            if (_isClosed || i + 1 < _points.Count) _points[LoopIndex(i + 1)] += delta;
            if (_isClosed || i - 1 >= 0) _points[LoopIndex(i - 1)] += delta;
        }
        Changed();
    }

    /// <summary>Recomputes the automatic control points now (also done after every change while automatic).</summary>
    public void AutoSetAllControlPoints()
    {
        int anchors = NumAnchors;
        float k = _autoControlLength;
        for (int a = 0; a < anchors; a++)
        {
            bool hasPrev = _isClosed || a > 0;
            bool hasNext = _isClosed || a < anchors - 1;
            if (!hasPrev || !hasNext) continue;
            int i = a * 3;
            var p = _points[i];
            var prev = _points[LoopIndex(i - 3)];
            var next = _points[LoopIndex(i + 3)];
            var toPrev = prev - p; var toNext = next - p;
            float dPrev = toPrev.Length(), dNext = toNext.Length();
            Vector3 dir = Vector3.Zero;
            if (dPrev > 1e-9f) dir -= toPrev / dPrev;
            if (dNext > 1e-9f) dir += toNext / dNext;
            if (dir.LengthSquared() < 1e-12f)
            {
                // The path doubles back on itself here (or the neighbours coincide): aim at the next anchor.
                dir = dNext > 1e-9f ? toNext / dNext : dPrev > 1e-9f ? -toPrev / dPrev : Vector3.Zero;
            }
            else dir = Vector3.Normalize(dir);
            _points[LoopIndex(i - 1)] = p - dir * dPrev * k;
            _points[LoopIndex(i + 1)] = p + dir * dNext * k;
        }

        if (!_isClosed)
        {
            int n = _points.Count;
            if (anchors == 2)
            {
                _points[1] = Vector3.Lerp(_points[0], _points[3], k);
                _points[2] = Vector3.Lerp(_points[3], _points[0], k);
            }
            else
            {
                // End controls: halfway between the end anchor and the neighbouring control, so the curve
                // leaves the end heading toward the rest of the path.
                _points[1] = (_points[0] + _points[2]) * 0.5f;
                _points[n - 2] = (_points[n - 1] + _points[n - 3]) * 0.5f;
            }
        }
    }

    /// <summary>Point on a cubic Bezier curve at t in [0, 1].</summary>
    public static Vector3 EvaluateCubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    /// <summary>First derivative of a cubic Bezier curve at t.</summary>
    public static Vector3 EvaluateCubicDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    private int AnchorPointIndex(int anchorIndex)
    {
        if ((uint)anchorIndex >= (uint)NumAnchors) throw new ArgumentOutOfRangeException(nameof(anchorIndex), anchorIndex, $"The path has {NumAnchors} anchors.");
        return anchorIndex * 3;
    }

    private int LoopIndex(int i) => ((i % _points.Count) + _points.Count) % _points.Count;

    private void Changed()
    {
        UpdateAutoControls();
        Modified?.Invoke();
    }

    private void UpdateAutoControls()
    {
        if (_autoControlPoints) AutoSetAllControlPoints();
    }

    internal Vector3 Flatten(Vector3 p) => _space switch
    {
        PathSpace.xy => new Vector3(p.X, p.Y, 0f),
        PathSpace.xz => new Vector3(p.X, 0f, p.Z),
        _ => p,
    };

    private void CheckFinite()
    {
        foreach (var p in _points) CheckFinite(p);
    }

    private static void CheckFinite(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            throw new ArgumentException($"A path point must be finite, got {p}.");
    }
}
