/*
 * Builds the UI that the presentation tests drive, and simulates clicks on it. Build creates the
 * canvas, the three layers and the flash first, then the GameUi that refers to them, then the
 * optional manager and audio objects, and finally runs one frame. The parts are kept in fields, so
 * a test can reach them without searching the scene. Layer, Label and Button make the pieces, and
 * Click sends pointer input through the world, so a press takes the same route as real input.
 */
using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Presentation;

/// <summary>A small game UI: play, win and lose layers, a hint, labels, a bar and a black flash of a known length.</summary>
internal sealed class UiFixture
{
    /// <summary>
    /// Tests derive their waits from this value, so changing it moves the midpoint and the guard
    /// times along with it.
    /// </summary>
    public const float FlashLength = 0.8f;

    public GameUi Ui = null!;
    public UiPlay Play = null!;
    public UiWin Win = null!;
    public UiLose Lose = null!;
    public UiImage FlashImage = null!;
    public GameManager? Manager;
    public AudioManager? Audio;

    /// <summary>
    /// Manager and Audio stay null unless asked for, so a test that passes false must not touch
    /// them.
    /// </summary>
    public static UiFixture Build(TestWorld t, bool withGameManager, bool withAudio = false)
    {
        var f = new UiFixture();
        using (t.World.Construct())
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();

            var play = Layer("Play", canvas.Transform);
            var hint = new GameObject("Hint", play.Transform);
            var bar = new GameObject("Bar", play.Transform);
            // The rectangle comes before the BarUI because the bar sets its width on it; the
            // height of 20 is fixed here.
            bar.AddComponent<UiRect>(r => r.SizeDelta = new Vector2(0f, 20f));
            var barUi = bar.AddComponent<BarUI>();
            barUi.SetWidths(0f, 300f);
            var sound = Button("Sound", play.Transform, new Vector2(100f, 650f));
            // This button and the one for sound overlap between y = 610 and y = 640, but the
            // centres at 600 and 650 each lie in one of them, so a click on a centre is
            // unambiguous.
            var vibration = Button("Vibration", play.Transform, new Vector2(100f, 600f));
            f.Play = play.AddComponent<UiPlay>(p =>
            {
                p.txt_currentLevelTMP = Label("Current", play.Transform);
                p.txt_nextLevelTMP = Label("Next", play.Transform);
                p.txt_diamondCount = Label("Diamonds", play.Transform);
                p.progressionLevel = barUi;
                p.slideToPlay = hint;
                p.soundButton = sound;
                p.vibrationButton = vibration;
            });

            var win = Layer("Win", canvas.Transform);
            var next = Button("Next", win.Transform, new Vector2(640f, 200f));
            f.Win = win.AddComponent<UiWin>(w => w.nextButton = next);
            // The win and lose layers start closed. Their main buttons share one screen position,
            // so which of them a click reaches depends on the layer that is open.
            win.SetActive(false);

            var lose = Layer("Lose", canvas.Transform);
            var replay = Button("Replay", lose.Transform, new Vector2(640f, 200f));
            f.Lose = lose.AddComponent<UiLose>(l => l.replayButton = replay);
            lose.SetActive(false);

            var flash = new GameObject("Flash", canvas.Transform);
            flash.AddComponent<UiRect>().Fill();
            // The flash image starts fully transparent, and the clip animates its alpha.
            f.FlashImage = flash.AddComponent<UiImage>(i => i.Color = new Color(0f, 0f, 0f, 0f));
            var anim = flash.AddComponent<UiAnimation>(a => { a.clip = UiAlphaClip.Flash("Flash", FlashLength); a.target = f.FlashImage; });

            // Added after the layers and the animation, because its references are filled from
            // them.
            f.Ui = canvas.AddComponent<GameUi>(g =>
            {
                g.uiPlay = f.Play;
                g.uiWin = f.Win;
                g.uiLose = f.Lose;
                g._animationBlackFlashT = anim;
            });

            if (withGameManager)
            {
                var gm = new GameObject("GameManager");
                f.Manager = gm.AddComponent<GameManager>(m => m.gameUi = f.Ui);
            }
            if (withAudio)
            {
                var am = new GameObject("Audio");
                f.Audio = am.AddComponent<AudioManager>();
            }
        }
        // The first frame runs after the Construct scope has closed, so a test receives a UI that
        // has already been through one step.
        t.Step();
        return f;
    }

    private static GameObject Layer(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>().Fill();
        return go;
    }

    private static UiText Label(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<UiRect>();
        return go.AddComponent<UiText>();
    }

    /// <summary>A 200 x 80 button centred on a screen point (the canvas is at scale 1 for a 1280 x 720 screen).</summary>
    private static UiButton Button(string name, Transform parent, Vector2 centre)
    {
        var go = new GameObject(name, parent);
        // With both anchors at zero the position is measured from the canvas corner. A centre of
        // (640, 200) thus gives a button from 540 to 740 across and 160 to 240 up.
        go.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.AnchoredPosition = centre;
            r.SizeDelta = new Vector2(200f, 80f);
        });
        go.AddComponent<UiImage>();
        return go.AddComponent<UiButton>();
    }

    /// <summary>Presses and releases the pointer on a button, as a mouse click or a tap.</summary>
    public static void Click(TestWorld t, UiButton button)
    {
        var (min, size) = button.GetComponent<UiRect>()!.ScreenRect;
        var centre = min + size / 2f;
        t.World.Input.SetPointer(centre, true);
        // The press and the release need a frame each; set within a single frame, the second state
        // would overwrite the first before the UI had read it.
        t.Step();
        t.World.Input.SetPointer(centre, false);
        t.Step();
    }
}
