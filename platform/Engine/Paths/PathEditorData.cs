using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// The editing state of a path edited as a Bezier path: the Bezier path, the sampling settings and the vertex
/// path sampled from them, rebuilt only when something changed. Raises <see cref="BezierOrVertexPathModified"/>
/// after the Bezier path or a sampling setting changes.
/// </summary>
public sealed class PathEditorData
{
    private BezierPath? _bezierPath;
    private VertexPath? _vertexPath;
    private float _maxAngleError = 0.3f;
    private float _minVertexSpacing = 0.01f;
    private float _accuracy = 10f;

    /// <summary>Raised after the Bezier path was replaced or edited, or a sampling setting changed.</summary>
    public event Action? BezierOrVertexPathModified;

    /// <summary>The edited Bezier path (a default path is made by <see cref="Initialize"/> when there is none).</summary>
    public BezierPath BezierPath
    {
        get
        {
            if (_bezierPath == null) Initialize(false);
            return _bezierPath!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _bezierPath)) return;
            if (_bezierPath != null) _bezierPath.Modified -= OnBezierModified;
            _bezierPath = value;
            _bezierPath.Modified += OnBezierModified;
            OnBezierModified();
        }
    }

    /// <summary>Maximum turn in degrees between kept vertices (default 0.3).</summary>
    public float VertexPathMaxAngleError
    {
        get => _maxAngleError;
        set { if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The angle error must be finite and 0 or more."); _maxAngleError = value; OnBezierModified(); }
    }

    /// <summary>Minimum distance between kept vertices (default 0.01).</summary>
    public float VertexPathMinVertexSpacing
    {
        get => _minVertexSpacing;
        set { if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The vertex spacing must be finite and 0 or more."); _minVertexSpacing = value; OnBezierModified(); }
    }

    /// <summary>Curve evaluations per unit of length while sampling (default 10).</summary>
    public float VertexPathAccuracy
    {
        get => _accuracy;
        set { if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "The accuracy must be finite and above 0."); _accuracy = value; OnBezierModified(); }
    }

    /// <summary>Makes a default Bezier path when there is none; a 2D one lies flat in the xy plane.</summary>
    public void Initialize(bool in2DMode)
    {
        if (_bezierPath != null) return;
        var anchors = new[] { new Vector3(-4, 0, 0), new Vector3(0, in2DMode ? 2 : 0, in2DMode ? 0 : 2), new Vector3(4, 0, 0) };
        BezierPath = new BezierPath(anchors, false, in2DMode ? PathSpace.xy : PathSpace.xyz);
    }

    /// <summary>The vertex path of the Bezier path in the given transform, sampled again only when out of date.</summary>
    public VertexPath GetVertexPath(Transform? transform)
    {
        var bezier = BezierPath;
        if (_vertexPath == null)
            _vertexPath = new VertexPath(bezier, transform, _maxAngleError, _minVertexSpacing, _accuracy);
        else if (!ReferenceEquals(_vertexPath.Transform, transform))
            _vertexPath = _vertexPath.WithTransform(transform);
        return _vertexPath;
    }

    private void OnBezierModified()
    {
        _vertexPath = null;
        BezierOrVertexPathModified?.Invoke();
    }
}
