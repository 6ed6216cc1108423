using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Reads the track ahead of the leader for a player that picks sides: the next gate group or wall group on the
/// leader's path, and the side that leaves the biggest crowd after it (the best gate, a free face, or the
/// cheapest wall).
/// </summary>
public sealed class TrackLookahead
{
    /// <summary>How far ahead of the leader the next group is looked for, in world units.</summary>
    public float range = 14f;
    /// <summary>Whether wall groups are read too (the cheapest wall or a free face); otherwise only gate groups.</summary>
    public bool readWalls = true;
    /// <summary>Walls are noticed later than gates: this close, in world units.</summary>
    public float wallRange = 5f;

    private static readonly Quaternion QuarterRoll = MathX.AngleAxis(90f, MathX.Forward);

    // Distances along their path, worked out once per element.
    private readonly Dictionary<MultXSysytem, float> _distances = new();
    private Path? _distancesPath;

    /// <summary>The side to take for the next group ahead, or none when nothing is ahead.</summary>
    public Arrow? BestSide(StickmanLeader leader, Crowd crowd)
    {
        var follower = leader.pathFollower;
        var path = follower?.pathV;
        var vp = path?.path;
        if (follower == null || path == null || vp == null) return null;
        if (_distancesPath != path) { _distances.Clear(); _distancesPath = path; }

        float here = follower.distanceTravelled;
        MultXSysytem? next = null;
        float nextDistance = float.PositiveInfinity;
        foreach (var element in leader.GameObject.World.Registry<MultXSysytem>())
        {
            // Finish targets fill the whole section: no side avoids them.
            bool wall = readWalls && element is WallObstacleX && element is not WallObstacleEndTarget;
            if (!(element is CloninBorder || wall) || !element.GameObject.ActiveInHierarchy) continue;
            if (element.GetComponentInParent<RandomObjectInPath>()?.pathV != path) continue;
            if (!_distances.TryGetValue(element, out float at))
                _distances[element] = at = vp.ClosestDistance(element.Transform.Position);
            float reach = element is CloninBorder ? range : wallRange;
            if (at < here - 0.5f || at > here + reach || at >= nextDistance || Spent(element)) continue;
            next = element;
            nextDistance = at;
        }
        if (next == null) return null;
        var frame = MathX.Mul(vp.RotationAtDistance(nextDistance, EndOfPathInstruction.Stop), QuarterRoll);
        return Choose(next, frame, leader.arrow, crowd.stickmanCount);
    }

    private static bool Spent(MultXSysytem element) => element switch
    {
        CloninBorder g => Used(g.multXType1) || Used(g.multXType2) || Used(g.multXType3) || Used(g.multXType4),
        WallObstacleX1 w => Triggered(w.wallObstacle1),
        WallObstacleX3 w => Triggered(w.wallObstacle1) || Triggered(w.wallObstacle2) || Triggered(w.wallObstacle3),
        WallObstacleX4 w => Triggered(w.wallObstacle1) || Triggered(w.wallObstacle2) || Triggered(w.wallObstacle3) || Triggered(w.wallObstacle4),
        _ => false,
    };

    private static bool Used(MultXTypeValue? g) => g != null && g.used;
    private static bool Triggered(WallObstacleObj? w) => w != null && w.triggered;

    /// <summary>
    /// The side with the biggest crowd after the group; the current side on a tie. <paramref name="frame"/> is the
    /// track's frame at the group (x across the road, y up from it).
    /// </summary>
    public static Arrow Choose(MultXSysytem group, Quaternion frame, Arrow current, int count)
    {
        Span<int> after = stackalloc int[TubeFace.Count];
        bool gates = group is CloninBorder;
        // Without a gate on it a side keeps the crowd as it is; a side with a wall costs the wall's number.
        for (int i = 0; i < TubeFace.Count; i++) after[i] = gates ? int.MinValue : count;
        var root = frame;
        switch (group)
        {
            case CloninBorder g:
                Gate(root, g.multXType1, count, after); Gate(root, g.multXType2, count, after);
                Gate(root, g.multXType3, count, after); Gate(root, g.multXType4, count, after);
                break;
            case WallObstacleX1 w: Wall(root, w.wallObstacle1, count, after); break;
            case WallObstacleX3 w: Wall(root, w.wallObstacle1, count, after); Wall(root, w.wallObstacle2, count, after); Wall(root, w.wallObstacle3, count, after); break;
            case WallObstacleX4 w: Wall(root, w.wallObstacle1, count, after); Wall(root, w.wallObstacle2, count, after); Wall(root, w.wallObstacle3, count, after); Wall(root, w.wallObstacle4, count, after); break;
        }
        int best = (int)current;
        for (int i = 0; i < TubeFace.Count; i++)
            if (after[i] > after[best]) best = i;
        return (Arrow)best;
    }

    private static void Gate(Quaternion root, MultXTypeValue? gate, int count, Span<int> after)
    {
        if (gate == null) return;
        after[(int)SideOf(root, gate.Transform)] = MultXTypeValue.Outcome(gate.operation, gate.value, count);
    }

    private static void Wall(Quaternion root, WallObstacleObj? wall, int count, Span<int> after)
    {
        if (wall == null) return;
        after[(int)SideOf(root, wall.Transform)] = count + Math.Min(0, wall.number);
    }

    /// <summary>The face of the tube an object stands on, from where its up axis points in the track's frame.</summary>
    public static Arrow SideOf(Quaternion frame, Transform item)
    {
        var up = item.Up;
        var inFrame = new Vector3(Vector3.Dot(up, MathX.Rotate(frame, Vector3.UnitX)), Vector3.Dot(up, MathX.Rotate(frame, Vector3.UnitY)), 0f);
        return TubeFace.Facing(inFrame).Arrow;
    }
}
