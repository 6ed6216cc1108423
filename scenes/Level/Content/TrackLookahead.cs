using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Reads the track ahead of the leader for a player that picks sides: the next gate group, wall group, enemy
/// group or gift cross on the leader's path, and the side that is best after it: the biggest crowd (the best
/// gate, a free face, the cheapest wall, a face without enemies or with a group the crowd beats), then the most
/// diamonds (a group beaten pays its size, the gift box more than a diamond).
/// </summary>
public sealed class TrackLookahead
{
    /// <summary>How far ahead of the leader the next group is looked for, in world units.</summary>
    public float Range = 14f;
    /// <summary>Whether wall groups are read too (the cheapest wall or a free face); otherwise only gate groups.</summary>
    public bool ReadWalls = true;
    /// <summary>Walls are noticed later than gates, this close in world units: still soon enough to reach the
    /// cheapest face of a group that walls all four before the leader touches a wall on its way across.</summary>
    public float WallRange = 9f;
    /// <summary>Whether enemy groups and gift crosses are read too.</summary>
    public bool ReadExtras = true;
    /// <summary>Enemy groups are read this close: nearer than the gates, as they stand between the groups.</summary>
    public float FightRange = 6f;
    /// <summary>Gift crosses are taken only this close, so the leader is back in time for what follows.</summary>
    public float GiftRange = 6f;
    /// <summary>Stickmen the crowd keeps in hand before it takes on an enemy group (they fight one for one).</summary>
    public int FightMargin = 3;

    private static readonly Quaternion QuarterRoll = MathX.AngleAxis(90f, MathX.Forward);

    // Distances along their path, worked out once per element.
    private readonly Dictionary<Component, float> _distances = new(128);
    private Path? _distancesPath;

    /// <summary>The group the last call of <see cref="BestSide"/> read (null when nothing was ahead).</summary>
    public Component? Element { get; private set; }

    /// <summary>Sets up the lists the look-ahead reads (the world makes each on its first use), before play.</summary>
    public static void Prepare(World world)
    {
        world.Registry<MultXSysytem>();
        world.Registry<EnemyCrowd>();
        world.Registry<GiftCross>();
    }

    /// <summary>The side to take for the next group ahead, or none when nothing is ahead.</summary>
    public Arrow? BestSide(StickmanLeader leader, Crowd crowd)
    {
        var follower = leader.pathFollower;
        var path = follower?.pathV;
        var vp = path?.path;
        Element = null;
        if (follower == null || path == null || vp == null) return null;
        if (_distancesPath != path) { _distances.Clear(); _distancesPath = path; }

        float here = follower.distanceTravelled;
        Component? next = null;
        float nextDistance = float.PositiveInfinity;
        foreach (var element in leader.GameObject.World.Registry<MultXSysytem>())
        {
            // Finish targets fill the whole section: no side avoids them.
            bool wall = ReadWalls && element is WallObstacleX && element is not WallObstacleEndTarget;
            if (!(element is CloninBorder || wall) || !element.GameObject.ActiveInHierarchy) continue;
            float reach = element is CloninBorder ? Range : WallRange;
            Consider(element, reach, path, vp, here, ref next, ref nextDistance);
        }
        if (ReadExtras)
        {
            foreach (var group in leader.GameObject.World.Registry<EnemyCrowd>())
                if (group.enemyList.Count > 0 && !group.beaten && group.GameObject.ActiveInHierarchy) Consider(group, FightRange, path, vp, here, ref next, ref nextDistance);
            // Gifts only when no gate, wall or enemy group is near: a diamond is never worth a stickman.
            if (next == null)
                foreach (var cross in leader.GameObject.World.Registry<GiftCross>())
                    if (cross.GameObject.ActiveInHierarchy) Consider(cross, GiftRange, path, vp, here, ref next, ref nextDistance);
        }
        Element = next;
        if (next == null) return null;
        var frame = MathX.Mul(vp.RotationAtDistance(nextDistance, EndOfPathInstruction.Stop), QuarterRoll);
        return Choose(next, frame, leader.arrow, crowd.stickmanCount, FightMargin);
    }

    private void Consider(Component item, float reach, Path path, VertexPath vp, float here, ref Component? next, ref float nextDistance)
    {
        if (item.GetComponentInParent<RandomObjectInPath>()?.pathV != path) return;
        if (!_distances.TryGetValue(item, out float at))
            _distances[item] = at = vp.ClosestDistance(item.Transform.Position);
        if (at < here - 0.5f || at > here + reach || at >= nextDistance || item is MultXSysytem m && Spent(m)) return;
        next = item;
        nextDistance = at;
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
    /// The side with the biggest crowd after the group, then the most diamonds; the current side on a tie.
    /// <paramref name="frame"/> is the track's frame at the group (x across the road, y up from it).
    /// </summary>
    public static Arrow Choose(Component group, Quaternion frame, Arrow current, int count, int fightMargin = 3)
    {
        // Each side's worth: the crowd after the group, then diamonds as a tie-break (a stickman outweighs them all).
        Span<long> after = stackalloc long[TubeFace.Count];
        bool gates = group is CloninBorder;
        // Without a gate on it a side keeps the crowd as it is; a side with a wall costs the wall's number.
        for (int i = 0; i < TubeFace.Count; i++) after[i] = gates ? long.MinValue : Worth(count, 0);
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
            case EnemyCrowd e:
            {
                // One for one, then the group's size back and as many diamonds; a crowd too small is lost.
                int enemies = e.enemyList.Count;
                after[(int)SideOf(root, e.Transform)] = count > enemies + fightMargin ? Worth(count, enemies) : Worth(Math.Max(0, count - enemies), 0) - 1;
                break;
            }
            case GiftCross c:
                foreach (var gift in c.Gifts)
                    if (gift != null && !gift.taken) after[(int)SideOf(root, gift.Transform)] = Worth(count, gift.scoreToAdd);
                break;
        }
        int best = (int)current;
        for (int i = 0; i < TubeFace.Count; i++)
            if (after[i] > after[best]) best = i;
        return (Arrow)best;
    }

    private static long Worth(int crowd, int diamonds) => (long)crowd * 1_000_000L + diamonds;

    private static void Gate(Quaternion root, MultXTypeValue? gate, int count, Span<long> after)
    {
        if (gate == null) return;
        after[(int)SideOf(root, gate.Transform)] = Worth(MultXTypeValue.Outcome(gate.operation, gate.value, count), 0);
    }

    private static void Wall(Quaternion root, WallObstacleObj? wall, int count, Span<long> after)
    {
        if (wall == null) return;
        int left = count + Math.Min(0, wall.number);
        // A wall that takes the whole crowd loses the level, worse than any wall that leaves one stickman.
        after[(int)SideOf(root, wall.Transform)] = left > 0 ? Worth(left, 0) : Worth(0, 0) - 1 + left;
    }

    /// <summary>The face of the tube an object stands on, from where its up axis points in the track's frame.</summary>
    public static Arrow SideOf(Quaternion frame, Transform item)
    {
        var up = item.Up;
        var inFrame = new Vector3(Vector3.Dot(up, MathX.Rotate(frame, Vector3.UnitX)), Vector3.Dot(up, MathX.Rotate(frame, Vector3.UnitY)), 0f);
        return TubeFace.Facing(inFrame).Arrow;
    }
}
