using System.Numerics;
using FourSides.Engine;
using FourSides.Scenes.Level.Content;

namespace FourSides.Scenes.Ui;

/// <summary>
/// Teaches the swipe on the first level: over the leader a hand sweeps, again and again, toward the side of the best
/// offer of the next group, with "SWIPE" beside it, for the first two groups of the run whose best offer is on
/// another side (a group whose best gate is on the leader's own side needs no swipe). It goes for good after
/// the player's first swipe (a saved preference, so it comes back only with a fresh data folder).
/// </summary>
public sealed class TutorialHand : Component
{
    /// <summary>The saved preference set (to 1) once the player has swiped.</summary>
    public const string DonePreference = "tutorial_swipe";
    /// <summary>The level the hand teaches on.</summary>
    public const int Level = 1;
    /// <summary>Groups of the run the hand shows the way through.</summary>
    public const int Groups = 2;
    /// <summary>Seconds of one sweep of the hand, from its start to its start again.</summary>
    public const float Cycle = 1.1f;
    /// <summary>Canvas units the hand travels in a sweep, and where its sweep starts above the leader.</summary>
    public const float Travel = 150f;
    public const float Lift = 120f;
    /// <summary>How far ahead of the leader a group is shown the way to, in world units.</summary>
    public const float Reach = 45f;

    public StickmanLeader? Leader;
    public Crowd? Crowd;
    public Canvas? Canvas;
    public UiRect? Hand;
    public UiImage? HandImage;
    public UiRect? Word;
    public UiText? WordText;

    private TouchPad? _touchPad;
    private readonly TrackLookahead _lookahead = new() { Range = Reach, WallRange = Reach, ReadExtras = false };
    private Component? _first, _second;
    private bool _done, _groupsDone;
    private Arrow _lastArrow;
    private bool _wasRunning;
    private float _clock;

    /// <summary>Whether the hand is on screen this frame, and the side it shows the way to.</summary>
    public bool Showing { get; private set; }
    public Arrow ShowingSide { get; private set; }

    protected override void Start()
    {
        _done = GameObject.World.Services.Preferences.GetInt(DonePreference, 0) != 0;
        _touchPad = GameObject.World.FindObjectOfType<TouchPad>();
        Show(false, default, 0f);
    }

    protected override void Update()
    {
        var l = Leader;
        if (l == null || Crowd == null)
        {
            Show(false, default, 0f);
            return;
        }
        bool running = l.starMove;
        if (!running && _wasRunning)
        {
            // A new try of the level: the first two groups again.
            _first = _second = null;
            _groupsDone = false;
        }
        if (running && !_done && l.arrow != _lastArrow)
        {
            _done = true;
            var prefs = GameObject.World.Services.Preferences;
            prefs.SetInt(DonePreference, 1);
        }
        _wasRunning = running;
        _lastArrow = l.arrow;

        if (_done || GameManager.instant == null || GameManager.Level != Level || !GameManager.instant.gameStart)
        {
            Show(false, default, 0f);
            return;
        }
        var side = _lookahead.BestSide(l, Crowd);
        var group = _lookahead.Element;
        // The first two groups whose best offer is on another side than the leader's are the ones it teaches on.
        if (group != null && side != null && side != l.arrow && !_groupsDone)
        {
            if (_first == null) _first = group;
            else if (group != _first && _second == null) _second = group;
            else if (group != _first && group != _second) _groupsDone = true;
        }
        if (side == null || _groupsDone || side == l.arrow)
        {
            _clock = 0f;
            Show(false, default, 0f);
            return;
        }
        _clock += Time.deltaTime;
        Show(true, side.Value, _clock);
    }

    private void Show(bool on, Arrow side, float clock)
    {
        Showing = on;
        ShowingSide = side;
        if (Hand != null) Hand.GameObject.SetActive(on);
        if (Word != null) Word.GameObject.SetActive(on);
        if (!on || Hand == null || HandImage == null || Leader == null) return;
        var camera = Camera.Main;
        if (camera == null) return;
        float scale = Canvas?.ScaleFactor ?? 1f;
        var s = camera.WorldToScreenPoint(Leader.Transform.Position + Leader.Transform.Up * 1.2f);
        if (s.Z <= 0f) return;
        var start = new Vector2(s.X, s.Y) / scale + new Vector2(0f, Lift);
        // The way the touch pad reads a swipe to that side (where the face lies on the screen).
        var view = _touchPad?.view;
        var dir = view != null ? view.DirectionOf(TubeFace.Of(side)) : TouchPad.ScreenDirection(side);
        if (dir.LengthSquared() > 1e-6f) dir = Vector2.Normalize(dir);
        // A sweep: the hand eases out along the swipe, fading in at the start and out at the end.
        float p = (clock % Cycle) / Cycle;
        float move = p < 0.75f ? Ease(p / 0.75f) : 1f;
        float alpha = p < 0.12f ? p / 0.12f : p < 0.7f ? 1f : MathF.Max(0f, 1f - (p - 0.7f) / 0.3f);
        Hand.AnchoredPosition = start + dir * (Travel * move);
        HandImage.Color = new Color(1f, 1f, 1f, alpha);
        if (Word != null)
        {
            // Beside the sweep's start, on the side away from the swipe (to the left of an upward or downward one),
            // clear of the leader and its count.
            var beside = MathF.Abs(dir.X) > 0.5f ? new Vector2(-dir.X * 150f, 20f) : new Vector2(-170f, 0f);
            Word.AnchoredPosition = start + beside;
        }
    }

    private static float Ease(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>Adds the hand and its word on a canvas of their own, above the game's layers and below the pause layer.</summary>
    public static TutorialHand Build(StickmanLeader leader, Crowd crowd)
    {
        var canvasObject = new GameObject("TutorialCanvas");
        var canvas = canvasObject.AddComponent<Canvas>(c => { c.SortOrder = UiTunables.TutorialSortOrder; c.MinimumWidth = 720f; });
        var handRect = new GameObject("Hand", canvasObject.Transform).AddComponent<UiRect>(r =>
        {
            r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.Zero; r.Pivot = new Vector2(0.3f, 0.9f); r.SizeDelta = new Vector2(110f, 110f);
        });
        var image = handRect.GameObject.AddComponent<UiImage>(i => { i.Sprite = HandSprite(128); i.RaycastTarget = false; });
        var wordRect = new GameObject("Swipe", canvasObject.Transform).AddComponent<UiRect>(r =>
        {
            r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.Zero; r.SizeDelta = new Vector2(220f, 60f);
        });
        var text = wordRect.GameObject.AddComponent<UiText>(t => { t.Text = "SWIPE"; t.FontSize = 46f; t.Color = UiTunables.Title; });
        return canvasObject.AddComponent<TutorialHand>(h =>
        {
            h.Leader = leader; h.Crowd = crowd; h.Canvas = canvas;
            h.Hand = handRect; h.HandImage = image; h.Word = wordRect; h.WordText = text;
        });
    }

    /// <summary>A pointing hand, white with a dark rim: the palm, the index finger up, the thumb out to the left.</summary>
    public static Texture2D HandSprite(int size)
    {
        var px = new Color32[size * size];
        float k = size / 128f;
        var fill = Color.White;
        var rim = Color.FromHex(0x27314A);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x / k, y / k);
                float palm = RoundRect(p, new Vector2(64f, 40f), new Vector2(28f, 28f), 14f);
                float index = Capsule(p, new Vector2(58f, 62f), new Vector2(58f, 116f), 10f);
                float thumb = Capsule(p, new Vector2(40f, 46f), new Vector2(18f, 72f), 9f);
                float knuckles = MathF.Min(Capsule(p, new Vector2(74f, 62f), new Vector2(74f, 72f), 9f), Capsule(p, new Vector2(88f, 58f), new Vector2(88f, 66f), 8f));
                float d = MathF.Min(MathF.Min(palm, index), MathF.Min(thumb, knuckles)) * k;
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                var c = d < -4f * k ? fill : rim;
                px[y * size + x] = Color32.FromColor(new Color(c.R, c.G, c.B, a));
            }
        return new Texture2D(size, size, px) { Name = "tutorial hand", Repeat = false };
    }

    private static float RoundRect(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - radius;
    }
}
