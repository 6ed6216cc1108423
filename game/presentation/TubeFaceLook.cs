/// <summary>
/// Dresses the face of the tube the crowd runs on like the road (a solid, lit material) while the crowd is on
/// it, and leaves the other walls and the ceiling faint. The crowd is on the face of its leader and on the face
/// of its last placed row, so during a change of side both faces are solid. The faces in use show their edge
/// strips (<see cref="FaceEdges"/>), the floor too.
/// </summary>
public class TubeFaceLook : Component
{
    public StickmanLeader? leader;
    public Crowd? crowd;
    /// <summary>The tubes of the level's paths.</summary>
    public List<TrackTube> tubes = new();
    /// <summary>The solid look of a face in use.</summary>
    public Material? solid;
    /// <summary>The edge strips of the level's paths.</summary>
    public List<FaceEdges> edges = new();

    private readonly bool[] _occupied = new bool[TubeFace.Count];

    /// <summary>Whether the face was dressed as in use in the last frame.</summary>
    public bool IsSolid(TubeFace face) => _occupied[face.Index];

    protected override void LateUpdate()
    {
        var l = leader;
        var rig = l?.Transform.Parent;
        if (l == null || rig == null) return;
        Array.Clear(_occupied);
        _occupied[FaceOf(l.Transform.LocalPosition).Index] = true;
        var c = crowd;
        if (c != null && c.GameObject.ActiveInHierarchy)
        {
            int rows = Math.Min(c.crowdRows.Count, c.rowRendersCount);
            for (int r = rows - 1; r >= 0; r--)
            {
                var row = c.crowdRows[r];
                if (row.Count == 0) continue;
                // The tail's side: its up direction in the leader's rig frame points away from the face it is on.
                var up = rig.InverseTransformDirection(row[0].Transform.Up);
                _occupied[TubeFace.Facing(up).Index] = true;
                break;
            }
        }
        foreach (var tube in tubes)
        {
            if (tube == null || tube.IsDestroyed) continue;
            for (int f = 1; f < TubeFace.Count; f++)
            {
                var face = TubeFace.FromIndex(f);
                tube.SetFaceMaterial(face, _occupied[f] ? solid : null);
            }
        }
        foreach (var e in edges)
        {
            if (e == null || e.IsDestroyed) continue;
            for (int f = 0; f < TubeFace.Count; f++)
                if (e.IsShown(TubeFace.FromIndex(f)) != _occupied[f]) e.Show(TubeFace.FromIndex(f), _occupied[f]);
        }
    }

    /// <summary>The face a point of the leader's rig frame is nearest (its place across the track).</summary>
    private static TubeFace FaceOf(Vector3 local)
    {
        // A point on a face lies along that face's normal from the axis; the matching up is the opposite way.
        return TubeFace.Facing(new Vector3(-local.X, -local.Y, 0f));
    }
}
