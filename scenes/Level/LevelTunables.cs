using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level;

/// <summary>
/// Every number the level scene is authored with, each with the reason it has its value: the chain of paths,
/// the leader and its camera, the crowd, the track content (gates, walls, finish targets, decorations), the gifts
/// and enemy groups, the end platform and the colours. The builders keep only the proportions of their models
/// and the look of their particle bursts.
/// Lengths are world units, speeds units per second, densities copies per 100 units of path.
/// </summary>
public static class LevelTunables
{
    // ---- The chain ----

    /// <summary>
    /// Half the side of the square tube: the road's half-width and the leader's distance from the centre line.
    /// 5 leaves room for a gate 4.4 wide on each face with the curbs beside it.
    /// </summary>
    public const float PathWidth = 5f;
    /// <summary>The chain starts at the world's origin, where the sun and the camera are set up to look.</summary>
    public static readonly Vector3 StartPoint = Vector3.Zero;

    /// <summary>
    /// The chain in running order: kind, generated length (noise kinds; the stored path has its own) and the
    /// leader's speed on it. Each link is a little faster than the last so the run builds up; the lengths give a
    /// level of half a minute or so of running.
    /// </summary>
    public static readonly ChainEntry[] Chain =
    {
        new(ChainKind.Noise, "Path_Run", Length: 120f, Speed: 12f),
        new(ChainKind.NoiseCurve, "Path_Hill", Length: 140f, Speed: 13f),
        new(ChainKind.Stored, "Path_Stored", Length: 0f, Speed: 14f),
        new(ChainKind.JumpNoise, "Path_FinalFlight", Length: 60f, Speed: 16f),
    };

    // ---- Noise paths ----

    /// <summary>How far a noise path swings sideways: two tube widths, so the bends read but never fold the road.</summary>
    public const float NoiseSideAmplitude = 10f;
    /// <summary>Texture rows between the sideways samples: a larger step gives longer, gentler bends.</summary>
    public const int NoiseSideRowStep = 3;
    /// <summary>How far a noise path rises and falls: less than sideways, so the camera keeps the crowd in view.</summary>
    public const float NoiseUpAmplitude = 4f;
    /// <summary>Texture rows between the height samples.</summary>
    public const int NoiseUpRowStep = 2;
    /// <summary>Distance between the points of a noise path: the curve smooths between them, so 5 keeps it round.</summary>
    public const float NoiseSpacing = 5f;
    /// <summary>The hill profile's height at its top, added by the curve over the whole path.</summary>
    public const float HillHeight = 12f;
    /// <summary>The hill's profile along its path (0 to 1): up from the start to a top halfway, and down again.</summary>
    public static Keyframe[] HillProfile() => new[] { new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f) };
    /// <summary>The final flight climbs gently, so the finish targets stand in a near-straight row.</summary>
    public const float FlightUpAmplitude = 1.5f;
    /// <summary>The final flight bends only a little sideways, for the same reason.</summary>
    public const float FlightSideAmplitude = 4f;

    // ---- Leader and camera ----

    /// <summary>The leader starts this far along the first path, with room behind it for the crowd's rows.</summary>
    public const float LeaderStartDistance = 14f;
    /// <summary>The camera's follower starts at the very start, behind the leader.</summary>
    public const float CameraStartDistance = 0f;
    /// <summary>
    /// The camera sits a little above the tube's centre line, so it looks over the crowd onto the face in use, and
    /// 2.5 behind its follower, so a crowd of 24 rows stays in the picture down to its last row.
    /// </summary>
    public static readonly Vector3 CameraLocalPosition = new(0f, 1.5f, -2.5f);
    /// <summary>Degrees the camera looks down: the crowd and the next gates both stay in the picture.</summary>
    public const float CameraPitch = 22f;
    /// <summary>A wide view, for the tube's walls at the edges of the screen.</summary>
    public const float CameraFieldOfView = 65f;
    /// <summary>
    /// The least the view takes in across: in a portrait window the view widens up and down until 62 degrees of
    /// track show across, enough for the face in use and both its curbs.
    /// </summary>
    public const float CameraMinimumHorizontalView = 62f;
    /// <summary>The far end of the view: the whole chain ahead, with room to spare.</summary>
    public const float CameraFarClip = 600f;
    /// <summary>How quickly the camera's follower turns to the track's rotation (per second): bends feel soft, not late.</summary>
    public const float CameraRotationDamping = 6f;
    /// <summary>The leader counts as arrived on its new face this close to it, and may then change side again.</summary>
    public const float DistanceToJump = 1f;
    /// <summary>The leader is a little bigger than the crowd, so it stands out.</summary>
    public const float LeaderScale = 1.1f;
    /// <summary>The leader's collider radius: about its body's width, so gates and walls it passes touch it.</summary>
    public const float LeaderColliderRadius = 0.4f;
    /// <summary>The leader's trail: faint, narrow and short, a hint of the way it came.</summary>
    public static readonly Color TrailColor = new(1f, 1f, 1f, 0.2f);
    public const float TrailWidth = 0.3f;
    public const float TrailLifetime = 2f;
    /// <summary>How far (0..1) the camera turns from the track's forward toward the crowd.</summary>
    public const float CameraLookWeight = 0.6f;
    /// <summary>World units the camera moves toward the side the leader runs on.</summary>
    public const float CameraSideShift = 1.2f;
    /// <summary>
    /// Degrees the view rolls toward a wall the leader runs on: a little more than half a quarter turn, so wall
    /// runners are seen from above their shoulders while the floor still reads as the floor.
    /// </summary>
    public const float CameraWallRoll = 50f;
    /// <summary>
    /// The farthest the camera goes from the tube's axis across the track: the gates and walls on every face
    /// stand 2.8 in from it, so 1.6 keeps them well clear of the lens on every side.
    /// </summary>
    public const float CameraClearance = 1.6f;
    /// <summary>
    /// Obstacles whose bounds come within 3 units of the camera (those on the other faces as the camera passes
    /// them) fade to 0.2, so they never fill the screen.
    /// </summary>
    public const float ObstacleFadeDistance = 3f;
    public const float ObstacleFadeAlpha = 0.2f;

    // ---- Light ----

    /// <summary>The sun's pitch and heading in degrees: high and from the side, so every face of the tube gets a different shade.</summary>
    public const float SunPitch = 50f;
    public const float SunHeading = 30f;
    public const float SunIntensity = 1f;

    // ---- Crowd ----

    /// <summary>
    /// Stickmen per row: thirteen shoulder to shoulder span 6 of the face's 9 between the curbs, so a big crowd
    /// fills the face while a small one is a short line.
    /// </summary>
    public const int CrowdWidth = 13;
    /// <summary>The crowd a level starts with: one row.</summary>
    public const int FirstSpawnCount = 5;
    /// <summary>Distance between stickmen across a row: close enough to read as a crowd.</summary>
    public const float CrowdSpacing = 0.5f;
    /// <summary>Distance between rows: 24 rows make a crowd about 11 long, all of it in front of the camera.</summary>
    public const float CrowdRowSpacing = 0.45f;
    /// <summary>How quickly (per 1/50 s) stickmen close on their places: they trail, and turn over in a wave.</summary>
    public const float CrowdSmouth = 0.1f;
    /// <summary>Rows the crowd lays out and draws each frame: 24 rows of 13 show a crowd of up to 312 in full.</summary>
    public const int CrowdRowsPlaced = 24;
    /// <summary>
    /// Stickmen made when the level scene starts, so that a growing crowd takes them instead of building new ones
    /// in play: the rows placed in full, and some for the stickmen behind them.
    /// </summary>
    public const int CrowdPool = 360;
    /// <summary>The crowd's stickmen are smaller than the leader.</summary>
    public const float StickmanScale = 0.8f;
    /// <summary>The crowd's count above it: large enough to read at a glance, above the heads of the first rows.</summary>
    public const float CrowdLabelSize = 1.2f;
    public const float CrowdLabelHeight = 3f;

    // ---- Labels on the track ----

    /// <summary>The second group ahead shows its numbers fully while it is this close (two groups are about 19 apart).</summary>
    public const float LabelSecondGroupReach = 40f;
    /// <summary>Groups beyond the next two show at most this opaque, fading out from 20 to 90 ahead.</summary>
    public const float LabelFarAlpha = 0.55f;
    public const float LabelFadeStart = 20f;
    public const float LabelFadeEnd = 90f;

    // ---- Track content: what each path carries ----

    /// <summary>
    /// Gate groups, wall groups of one, three and four walls, taking turns in one evenly spaced mix. Together
    /// about one group every 19 units, 1.5 s at the running speeds: time to read the next choice and swipe.
    /// Gates are the most common, so a crowd usually has something to grow on.
    /// </summary>
    public const float GateGroupDensity = 3.0f;
    public const float WallX1Density = 0.4f;
    public const float WallX3Density = 0.5f;
    public const float WallX4Density = 1.3f;
    /// <summary>
    /// Length kept free at the start of a running path and at its end: the first group stands 22 units ahead of the
    /// leader's start (14 units in), and as far past each bend where one path joins the next, so its numbers are read
    /// in good time (about two seconds) coming round the bend.
    /// </summary>
    public const float RunPaddingStart = 36f;
    public const float RunPaddingEnd = 8f;
    /// <summary>Decorations scattered beside the tube, on every path: enough to show speed, few enough to stay out of the way.</summary>
    public const float DecorationDensity = 9f;

    /// <summary>The final path holds the row of finish targets before the end platform: six multipliers to reach.</summary>
    public const int FinishTargets = 6;
    public const float FinishPaddingStart = 6f;
    public const float FinishPaddingEnd = 3f;
    /// <summary>Nominal length of the final path, from which the finish row's density is worked out.</summary>
    public static float FinalPathLength => Chain[^1].Length;

    // ---- Gates ----

    /// <summary>A gate stands in the middle of its face (10 wide), across the leader's line, and leaves the curbs free.</summary>
    public const float GateWidth = 4.4f;
    public const float GateHeight = 2.8f;
    public const float GatePost = 0.3f;
    public const float GatePanelDepth = 0.12f;
    /// <summary>Deeper than the panel, so a fast leader cannot step through the collider between two physics steps.</summary>
    public const float GateColliderDepth = 0.5f;
    public const float GateLabelSize = 1.5f;
    /// <summary>The gate's number at the middle of its panel.</summary>
    public const float GateLabelHeight = 1.45f;
    /// <summary>
    /// The box a gate's number fits in: its panel (3.8 by 2.5) less a margin, so "+12345" stays whole. Nearly the
    /// panel's whole height: on a side wall the number turns upright and runs along it, and it should still read
    /// from two and a half seconds away.
    /// </summary>
    public static readonly Vector2 GateLabelBox = new(3.3f, 2.35f);

    // ---- Walls ----

    /// <summary>A wall as wide and tall as a gate, so the two read as the same kind of choice.</summary>
    public static readonly Vector3 WallSize = new(4.4f, 2.8f, 1f);
    public const float WallLabelSize = 1.4f;
    /// <summary>The box a wall's number fits in: its face (4.4 by 2.8) less a margin.</summary>
    public static readonly Vector2 WallLabelBox = new(3.8f, 2.2f);
    /// <summary>The number of a wall or a finish target (what it takes from the crowd) where it is not given another.</summary>
    public const int WallDefaultNumber = -10;
    /// <summary>How opaque the other walls of a group stay once the crowd has met one of them: a ghost.</summary>
    public const float WallPassedAlpha = 0.22f;
    /// <summary>
    /// The leader this close to a wall group (half a second away, its side chosen) and the group's walls turn
    /// see-through, so the numbers of the group after it read in time.
    /// </summary>
    public const float WallSeeThroughDistance = 12f;
    /// <summary>How opaque the wall being spent is: still a slab of the wall's colour, but the numbers behind it read.</summary>
    public const float WallSpentAlpha = 0.45f;
    /// <summary>
    /// A sliding wall group (from the level the ramp says) goes this far either way along the track, a leg in this
    /// many seconds: a clear movement that never takes it near the groups before and after it (19 units or more away)
    /// and leaves time to reach the face chosen.
    /// </summary>
    public const float SlidingWallReach = 1.5f;
    public const float SlidingWallSeconds = 1.3f;
    /// <summary>A broken wall falls apart into 4 x 3 pieces.</summary>
    public const int WallPiecesAcross = 4;
    public const int WallPiecesUp = 3;
    /// <summary>The most spin the pieces of a broken wall or finish target fly off with, about each axis.</summary>
    public const float WallPieceSpin = 6f;

    // ---- Finish targets: a slab across the whole section of the tube ----

    /// <summary>A little larger than the tube's section, so no face can run past it.</summary>
    public static Vector3 FinishSize => new(2f * PathWidth + 0.4f, 2f * PathWidth + 0.4f, 0.8f);
    public const float FinishNumberSize = 1.6f;
    public const float FinishMultiplierSize = 2.4f;
    /// <summary>
    /// A broken target falls apart into 8 x 8 pieces: small enough that the camera, running on through them right
    /// behind the crowd, still sees the next target between them.
    /// </summary>
    public const int FinishPiecesAcross = 8;

    // ---- Decorations beside the tube ----

    /// <summary>Gap between the tube and a decoration: clear of the walls, yet near enough to pass by.</summary>
    public const float DecorationGapMin = 5f;
    public const float DecorationGapMax = 20f;
    /// <summary>Decorations float from below the road to above the ceiling, so they are seen from every face.</summary>
    public const float DecorationHeightMin = -10f;
    public const float DecorationHeightMax = 16f;
    public const float DecorationScaleMin = 1f;
    public const float DecorationScaleMax = 4.5f;
    /// <summary>Seconds a decoration takes to grow into place as a level begins: under the flash and the first look.</summary>
    public const float DecorationGrowSeconds = 0.6f;
    /// <summary>
    /// The least room between a decoration (with the reach of its motion) and the tube round any path: more than
    /// the half unit the look of the track needs, so a decoration never touches a wall the crowd runs on.
    /// </summary>
    public const float SceneryTubeMargin = 0.75f;
    /// <summary>Room kept clear round the line from the camera to the leader: scenery nearer than this fades.</summary>
    public const float SceneryLineClearance = 1.5f;
    /// <summary>Scenery whose bounds come within 4 units of the camera fades, so it never fills the screen.</summary>
    public const float SceneryCameraClearance = 4f;
    /// <summary>The faintest faded scenery gets: still there, no longer in the way.</summary>
    public const float SceneryFadeAlpha = 0.12f;

    // ---- Gifts and enemy groups ----

    /// <summary>
    /// What each running path carries besides its gates and walls: a slot after each element of the path's mix,
    /// this far after it (the mix's elements are about 19 apart), holding an enemy group (this share of the slots) or else a gift cross.
    /// </summary>
    public const float SlotOffset = 8f;
    public const float EnemyShare = 0.35f;

    /// <summary>A diamond is worth 2, the gift box 10: the box is the one to swipe for.</summary>
    public const int DiamondScore = 2;
    public const int GiftBoxScore = 10;
    /// <summary>Diamonds float at a stickman's chest height.</summary>
    public const float DiamondHeight = 1.1f;
    /// <summary>The pick-up radius: wider than the diamond, so a leader on its face cannot miss it.</summary>
    public const float DiamondRadius = 0.75f;
    public static readonly Vector3 DiamondScale = new(0.7f, 0.95f, 0.7f);
    public const float GiftBoxSide = 1.1f;
    public const int GiftBoxPieces = 8;
    /// <summary>The most spin a burst gift box's pieces fly off with: livelier than a wall's.</summary>
    public const float GiftPieceSpin = 8f;
    /// <summary>A gift turns a full circle in 8 s and bobs a little, to catch the eye.</summary>
    public const float GiftSpinDegreesPerSecond = 45f;
    public const float GiftBob = 0.06f;

    /// <summary>Radius of an enemy group's first ring: the enemies stand shoulder to shoulder.</summary>
    public const float FlockRadius = 1.3f;
    /// <summary>The outer ring stays on its face: a big group stands closer instead of spilling off the road.</summary>
    public static float MaxRingRadius => PathWidth - 0.6f;
    /// <summary>How far enemies stray from their places in the ring, so the group looks alive.</summary>
    public const float EnemyNoise = 0.5f;
    /// <summary>With a random size a group holds 5 up to this count - 1 enemies.</summary>
    public const int EnemySpawnCount = 14;
    /// <summary>Enemies are as big as the crowd's stickmen: a fair fight.</summary>
    public const float EnemyScale = 0.8f;
    /// <summary>Height of the zone above its face: a leader running on another face passes the group by.</summary>
    public const float ZoneHeight = 3f;
    public const float CountLabelHeight = 3.4f;
    public const float CountLabelSize = 1.4f;

    // ---- End platform ----

    /// <summary>Wider than the tube, so the crowd spreads out onto it after the last target.</summary>
    public static readonly Vector3 EndPlatformSize = new(14f, 0.6f, 12f);
    public const float EndLabelSize = 3f;

    // ---- Colours ----

    public static readonly Color GateFrameColor = Color.FromHex(0xF4F6FA);
    /// <summary>Blue for a gain and red for a loss, on gates and their numbers.</summary>
    public static readonly Color NumberPositiveColor = Color.FromHex(0x2F8CFF);
    public static readonly Color NumberNegativeColor = Color.FromHex(0xFF3B4A);
    public static readonly Color WallColor = Color.FromHex(0xFF8A2A);
    /// <summary>Finish targets are opaque, so the labels of the targets behind stay hidden until their turn.</summary>
    public static readonly Color FinishColor = Color.FromHex(0x9B4DFF);
    public static readonly Color FinishLabelColor = Color.FromHex(0xFFD23A);
    /// <summary>The finish slabs from X2 to X14: cool blue through purple to hot pink and red, rising stakes.</summary>
    public static readonly Color[] FinishRamp =
    {
        Color.FromHex(0x3FA7F5), Color.FromHex(0x6C63FF), Color.FromHex(0x9B4DFF), Color.FromHex(0xD63AF9), Color.FromHex(0xFF3D8B), Color.FromHex(0xFF4B2B),
    };
    /// <summary>Soft pastels for the decorations, so they never pass for gates, walls or enemies.</summary>
    public static readonly Color[] DecorationColors =
    {
        Color.FromHex(0x7FD1FF), Color.FromHex(0xFFB3D9), Color.FromHex(0xB8F28C), Color.FromHex(0xFFE08A), Color.FromHex(0xC8B6FF),
    };
    public static readonly Color DiamondColor = Color.FromHex(0x39D5FF);
    public static readonly Color GiftBoxColor = Color.FromHex(0xFF3D7F);
    public static readonly Color RibbonColor = Color.FromHex(0xFFD23A);
    public static readonly Color EnemyLabelColor = Color.FromHex(0xFF6B6B);
    /// <summary>The enemy zone's disc is a faint red, enough to see where the fight starts.</summary>
    public static readonly Color EnemyZoneColor = Color.FromHex(0xE5383B, 0.28f);
    /// <summary>Enemy looks: reds, so they never pass for the crowd's blue, green, pink or purple.</summary>
    public static readonly (string Name, uint Rgb)[] EnemyLooks =
    {
        ("red", 0xE5383B), ("crimson", 0xA4161A), ("orange red", 0xF25C1E),
    };

    // ---- Jump sections ----

    /// <summary>The numbers of the jump sections and of the two camera views, each with its reason.</summary>
    public static class Jumps
    {
        // Which levels jump.
        /// <summary>The first two levels teach the sides and the gates; jumps come after.</summary>
        public const int FirstJumpLevel = 3;
        /// <summary>
        /// Jump sections of the levels from <see cref="FirstJumpLevel"/> on, in a repeating round: a jump, a rest,
        /// a jump, a double jump, so a player meets them often without every level flying.
        /// </summary>
        public static readonly int[] JumpRound = { 1, 0, 1, 2 };

        /// <summary>The number of jump sections of level <paramref name="level"/> (0 to <see cref="MaxJumps"/>).</summary>
        public static int JumpsOfLevel(int level) =>
            level < FirstJumpLevel ? 0 : JumpRound[(level - FirstJumpLevel) % JumpRound.Length];

        /// <summary>A jump follows the hill; a second one follows the first run.</summary>
        public const int MaxJumps = 2;

        // The flight path.
        /// <summary>Long enough for the camera to settle on the jump view and the crowd to be seen in the air (about 4 s).</summary>
        public const float FlightLength = 75f;
        /// <summary>Faster than the runs around it: the launch should feel like one.</summary>
        public const float FlightSpeed = 18f;
        /// <summary>Height per step at full grey: with about 15 steps at a grey of one half, a climb of some 15 units.</summary>
        public const float FlightClimb = 2f;
        /// <summary>A gentle drift sideways, so the flight is not a straight ramp.</summary>
        public const float FlightSide = 2.5f;

        // The "Jump" zone at the end of the path before a flight.
        /// <summary>Deep enough that the leader, at 18 units a second, overlaps it in at least five physics steps.</summary>
        public const float ZoneDepth = 2f;
        /// <summary>The zone's far face stands this far before the flight's first point.</summary>
        public const float ZoneLead = 0.5f;
        /// <summary>The glowing frame at the zone's far face: a thin band marking the tube's mouth.</summary>
        public const float ZoneFrameDepth = 0.35f;
        /// <summary>Wider than the tube's section, so the leader on any side enters it.</summary>
        public const float ZoneMargin = 1f;
        /// <summary>How far the frame's bands reach in from the tube's faces: broad enough for their chevrons to read.</summary>
        public const float ZoneFrameBand = 0.5f;
        /// <summary>Chevrons across each strip of the frame, and how fast they run (texture widths a second).</summary>
        public const float FrameChevrons = 5f;
        public const float FrameScrollSpeed = 0.8f;

        // The landing.
        /// <summary>
        /// Seconds of clear road after a landing before anything stands on the track: time to see the crowd is down,
        /// the camera to settle back behind it, and the next choice to be read. The gate and wall mix already starts
        /// <see cref="RunPaddingStart"/> into every running path (over two seconds at any running speed); this keeps
        /// what is laid in free stretches (the bean formation) out of that time too.
        /// </summary>
        public const float LandingClearSeconds = 2f;
        /// <summary>The length of road kept clear at the start of a path a flight lands on, at that path's speed.</summary>
        public static float LandingClearLength(float pathSpeed) => LandingClearSeconds * pathSpeed;

        // The views.
        /// <summary>The jump view sits up and to the right of the camera's rig, a little behind it: the crowd's arc in profile.</summary>
        public static readonly Vector3 JumpViewOffset = new(6f, 5.5f, -1f);
        /// <summary>Both views look at a point this far along the main view's line of sight: about the middle of the crowd.</summary>
        public const float FocusDistance = 15f;
        /// <summary>Seconds of the blend into the jump view: quick enough to be there for most of the flight.</summary>
        public const float DurationJump = 0.9f;
        /// <summary>Seconds of the blend back once the crowd has landed.</summary>
        public const float DurationMain = 1.2f;
        /// <summary>The jump view's own easing (seconds), so the high camera glides rather than jolts with the rig.</summary>
        public const float JumpViewDamping = 0.25f;

        // The flying particles.
        /// <summary>The emitter rides the flight's dolly track this far ahead of the leader, so the crowd flies into the particles.</summary>
        public const float FlyAhead = 16f;
        /// <summary>Emitted well above what the fade lets live, so the fade alone decides how many are seen.</summary>
        public const float FlyRate = 1200f;
        public const float FlyLifetime = 1.4f;
        public const float FlySpeed = 7f;
        public const float FlySize = 0.3f;

        // The full-screen pass on the jump view.
        /// <summary>How strongly the grade and vignette show on the full jump view (0..1); the main view shows none.</summary>
        public const float GradeStrength = 0.55f;
        /// <summary>A warm, light tint: the sky-high moment reads as a different light.</summary>
        public static readonly Color GradeTint = new(1f, 0.9f, 0.72f);
    }

    // ---- Rope bridges and bean formations ----

    /// <summary>Every number the rope bridges and the bean formations are authored with, with the reason for each.</summary>
    public static class RopeBeans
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
}

public enum ChainKind { Noise, NoiseCurve, Stored, JumpNoise }

public readonly record struct ChainEntry(ChainKind Kind, string Name, float Length, float Speed);
