/// <summary>
/// The world-space frame of every vertex of a vertex path, read once per build: point, tangent, right (the
/// path's normal), up (tangent x normal) and time. Its arrays grow as needed and are reused between builds.
/// </summary>
public sealed class PathFrame
{
    private Vector3[] _points = Array.Empty<Vector3>();
    private Vector3[] _tangents = Array.Empty<Vector3>();
    private Vector3[] _rights = Array.Empty<Vector3>();
    private Vector3[] _ups = Array.Empty<Vector3>();
    private float[] _times = Array.Empty<float>();

    public int Count { get; private set; }
    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, Count);
    public ReadOnlySpan<Vector3> Tangents => _tangents.AsSpan(0, Count);
    public ReadOnlySpan<Vector3> Rights => _rights.AsSpan(0, Count);
    public ReadOnlySpan<Vector3> Ups => _ups.AsSpan(0, Count);
    public ReadOnlySpan<float> Times => _times.AsSpan(0, Count);

    /// <summary>Reads the frames of <paramref name="path"/>; returns this.</summary>
    public PathFrame Fill(VertexPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int n = path.VertexCount;
        if (_points.Length < n)
        {
            _points = new Vector3[n]; _tangents = new Vector3[n]; _rights = new Vector3[n]; _ups = new Vector3[n]; _times = new float[n];
        }
        var times = path.Times;
        for (int i = 0; i < n; i++)
        {
            var tangent = path.WorldTangent(i);
            var right = path.WorldNormal(i);
            _points[i] = path.WorldPoint(i);
            _tangents[i] = tangent;
            _rights[i] = right;
            _ups[i] = Vector3.Cross(tangent, right);
            _times[i] = times[i];
        }
        Count = n;
        return this;
    }
}
