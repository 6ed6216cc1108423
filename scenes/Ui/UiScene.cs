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
        LevelAudio.Build(world);
        var ui = GameUiBuilder.Build(world);
        if (gameManager != null)
        {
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

    public static AudioManager Build(World world)
    {
        var sounds = new List<Sound>(Sounds.Length);
        foreach (var (name, volume, pitch) in Sounds)
        {
            var clip = world.Services.Resources.LoadAudioClip("Sounds/" + name);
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
            m.sounds = sounds.ToArray();
        });
        var music = world.Services.Resources.LoadAudioClip("Sounds/Music");
        if (music == null) world.Services.Log.Warning("Sound: the music loop (Sounds/Music) is missing; the game plays without music.");
        new GameObject("Music").AddComponent<MusicPlayer>(p => { p.clip = music; p.volume = MusicVolume; });
        return manager;
    }
}

/// <summary>Lays out the play, win and lose layers and the black flash on two canvases.</summary>
public static class GameUiBuilder
{
    public const float FlashLength = 0.8f;
    public const float ProgressWidth = 340f;
    /// <summary>The play layer's bar is shorter, so that it stays in the top left corner clear of the track's numbers.</summary>
    public const float PlayProgressWidth = 200f;
    /// <summary>The pause button's diameter: small beside the level bar, still easy to hit.</summary>
    public const float GearSize = 56f;
    /// <summary>
    /// Canvas units the screen's width always holds: the play layer's gear, level bar and diamond counter need
    /// about 960 side by side, so a narrow or portrait window scales the layers down rather than overlap them.
    /// </summary>
    public const float MinimumCanvasWidth = 1000f;

    private static readonly Color Accent = Color.FromHex(0xFF9F1C);
    private static readonly Color NextLevelColor = Color.FromHex(0x3D5A80);
    private static readonly Color Shade = new(0f, 0f, 0f, 0.35f);
    private static readonly Color Good = Color.FromHex(0x2EC4B6);
    private static readonly Color Bad = Color.FromHex(0xE71D36);
    private static readonly Color ToggleOn = new(0.18f, 0.72f, 0.45f, 0.92f);
    private static readonly Color ToggleOff = new(0.42f, 0.42f, 0.45f, 0.92f);

    public static GameUi Build(World world)
    {
        var diamond = DiamondSprite(64);

        var canvasObject = new GameObject("GameCanvas");
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = 10; c.MinimumWidth = MinimumCanvasWidth; });
        var root = canvasObject.Transform;

        var uiPlay = BuildPlay(root, diamond, out var gearButton);
        var uiWin = BuildWin(root, diamond);
        var uiLose = BuildLose(root);
        var particles = ScoreParticlesUi.Build(root, uiPlay);

        // The flash sits on its own canvas above every other so that it hides the whole screen.
        var flashCanvas = new GameObject("FlashCanvas");
        flashCanvas.AddComponent<Canvas>(c => { c.SortOrder = 100; });
        var flashObject = Rect("BlackFlash", flashCanvas.Transform).Fill().GameObject;
        var flashImage = flashObject.AddComponent<UiImage>(i => { i.Color = new Color(0f, 0f, 0f, 0f); });
        var flash = flashObject.AddComponent<UiAnimation>(a =>
        {
            a.clip = UiAlphaClip.Flash("BlackFlash", FlashLength);
            a.target = flashImage;
        });

        var pause = BuildPause(world, gearButton);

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

    private static UiPlay BuildPlay(Transform canvas, Texture2D diamond, out UiButton gearButton)
    {
        var layer = Rect("UiPlay", canvas).Fill().GameObject;

        // Level bar: current level, progress through the current path, next level. In the top left corner beside
        // the gear, over the sky and the tube's side: in the middle of the top it covered the far groups' ceiling
        // numbers and the finish multipliers, which the view shows there, and at the bottom the near ones.
        var bar = Rect("LevelBar", layer.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f + GearSize + 16f, -20f), new Vector2(PlayProgressWidth + 150f, 64f), new Vector2(0f, 1f));
        var current = Circle("CurrentLevel", bar.Transform, new Vector2(0f, 0.5f), new Vector2(32f, 0f), 64f, Accent);
        var currentText = Text("Text", current.Transform, "1", 32f);
        var next = Circle("NextLevel", bar.Transform, new Vector2(1f, 0.5f), new Vector2(-32f, 0f), 64f, NextLevelColor);
        var nextText = Text("Text", next.Transform, "2", 32f);
        var back = Rect("ProgressBack", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PlayProgressWidth, 20f));
        back.GameObject.AddComponent<UiImage>(i => { i.Color = Shade; i.CornerRadius = 10f; i.RaycastTarget = false; });
        var fill = Rect("ProgressFill", back.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 20f), new Vector2(0f, 0.5f));
        fill.GameObject.AddComponent<UiImage>(i => { i.Color = Accent; i.CornerRadius = 10f; i.RaycastTarget = false; });
        var progress = fill.GameObject.AddComponent<BarUI>();
        progress.SetWidths(0f, PlayProgressWidth);
        // Under the bar, one pip per path of the level, the current one lit: how far the whole level is.
        var pips = Rect("PathPips", layer.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f + GearSize + 16f + 70f, -94f), new Vector2(PlayProgressWidth, 20f), new Vector2(0f, 1f));
        pips.GameObject.AddComponent<PathPips>();

        // Diamond count, top right.
        var gems = Rect("Diamonds", layer.Transform, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-24f, -26f), new Vector2(190f, 56f), new Vector2(1f, 1f));
        gems.GameObject.AddComponent<UiImage>(i => { i.Color = Shade; i.CornerRadius = 28f; i.RaycastTarget = false; });
        var icon = Rect("Icon", gems.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(44f, 44f));
        icon.GameObject.AddComponent<UiImage>(i => { i.Sprite = diamond; i.RaycastTarget = false; });
        var gemText = Text("Count", gems.Transform, "0", 34f, TextAlign.Right);
        var gemRect = gemText.GetComponent<UiRect>()!;
        gemRect.AnchorMin = new Vector2(0f, 0f); gemRect.AnchorMax = new Vector2(1f, 1f);
        gemRect.SizeDelta = new Vector2(-80f, 0f); gemRect.AnchoredPosition = new Vector2(18f, 0f);

        // The hint shown until the run starts.
        var hint = Rect("SlideToPlay", layer.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(760f, 120f));
        var levelTitle = Text("Level", hint.Transform, "LEVEL 1", 34f);
        Place(levelTitle, new Vector2(0f, 86f), new Vector2(760f, 44f));
        levelTitle.Color = Color.FromHex(0xFFD166);
        levelTitle.GameObject.AddComponent<LevelTitle>();
        var title = Text("Title", hint.Transform, "SWIPE TO PLAY", 54f);
        Place(title, new Vector2(0f, 22f), new Vector2(760f, 64f));
        var sub = Text("Help", hint.Transform, "tap or press Space to start, swipe or use the arrow keys to change sides", 22f);
        sub.Color = new Color(1f, 1f, 1f, 0.9f);
        Place(sub, new Vector2(0f, -30f), new Vector2(1000f, 32f));
        hint.GameObject.AddComponent<UiPulse>();

        // The gear, top left: opens the pause layer with the sound switches and quit.
        var gear = Rect("PauseButton", layer.Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -22f), new Vector2(GearSize, GearSize), new Vector2(0f, 1f));
        gear.GameObject.AddComponent<UiImage>(i => { i.Color = Shade; i.CornerRadius = GearSize / 2f; });
        var gearIcon = Rect("Icon", gear.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(GearSize * 0.68f, GearSize * 0.68f));
        gearIcon.GameObject.AddComponent<UiImage>(i => { i.Sprite = GearSprite(64); i.RaycastTarget = false; });
        gearButton = gear.GameObject.AddComponent<UiButton>();
        gear.GameObject.AddComponent<UiButtonFeedback>();

        // The top bar's parts fade while a track number passes under them.
        layer.AddComponent<HudDodge>(d => d.parts = new List<UiRect> { bar, pips, gems, gear });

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
        var canvasObject = new GameObject("PauseCanvas");
        canvasObject.AddComponent<Canvas>(c => { c.SortOrder = 50; c.MinimumWidth = MinimumCanvasWidth; });
        var layer = Rect("UiPause", canvasObject.Transform).Fill().GameObject;
        layer.AddComponent<UiImage>(i => { i.Color = new Color(0.02f, 0.04f, 0.10f, 0.72f); });
        var title = Text("Title", layer.Transform, "PAUSED", 64f);
        title.Color = Color.FromHex(0xFFD166);
        Place(title, new Vector2(0f, 250f), new Vector2(600f, 80f));

        // A column from the top down: each entry takes its height and a gap.
        float y = 160f;
        var (resume, _) = Button("ResumeButton", layer.Transform, new Vector2(0f, y), new Vector2(320f, 84f), Good, "RESUME");
        y -= 84f / 2f + 12f + 32f;
        var (restart, _) = Button("RestartButton", layer.Transform, new Vector2(0f, y), new Vector2(320f, 64f), NextLevelColor, "RESTART");
        y -= 32f + 16f + 22f;
        var (musicButton, musicCheck, musicText) = Toggle("MusicToggle", layer.Transform, new Vector2(0f, y), "MUSIC ON", centred: true);
        y -= 44f + 16f;
        var (effectsButton, effectsCheck, effectsText) = Toggle("EffectsToggle", layer.Transform, new Vector2(0f, y), "EFFECTS ON", centred: true);
        y -= 44f + 16f;
        // Only a device that can vibrate offers the switch.
        UiButton? vibButton = null; CheckBoxColor? vibCheck = null; UiText? vibText = null;
        if (world.Services.Get<IHaptics>()?.IsMobile ?? false)
        {
            (vibButton, vibCheck, vibText) = Toggle("VibrationToggle", layer.Transform, new Vector2(0f, y), "VIBRATION ON", centred: true);
            y -= 44f + 16f;
        }
        var (shareButton, shareCheck, shareText) = Toggle("ShareToggle", layer.Transform, new Vector2(0f, y), Zelvo.GameEventProto.UsageDataSharing.Label + " ON", centred: true);
        y -= 44f + 16f;
        y -= 22f + 42f - 44f / 2f;
        var (quit, _) = Button("QuitButton", layer.Transform, new Vector2(0f, y), new Vector2(320f, 84f), Bad, "QUIT");
        y -= 42f + 28f;
        var help = Text("Help", layer.Transform, "Esc or P resume, R restarts, Q quits", 22f);
        help.Color = new Color(1f, 1f, 1f, 0.75f);
        Place(help, new Vector2(0f, y), new Vector2(500f, 30f));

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
        return canvasObject.AddComponent<PauseMenu>(m => { m.uiPause = uiPause; m.openButton = openButton; });
    }

    private static UiWin BuildWin(Transform canvas, Texture2D diamond)
    {
        var layer = Rect("UiWin", canvas).Fill().GameObject;
        layer.AddComponent<UiImage>(i => { i.Color = new Color(0.02f, 0.05f, 0.12f, 0.6f); });
        var title = Text("Title", layer.Transform, "LEVEL COMPLETE", 72f);
        title.Color = Color.FromHex(0xFFD166);
        Place(title, new Vector2(0f, 170f), new Vector2(900f, 90f));
        var levelTitle = Text("Level", layer.Transform, "LEVEL 1", 36f);
        Place(levelTitle, new Vector2(0f, 238f), new Vector2(600f, 46f));
        levelTitle.GameObject.AddComponent<LevelTitle>();

        var score = Rect("Score", layer.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-60f, 30f), new Vector2(360f, 110f));
        score.GameObject.AddComponent<UiImage>(i => { i.Color = Shade; i.CornerRadius = 55f; i.RaycastTarget = false; });
        var icon = Rect("Icon", score.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(76f, 76f));
        icon.GameObject.AddComponent<UiImage>(i => { i.Sprite = diamond; i.RaycastTarget = false; });
        var scoreText = Text("Value", score.Transform, "0", 72f);
        Place(scoreText, new Vector2(40f, 0f), new Vector2(250f, 100f));
        var pop = score.GameObject.AddComponent<PunchScale>(p => { p.amount = 0.25f; p.duration = 0.3f; });
        score.GameObject.AddComponent<ScoreCountFeedback>(f => { f.scoreText = scoreText; f.pop = pop; });
        // The multiplier won, in a badge beside the counted diamonds.
        var badge = Circle("Multiplier", layer.Transform, new Vector2(0.5f, 0.5f), new Vector2(190f, 30f), 120f, Accent);
        var multiplierText = Text("Value", badge.Transform, "x2", 52f);
        var confettiRect = Rect("Confetti", layer.Transform).Fill();
        var confetti = confettiRect.GameObject.AddComponent<UiConfetti>();

        var (next, _) = Button("NextButton", layer.Transform, new Vector2(0f, -130f), new Vector2(320f, 96f), Good, "NEXT");
        var help = Text("Help", layer.Transform, "press Enter", 22f);
        help.Color = new Color(1f, 1f, 1f, 0.75f);
        Place(help, new Vector2(0f, -205f), new Vector2(400f, 30f));

        layer.SetActive(false);
        return layer.AddComponent<UiWin>(w => { w.nextButton = next; w.txt_score = scoreText; w.txt_multiplier = multiplierText; w.confetti = confetti; });
    }

    private static UiLose BuildLose(Transform canvas)
    {
        var layer = Rect("UiLose", canvas).Fill().GameObject;
        layer.AddComponent<UiImage>(i => { i.Color = new Color(0.15f, 0.02f, 0.04f, 0.6f); });
        var title = Text("Title", layer.Transform, "LEVEL FAILED", 72f);
        title.Color = Color.FromHex(0xFF6B6B);
        Place(title, new Vector2(0f, 170f), new Vector2(900f, 90f));
        // What stopped the crowd, and how far the level got with its bar.
        var cause = Text("Cause", layer.Transform, "", 34f);
        Place(cause, new Vector2(0f, 95f), new Vector2(900f, 46f));
        var progressText = Text("Progress", layer.Transform, "", 26f);
        progressText.Color = new Color(1f, 1f, 1f, 0.9f);
        Place(progressText, new Vector2(0f, 45f), new Vector2(700f, 34f));
        var back = Rect("ProgressBack", layer.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(ProgressWidth, 18f));
        back.GameObject.AddComponent<UiImage>(i => { i.Color = Shade; i.CornerRadius = 9f; i.RaycastTarget = false; });
        var fill = Rect("ProgressFill", back.Transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 18f), new Vector2(0f, 0.5f));
        fill.GameObject.AddComponent<UiImage>(i => { i.Color = Color.FromHex(0xFF6B6B); i.CornerRadius = 9f; i.RaycastTarget = false; });
        var bar = fill.GameObject.AddComponent<BarUI>();
        bar.SetWidths(0f, ProgressWidth);
        var (replay, _) = Button("ReplayButton", layer.Transform, new Vector2(0f, -85f), new Vector2(320f, 96f), Bad, "REPLAY");
        var help = Text("Help", layer.Transform, "press Enter", 22f);
        help.Color = new Color(1f, 1f, 1f, 0.75f);
        Place(help, new Vector2(0f, -160f), new Vector2(400f, 30f));

        layer.SetActive(false);
        return layer.AddComponent<UiLose>(l => { l.replayButton = replay; l.txt_cause = cause; l.txt_progress = progressText; l.progressBar = bar; });
    }

    // ------------------------------------------------------------------ pieces

    private static UiRect Rect(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<UiRect>();
    }

    private static UiRect Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var r = Rect(name, parent);
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    private static void Place(UiText text, Vector2 position, Vector2 size)
    {
        var r = text.GetComponent<UiRect>()!;
        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0.5f);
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

    private static GameObject Circle(string name, Transform parent, Vector2 anchor, Vector2 position, float diameter, Color color)
    {
        var r = Rect(name, parent, anchor, anchor, position, new Vector2(diameter, diameter));
        r.GameObject.AddComponent<UiImage>(i => { i.Color = color; i.CornerRadius = diameter / 2f; i.RaycastTarget = false; });
        return r.GameObject;
    }

    private static (UiButton Button, UiText Label) Button(string name, Transform parent, Vector2 position, Vector2 size, Color color, string label)
    {
        var r = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        r.GameObject.AddComponent<UiImage>(i => { i.Color = color; i.CornerRadius = size.Y / 2f; });
        var button = r.GameObject.AddComponent<UiButton>();
        r.GameObject.AddComponent<UiButtonFeedback>();
        var text = Text("Label", r.Transform, label, 46f);
        return (button, text);
    }

    private static (UiButton Button, CheckBoxColor Check, UiText Label) Toggle(string name, Transform parent, Vector2 position, string label, bool centred = false)
    {
        var anchor = centred ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 1f);
        var r = Rect(name, parent, anchor, anchor, position, new Vector2(centred ? 320f : 220f, 44f), centred ? new Vector2(0.5f, 0.5f) : new Vector2(0f, 1f));
        var image = r.GameObject.AddComponent<UiImage>(i => { i.Color = ToggleOn; i.CornerRadius = 22f; });
        var button = r.GameObject.AddComponent<UiButton>();
        r.GameObject.AddComponent<UiButtonFeedback>();
        var check = r.GameObject.AddComponent<CheckBoxColor>(c => { c.image = image; c.inableSpt = ToggleOn; c.disableSpt = ToggleOff; });
        var text = Text("Label", r.Transform, label, 22f);
        return (button, check, text);
    }

    /// <summary>A white gear: eight teeth round a ring with a hole in the middle.</summary>
    public static Texture2D GearSprite(int size)
    {
        var px = new Color32[size * size];
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                float a = MathF.Atan2(dy, dx);
                // Teeth: the outer radius steps up on eight flat-topped bumps.
                float tooth = MathF.Cos(a * 8f) > 0.35f ? 1f : 0.78f;
                bool solid = r <= tooth && r >= 0.32f;
                px[y * size + x] = solid ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0);
            }
        return new Texture2D(size, size, px) { Name = "gear", Repeat = false };
    }

    /// <summary>A cut diamond: a rhombus with a lighter upper facet and a thin dark rim.</summary>
    public static Texture2D DiamondSprite(int size)
    {
        var px = new Color32[size * size];
        var light = Color.FromHex(0xA8F0FF);
        var mid = Color.FromHex(0x3CC8F0);
        var dark = Color.FromHex(0x1A7FB8);
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs(x - c) / c, dy = (y - c) / c;
                // Wider than tall near the top: a gem outline.
                float d = dx + MathF.Abs(dy) * (dy > 0 ? 1.35f : 1f);
                if (d > 1f) { px[y * size + x] = new Color32(0, 0, 0, 0); continue; }
                Color col = d > 0.9f ? dark : dy > 0.2f ? light : (x < c ? mid : Color.Lerp(mid, dark, 0.35f));
                px[y * size + x] = Color32.FromColor(col);
            }
        return new Texture2D(size, size, px) { Name = "diamond", Repeat = false };
    }
}
