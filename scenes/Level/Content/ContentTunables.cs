using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>Every number the level's track content is authored with: what each path carries, sizes and colours.</summary>
public static class ContentTunables
{
    /// <summary>Half the side of the square tube (the chain gives every path this width).</summary>
    public static float W => LevelTunables.PathWidth;

    // What each path of the chain carries (densities are copies per 100 units of path length).
    /// <summary>Gate groups, wall groups of one, three and four walls, taking turns in one evenly spaced mix.</summary>
    public const float GateGroupDensity = 3.0f;
    public const float WallX1Density = 0.4f;
    public const float WallX3Density = 0.5f;
    public const float WallX4Density = 1.3f;
    /// <summary>Length kept free at the start of a running path (the leader starts 14 units in) and at its end.</summary>
    public const float RunPaddingStart = 26f;
    public const float RunPaddingEnd = 8f;
    /// <summary>Decorations scattered beside the tube, on every path.</summary>
    public const float DecorationDensity = 9f;

    /// <summary>The final path holds the row of finish targets before the end platform.</summary>
    public const int FinishTargets = 6;
    public const float FinishPaddingStart = 6f;
    public const float FinishPaddingEnd = 3f;
    /// <summary>Nominal length of the final path, from which the finish row's density is worked out.</summary>
    public static float FinalPathLength => LevelTunables.Chain[^1].Length;

    // Gates.
    public const float GateWidth = 4.4f;
    public const float GateHeight = 2.8f;
    public const float GatePost = 0.3f;
    public const float GatePanelDepth = 0.12f;
    public const float GateColliderDepth = 0.5f;
    public const float GateLabelSize = 1.5f;
    public const float GateLabelHeight = 1.45f;

    // Walls.
    public static readonly Vector3 WallSize = new(4.4f, 2.8f, 1f);
    public const float WallLabelSize = 1.4f;
    public const int WallDefaultNumber = -10;
    public const int WallPiecesAcross = 4;
    public const int WallPiecesUp = 3;

    // Finish targets: a slab across the whole section of the tube.
    public static Vector3 FinishSize => new(2f * W + 0.4f, 2f * W + 0.4f, 0.8f);
    public const float FinishNumberSize = 1.6f;
    public const float FinishMultiplierSize = 2.4f;
    public const int FinishPiecesAcross = 5;

    // Pieces of a broken wall.
    public const float PieceSpin = 6f;

    // Decorations beside the tube.
    public const float DecorationGapMin = 5f;
    public const float DecorationGapMax = 20f;
    public const float DecorationHeightMin = -10f;
    public const float DecorationHeightMax = 16f;
    public const float DecorationScaleMin = 1f;
    public const float DecorationScaleMax = 4.5f;

    // Colours.
    public static readonly Color GateFrame = Color.FromHex(0xF4F6FA);
    public static readonly Color NumberPositive = Color.FromHex(0x2F8CFF);
    public static readonly Color NumberNegative = Color.FromHex(0xFF3B4A);
    public static readonly Color Wall = Color.FromHex(0xFF8A2A);
    /// <summary>Finish targets are opaque, so the labels of the targets behind stay hidden until their turn.</summary>
    public static readonly Color Finish = Color.FromHex(0x9B4DFF);
    public static readonly Color FinishLabel = Color.FromHex(0xFFD23A);
    public static readonly Color[] Decorations =
    {
        Color.FromHex(0x7FD1FF), Color.FromHex(0xFFB3D9), Color.FromHex(0xB8F28C), Color.FromHex(0xFFE08A), Color.FromHex(0xC8B6FF),
    };
}
