using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Ui;

/// <summary>
/// Every number the level scene's screen interface is laid out with, each with its reason: the canvases and their
/// order, the palette, the play layer's top bar and start hint, the pause column, the win and lose layers, and the
/// buttons and switches they are made of. Positions and sizes are canvas units of a 1280x720 reference (y up, from
/// the anchor); the anchors and pivots are the named points of <see cref="UiParts"/>.
/// The sprite painters keep only the proportions of their shapes.
/// </summary>
public static class UiTunables
{
    // ---- Canvases ----

    /// <summary>
    /// The canvases' drawing order, lowest first: the game's layers, the tutorial's hand over them, the shop, the
    /// pause layer over the shop (it can open from anywhere), and the black flash over everything, so that it
    /// hides the whole screen.
    /// </summary>
    public const int GameSortOrder = 10;
    public const int TutorialSortOrder = 20;
    public const int ShopSortOrder = 40;
    public const int PauseSortOrder = 50;
    public const int FlashSortOrder = 100;
    /// <summary>
    /// Canvas units the screen's width always holds: the play layer's gear, level bar and diamond counter need
    /// about 960 side by side, so a narrow or portrait window scales the layers down rather than overlap them.
    /// </summary>
    public const float MinimumCanvasWidth = 1000f;
    /// <summary>Seconds of the black flash between the layers: the screen is black halfway, when the layers change and the level restarts or moves on.</summary>
    public const float FlashLength = 0.8f;
    /// <summary>The flash starts clear; its clip raises and lowers the alpha.</summary>
    public static readonly Color FlashStart = new(0f, 0f, 0f, 0f);
    /// <summary>Pixels across the painted diamond and gear icons: sharp at the largest size they are drawn (76).</summary>
    public const int IconPixels = 64;

    // ---- Palette ----

    /// <summary>The warm orange of the current level, the progress fill and the multiplier badge: the game's one accent.</summary>
    public static readonly Color Accent = Color.FromHex(0xFF9F1C);
    /// <summary>A quiet blue for what comes next (the next level, RESTART), so it does not compete with the accent.</summary>
    public static readonly Color NextLevelColor = Color.FromHex(0x3D5A80);
    /// <summary>The see-through dark behind the counters and bars: they read over the bright sky and the road alike.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.35f);
    /// <summary>Going on (RESUME, NEXT) is green-blue, stopping (QUIT, REPLAY) red.</summary>
    public static readonly Color Good = Color.FromHex(0x2EC4B6);
    public static readonly Color Bad = Color.FromHex(0xE71D36);
    /// <summary>Titles and level names in gold, so they stand apart from the white labels.</summary>
    public static readonly Color Title = Color.FromHex(0xFFD166);
    /// <summary>The lose layer's title and bar: a soft red that reads on its dark red backdrop.</summary>
    public static readonly Color LoseRed = Color.FromHex(0xFF6B6B);
    /// <summary>A switch that is on is green, one that is off grey; both nearly opaque over the dimmed game.</summary>
    public static readonly Color ToggleOn = new(0.18f, 0.72f, 0.45f, 0.92f);
    public static readonly Color ToggleOff = new(0.42f, 0.42f, 0.45f, 0.92f);
    /// <summary>The help lines under a layer's buttons: white, a little faded, as they matter less than the buttons.</summary>
    public static readonly Color HelpText = new(1f, 1f, 1f, 0.75f);
    /// <summary>Secondary lines (the start hint's help, the lose layer's progress): nearly white.</summary>
    public static readonly Color SubText = new(1f, 1f, 1f, 0.9f);
    /// <summary>The painted diamond's facets: a light top, a mid body and a dark rim, in the game's cyan.</summary>
    public static readonly Color DiamondLight = Color.FromHex(0xA8F0FF);
    public static readonly Color DiamondMid = Color.FromHex(0x3CC8F0);
    public static readonly Color DiamondDark = Color.FromHex(0x1A7FB8);

    // ---- Pieces ----

    /// <summary>A button's caption: large, as the buttons are few and pressed with a thumb.</summary>
    public const float ButtonFontSize = 46f;
    /// <summary>The layers' help lines ("press Enter", the pause keys).</summary>
    public const float HelpFontSize = 22f;
    /// <summary>A switch: as wide as the pause column's buttons when centred (220 in a corner), a comfortable press high.</summary>
    public static readonly Vector2 ToggleSize = new(320f, 44f);
    public const float CornerToggleWidth = 220f;
    public const float ToggleFontSize = 22f;

    /// <summary>
    /// A wallet's pill, anchored at the top right of its layer: its place, size and colour (fully round ends), the
    /// purse at its left and the count right-aligned in gold.
    /// </summary>
    public readonly record struct WalletLook(Vector2 Position, Vector2 Size, Color Back, Vector2 IconPosition, float IconSize,
        Vector2 CountPosition, Vector2 CountSize, float FontSize);

    /// <summary>The play layer: the top bar (gear, level bar, path pips, diamond counter) and the hint shown until the run starts.</summary>
    public static class Play
    {
        /// <summary>Distance of the top bar's pieces from the screen's left and right edges.</summary>
        public const float EdgeMargin = 24f;
        /// <summary>The pause button's diameter: small beside the level bar, still easy to hit.</summary>
        public const float GearSize = 56f;
        /// <summary>The gear's top: a little lower than the level bar's, so that the smaller gear sits about level with the circles' middles.</summary>
        public const float GearTop = -22f;
        /// <summary>The gear icon's share of its button, with a rim of the button's shade round it.</summary>
        public const float GearIconShare = 0.68f;
        /// <summary>Room between the gear and the level bar.</summary>
        public const float GearGap = 16f;

        /// <summary>
        /// The level bar (current level, progress through the current path, next level) sits in the top left corner
        /// beside the gear, over the sky and the tube's side: in the middle of the top it covered the far groups'
        /// ceiling numbers and the finish multipliers, which the view shows there, and at the bottom the near ones.
        /// </summary>
        public const float LevelBarLeft = EdgeMargin + GearSize + GearGap;
        public const float LevelBarTop = -20f;
        /// <summary>The bar is shorter than the lose layer's, so that it stays in the corner clear of the track's numbers.</summary>
        public const float ProgressWidth = 200f;
        /// <summary>The level bar's extra width beyond its progress bar: the two level circles at its ends.</summary>
        public const float LevelCirclesWidth = 150f;
        /// <summary>The level circles' diameter, which is also the level bar's height.</summary>
        public const float LevelCircle = 64f;
        public const float LevelFontSize = 32f;
        /// <summary>The progress bar's height; its ends are fully round.</summary>
        public const float ProgressHeight = 20f;

        /// <summary>The path pips under the level bar, starting under its progress bar (70 in, past the current level's circle).</summary>
        public const float PipsLeft = LevelBarLeft + 70f;
        public const float PipsTop = -94f;
        public const float PipsHeight = 20f;

        /// <summary>The diamond counter, top right: a pill with the diamond at its left and the count right-aligned.</summary>
        public static readonly Vector2 DiamondsPosition = new(-EdgeMargin, -26f);
        public static readonly Vector2 DiamondsSize = new(190f, 56f);
        public const float DiamondIconLeft = 30f;
        public const float DiamondIconSize = 44f;
        public const float DiamondFontSize = 34f;
        /// <summary>The count's box: the pill less 80 (the icon's side), moved 18 right, so the number sits clear of the diamond.</summary>
        public static readonly Vector2 DiamondCountSizeDelta = new(-80f, 0f);
        public static readonly Vector2 DiamondCountPosition = new(18f, 0f);

        /// <summary>
        /// The hint shown until the run starts, low in the middle over the road: the level's name, SWIPE TO PLAY and a
        /// help line, pulsing gently (its box 760 wide holds the title; the help line runs wider, to 1000).
        /// </summary>
        public static readonly Vector2 HintPosition = new(0f, 120f);
        public static readonly Vector2 HintSize = new(760f, 120f);
        public const float HintLevelFontSize = 34f;
        public static readonly Vector2 HintLevelPosition = new(0f, 86f);
        public static readonly Vector2 HintLevelSize = new(760f, 44f);
        public const float HintTitleFontSize = 54f;
        public static readonly Vector2 HintTitlePosition = new(0f, 22f);
        public static readonly Vector2 HintTitleSize = new(760f, 64f);
        public const float HintHelpFontSize = 22f;
        public static readonly Vector2 HintHelpPosition = new(0f, -30f);
        public static readonly Vector2 HintHelpSize = new(1000f, 32f);
    }

    /// <summary>
    /// The pause layer: a dimmed screen with RESUME, RESTART, the switches and QUIT stacked in the middle, so that it
    /// fits a small or a portrait window. The column runs from the top down; each entry takes its height and a gap.
    /// </summary>
    public static class Pause
    {
        /// <summary>A dark blue dim: the paused game shows through, the column reads over it.</summary>
        public static readonly Color Backdrop = new(0.02f, 0.04f, 0.10f, 0.72f);
        public const float TitleFontSize = 64f;
        public static readonly Vector2 TitlePosition = new(0f, 250f);
        public static readonly Vector2 TitleSize = new(600f, 80f);
        /// <summary>The middle of RESUME, the column's first entry, under the title.</summary>
        public const float ColumnTop = 160f;
        /// <summary>RESUME and QUIT are the large buttons; RESTART is smaller, as it throws the run away.</summary>
        public static readonly Vector2 LargeButton = new(320f, 84f);
        public static readonly Vector2 RestartButton = new(320f, 64f);
        /// <summary>The gap under RESUME.</summary>
        public const float ResumeGap = 12f;
        /// <summary>The gap under RESTART and under each switch.</summary>
        public const float EntryGap = 16f;
        /// <summary>The gap between QUIT and the help line.</summary>
        public const float HelpGap = 28f;
        public static readonly Vector2 HelpSize = new(500f, 30f);
    }

    /// <summary>What the win and the lose layer share: the title high in the middle, one large button and the help line under it.</summary>
    public static class Outcome
    {
        public const float TitleFontSize = 72f;
        public static readonly Vector2 TitlePosition = new(0f, 170f);
        public static readonly Vector2 TitleSize = new(900f, 90f);
        public static readonly Vector2 ButtonSize = new(320f, 96f);
        public static readonly Vector2 HelpSize = new(400f, 30f);
    }

    /// <summary>The win layer: the title, the counted diamonds in a pill with the multiplier badge beside it, and NEXT.</summary>
    public static class Win
    {
        /// <summary>A dark blue dim: the finish stays visible behind the result.</summary>
        public static readonly Color Backdrop = new(0.02f, 0.05f, 0.12f, 0.6f);
        public const float LevelFontSize = 36f;
        /// <summary>The level's name above the title.</summary>
        public static readonly Vector2 LevelPosition = new(0f, 238f);
        public static readonly Vector2 LevelSize = new(600f, 46f);

        /// <summary>The score pill, left of the middle to leave room for the badge; its ends are fully round.</summary>
        public static readonly Vector2 ScorePosition = new(-60f, 30f);
        public static readonly Vector2 ScoreSize = new(360f, 110f);
        public const float ScoreIconLeft = 62f;
        public const float ScoreIconSize = 76f;
        public const float ScoreFontSize = 72f;
        /// <summary>The count right of the diamond.</summary>
        public static readonly Vector2 ScoreTextPosition = new(40f, 0f);
        public static readonly Vector2 ScoreTextSize = new(250f, 100f);
        /// <summary>The score's pop when the count is done: a quarter larger for 0.3 s.</summary>
        public const float ScorePopAmount = 0.25f;
        public const float ScorePopSeconds = 0.3f;

        /// <summary>The multiplier won, in a round badge right of the score pill, level with it.</summary>
        public static readonly Vector2 BadgePosition = new(190f, 30f);
        public const float BadgeDiameter = 120f;
        public const float BadgeFontSize = 52f;

        public static readonly Vector2 NextPosition = new(0f, -130f);
        public static readonly Vector2 HelpPosition = new(0f, -205f);
    }

    /// <summary>The lose layer: the title, what stopped the crowd, how far the level got with its bar, and REPLAY.</summary>
    public static class Lose
    {
        /// <summary>A dark red dim: a loss reads at a glance.</summary>
        public static readonly Color Backdrop = new(0.15f, 0.02f, 0.04f, 0.6f);
        public const float CauseFontSize = 34f;
        public static readonly Vector2 CausePosition = new(0f, 95f);
        public static readonly Vector2 CauseSize = new(900f, 46f);
        public const float ProgressFontSize = 26f;
        public static readonly Vector2 ProgressTextPosition = new(0f, 45f);
        public static readonly Vector2 ProgressTextSize = new(700f, 34f);
        /// <summary>The level's bar, wider than the play layer's: here nothing else competes for the room.</summary>
        public const float ProgressWidth = 340f;
        public const float ProgressHeight = 18f;
        public static readonly Vector2 ProgressPosition = new(0f, 10f);
        public static readonly Vector2 ReplayPosition = new(0f, -85f);
        public static readonly Vector2 HelpPosition = new(0f, -160f);
    }

    /// <summary>
    /// What the play and win layers show of the saved progress (the wallet, the SHOP buttons, the BEST line) and the
    /// shop itself: a grid of cards left of the middle, the chosen look's details right of it.
    /// </summary>
    public static class Progress
    {
        /// <summary>Pixels across a look's painted figure: sharp in the shop's large detail icon (180).</summary>
        public const int FigurePixels = 128;

        /// <summary>The wallet: a purse and its count in a pill under the diamond counter, right-aligned with it.</summary>
        public static readonly WalletLook Wallet = new(Position: new(-Play.EdgeMargin, -90f), Size: new(170f, 44f), Back: Shade,
            IconPosition: new(8f, 0f), IconSize: 36f, CountPosition: new(-16f, 0f), CountSize: new(110f, 40f), FontSize: 28f);
        /// <summary>The wallet's pop when its count changes: small and quick, on real time (it changes in the shop, over a paused game).</summary>
        public const float WalletPopAmount = 0.15f;
        public const float WalletPopSeconds = 0.25f;

        /// <summary>The pad's focus markers either side of the chosen pause button.</summary>
        public const float FocusMarkerSize = 40f;

        /// <summary>
        /// A SHOP button: in the play layer under the gear at the left edge, in the win layer right of NEXT and level
        /// with it. Its caption over the key that opens it.
        /// </summary>
        public static readonly Vector2 ShopOnPlayPosition = new(Play.EdgeMargin, -96f);
        public static readonly Vector2 ShopOnWinPosition = new(290f, -130f);
        public static readonly Vector2 ShopButtonSize = new(200f, 76f);
        /// <summary>The shop's own purple, apart from the play and stop colours.</summary>
        public static readonly Color ShopColor = Color.FromHex(0x8338EC);
        public static readonly Vector2 ShopCaptionPosition = new(0f, 8f);
        public static readonly Vector2 ShopCaptionSize = new(200f, 44f);
        public const float ShopCaptionFontSize = 36f;
        public static readonly Vector2 ShopKeyPosition = new(0f, -22f);
        public static readonly Vector2 ShopKeySize = new(200f, 22f);
        public const float ShopKeyFontSize = 17f;

        /// <summary>"BEST n" under the win layer's score pill, with the NEW BEST! mark where the multiplier badge stands above it.</summary>
        public static readonly Vector2 BestPosition = new(-60f, -52f);
        public static readonly Vector2 BestSize = new(360f, 40f);
        public const float BestFontSize = 30f;
        public static readonly Vector2 NewBestPosition = new(190f, -52f);
        public static readonly Vector2 NewBestSize = new(170f, 40f);
        public const float NewBestFontSize = 26f;
        /// <summary>NEW BEST! pops larger than the other marks: it is the news of the win.</summary>
        public const float NewBestPopAmount = 0.35f;
        public const float NewBestPopSeconds = 0.35f;
    }

    /// <summary>The shop: a dim screen with its title, BACK, the wallet, the grid of cards and the details panel.</summary>
    public static class Shop
    {
        /// <summary>Nearly opaque: the shop is a screen of its own, and its dim takes every press.</summary>
        public static readonly Color Backdrop = new(0.03f, 0.04f, 0.12f, 0.9f);
        public static readonly Vector2 TitlePosition = new(0f, -58f);
        public static readonly Vector2 TitleSize = new(600f, 80f);
        public const float TitleFontSize = 64f;
        /// <summary>BACK in the top left corner, where the gear is in the play layer.</summary>
        public static readonly Vector2 BackPosition = new(Play.EdgeMargin, -24f);
        public static readonly Vector2 BackSize = new(170f, 64f);
        public static readonly Color BackColor = new(0.22f, 0.25f, 0.40f, 1f);
        public const float BackFontSize = 32f;
        /// <summary>The deep blue of the wallet and the cards, a shade lighter than the dim.</summary>
        public static readonly Color PanelBlue = new(0.10f, 0.12f, 0.24f, 1f);
        /// <summary>The wallet, top right, larger than the play layer's: here it is what the player spends.</summary>
        public static readonly WalletLook Wallet = new(Position: new(-Play.EdgeMargin, -24f), Size: new(210f, 64f), Back: PanelBlue,
            IconPosition: new(10f, 0f), IconSize: 48f, CountPosition: new(-20f, 0f), CountSize: new(140f, 56f), FontSize: 36f);

        /// <summary>A card of the grid: room for the figure, its name and its price.</summary>
        public const float CardWidth = 170f, CardHeight = 150f, CardGap = 12f;
        /// <summary>The grid, left of the middle and a little low, under the title.</summary>
        public static readonly Vector2 GridPosition = new(-205f, -30f);
        /// <summary>The focus frame behind the chosen card shows this much round it.</summary>
        public const float FocusMargin = 12f;
        public const float FocusCorner = 22f;
        /// <summary>The cards are the wallet's blue, nearly opaque.</summary>
        public static readonly Color CardColor = new(0.10f, 0.12f, 0.24f, 0.96f);
        public const float CardCorner = 18f;
        public const int PriceIconPixels = 32;
        public static readonly Vector2 CardIconPosition = new(0f, -6f);
        public const float CardIconSize = 86f;
        /// <summary>The name across the card less a small margin, over the price line at the bottom.</summary>
        public static readonly Vector2 CardTitlePosition = new(0f, 34f);
        public const float CardTitleMargin = 8f;
        public const float CardTitleHeight = 26f;
        public const float CardTitleFontSize = 19f;
        public static readonly Vector2 CardPriceIconPosition = new(-34f, 16f);
        public const float CardPriceIconSize = 20f;
        public static readonly Vector2 CardPricePosition = new(8f, 16f);
        public static readonly Vector2 CardPriceSize = new(110f, 24f);
        public const float CardPriceFontSize = 21f;

        /// <summary>The chosen look's details, right of the middle, as tall as the grid, on a faint white panel.</summary>
        public static readonly Vector2 DetailsPosition = new(305f, -30f);
        public const float DetailsWidth = 370f;
        public static readonly Color DetailsColor = new(1f, 1f, 1f, 0.10f);
        public const float DetailsCorner = 24f;
        /// <summary>The panel from the top down: the large figure, the name, the price, the action button, the message.</summary>
        public static readonly Vector2 DetailIconPosition = new(0f, -12f);
        public const float DetailIconSize = 180f;
        public static readonly Vector2 DetailTitlePosition = new(0f, -214f);
        public static readonly Vector2 DetailTitleSize = new(360f, 48f);
        public const float DetailTitleFontSize = 40f;
        public static readonly Vector2 DetailPricePosition = new(0f, -256f);
        public static readonly Vector2 DetailPriceSize = new(360f, 34f);
        public const float DetailPriceFontSize = 26f;
        public static readonly Vector2 ActionPosition = new(0f, -322f);
        public static readonly Vector2 ActionSize = new(280f, 76f);
        public static readonly Vector2 ActionCaptionSize = new(280f, 60f);
        public const float ActionFontSize = 40f;
        public static readonly Vector2 MessagePosition = new(0f, -392f);
        public static readonly Vector2 MessageSize = new(360f, 56f);
        public const float MessageFontSize = 20f;
        /// <summary>A new message pops a little, on real time, so a refused buy is noticed.</summary>
        public const float MessagePopAmount = 0.12f;
        public const float MessagePopSeconds = 0.25f;
        /// <summary>The keys, along the bottom edge.</summary>
        public static readonly Vector2 HelpPosition = new(0f, 26f);
        public static readonly Vector2 HelpSize = new(1000f, 28f);
        public const float HelpFontSize = 20f;
        public static readonly Color HelpColor = new(1f, 1f, 1f, 0.7f);
    }

    /// <summary>The flying diamonds and multipliers of the game canvas, on their way to the counter.</summary>
    public static class ScoreParticles
    {
        public const float IconSize = 54f;
        /// <summary>The amount beside a diamond, left-aligned just right of it.</summary>
        public const float LabelSize = 34f;
        public static readonly Color LabelColor = Color.FromHex(0xFFFFFF);
        public static readonly Vector2 LabelPosition = new(4f, 0f);
        public static readonly Vector2 LabelBox = new(90f, 44f);
        /// <summary>A multiplier flies as a gold "xN" in a dark pill, darker than the counters' shade so it reads in flight.</summary>
        public static readonly Color MultiplierColor = Title;
        public static readonly Vector2 MultiplierSize = new(96f, 56f);
        public static readonly Color MultiplierBack = new(0f, 0f, 0f, 0.45f);
        public const float MultiplierFontSize = 38f;
    }
}
