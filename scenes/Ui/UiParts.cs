using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Ui;

/// <summary>
/// Small pieces for the screens that are laid out by hand (the loading screen, the demo screens): every
/// piece is placed by one anchor, a position from it and a size, in canvas units of a 1280x720 reference.
/// </summary>
public static class UiParts
{
    public static readonly Color Ink = Color.White;
    public static readonly Color Muted = new(1f, 1f, 1f, 0.7f);
    public static readonly Color Accent = Color.FromHex(0xFF9F1C);
    public static readonly Color Warning = Color.FromHex(0xFFB703);
    public static readonly Color Panel = new(0f, 0f, 0f, 0.28f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A canvas with a full-screen background of one colour.</summary>
    public static Transform Canvas(string name, Color background, int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        var back = new GameObject("Background", go.Transform);
        back.AddComponent<UiRect>().Fill();
        back.AddComponent<UiImage>(i => { i.Color = background; i.RaycastTarget = false; });
        return go.Transform;
    }

    public static UiRect Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = anchor;
            r.Pivot = pivot ?? anchor;
            r.AnchoredPosition = position;
            r.SizeDelta = size;
        });
    }

    public static UiImage Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0f)
    {
        var r = Rect(name, parent, anchor, position, size);
        return r.GameObject.AddComponent<UiImage>(i => { i.Color = color; i.CornerRadius = cornerRadius; i.RaycastTarget = false; });
    }

    public static UiText Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        TextAlign align = TextAlign.Center, Color? color = null)
    {
        var r = Rect(name, parent, anchor, position, size);
        return r.GameObject.AddComponent<UiText>(t =>
        {
            t.Text = text; t.FontSize = fontSize; t.Alignment = align; t.Color = color ?? Ink; t.RaycastTarget = false;
        });
    }

    /// <summary>A rounded button with a centred caption; it shrinks a little while held.</summary>
    public static UiButton Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string caption, float fontSize = 24f)
    {
        var r = Rect(name, parent, anchor, position, size);
        r.GameObject.AddComponent<UiImage>(i => { i.Color = color; i.CornerRadius = Math.Min(size.Y / 2f, 14f); });
        var button = r.GameObject.AddComponent<UiButton>();
        r.GameObject.AddComponent<UiButtonFeedback>();
        var label = new GameObject("Caption", r.Transform);
        label.AddComponent<UiRect>().Fill();
        label.AddComponent<UiText>(t => { t.Text = caption; t.FontSize = fontSize; t.Color = Ink; t.RaycastTarget = false; });
        return button;
    }

    /// <summary>A one-line text field on a light box (the box takes the press that focuses it).</summary>
    public static UiTextInput Input(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string placeholder = "")
    {
        var r = Rect(name, parent, anchor, position, size);
        r.GameObject.AddComponent<UiImage>(i => { i.Color = new Color(0.96f, 0.96f, 0.98f); i.CornerRadius = 8f; });
        return r.GameObject.AddComponent<UiTextInput>(t => t.Placeholder = placeholder);
    }
}

/// <summary>Keeps at most one of a screen's text fields focused: pressing one takes the focus from the others.</summary>
public sealed class SingleFocus : Component
{
    public UiTextInput[] Inputs = Array.Empty<UiTextInput>();
    private UiTextInput? _focused;

    protected override void Update()
    {
        foreach (var input in Inputs)
        {
            if (!input.Focused || input == _focused) continue;
            foreach (var other in Inputs) if (other != input) other.Focused = false;
            _focused = input;
            return;
        }
        if (_focused != null && !_focused.Focused) _focused = null;
    }
}
