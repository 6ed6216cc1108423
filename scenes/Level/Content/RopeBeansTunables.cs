using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>Every number the rope bridges and the bean formations are authored with, with the reason for each.</summary>
public static class RopeBeansTunables
{
    // When a level has them.
    /// <summary>The first level with a bridge section and a bean formation (one of each per level from here on).</summary>
    public const int FromLevel = 4;

    // The bridge section: a bridge on each face walled by a wall group, from just behind the walls to before what
    // comes next; each bridge swings when the wall on its face breaks.
    /// <summary>Planks per bridge (the rope's points): about one every 0.4 to 0.55 units.</summary>
    public const int BridgePlanks = 16;
    /// <summary>From the wall group to the first plank: half the wall's depth and a little air.</summary>
    public const float BridgeGapBefore = 1.1f;
    /// <summary>Room kept free after the bridge, before the next thing on the track.</summary>
    public const float BridgeClearAfter = 1.2f;
    /// <summary>Shortest bridge worth laying, and the longest (a swing is read best on a short, busy bridge).</summary>
    public const float BridgeMinLength = 5f;
    public const float BridgeMaxLength = 8.5f;
    /// <summary>Room a placed copy (gate, wall, gift cross, enemy ring) takes either side of its place on the path.</summary>
    public const float CopyReach = 2.5f;
    /// <summary>Planks rest just over the road so they do not flicker with it.</summary>
    public const float PlankLift = 0.1f;
    /// <summary>As wide as the walls, so the bridge reads as the way on past them.</summary>
    public const float PlankWidth = 4.4f;
    public const float PlankThickness = 0.09f;
    /// <summary>Share of the spacing a plank covers; the rest shows the road between planks.</summary>
    public const float PlankDepthShare = 0.78f;
    public const float RailHeight = 0.55f;
    public const float RailThickness = 0.07f;
    public const float PostHeight = 1.1f;
    public const float PostThickness = 0.16f;
    /// <summary>Depth of the hump a swing starts from: a clear bulge toward the middle of the tube.</summary>
    public const float BridgeSag = 1.2f;
    public const float SwingSeconds = 2f;
    /// <summary>Half the error to each point of an inner pair: the rope settles without overshooting.</summary>
    public const float RangeChangeAmount = 0.5f;

    // The bean formation: a hexagon of jelly beans on the face the leader runs on, that the crowd runs through.
    /// <summary>A full hexagon of side 4: about twice as wide as the crowd, so the lane it cuts shows.</summary>
    public const int Beans = 37;
    /// <summary>
    /// Grid spacing, just over the gap probe's radius (1) plus a bean's: a bean's probe then starts clear of its
    /// neighbours, meets the next bean in a short way and reports a gap only when that bean is missing.
    /// </summary>
    public const float BeanStep = 1.5f;
    /// <summary>Big enough to read from behind the crowd.</summary>
    public const float BeanRadius = 0.35f;
    /// <summary>Arrival distance, and the gap a bean tolerates toward the centre (a neighbour is met 0.15 away).</summary>
    public const float BeanArrival = 0.45f;
    public const float BeanSpeed = 6f;
    /// <summary>Room the formation needs along the path: its length, a bean either end and a little air.</summary>
    public static float FormationRoom => 2f * (BeanGeneration.SideFor(Beans) - 1) * BeanStep + 2f * BeanRadius + 1f;
    /// <summary>On the first path the formation keeps this far from the leader's start, so it is met running.</summary>
    public const float FormationStartKeepOut = 40f;
    /// <summary>The formation moves to the leader's face until the leader is this close, then stays.</summary>
    public const float FormationLockDistance = 12f;
    /// <summary>The crowd's front that knocks beans out: as wide as the crowd, just ahead of the leader.</summary>
    public static System.Numerics.Vector3 SweeperSize => new(LevelTunables.CrowdWidth * LevelTunables.CrowdSpacing + 0.8f, 1.2f, 0.6f);
    public const float SweeperAhead = 0.8f;

    // Colours.
    public static readonly Color Wood = Color.FromHex(0xA86B3A);
    public static readonly Color Beam = Color.FromHex(0x7A4A26);
    public static readonly Color Rope = Color.FromHex(0xEAD7A4);
    public static readonly Color[] BeanColours =
    {
        Color.FromHex(0xFF4D6D), Color.FromHex(0xFFC93C), Color.FromHex(0x5BD75B), Color.FromHex(0xFF8A3D),
        Color.FromHex(0xB266FF), Color.FromHex(0xFF7FD0), Color.FromHex(0x3CC8FF),
    };
}
