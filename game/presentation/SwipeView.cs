using System.Numerics;
using FourSides.Engine;

/// <summary>
/// Where the four faces of the track lie on the screen as the player sees them, so that swipes and keys are read
/// in screen terms: a swipe toward a face on the screen goes to that face, whatever face the leader is on and
/// however the view is rolled. The faces' directions are those from the track's axis to the middle of each face
/// in a cross-section ahead of the leader (at the next group when one is in reach), through the main camera.
/// With no camera, or a view that does not show the cross-section, the screen's own axes stand for the faces
/// (right for the right wall, up for the ceiling).
/// </summary>
public sealed class SwipeView
{
    /// <summary>The cross-section is taken this far ahead unless a group is nearer.</summary>
    public const float DefaultAhead = 14f;
    /// <summary>Nearer than this the cross-section would be too close to the camera to read.</summary>
    public const float NearestAhead = 4f;
    /// <summary>Two faces whose directions are this close in how well they match a swipe are a tie: no face.</summary>
    private const float Tie = 1e-4f;

    private static readonly Vector2[] ScreenAxes = { new(0f, -1f), new(1f, 0f), new(0f, 1f), new(-1f, 0f) };

    private readonly Vector2[] _directions = new Vector2[TubeFace.Count];
    private long _frame = -1;
    private float _aheadUsed = float.NaN;

    public SwipeView(StickmanLeader leader) { this.leader = leader; }

    public StickmanLeader leader { get; }

    /// <summary>Distance ahead of the leader of the cross-section (the next group's, set by whoever shows it); 0: the default.</summary>
    public float ahead { get; set; }

    /// <summary>The screen direction (unit, y up) from the track's axis to <paramref name="face"/> as seen now.</summary>
    public Vector2 DirectionOf(TubeFace face)
    {
        Refresh();
        return _directions[face.Index];
    }

    /// <summary>
    /// The face a swipe of <paramref name="delta"/> (screen units, y up) points to: the face whose direction on the
    /// screen is nearest the swipe's. Null for a swipe too short to have a direction, one that points away from
    /// every face, or one that lies exactly between two faces.
    /// </summary>
    public Arrow? SideOf(Vector2 delta)
    {
        float length = delta.Length();
        if (length < 0.00001f) return null;
        var d = delta / length;
        Refresh();
        int best = -1;
        float bestDot = 0f, second = float.MinValue;
        for (int i = 0; i < TubeFace.Count; i++)
        {
            float dot = Vector2.Dot(d, _directions[i]);
            if (dot > bestDot) { second = bestDot; bestDot = dot; best = i; }
            else if (dot > second) second = dot;
        }
        if (best < 0 || bestDot - second < Tie) return null;
        return TubeFace.FromIndex(best).Arrow;
    }

    /// <summary>Works the directions out again once per frame (or when the cross-section's distance changed).</summary>
    private void Refresh()
    {
        var l = leader;
        var world = l.IsDestroyed ? null : l.GameObject.World;
        long frame = world?.Time.FrameCount ?? -1;
        float wanted = ahead > NearestAhead ? ahead : DefaultAhead;
        if (frame == _frame && frame >= 0 && wanted == _aheadUsed) return;
        _frame = frame;
        _aheadUsed = wanted;
        ScreenAxes.CopyTo(_directions, 0);
        var camera = Camera.Main;
        var follower = l.pathFollower;
        var vp = follower?.pathV?.path;
        if (camera == null || follower == null || vp == null || vp.Length <= 0f) return;
        float w = l.pathWidth;
        if (w <= 0f) return;
        float t = Math.Clamp((follower.distanceTravelled + wanted) / vp.Length, 0f, 1f);
        var rotation = MathX.Mul(vp.RotationAtTime(t, follower.endOfPathInstruction), MathX.AngleAxis(90f, MathX.Forward));
        var centre = vp.PointAtTime(t, follower.endOfPathInstruction) + MathX.Rotate(rotation, MathX.Up) * follower.ySet;
        var axis = camera.WorldToScreenPoint(centre);
        var ct = camera.Transform;
        float near = MathF.Max(camera.NearClip, 1e-3f);
        for (int i = 0; i < TubeFace.Count; i++)
        {
            var normal = MathX.Rotate(rotation, TubeFace.FromIndex(i).Normal);
            var s = camera.WorldToScreenPoint(centre + normal * w);
            Vector2 d = axis.Z > near && s.Z > near
                ? new Vector2(s.X - axis.X, s.Y - axis.Y)
                // Behind the camera: the face's direction laid flat on the screen's plane.
                : new Vector2(Vector3.Dot(normal, ct.Right), Vector3.Dot(normal, ct.Up));
            float len = d.Length();
            _directions[i] = len > 1e-5f ? d / len : ScreenAxes[i];
        }
    }
}
