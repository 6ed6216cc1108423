/// <summary>
/// Lays a dolly track along a level path: one waypoint per point of the path's vertex path, with no roll,
/// rewritten every time the path is rebuilt.
/// </summary>
public class CameraManager : Component
{
    public DollyTrack? trackDoll;
    public Path? path;

    private DollyWaypoint[] _waypoints = Array.Empty<DollyWaypoint>();
    private PathVertex? _subscribed;

    protected override void Start()
    {
        if (path is PathVertex vertexPath)
        {
            vertexPath.pathUpdated -= SetTrackDoll;
            vertexPath.pathUpdated += SetTrackDoll;
            _subscribed = vertexPath;
            // A path built before this start is laid now; later builds come through the event.
            if (vertexPath.path != null) SetTrackDoll();
        }
        else
        {
            SetTrackDoll();
        }
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.pathUpdated -= SetTrackDoll;
        _subscribed = null;
    }

    /// <summary>Replaces the track's waypoints by the path's points, in order, each with roll 0.</summary>
    public void SetTrackDoll()
    {
        var track = trackDoll;
        var vp = path?.path;
        if (track == null || vp == null) return;
        int n = vp.VertexCount;
        if (_waypoints.Length < n) _waypoints = new DollyWaypoint[n];
        var space = track.Transform;
        for (int i = 0; i < n; i++) _waypoints[i] = new DollyWaypoint(space.InverseTransformPoint(vp.WorldPoint(i)), 0f);
        track.SetWaypoints(_waypoints.AsSpan(0, n));
    }
}
