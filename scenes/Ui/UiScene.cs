/*
 * Builds the sounds and the whole screen interface of the level scene in code. UiScene.Build is
 * the entry: it runs LevelAudio, then GameUiBuilder, and attaches the finished GameUi and the lose
 * sound to a game manager if there is one. GameUiBuilder works from the parts to the whole: it
 * builds the layers first, each returning its controller component, then hands those to GameUi.
 * The order matters in two places, since the score particles need the play layer and the pause
 * layer needs the gear button made inside it. The private helpers at the end place rectangles,
 * labels, circles, buttons and toggles, and the icons are drawn pixel by pixel into textures.
 */
using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Ui;

/// <summary>
/// The screen interface and the sounds of the level scene: the audio manager with the six game sounds, the
/// play, win and lose layers, the sound and vibration toggles and the black flash, wired to a game manager.
/// </summary>
public static class UiScene
{
    /// <summary>Builds the audio manager and the UI and gives the game manager its UI controller.</summary>
    public static GameUi Build(World world, GameManager? gameManager)
    {
        // The returned manager is not kept, because sounds are requested by name through the
        // static AudioManager.play.
        LevelAudio.Build(world);
        var ui = GameUiBuilder.Build(world);
        // With no manager the interface is still built and returned, but nothing is attached to it
        // and no lose sound is hooked up.
        if (gameManager != null)
        {
            // Each call adds one more levelLost handler and none is removed here, so a manager
            // should pass through this method once. The name "Lose" has to match an entry of
            // LevelAudio.Sounds.
            gameManager.gameUi = ui;
            gameManager.levelLost += () => AudioManager.play = "Lose";
        }
        return ui;
    }
}

/// <summary>The audio manager of the level scene with the sounds shipped in Resources/Sounds.</summary>
public static class LevelAudio
{
    /// <summary>Name, base volume and pitch of each sound the game plays.</summary>
    public static readonly (string Name, float Volume, float Pitch)[] Sounds =
    {
        ("Win", 0.8f, 1f),
        ("AddStickman", 0.55f, 1f),
        ("HitWall", 0.7f, 1f),
        ("WallExplode", 0.75f, 1f),
        ("Jump", 0.6f, 1f),
        ("Diamond", 0.6f, 1f),
        ("Swipe", 0.35f, 1f),
        ("Lose", 0.7f, 1f),
        ("Clash", 0.45f, 1f),
        ("Tick", 0.3f, 1f),
        ("Slab1", 0.55f, 1f), ("Slab2", 0.55f, 1f), ("Slab3", 0.55f, 1f),
        ("Slab4", 0.55f, 1f), ("Slab5", 0.55f, 1f), ("Slab6", 0.55f, 1f),
    };

    /// <summary>The music loop's volume: under the effects, so gates and walls stay clear.</summary>
    public const float MusicVolume = 0.3f;

    /// <summary>
    /// Loads a clip for each entry of Sounds, gives the loaded ones to a new AudioManager, and
    /// starts a separate object for the music. A missing clip costs a warning and that one sound,
    /// not the level.
    /// </summary>
    public static AudioManager Build(World world)
    {
        // The length is only a starting capacity. Skipped entries make the list shorter than
        // Sounds, so an index into one does not fit the other; go by name.
        var sounds = new List<Sound>(Sounds.Length);
        foreach (var (name, volume, pitch) in Sounds)
        {
            var clip = world.Services.Resources.LoadAudioClip("Sounds/" + name);
            // An entry without a clip is left out entirely, so the manager never receives a Sound
            // built on null from here.
            if (clip == null)
            {
                world.Services.Log.Warning("Sound: " + name + " has no clip in Resources/Sounds.");
                continue;
            }
            sounds.Add(new Sound(name, clip) { volume = volume, pitch = pitch });
        }
        var go = new GameObject("AudioManager");
        var manager = go.AddComponent<AudioManager>(m =>
        {
            m.mixerGroup = "Sfx";
            // The array is taken after the loop has finished, so it holds just the sounds whose
            // clip was found, in the order of the table.
            m.sounds = sounds.ToArray();
        });
        // Music is loaded apart from the table because it goes to a MusicPlayer with its own
        // volume, not to the manager's list of named sounds.
        var music = world.Services.Resources.LoadAudioClip("Sounds/Music");
        if (music == null) world.Services.Log.Warning("Sound: the music loop (Sounds/Music) is missing; the game plays without music.");
        // The player is created even when the clip is missing, and its clip is then null.
        new GameObject("Music").AddComponent<MusicPlayer>(p => { p.clip = music; p.volume = MusicVolume; });
        return manager;
    }
}

/// <summary>Lays out the play, win and lose layers and the black flash on two canvases (the numbers are in <see cref="UiTunables"/>).</summary>
public static class GameUiBuilder
{
    /// <summary>
    /// Builds the game canvas, the flash canvas and the pause canvas, and returns the GameUi that
    /// ties them together. Every call creates a complete new set of objects.
    /// </summary>
    public static GameUi Build(World world)
    {
        // Drawn once and shared by the counter of the play layer and the score of the win layer,
        // so the pixel loop does not run twice.
        var diamond = DiamondSprite(UiTunables.IconPixels);

        var canvasObject = new GameObject("GameCanvas");
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = UiTunables.GameSortOrder; c.MinimumWidth = UiTunables.MinimumCanvasWidth; });
        var root = canvasObject.Transform;

        // The gear belongs to the play layer but opens the pause layer, so its button comes out
        // here and is passed to BuildPause further down.
        var uiPlay = BuildPlay(root, diamond, out var gearButton);
        var uiWin = BuildWin(root, diamond);
        var uiLose = BuildLose(root);
        // Needs the finished play layer, so it cannot move above BuildPlay.
        var particles = ScoreParticlesUi.Build(root, uiPlay);

        // The flash sits on its own canvas above every other so that it hides the whole screen.
        var flashCanvas = new GameObject("FlashCanvas");
        // No minimum width is set, unlike on the game canvas: the only child fills the canvas, so
        // its scale makes no difference to the layout.
        flashCanvas.AddComponent<Canvas>(c => { c.SortOrder = UiTunables.FlashSortOrder; });
        var flashObject = Rect("BlackFlash", flashCanvas.Transform).Fill().GameObject;
        var flashImage = flashObject.AddComponent<UiImage>(i => { i.Color = UiTunables.FlashStart; });
        var flash = flashObject.AddComponent<UiAnimation>(a =>
        {
            // The clip animates the alpha of the image assigned as target, so the image has to
            // exist before this component is added.
            a.clip = UiAlphaClip.Flash("BlackFlash", UiTunables.FlashLength);
            a.target = flashImage;
        });

        // Comes after BuildPlay because the menu has to be given the gear as its open button.
        var pause = BuildPause(world, gearButton);

        // GameUi sits on the canvas object rather than on a layer, so switching the win or lose
        // layer off leaves it running. It is added last because it takes references to everything
        // built above.
        return canvasObject.AddComponent<GameUi>(g =>
        {
            g.pauseMenu = pause;
            g.uiPlay = uiPlay;
            g.uiWin = uiWin;
            g.uiLose = uiLose;
            g.particleParent = particles;
            g._animationBlackFlashT = flash;
        });
    }

    /// <summary>
    /// Builds what is seen during a run: level bar, path pips, diamond count, start hint and gear.
    /// The texts "1", "2" and "0" are only starting values; the labels go to UiPlay, which holds
    /// them from then on.
    /// </summary>
    private static UiPlay BuildPlay(Transform canvas, Texture2D diamond, out UiButton gearButton)
    {
        var layer = Rect("UiPlay", canvas).Fill().GameObject;

        // Level bar: current level, progress through the current path, next level, in the top left corner beside the gear.
        var bar = Rect("LevelBar", layer.Transform, UiParts.TopLeft, UiParts.TopLeft, new Vector2(UiTunables.Play.LevelBarLeft, UiTunables.Play.LevelBarTop),
            new Vector2(UiTunables.Play.ProgressWidth + UiTunables.Play.LevelCirclesWidth, UiTunables.Play.LevelCircle), UiParts.TopLeft);
        // A circle is positioned by its centre, so moving it in by half its diameter puts its edge
        // flush with the bar's left end. The next level's circle mirrors this with a negative
        // offset.
        var current = Circle("CurrentLevel", bar.Transform, UiParts.Left, new Vector2(UiTunables.Play.LevelCircle / 2f, 0f), UiTunables.Play.LevelCircle, UiTunables.Accent);
        var currentText = Text("Text", current.Transform, "1", UiTunables.Play.LevelFontSize);
        var next = Circle("NextLevel", bar.Transform, UiParts.Right, new Vector2(-UiTunables.Play.LevelCircle / 2f, 0f), UiTunables.Play.LevelCircle, UiTunables.NextLevelColor);
        var nextText = Text("Text", next.Transform, "2", UiTunables.Play.LevelFontSize);
        var back = Rect("ProgressBack", bar.Transform, UiParts.Centre, UiParts.Centre, Vector2.Zero, new Vector2(UiTunables.Play.ProgressWidth, UiTunables.Play.ProgressHeight));
        back.GameObject.AddComponent<UiImage>(i => { i.Color = UiTunables.Shade; i.CornerRadius = UiTunables.Play.ProgressHeight / 2f; i.RaycastTarget = false; });
        // Anchor and pivot are both on the left, so the fill keeps its left end in place and grows
        // to the right. With a centred pivot it would spread both ways.
        var fill = Rect("ProgressFill", back.Transform, UiParts.Left, UiParts.Left, Vector2.Zero, new Vector2(0f, UiTunables.Play.ProgressHeight), UiParts.Left);
        fill.GameObject.AddComponent<UiImage>(i => { i.Color = UiTunables.Accent; i.CornerRadius = UiTunables.Play.ProgressHeight / 2f; i.RaycastTarget = false; });
        var progress = fill.GameObject.AddComponent<BarUI>();
        // The full width equals the width of the track behind it, so a change to ProgressWidth
        // reaches both.
        progress.SetWidths(0f, UiTunables.Play.ProgressWidth);
        // Under the bar, one pip per path of the level, the current one lit: how far the whole level is.
        var pips = Rect("PathPips", layer.Transform, UiParts.TopLeft, UiParts.TopLeft, new Vector2(UiTunables.Play.PipsLeft, UiTunables.Play.PipsTop),
            new Vector2(UiTunables.Play.ProgressWidth, UiTunables.Play.PipsHeight), UiParts.TopLeft);
        // The strip hangs on the layer, not on the bar, so moving the bar does not carry the pips
        // along; PipsLeft and PipsTop have to be changed with it.
        pips.GameObject.AddComponent<PathPips>();

        // Diamond count, top right.
        var gems = Rect("Diamonds", layer.Transform, UiParts.TopRight, UiParts.TopRight, UiTunables.Play.DiamondsPosition, UiTunables.Play.DiamondsSize, UiParts.TopRight);
        gems.GameObject.AddComponent<UiImage>(i => { i.Color = UiTunables.Shade; i.CornerRadius = UiTunables.Play.DiamondsSize.Y / 2f; i.RaycastTarget = false; });
        // No pivot is given, so the icon is placed by its centre: DiamondIconLeft is the distance
        // from the pill's left edge to the middle of the icon, not to its edge.
        var icon = Rect("Icon", gems.Transform, UiParts.Left, UiParts.Left, new Vector2(UiTunables.Play.DiamondIconLeft, 0f),
            new Vector2(UiTunables.Play.DiamondIconSize, UiTunables.Play.DiamondIconSize));
        icon.GameObject.AddComponent<UiImage>(i => { i.Sprite = diamond; i.RaycastTarget = false; });
        var gemText = Text("Count", gems.Transform, "0", UiTunables.Play.DiamondFontSize, TextAlign.Right);
        var gemRect = gemText.GetComponent<UiRect>()!;
        // The anchors span the whole pill, so the label follows its size and SizeDelta is a
        // difference from that size rather than a size of its own.
        gemRect.AnchorMin = Vector2.Zero; gemRect.AnchorMax = Vector2.One;
        gemRect.SizeDelta = UiTunables.Play.DiamondCountSizeDelta; gemRect.AnchoredPosition = UiTunables.Play.DiamondCountPosition;

        // The hint shown until the run starts.
        var hint = Rect("SlideToPlay", layer.Transform, UiParts.Bottom, UiParts.Bottom, UiTunables.Play.HintPosition, UiTunables.Play.HintSize);
        // The three lines of text are children of the hint, so hiding the hint object through
        // slideToPlay hides them together and the pulse scales them as one.
        var levelTitle = Text("Level", hint.Transform, "LEVEL 1", UiTunables.Play.HintLevelFontSize);
        Place(levelTitle, UiTunables.Play.HintLevelPosition, UiTunables.Play.HintLevelSize);
        levelTitle.Color = UiTunables.Title;
        levelTitle.GameObject.AddComponent<LevelTitle>();
        var title = Text("Title", hint.Transform, "SWIPE TO PLAY", UiTunables.Play.HintTitleFontSize);
        Place(title, UiTunables.Play.HintTitlePosition, UiTunables.Play.HintTitleSize);
        var sub = Text("Help", hint.Transform, "tap or press Space to start, swipe or use the arrow keys to change sides", UiTunables.Play.HintHelpFontSize);
        sub.Color = UiTunables.SubText;
        Place(sub, UiTunables.Play.HintHelpPosition, UiTunables.Play.HintHelpSize);
        // With the defaults of UiPulse the scale swings between 0.95 and 1.05, once in about 2.1
        // seconds (2π / 3), and starts over at 1 each time the hint is enabled.
        hint.GameObject.AddComponent<UiPulse>();

        // The gear, top left: opens the pause layer with the sound switches and quit.
        const float gearSize = UiTunables.Play.GearSize;
        var gear = Rect("PauseButton", layer.Transform, UiParts.TopLeft, UiParts.TopLeft, new Vector2(UiTunables.Play.EdgeMargin, UiTunables.Play.GearTop), new Vector2(gearSize, gearSize), UiParts.TopLeft);
        // RaycastTarget is not switched off here, as it is on the decorative images, because this
        // image is the surface the button is pressed on.
        gear.GameObject.AddComponent<UiImage>(i => { i.Color = UiTunables.Shade; i.CornerRadius = gearSize / 2f; });
        var gearIcon = Rect("Icon", gear.Transform, UiParts.Centre, UiParts.Centre, Vector2.Zero,
            new Vector2(gearSize * UiTunables.Play.GearIconShare, gearSize * UiTunables.Play.GearIconShare));
        gearIcon.GameObject.AddComponent<UiImage>(i => { i.Sprite = GearSprite(UiTunables.IconPixels); i.RaycastTarget = false; });
        gearButton = gear.GameObject.AddComponent<UiButton>();
        gear.GameObject.AddComponent<UiButtonFeedback>();

        // The top bar's parts fade while a track number passes under them.
        layer.AddComponent<HudDodge>(d => d.parts = new List<UiRect> { bar, pips, gems, gear });

        // Goes on last, once all the labels and the bar it refers to exist.
        return layer.AddComponent<UiPlay>(p =>
        {
            p.txt_currentLevelTMP = currentText;
            p.txt_nextLevelTMP = nextText;
            p.progressionLevel = progress;
            p.txt_diamondCount = gemText;
            p.slideToPlay = hint.GameObject;
        });
    }

    /// <summary>
    /// The pause layer on a canvas of its own above the game's: a dimmed screen with RESUME, the switches and
    /// QUIT, stacked in the middle so that it fits a small or a portrait window.
    /// </summary>
    private static PauseMenu BuildPause(World world, UiButton openButton)
    {
        // Stacks the entries by one running value, y, which is the centre of the entry about to be
        // placed. Adding or resizing an entry means adjusting the steps around it.
        var canvasObject = new GameObject("PauseCanvas");
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = UiTunables.PauseSortOrder; c.MinimumWidth = UiTunables.MinimumCanvasWidth; });
        var layer = Layer("UiPause", canvasObject.Transform, UiTunables.Pause.Backdrop, "PAUSED", UiTunables.Title,
            UiTunables.Pause.TitleFontSize, UiTunables.Pause.TitlePosition, UiTunables.Pause.TitleSize);

        // A column from the top down: each entry takes its height and a gap.
        var large = UiTunables.Pause.LargeButton;
        var small = UiTunables.Pause.RestartButton;
        float toggle = UiTunables.ToggleSize.Y;
        float y = UiTunables.Pause.ColumnTop;
        var (resume, _) = Button("ResumeButton", layer.Transform, new Vector2(0f, y), large, UiTunables.Good, "RESUME");
        // From centre to centre the step is half the entry above, the gap, and half the entry
        // below. For heights 80 and 60 with a gap of 20 that is 40 + 20 + 30 = 90.
        y -= large.Y / 2f + UiTunables.Pause.ResumeGap + small.Y / 2f;
        var (restart, _) = Button("RestartButton", layer.Transform, new Vector2(0f, y), small, UiTunables.NextLevelColor, "RESTART");
        y -= small.Y / 2f + UiTunables.Pause.EntryGap + toggle / 2f;
        var (musicButton, musicCheck, musicText) = Toggle("MusicToggle", layer.Transform, new Vector2(0f, y), "MUSIC ON", centred: true);
        // Neighbouring switches have the same height, so the two halves add up to one full toggle.
        y -= toggle + UiTunables.Pause.EntryGap;
        var (effectsButton, effectsCheck, effectsText) = Toggle("EffectsToggle", layer.Transform, new Vector2(0f, y), "EFFECTS ON", centred: true);
        y -= toggle + UiTunables.Pause.EntryGap;
        // Only a device that can vibrate offers the switch.
        UiButton? vibButton = null; CheckBoxColor? vibCheck = null; UiText? vibText = null;
        // A missing haptics service counts as no vibration. The three variables then stay null and
        // are passed to UiPause like that, and y is not lowered, so the next switch moves up and
        // leaves no hole.
        if (world.Services.Get<IHaptics>()?.IsMobile ?? false)
        {
            (vibButton, vibCheck, vibText) = Toggle("VibrationToggle", layer.Transform, new Vector2(0f, y), "VIBRATION ON", centred: true);
            y -= toggle + UiTunables.Pause.EntryGap;
        }
        var (shareButton, shareCheck, shareText) = Toggle("ShareToggle", layer.Transform, new Vector2(0f, y), Zelvo.GameEventProto.UsageDataSharing.Label + " ON", centred: true);
        // Now y is where another switch would have its centre. Lowering it by half of QUIT's
        // height puts the top edge of QUIT there, so the free space above the button is EntryGap
        // plus half a toggle.
        y -= toggle + UiTunables.Pause.EntryGap;
        // QUIT stands a little apart from the switches: its top where another switch's middle would be.
        y -= large.Y / 2f;
        var (quit, _) = Button("QuitButton", layer.Transform, new Vector2(0f, y), large, UiTunables.Bad, "QUIT");
        // Moves from QUIT's centre to its bottom edge and then down by the gap, so HelpGap runs to
        // the point where the line is placed, not to the top of its letters.
        y -= large.Y / 2f + UiTunables.Pause.HelpGap;
        HelpLine(layer.Transform, "Esc or P resume, R restarts, Q quits", new Vector2(0f, y), UiTunables.Pause.HelpSize);

        var uiPause = layer.AddComponent<UiPause>(p =>
        {
            p.resumeButton = resume;
            p.restartButton = restart;
            p.quitButton = quit;
            p.musicButton = musicButton;
            p.musicCheck = musicCheck;
            p.txt_music = musicText;
            p.effectsButton = effectsButton;
            p.effectsCheck = effectsCheck;
            p.txt_effects = effectsText;
            p.vibrationButton = vibButton;
            p.vibrationCheck = vibCheck;
            p.txt_vibration = vibText;
            p.shareButton = shareButton;
            p.shareCheck = shareCheck;
            p.txt_share = shareText;
        });
        // The menu sits on the canvas, outside the layer, so hiding the layer does not switch the
        // menu off too.
        return canvasObject.AddComponent<PauseMenu>(m => { m.uiPause = uiPause; m.openButton = openButton; });
    }

    /// <summary>
    /// Builds the win layer and leaves it switched off. Its texts are starting values, and the
    /// score and multiplier labels are handed to UiWin.
    /// </summary>
    private static UiWin BuildWin(Transform canvas, Texture2D diamond)
    {
        var layer = Layer("UiWin", canvas, UiTunables.Win.Backdrop, "LEVEL COMPLETE", UiTunables.Title,
            UiTunables.Outcome.TitleFontSize, UiTunables.Outcome.TitlePosition, UiTunables.Outcome.TitleSize);
        var levelTitle = Text("Level", layer.Transform, "LEVEL 1", UiTunables.Win.LevelFontSize);
        Place(levelTitle, UiTunables.Win.LevelPosition, UiTunables.Win.LevelSize);
        levelTitle.GameObject.AddComponent<LevelTitle>();

        var score = Rect("Score", layer.Transform, UiParts.Centre, UiParts.Centre, UiTunables.Win.ScorePosition, UiTunables.Win.ScoreSize);
        score.GameObject.AddComponent<UiImage>(i => { i.Color = UiTunables.Shade; i.CornerRadius = UiTunables.Win.ScoreSize.Y / 2f; i.RaycastTarget = false; });
        // Placed by its centre like the icon of the diamond counter, so ScoreIconLeft is measured
        // to the middle of the icon.
        var icon = Rect("Icon", score.Transform, UiParts.Left, UiParts.Left, new Vector2(UiTunables.Win.ScoreIconLeft, 0f),
            new Vector2(UiTunables.Win.ScoreIconSize, UiTunables.Win.ScoreIconSize));
        icon.GameObject.AddComponent<UiImage>(i => { i.Sprite = diamond; i.RaycastTarget = false; });
        var scoreText = Text("Value", score.Transform, "0", UiTunables.Win.ScoreFontSize);
        Place(scoreText, UiTunables.Win.ScoreTextPosition, UiTunables.Win.ScoreTextSize);
        var pop = score.GameObject.AddComponent<PunchScale>(p => { p.amount = UiTunables.Win.ScorePopAmount; p.duration = UiTunables.Win.ScorePopSeconds; });
        // Gets the same label as UiWin and the punch on the score pill, so the pill, icon and
        // number included, is what pops.
        score.GameObject.AddComponent<ScoreCountFeedback>(f => { f.scoreText = scoreText; f.pop = pop; });
        // The multiplier won, in a badge beside the counted diamonds.
        var badge = Circle("Multiplier", layer.Transform, UiParts.Centre, UiTunables.Win.BadgePosition, UiTunables.Win.BadgeDiameter, UiTunables.Accent);
        var multiplierText = Text("Value", badge.Transform, "x2", UiTunables.Win.BadgeFontSize);
        var confettiRect = Rect("Confetti", layer.Transform).Fill();
        var confetti = confettiRect.GameObject.AddComponent<UiConfetti>();

        var (next, _) = Button("NextButton", layer.Transform, UiTunables.Win.NextPosition, UiTunables.Outcome.ButtonSize, UiTunables.Good, "NEXT");
        HelpLine(layer.Transform, "press Enter", UiTunables.Win.HelpPosition, UiTunables.Outcome.HelpSize);

        // The layer stays hidden until something activates it; without this the win screen would
        // cover the level from the start.
        layer.SetActive(false);
        return layer.AddComponent<UiWin>(w => { w.nextButton = next; w.txt_score = scoreText; w.txt_multiplier = multiplierText; w.confetti = confetti; });
    }

    /// <summary>
    /// Builds the lose layer and leaves it switched off. Cause and progress start empty because
    /// they depend on how the run ended; their labels and the bar are handed to UiLose.
    /// </summary>
    private static UiLose BuildLose(Transform canvas)
    {
        var layer = Layer("UiLose", canvas, UiTunables.Lose.Backdrop, "LEVEL FAILED", UiTunables.LoseRed,
            UiTunables.Outcome.TitleFontSize, UiTunables.Outcome.TitlePosition, UiTunables.Outcome.TitleSize);
        // What stopped the crowd, and how far the level got with its bar.
        var cause = Text("Cause", layer.Transform, "", UiTunables.Lose.CauseFontSize);
        Place(cause, UiTunables.Lose.CausePosition, UiTunables.Lose.CauseSize);
        var progressText = Text("Progress", layer.Transform, "", UiTunables.Lose.ProgressFontSize);
        progressText.Color = UiTunables.SubText;
        Place(progressText, UiTunables.Lose.ProgressTextPosition, UiTunables.Lose.ProgressTextSize);
        const float barHeight = UiTunables.Lose.ProgressHeight;
        var back = Rect("ProgressBack", layer.Transform, UiParts.Centre, UiParts.Centre, UiTunables.Lose.ProgressPosition, new Vector2(UiTunables.Lose.ProgressWidth, barHeight));
        back.GameObject.AddComponent<UiImage>(i => { i.Color = UiTunables.Shade; i.CornerRadius = barHeight / 2f; i.RaycastTarget = false; });
        // Grows from the left like the level bar, through the same left anchor and pivot and a
        // starting width of zero.
        var fill = Rect("ProgressFill", back.Transform, UiParts.Left, UiParts.Left, Vector2.Zero, new Vector2(0f, barHeight), UiParts.Left);
        fill.GameObject.AddComponent<UiImage>(i => { i.Color = UiTunables.LoseRed; i.CornerRadius = barHeight / 2f; i.RaycastTarget = false; });
        var bar = fill.GameObject.AddComponent<BarUI>();
        bar.SetWidths(0f, UiTunables.Lose.ProgressWidth);
        var (replay, _) = Button("ReplayButton", layer.Transform, UiTunables.Lose.ReplayPosition, UiTunables.Outcome.ButtonSize, UiTunables.Bad, "REPLAY");
        HelpLine(layer.Transform, "press Enter", UiTunables.Lose.HelpPosition, UiTunables.Outcome.HelpSize);

        layer.SetActive(false);
        return layer.AddComponent<UiLose>(l => { l.replayButton = replay; l.txt_cause = cause; l.txt_progress = progressText; l.progressBar = bar; });
    }

    // ------------------------------------------------------------------ pieces

    /// <summary>A full-screen layer: its dimmed backdrop and its title.</summary>
    private static GameObject Layer(string name, Transform parent, Color backdrop, string title, Color titleColor, float titleSize, Vector2 titlePosition, Vector2 titleBox)
    {
        var layer = Rect(name, parent).Fill().GameObject;
        // RaycastTarget is left at its default, unlike on the decorative images, so that the
        // backdrop can take presses meant for what lies behind it.
        layer.AddComponent<UiImage>(i => { i.Color = backdrop; });
        var text = Text("Title", layer.Transform, title, titleSize);
        text.Color = titleColor;
        Place(text, titlePosition, titleBox);
        return layer;
    }

    /// <summary>A layer's faded help line under its buttons.</summary>
    private static void HelpLine(Transform layer, string text, Vector2 position, Vector2 size)
    {
        var help = Text("Help", layer, text, UiTunables.HelpFontSize);
        help.Color = UiTunables.HelpText;
        Place(help, position, size);
    }

    /// <summary>
    /// Leaves the anchors at their defaults, so the caller follows up with Fill or sets them
    /// itself, as the longer overload does.
    /// </summary>
    private static UiRect Rect(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<UiRect>();
    }

    /// <summary>
    /// The pivot defaults to the centre, whereas UiParts.Rect defaults to the anchor. Pieces that
    /// should sit in a corner therefore pass it: at a left anchor with position 10 and width 50, a
    /// left pivot covers 10 to 60, but the default covers -15 to 35.
    /// </summary>
    private static UiRect Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var r = Rect(name, parent);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot ?? UiParts.Centre;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    /// <summary>
    /// Turns a label that fills its parent into a box of fixed size, offset from the parent's
    /// centre. It has to run after Text, which adds the rectangle and stretches it; a text without
    /// a UiRect would fail here.
    /// </summary>
    private static void Place(UiText text, Vector2 position, Vector2 size)
    {
        var r = text.GetComponent<UiRect>()!;
        r.AnchorMin = r.AnchorMax = UiParts.Centre;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
    }

    /// <summary>A label filling its parent.</summary>
    private static UiText Text(string name, Transform parent, string text, float size, TextAlign align = TextAlign.Center)
    {
        var r = Rect(name, parent).Fill();
        // Labels do not take the pointer, so presses and swipes over them reach the touch surface below.
        return r.GameObject.AddComponent<UiText>(t => { t.Text = text; t.FontSize = size; t.Alignment = align; t.Color = Color.White; t.RaycastTarget = false; });
    }

    /// <summary>
    /// A square whose corner radius is half its side, which makes it round. The position is that of
    /// its centre, measured from the anchor.
    /// </summary>
    private static GameObject Circle(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Color color)
    {
        var r = Rect(name, parent, anchor, anchor, position, new Vector2(diameter, diameter));
        r.GameObject.AddComponent<UiImage>(i => { i.Color = color; i.CornerRadius = diameter / 2f; i.RaycastTarget = false; });
        return r.GameObject;
    }

    /// <summary>
    /// Places a pill-shaped button by its centre, measured from the centre of the parent, and
    /// returns its caption as well for callers that want to change it.
    /// </summary>
    private static (UiButton Button, UiText Label) Button(string name, Transform parent, Vector2 position, Vector2 size, Color color, string label)
    {
        var r = Rect(name, parent, UiParts.Centre, UiParts.Centre, position, size);
        r.GameObject.AddComponent<UiImage>(i => { i.Color = color; i.CornerRadius = size.Y / 2f; });
        var button = r.GameObject.AddComponent<UiButton>();
        // UiButtonFeedback looks up the button and the rectangle in its Awake and does nothing
        // without them, so both are put on the object first.
        r.GameObject.AddComponent<UiButtonFeedback>();
        var text = Text("Label", r.Transform, label, UiTunables.ButtonFontSize);
        return (button, text);
    }

    /// <summary>
    /// Builds a switch that starts in its on colour whatever the stored setting is. Button, colour
    /// switcher and label are returned so that a controller can show the real state.
    /// </summary>
    private static (UiButton Button, CheckBoxColor Check, UiText Label) Toggle(string name, Transform parent, Vector2 position, string label, bool centred = false)
    {
        // The anchor doubles as the pivot below: a centred switch is placed by its middle, which
        // the pause column relies on, any other by its top left corner.
        var anchor = centred ? UiParts.Centre : UiParts.TopLeft;
        var size = centred ? UiTunables.ToggleSize : new Vector2(UiTunables.CornerToggleWidth, UiTunables.ToggleSize.Y);
        var r = Rect(name, parent, anchor, anchor, position, size, anchor);
        var image = r.GameObject.AddComponent<UiImage>(i => { i.Color = UiTunables.ToggleOn; i.CornerRadius = size.Y / 2f; });
        var button = r.GameObject.AddComponent<UiButton>();
        r.GameObject.AddComponent<UiButtonFeedback>();
        // Works on the image that is the switch's own background, so changing state recolours the
        // whole pill.
        var check = r.GameObject.AddComponent<CheckBoxColor>(c => { c.image = image; c.inableSpt = UiTunables.ToggleOn; c.disableSpt = UiTunables.ToggleOff; });
        var text = Text("Label", r.Transform, label, UiTunables.ToggleFontSize);
        return (button, check, text);
    }

    /// <summary>A white gear: eight teeth round a ring with a hole in the middle.</summary>
    public static Texture2D GearSprite(int size)
    {
        // One entry per pixel, row by row, so pixel (x, y) is at y * size + x.
        var px = new Color32[size * size];
        // The middle lies between pixels when the size is even: for 128 it is 63.5, which keeps
        // the shape symmetrical. The size has to be above 1, since c is a divisor below.
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                // Distance as a share of the half width: 1 at the middle of an edge and about 1.41
                // in the corners, which therefore always stay clear.
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                float a = MathF.Atan2(dy, dx);
                // Teeth: the outer radius steps up on eight flat-topped bumps.
                float tooth = MathF.Cos(a * 8f) > 0.35f ? 1f : 0.78f;
                // The cosine repeats every 45 degrees and is above 0.35 for about 17 of them,
                // which is the width of a tooth. At r = 0.9 a pixel is white on a tooth and clear
                // between two; below 0.32 it is in the hole.
                bool solid = r <= tooth && r >= 0.32f;
                px[y * size + x] = solid ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0);
            }
        return new Texture2D(size, size, px) { Name = "gear", Repeat = false };
    }

    /// <summary>A cut diamond: a rhombus with a lighter upper facet and a thin dark rim.</summary>
    public static Texture2D DiamondSprite(int size)
    {
        // Same row order as in the gear. Each pixel gets a distance d from the middle, and d
        // together with its position picks the colour.
        var px = new Color32[size * size];
        var light = UiTunables.DiamondLight;
        var mid = UiTunables.DiamondMid;
        var dark = UiTunables.DiamondDark;
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Only dx is made absolute. The sign of dy is kept because the two halves differ
                // in height and shading.
                float dx = MathF.Abs(x - c) / c, dy = (y - c) / c;
                // Wider than tall near the top: a gem outline.
                float d = dx + MathF.Abs(dy) * (dy > 0 ? 1.35f : 1f);
                // Above the middle the factor 1.35 ends the shape early, at dy = 1 / 1.35, about
                // 0.74, while below it reaches dy = -1. At dx = 0 and dy = 0.5, d is 0.675,
                // inside; at dy = 0.76 it is 1.026, clear.
                if (d > 1f) { px[y * size + x] = new Color32(0, 0, 0, 0); continue; }
                // The tests run in order, so the rim wins over the facets. Next comes the light
                // upper facet, and what remains is split at the middle, its right side taken 35
                // percent towards the dark colour to look shaded.
                Color col = d > 0.9f ? dark : dy > 0.2f ? light : (x < c ? mid : Color.Lerp(mid, dark, 0.35f));
                px[y * size + x] = Color32.FromColor(col);
            }
        return new Texture2D(size, size, px) { Name = "diamond", Repeat = false };
    }
}
