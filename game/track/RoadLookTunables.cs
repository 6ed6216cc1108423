/// <summary>
/// Every number of the level track's look (<see cref="RoadLook"/>), each with the reason it has its value: the
/// road slab and its curbs, the faint tube around them, and the textures drawn for them in code.
/// Lengths are world units; colours are linear RGB in 0..1; texture places are fractions of the texture
/// (u across, v along the track).
/// </summary>
public static class RoadLookTunables
{
    // ---- The road and its curbs ----

    /// <summary>Length of road one road texture covers (the texture spans the road's width across): the dashes then
    /// come every 10 units, often enough to show the speed, far enough apart to read as a road's.</summary>
    public const float RoadTileLength = 10f;
    /// <summary>Depth of the road slab: enough for its sides to show as a solid edge from the camera's height.</summary>
    public const float SlabThickness = 0.6f;
    /// <summary>Width (and so height) of the curbs on both edges of the road: a clear rim that still leaves the
    /// gates their room on a face.</summary>
    public const float CurbWidth = 0.4f;
    /// <summary>Red and white curb blocks along one path: blocks of a few units on a path of the usual length.</summary>
    public const float CurbBlocksPerPath = 48f;
    /// <summary>The slab's side texture repeats once per unit of its height (it is a plain colour: any value does).</summary>
    public const float SideTilingPerHeight = 1f;
    /// <summary>The colour of the slab's sides and underside: a dark blue-grey below the asphalt, so the edge reads.</summary>
    public const uint UndersideColour = 0x2B303B;

    // ---- The tube ----

    /// <summary>Length of tube wall one panel texture covers: shorter than the road's tile so walls and road do not
    /// pass their lines together.</summary>
    public const float TubeTileLength = 8f;
    /// <summary>Width of the glowing rails along the tube's corners: thin lines that mark the four faces.</summary>
    public const float TubeRailWidth = 0.18f;
    /// <summary>The rails' colour, unlit and fully emissive so the corners glow against the sky.</summary>
    public const uint TubeRailColour = 0x7FE3FF;
    public const float TubeRailEmission = 1f;
    /// <summary>The walls rise from just under the curb tops, so the curbs' inner faces close the tube below them.</summary>
    public const float TubeWallBaseOfCurb = 0.99f;

    // ---- The road texture ----

    /// <summary>Texture size in pixels: fine enough for the lines at the camera's usual distance.</summary>
    public const int RoadTextureSize = 256;
    /// <summary>The asphalt: a dark cool grey under the white lines.</summary>
    public static readonly Vector3 Asphalt = new(0.25f, 0.27f, 0.31f);
    /// <summary>Grain per pixel and per 8-pixel block, so the surface is not flat colour but never noisy.</summary>
    public const float FineGrain = 0.06f;
    public const float CoarseGrain = 0.04f;
    public const int CoarseGrainBlock = 8;
    /// <summary>A faint seam at each tile's start (darkened to 80 %), so the road's motion shows between dashes.</summary>
    public const float SeamLength = 0.012f;
    public const float SeamShade = 0.8f;
    /// <summary>The solid edge lines just inside each edge, clear of the curbs.</summary>
    public const float LeftLineStart = 0.04f, LeftLineEnd = 0.058f;
    public const float RightLineStart = 0.942f, RightLineEnd = 0.96f;
    /// <summary>The centre dash: a thin line across, a little under half the tile along.</summary>
    public const float DashStart = 0.491f, DashEnd = 0.509f;
    public const float DashFrom = 0.1f, DashTo = 0.55f;
    /// <summary>The lines' paint: an off-white with half the asphalt's grain, so it reads as painted on it.</summary>
    public static readonly Vector3 LinePaint = new(0.93f, 0.93f, 0.9f);
    public const float LineGrain = 0.5f;

    // ---- The curb texture ----

    /// <summary>Texture size in pixels: the curb is plain blocks, so a small texture does.</summary>
    public const int CurbTextureSize = 64;
    /// <summary>The blocks: the red and white of a racing curb.</summary>
    public static readonly Vector3 CurbRed = new(0.86f, 0.2f, 0.22f);
    public static readonly Vector3 CurbWhite = new(0.95f, 0.95f, 0.93f);
    /// <summary>The joints between blocks; the curbs' side faces all sample the corner (0, 0), so it is concrete too.</summary>
    public static readonly Vector3 Concrete = new(0.66f, 0.67f, 0.7f);
    /// <summary>Where the joints lie along a pair of blocks: at both ends and between red and white.</summary>
    public const float JointEnd = 0.04f;
    public const float MiddleJointStart = 0.48f, MiddleJointEnd = 0.52f;

    // ---- The tube texture ----

    /// <summary>Texture size in pixels: a few lines on a nearly clear panel.</summary>
    public const int TubeTextureSize = 128;
    /// <summary>The panel: a faint blue glass, nearly clear, so the walls and ceiling read without hiding the scene.</summary>
    public static readonly Vector3 PanelTint = new(0.3f, 0.5f, 0.85f);
    public const float PanelAlpha = 0.16f;
    /// <summary>The lines: a pale cyan like the rails.</summary>
    public static readonly Vector3 PanelLine = new(0.75f, 0.92f, 1f);
    /// <summary>The bright line at both edges across (the tube's corners) and the softer band beside it.</summary>
    public const float CornerLineWidth = 0.012f, CornerLineAlpha = 0.7f;
    public const float CornerBandWidth = 0.03f, CornerBandAlpha = 0.3f;
    /// <summary>Faint lines at each quarter across, so a wall's width can be judged.</summary>
    public const float QuarterLineWidth = 0.004f, QuarterLineAlpha = 0.3f;
    /// <summary>A frame line at each tile's start along, so the walls show their motion.</summary>
    public const float FrameLineLength = 0.015f, FrameLineAlpha = 0.45f;
}
