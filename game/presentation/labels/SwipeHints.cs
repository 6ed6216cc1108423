using System.Numerics;
using FourSides.Engine;

/// <summary>
/// Which swipe reaches which choice of the next group, at a glance: each gate or wall of the nearest group ahead
/// (a gate group, or a wall group of three or four) shows, between it and the track's axis, a small arrow
/// pointing the way to swipe on the screen to reach it from the face the leader is on now, with the key that does
/// the same at its tail. The choice on the leader's own face, hidden behind the crowd, shows "STAY" instead, and its
/// number is drawn again in its place over the crowd. The directions are those the touch surface reads swipes by (<see cref="SwipeView"/>),
/// so what an arrow shows is what the swipe does.
/// </summary>
public class SwipeHints : Component
{
    public const string StayText = "STAY";
    private static readonly string[] KeyNames = { "S", "D", "W", "A" };
    private static readonly Vector2[] KeyDirections = { new(0f, -1f), new(1f, 0f), new(0f, 1f), new(-1f, 0f) };
    private const string ArrowText = "\u2192";

    public StickmanLeader? leader;
    public SwipeView? view;
    /// <summary>A group farther ahead than this shows no hints.</summary>
    public float reach = 60f;
    /// <summary>A group this close ahead (or passed) shows none: the choice is made.</summary>
    public float closest = 2f;
    /// <summary>Height of the arrows and the "STAY" mark off their choice's face (a gate is 2.8 tall).</summary>
    public float arrowHeight = 3.2f;
    public float arrowSize = 1.1f;
    public float keySize = 0.6f;
    public float staySize = 0.7f;
    /// <summary>The least height on the screen, in pixels at a 720-pixel-high screen, of a line of each text, so a far group's hints still read.</summary>
    public float arrowPixels = 36f, keyPixels = 22f, stayPixels = 20f;
    public Color arrowColour = Color.White;
    public Color stayColour = new(0.12f, 0.14f, 0.2f, 0.92f);

    private readonly TextLabel3D?[] _marks = new TextLabel3D?[TubeFace.Count];
    private readonly TextLabel3D?[] _captions = new TextLabel3D?[TubeFace.Count];
    private readonly Transform?[] _choices = new Transform?[TubeFace.Count];
    private readonly TextLabel3D?[] _numbers = new TextLabel3D?[TubeFace.Count];
    private MultXSysytem? _group;

    /// <summary>The group the hints were shown for in the last frame (none: no hints).</summary>
    public MultXSysytem? group => _group;

    /// <summary>The mark shown for the choice on <paramref name="face"/> (an arrow, or "STAY"), if one shows.</summary>
    public TextLabel3D? MarkOn(TubeFace face) => _marks[face.Index] is { } m && m.GameObject.ActiveSelf ? m : null;

    /// <summary>The caption beside the mark on <paramref name="face"/> (a key, or the stay choice's number), if one shows.</summary>
    public TextLabel3D? CaptionOn(TubeFace face) => _captions[face.Index] is { } c && c.GameObject.ActiveSelf ? c : null;

    protected override void Awake()
    {
        for (int i = 0; i < TubeFace.Count; i++)
        {
            var mark = new GameObject("Swipe hint " + i, Transform);
            _marks[i] = mark.AddComponent<TextLabel3D>(t => { t.Size = arrowSize; t.Color = arrowColour; t.OutlineColor = new Color(0f, 0f, 0f, 0.85f); });
            mark.SetActive(false);
            var caption = new GameObject("Swipe hint key " + i, Transform);
            _captions[i] = caption.AddComponent<TextLabel3D>(t => { t.Size = keySize; t.Color = arrowColour; t.OutlineColor = new Color(0f, 0f, 0f, 0.85f); });
            caption.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        var l = leader;
        var v = view;
        var rig = l?.Transform.Parent;
        _group = null;
        if (l == null || v == null || rig == null || !l.GameObject.ActiveInHierarchy)
        {
            HideAll();
            if (v != null) v.ahead = 0f;
            return;
        }
        var origin = l.Transform.Position;
        var forward = rig.Forward;
        MultXSysytem? best = null;
        float bestAhead = float.MaxValue;
        var camera = Camera.Main;
        var ct = camera?.Transform;
        // Anything numbered between the camera and the group hides part of it: the group's own-face number is then
        // not drawn over everything, or it would show through a nearer panel.
        float cameraBehind = ct != null ? Vector3.Dot(origin - ct.Position, forward) : 0f;
        float nearestOther = float.MaxValue;
        foreach (var element in GameObject.World.Registry<MultXSysytem>())
        {
            if (!element.IsActiveAndEnabled) continue;
            float ahead = Vector3.Dot(element.Transform.Position - origin, forward);
            if (ahead > -cameraBehind && ahead < nearestOther && element.GameObject.ActiveInHierarchy) nearestOther = ahead;
            if (element is not (CloninBorder or WallObstacleX3 or WallObstacleX4)) continue;
            if (ahead < closest || ahead > reach || ahead >= bestAhead || !HasOpenChoice(element)) continue;
            best = element;
            bestAhead = ahead;
        }
        foreach (var enemy in GameObject.World.Registry<EnemyCrowd>())
        {
            if (!enemy.IsActiveAndEnabled) continue;
            float ahead = Vector3.Dot(enemy.Transform.Position - origin, forward);
            if (ahead > -cameraBehind && ahead < nearestOther) nearestOther = ahead;
        }
        if (best == null)
        {
            HideAll();
            v.ahead = 0f;
            return;
        }
        _group = best;
        v.ahead = bestAhead;
        Array.Clear(_choices);
        Array.Clear(_numbers);
        Collect(best, rig.Rotation);
        var own = TubeFace.Of(l.arrow);
        if (camera != null) _camera = camera;
        bool nothingNearer = nearestOther >= bestAhead - 0.5f;
        for (int i = 0; i < TubeFace.Count; i++)
        {
            var mark = _marks[i]!;
            var caption = _captions[i]!;
            var choice = _choices[i];
            var number = _numbers[i];
            if (choice == null || number == null || ct == null || number.Color.A <= 0.01f)
            {
                mark.GameObject.SetActive(false);
                caption.GameObject.SetActive(false);
                continue;
            }
            var face = TubeFace.FromIndex(i);
            float alpha = number.Color.A;
            if (face == own)
            {
                // The crowd hides this choice: its number is drawn again in its place over everything, with the
                // mark between it and the track's axis.
                var at = choice.Position + choice.Up * arrowHeight;
                float stay = Sized(at, staySize, stayPixels);
                Show(mark, StayText, at, ct.Rotation, stay, alpha, background: true);
                var nt = number.Transform;
                Show(caption, number.Text, nt.Position, nt.Rotation, number.Size, alpha, background: false);
                caption.Color = number.Color;
                mark.OnTop = caption.OnTop = nothingNearer;
                continue;
            }
            var direction = v.DirectionOf(face);
            // The arrow glyph points along its label's right: turn the label so its right lies along the direction.
            var right = ct.Right * direction.X + ct.Up * direction.Y;
            var up = ct.Right * -direction.Y + ct.Up * direction.X;
            var position = choice.Position + choice.Up * arrowHeight;
            float arrow = Sized(position, arrowSize, arrowPixels);
            Show(mark, ArrowText, position, MathX.LookRotation(ct.Forward, up), arrow, alpha, background: false);
            mark.OnTop = false;
            string? key = KeyFor(v, face);
            if (key == null) caption.GameObject.SetActive(false);
            else
            {
                float keyAt = Sized(position, keySize, keyPixels);
                // At the arrow's tail, toward the middle of the group, clear of the choice's own number.
                Show(caption, key, position - right * (arrow * 0.45f + keyAt * 0.5f), ct.Rotation, keyAt, alpha, background: false);
                caption.OnTop = false;
            }
        }
    }

    private Camera? _camera;

    /// <summary><paramref name="size"/>, or more where that would be less than <paramref name="pixels"/> high on the screen at <paramref name="at"/>.</summary>
    private float Sized(Vector3 at, float size, float pixels)
    {
        var camera = _camera;
        if (camera == null) return size;
        var ct = camera.Transform;
        float depth = Vector3.Dot(at - ct.Position, ct.Forward);
        if (depth <= 0f) return size;
        float perPixel = 2f * depth * MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad) / 720f;
        return MathF.Max(size, pixels * perPixel);
    }

    private void Show(TextLabel3D label, string text, Vector3 position, Quaternion rotation, float size, float alpha, bool background)
    {
        if (!label.GameObject.ActiveSelf) label.GameObject.SetActive(true);
        if (!ReferenceEquals(label.Text, text)) label.Text = text;
        label.Size = size;
        var t = label.Transform;
        t.Position = position;
        t.Rotation = rotation;
        var c = (background ? Color.White : arrowColour).WithAlpha(alpha);
        if (label.Color != c) label.Color = c;
        var b = background ? stayColour.WithAlpha(stayColour.A * alpha) : new Color(0f, 0f, 0f, 0f);
        if (label.Background != b) label.Background = b;
    }

    /// <summary>The key whose screen direction reaches <paramref name="face"/>, if one does.</summary>
    private static string? KeyFor(SwipeView view, TubeFace face)
    {
        for (int k = 0; k < KeyDirections.Length; k++)
            if (view.SideOf(KeyDirections[k]) == face.Arrow) return KeyNames[k];
        return null;
    }

    private void HideAll()
    {
        for (int i = 0; i < TubeFace.Count; i++)
        {
            if (_marks[i] is { } m && m.GameObject.ActiveSelf) m.GameObject.SetActive(false);
            if (_captions[i] is { } c && c.GameObject.ActiveSelf) c.GameObject.SetActive(false);
        }
    }

    private static bool HasOpenChoice(MultXSysytem element)
    {
        switch (element)
        {
            case CloninBorder g:
                return Open(g.multXType1) || Open(g.multXType2) || Open(g.multXType3) || Open(g.multXType4);
            case WallObstacleX3 w3:
                return Open(w3.wallObstacle1) || Open(w3.wallObstacle2) || Open(w3.wallObstacle3);
            case WallObstacleX4 w4:
                return Open(w4.wallObstacle1) || Open(w4.wallObstacle2) || Open(w4.wallObstacle3) || Open(w4.wallObstacle4);
        }
        return false;
    }

    private static bool Open(MultXTypeValue? gate) => gate != null && !gate.used && gate.txtMultX != null && gate.txtMultX.IsActiveAndEnabled;
    private static bool Open(WallObstacleObj? wall) => wall != null && wall.GameObject.ActiveInHierarchy && wall.numTMP != null && wall.numTMP.IsActiveAndEnabled;

    private void Collect(MultXSysytem element, Quaternion frame)
    {
        switch (element)
        {
            case CloninBorder g:
                Gate(g.multXType1, frame); Gate(g.multXType2, frame); Gate(g.multXType3, frame); Gate(g.multXType4, frame);
                break;
            case WallObstacleX3 w3:
                Wall(w3.wallObstacle1, frame); Wall(w3.wallObstacle2, frame); Wall(w3.wallObstacle3, frame);
                break;
            case WallObstacleX4 w4:
                Wall(w4.wallObstacle1, frame); Wall(w4.wallObstacle2, frame); Wall(w4.wallObstacle3, frame); Wall(w4.wallObstacle4, frame);
                break;
        }
    }

    private void Gate(MultXTypeValue? gate, Quaternion frame)
    {
        if (!Open(gate)) return;
        Place(gate!.Transform, gate.txtMultX!, frame);
    }

    private void Wall(WallObstacleObj? wall, Quaternion frame)
    {
        if (!Open(wall)) return;
        // The wall's own object sits in the middle of its block; its face's object is its parent.
        Place(wall!.Transform.Parent ?? wall.Transform, wall.numTMP!, frame);
    }

    private void Place(Transform choice, TextLabel3D number, Quaternion frame)
    {
        var up = choice.Up;
        var inFrame = new Vector3(Vector3.Dot(up, MathX.Rotate(frame, Vector3.UnitX)), Vector3.Dot(up, MathX.Rotate(frame, Vector3.UnitY)), 0f);
        int i = TubeFace.Facing(inFrame).Index;
        _choices[i] = choice;
        _numbers[i] = number;
    }
}
