using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Demo;

/// <summary>
/// Every number the demo screens are laid out with, each with its reason: the demo menu, the shell's start-up
/// screen, the event demo, the engine's demo scene and the two obstacle scenes. Screen positions and sizes are
/// canvas units of a 1280x720 reference (y up, from the anchor); scene positions are world units, with the camera
/// looking along +z so that +x is on the right.
/// </summary>
public static class DemoTunables
{
    /// <summary>The menus' and the shell's dark violet: apart from the game's sky and the event demo's teal.</summary>
    public static readonly Color MenuBackground = Color.FromHex(0x22223B);
    /// <summary>A screen's title line, and its help line under it.</summary>
    public const float TitleFontSize = 56f;
    public static readonly Vector2 TitleSize = new(900f, 70f);

    /// <summary>The demo menu: its title and help at the top, two columns of buttons, a message line at the bottom.</summary>
    public static class Menu
    {
        public static readonly Vector2 TitlePosition = new(0f, -40f);
        public static readonly Vector2 HelpPosition = new(0f, -110f);
        public static readonly Vector2 HelpSize = new(900f, 30f);
        public const float HelpFontSize = 22f;
        /// <summary>The message line (a screen this game does not have) stands low and wide, in the warning colour.</summary>
        public static readonly Vector2 MessagePosition = new(0f, 70f);
        public static readonly Vector2 MessageSize = new(1100f, 40f);
        public const float MessageFontSize = 24f;
        /// <summary>A button: wide enough for the longest caption ("In-app purchases") at its font size.</summary>
        public static readonly Vector2 ButtonSize = new(360f, 64f);
        public const float ButtonFontSize = 26f;
        /// <summary>The gap between the two columns, and between the rows.</summary>
        public const float ColumnGap = 32f;
        public const float RowGap = 22f;
        /// <summary>The first row's middle, a little above the screen's middle, so four rows sit under the title.</summary>
        public const float FirstRow = 110f;
        public static readonly Color ButtonColor = Color.FromHex(0x457B9D);
    }

    /// <summary>The shell's start-up screen: its title, and the status line of the resource loader under it.</summary>
    public static class Shell
    {
        public static readonly Vector2 TitlePosition = new(0f, 60f);
        public static readonly Vector2 StatusPosition = new(0f, -20f);
        public static readonly Vector2 StatusSize = new(900f, 40f);
        public const float StatusFontSize = 28f;
    }

    /// <summary>
    /// The event demo: the title and help at the top left, the frame rate top right, a column of inputs on the left
    /// (each number with a message line beside it), two columns of buttons on the right, and the status line at the bottom.
    /// </summary>
    public static class Events
    {
        /// <summary>Teal, apart from the menus' violet, so it is plain which screen is open.</summary>
        public static readonly Color Background = Color.FromHex(0x264653);
        public static readonly Color ButtonColor = Color.FromHex(0x2A9D8F);
        /// <summary>The crash tester's switch is dark red: it logs errors on purpose.</summary>
        public static readonly Color CrashColor = Color.FromHex(0x9D0208);
        /// <summary>The distance of everything from the screen's left and right edges.</summary>
        public const float EdgeMargin = 40f;
        public static readonly Vector2 TitlePosition = new(EdgeMargin, -24f);
        public static readonly Vector2 TitleSize = new(600f, 56f);
        public const float TitleFontSize = 44f;
        public static readonly Vector2 HelpPosition = new(EdgeMargin, -76f);
        public static readonly Vector2 HelpSize = new(900f, 26f);
        public const float HelpFontSize = 18f;
        public static readonly Vector2 FpsPosition = new(-EdgeMargin, -30f);
        public static readonly Vector2 FpsSize = new(240f, 44f);
        public const float FpsFontSize = 32f;

        /// <summary>The first input row and the first button row, under the help line.</summary>
        public const float FirstRow = -130f;
        /// <summary>An input row: its caption, the field, and for a number the message line beside it.</summary>
        public const float InputRowStep = 58f;
        public static readonly Vector2 CaptionSize = new(160f, 44f);
        public const float CaptionFontSize = 22f;
        public const float InputLeft = 200f;
        public static readonly Vector2 InputSize = new(300f, 44f);
        /// <summary>The message line right of the field, a little taller than it, so two short lines fit.</summary>
        public const float MessageLeft = 512f;
        public const float MessageRaise = 3f;
        public static readonly Vector2 MessageSize = new(262f, 50f);
        public const float MessageFontSize = 16f;

        /// <summary>A button: two columns from the right edge, a row every 60.</summary>
        public static readonly Vector2 ButtonSize = new(218f, 48f);
        public const float ButtonColumnStep = 230f;
        public const float ButtonRowStep = 60f;
        public const float ButtonFontSize = 20f;

        public static readonly Vector2 StatusPosition = new(0f, 28f);
        public static readonly Vector2 StatusSize = new(1200f, 34f);
        public const float StatusFontSize = 22f;
    }

    /// <summary>
    /// The engine's demo scene: lit shapes, a textured floor, a see-through box, 3D text, a runner with a trail, a
    /// particle fountain and a small UI, all placed so that one fixed camera sees every piece.
    /// </summary>
    public static class Engine
    {
        /// <summary>The camera above and behind the middle, looking down at the spinner.</summary>
        public static readonly Vector3 CameraPosition = new(0f, 5.5f, -11f);
        public static readonly Vector3 CameraTarget = new(0f, 1.2f, 2f);
        public const float CameraFieldOfView = 55f;
        public const float CameraFarClip = 200f;
        /// <summary>A light sky blue behind the scene.</summary>
        public static readonly Color Sky = new(0.55f, 0.75f, 0.95f);
        /// <summary>The sun from the front left and above, so the shapes show a lit and a shaded side.</summary>
        public static readonly Vector3 SunEuler = new(50f, -30f, 0f);
        public const float SunIntensity = 0.9f;
        public static readonly Color Ambient = new(0.38f, 0.40f, 0.46f);

        /// <summary>The floor: a 24 x 24 plane with a checker tiled three times, so the texture's tiling shows.</summary>
        public const float FloorSize = 24f;
        public const int FloorCells = 4;
        public const int CheckerPixels = 256, CheckerCell = 32;
        public static readonly Color32 CheckerLight = new(235, 235, 240);
        public static readonly Color32 CheckerDark = new(90, 110, 140);
        public static readonly Vector2 CheckerTiling = new(3f, 3f);

        /// <summary>Five crates sharing one cube mesh, in a staggered row at the back left, each turned a little more.</summary>
        public const int Crates = 5;
        public static readonly Vector3 FirstCrate = new(-6f, 0.35f, 6f);
        public const float CrateSpacing = 0.9f;
        public const float CrateStagger = 0.8f;
        public const float CrateScale = 0.7f;
        public const float CrateTurn = 17f;
        public static readonly Color CrateColor = new(0.95f, 0.55f, 0.15f);

        /// <summary>The lit shapes, the sphere on +x and the capsule on +z (each named by its label).</summary>
        public static readonly Vector3 SpherePosition = new(4.5f, 1f, 1.5f);
        public static readonly Color SphereColor = new(0.85f, 0.2f, 0.2f);
        public static readonly Vector3 CylinderPosition = new(-4.5f, 1f, 1.5f);
        public static readonly Color CylinderColor = new(0.25f, 0.7f, 0.35f);
        public static readonly Vector3 CapsulePosition = new(-2f, 1f, 8f);
        public static readonly Color CapsuleColor = new(0.25f, 0.45f, 0.9f);
        /// <summary>The axis labels float over their shapes.</summary>
        public static readonly Vector3 PlusXLabel = new(4.5f, 2.4f, 1.5f);
        public static readonly Vector3 PlusZLabel = new(-2f, 2.6f, 8f);
        public const float AxisLabelSize = 0.8f;

        /// <summary>The spinning cube in the middle, with a coarse checker so that its turning shows.</summary>
        public static readonly Vector3 SpinnerPosition = new(0f, 1.4f, 2f);
        public const float SpinnerScale = 1.6f;
        public const int SpinnerPixels = 32, SpinnerCell = 4;
        public static readonly Color32 SpinnerLight = new(255, 255, 255);
        public static readonly Color32 SpinnerDark = new(250, 200, 60);
        public static readonly Vector3 SpinnerDegreesPerSecond = new(0f, 40f, 0f);

        /// <summary>The see-through box in front, over the runner's path, so blending with what is behind shows.</summary>
        public static readonly Vector3 GlassPosition = new(2.2f, 0.8f, -1.5f);
        public static readonly Vector3 GlassScale = new(1.2f, 1.6f, 1.2f);
        public static readonly Color GlassColor = new(0.4f, 0.85f, 1f, 0.4f);

        /// <summary>A gate sign front left: a see-through green quad with the signs + - x ÷ just in front of it.</summary>
        public static readonly Vector3 GatePosition = new(-2.4f, 1.2f, -0.5f);
        public static readonly Vector2 GateSize = new(2.6f, 1.3f);
        public static readonly Color GateColor = new(0.1f, 0.7f, 0.3f, 0.75f);
        public static readonly Vector3 SignOffset = new(0f, 0f, -0.02f);
        public const float SignSize = 0.5f;
        /// <summary>The game's name in the scene, high at the back, facing the camera.</summary>
        public static readonly Vector3 NamePosition = new(1.5f, 3.4f, 4f);
        public const float NameSize = 1.1f;
        public static readonly Color NameColor = new(1f, 0.95f, 0.3f);

        /// <summary>The runner: a glowing ball moved round an ellipse about the spinner by a routine, leaving a trail.</summary>
        public const float RunnerRadius = 0.35f;
        public static readonly Color RunnerColor = new(1f, 0.3f, 0.8f);
        public const float RunnerEmission = 0.25f;
        public const float TrailWidth = 0.25f;
        public const float TrailLifetime = 1.2f;
        public static readonly Color TrailColor = new(1f, 0.4f, 0.85f, 0.8f);
        public const float TrailMinVertexDistance = 0.05f;
        public static readonly Vector3 RunnerCentre = new(0f, 0.45f, 2f);
        public static readonly Vector2 RunnerEllipse = new(3.2f, 2.2f);
        public const float RunnerPeriod = 4f;

        /// <summary>The fountain, back right: a steady spray of three colours that falls back under gravity.</summary>
        public static readonly Vector3 FountainPosition = new(4.5f, 0.05f, 5.5f);
        public const int FountainMaxParticles = 200;
        public const int FountainBurst = 10;
        public const float FountainRate = 60f;
        public const float FountainDuration = 1f;
        public const float FountainSpeed = 4.5f;
        public const float FountainSpread = 18f;
        public const float FountainLifetime = 1.4f;
        public const float FountainSize = 0.22f;
        public const float FountainGravity = 6f;
        public static readonly Color[] FountainPalette = { new(1f, 0.85f, 0.2f), new(0.3f, 0.8f, 1f), new(1f, 0.4f, 0.6f) };

        /// <summary>The UI: a title along the top and, bottom left, a panel with a caption over a filling bar.</summary>
        public static readonly Vector2 UiTitlePosition = new(0f, -18f);
        public static readonly Vector2 UiTitleSize = new(1000f, 70f);
        public const float UiTitleFontSize = 46f;
        public static readonly Vector2 PanelPosition = new(24f, 24f);
        public static readonly Vector2 PanelSize = new(360f, 96f);
        public static readonly Color PanelColor = new(0.08f, 0.1f, 0.16f, 0.72f);
        public const float PanelCorner = 14f;
        /// <summary>The caption and the bar span the panel less 16 each side.</summary>
        public const float PanelInset = -32f;
        public static readonly Vector2 CaptionPosition = new(0f, -8f);
        public const float CaptionHeight = 40f;
        public const float CaptionFontSize = 26f;
        public static readonly Color CaptionColor = new(0.9f, 0.93f, 1f);
        public static readonly Vector2 BarPosition = new(0f, 16f);
        public const float BarHeight = 26f;
        public static readonly Color BarBack = new(1f, 1f, 1f, 0.2f);
        public const float BarCorner = 6f;
        public static readonly Color BarFill = new(0.3f, 0.9f, 0.45f);
        public const float BarStart = 0.3f;
    }

    /// <summary>The two obstacle scenes: a rope bridge over a chasm and a bean formation, each with a help line.</summary>
    public static class Obstacles
    {
        /// <summary>The same camera and sun as the engine's demo scene, a little brighter.</summary>
        public const float CameraFieldOfView = Engine.CameraFieldOfView;
        public const float CameraFarClip = Engine.CameraFarClip;
        public static readonly Color Sky = Engine.Sky;
        public static readonly Vector3 SunEuler = Engine.SunEuler;
        public const float SunIntensity = 0.95f;
        public static readonly Color Ambient = new(0.4f, 0.42f, 0.48f);

        /// <summary>The bridge spans this far either side of the middle, along z, at the cliffs' height.</summary>
        public const float BridgeHalfSpan = 6f;
        public const float CliffHeight = 2f;
        /// <summary>G adds this many beans to the formation, enough that the grid visibly grows.</summary>
        public const int BeansPerPress = 7;
        /// <summary>The bridge seen from the side, a little above, so its sag and swing show.</summary>
        public static readonly Vector3 RopeEye = new(11f, 3.2f, 0f);
        public static readonly Vector3 RopeTarget = new(0f, 1.2f, 0f);
        /// <summary>Each cliff is a block 8 across, its near face at the bridge's end.</summary>
        public const float CliffSize = 8f;
        public const float CliffBeyondSpan = 4f;
        public static readonly Color CliffColor = Color.FromHex(0x8A7F74);
        public static readonly Color ChasmColor = Color.FromHex(0x2B2A33);
        /// <summary>The chasm's floor, deep enough below the cliffs' tops to read as a drop.</summary>
        public const float ChasmFloor = -2f;
        /// <summary>Planks enough that the bridge bends smoothly.</summary>
        public const int Planks = 24;
        /// <summary>The red point under the pointer, where a V swing takes its low point: small and unlit, so it stands out.</summary>
        public const float MarkerRadius = 0.12f;
        public const int MarkerSegments = 10, MarkerRings = 6;
        public static readonly Color MarkerColor = Color.FromHex(0xFF3B4A);
        public const float MarkerEmission = 0.5f;

        /// <summary>The formation seen from above and behind, so the whole grid shows.</summary>
        public static readonly Vector3 BeansEye = new(0f, 9f, -9f);
        public static readonly Vector3 BeansTarget = new(0f, 0f, 0.5f);
        public const float GroundSize = 24f;
        public static readonly Color GroundColor = Color.FromHex(0x5A6372);
        /// <summary>The red ball starts off to the side of the formation, resting on the ground.</summary>
        public static readonly Vector3 BallStart = new(-7f, 0.5f, -4f);
        public const float BallRadius = 0.5f;
        public const int BallSegments = 16, BallRings = 10;
        public static readonly Color BallColor = Color.FromHex(0xE5383B);

        /// <summary>The help: the obstacle's name along the top and its keys along the bottom.</summary>
        public static readonly Vector2 TitlePosition = new(0f, -18f);
        public static readonly Vector2 TitleSize = new(1000f, 60f);
        public const float TitleFontSize = 42f;
        public static readonly Vector2 KeysPosition = new(0f, 18f);
        public static readonly Vector2 KeysSize = new(1200f, 40f);
        public const float KeysFontSize = 24f;
    }
}
