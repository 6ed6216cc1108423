using System.Numerics;

namespace FourSides.Engine;

/// <summary>The root of a UI tree. Its size is the screen scaled so that its height is the reference height.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    /// <summary>Higher orders draw on top and take the pointer first.</summary>
    public int SortOrder { get; set; }
    public float ScaleFactor { get { var s = GameObject.World.ScreenSize; return ReferenceResolution.Y > 0 && s.Y > 0 ? s.Y / ReferenceResolution.Y : 1f; } }
    /// <summary>Canvas units across the screen.</summary>
    public Vector2 Size => GameObject.World.ScreenSize / ScaleFactor;
}

/// <summary>
/// A rectangle in canvas units (y up, origin bottom-left of the parent rectangle), placed by anchors, a
/// pivot, an anchored position and a size.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    /// <summary>Scale applied around the pivot (tweens use it).</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Stretches to fill the parent.</summary>
    public UiRect Fill() { AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; SizeDelta = Vector2.Zero; AnchoredPosition = Vector2.Zero; return this; }

    /// <summary>The rectangle in canvas units: position of the bottom-left corner and size.</summary>
    public (Vector2 Min, Vector2 Size) CanvasRect
    {
        get
        {
            Vector2 pMin, pSize;
            var parentRect = Transform.Parent?.GameObject.GetComponent<UiRect>();
            if (parentRect != null) (pMin, pSize) = parentRect.CanvasRect;
            else
            {
                var canvas = GetComponentInParent<Canvas>();
                pMin = Vector2.Zero; pSize = canvas?.Size ?? GameObject.World.ScreenSize;
            }
            var size = SizeDelta + (AnchorMax - AnchorMin) * pSize;
            var anchorRef = pMin + pSize * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
            var pivotPos = anchorRef + AnchoredPosition;
            var scaled = size * Scale;
            return (pivotPos - scaled * Pivot, scaled);
        }
    }

    /// <summary>The rectangle in screen pixels (origin bottom-left).</summary>
    public (Vector2 Min, Vector2 Size) ScreenRect
    {
        get
        {
            var (min, size) = CanvasRect;
            float k = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
            return (min * k, size * k);
        }
    }

    public Vector2 Size => CanvasRect.Size;

    public bool Contains(Vector2 screenPoint)
    {
        var (min, size) = ScreenRect;
        return screenPoint.X >= min.X && screenPoint.Y >= min.Y && screenPoint.X <= min.X + size.X && screenPoint.Y <= min.Y + size.Y;
    }
}

/// <summary>The base of UI elements that draw in a rectangle.</summary>
public abstract class UiGraphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether the element takes the pointer.</summary>
    public bool RaycastTarget { get; set; } = true;
    public UiRect? Rect => GetComponent<UiRect>();
}

public enum FillMethod { Horizontal, Vertical, Radial }

/// <summary>An image: a sprite (or a plain colour), tinted, filled from one side by <see cref="FillAmount"/>.</summary>
public sealed class UiImage : UiGraphic
{
    public Texture2D? Sprite { get; set; }
    public bool Filled { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>0..1, the visible part of a filled image.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    private float _fill = 1f;
    /// <summary>Corner radius in canvas units (0 for square corners).</summary>
    public float CornerRadius { get; set; }
}

public enum TextAlign { Center, Left, Right }

public sealed class UiText : UiGraphic
{
    public UiText() { RaycastTarget = false; }
    public string Text { get; set; } = "";
    /// <summary>Font size in canvas units.</summary>
    public float FontSize { get; set; } = 32f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Outline { get; set; } = true;
}

/// <summary>A button: a click is a press and a release inside it, or <see cref="Press"/> from code or keys.</summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private bool _pressed;
    public bool Interactable { get; set; } = true;
    public event Action? OnClick;
    public bool IsPressed => _pressed;

    public void OnPointerDown(PointerEventData e) { if (Interactable) _pressed = true; }

    public void OnPointerUp(PointerEventData e)
    {
        bool inside = GetComponent<UiRect>()?.Contains(e.Position) ?? false;
        bool was = _pressed; _pressed = false;
        if (was && inside && Interactable) Press();
    }

    /// <summary>Clicks the button.</summary>
    public void Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        OnClick?.Invoke();
    }
}

/// <summary>A one-line text field: focused by a press, typed into, ended with Enter.</summary>
public sealed class UiTextInput : Component, IPointerDownHandler
{
    public string Text { get; set; } = "";
    public string Placeholder { get; set; } = "";
    public bool Focused { get; set; }
    public int CharacterLimit { get; set; } = 256;
    public event Action<string>? OnEndEdit;
    public event Action<string>? OnValueChanged;

    public void OnPointerDown(PointerEventData e) => Focused = true;

    protected internal override void Update()
    {
        if (!Focused) return;
        var input = GameObject.World.Input;
        if (input.BackspacePressed && Text.Length > 0) { Text = Text[..^1]; OnValueChanged?.Invoke(Text); }
        if (input.TypedText.Length > 0 && Text.Length < CharacterLimit)
        {
            Text += input.TypedText[..Math.Min(input.TypedText.Length, CharacterLimit - Text.Length)];
            OnValueChanged?.Invoke(Text);
        }
        if (input.GetKeyDown(Key.Enter)) { Focused = false; OnEndEdit?.Invoke(Text); }
    }

    public void SetText(string text) { Text = text; OnValueChanged?.Invoke(Text); }
}

/// <summary>Immediate-mode labels drawn over everything for this frame only (diagnostics).</summary>
public sealed class OverlayLabels
{
    private readonly List<(Vector2 Pos, string Text, float Size, Color Color)> _labels = new();
    public IReadOnlyList<(Vector2 Pos, string Text, float Size, Color Color)> Labels => _labels;
    /// <summary>Draws text this frame at a screen position in pixels (origin top-left, as overlays usually are).</summary>
    public void Label(Vector2 topLeft, string text, float size = 20f, Color? color = null) => _labels.Add((topLeft, text, size, color ?? Color.White));
    internal void Clear() => _labels.Clear();
}

public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement in screen pixels since the last event.</summary>
    public Vector2 Delta { get; internal set; }
    public GameObject? PressTarget { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>Routes the pointer to the topmost UI element under it and keeps the overlay labels.</summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly World _world;
    private readonly PointerEventData _event = new();
    private readonly List<UiGraphic> _hits = new();
    private readonly List<Component> _handlers = new();
    private GameObject? _pressed;

    internal UiSystem(World world) { _world = world; }

    public OverlayLabels Overlay { get; } = new();
    public GameObject? PressedObject => _pressed;

    public void OnInput(World world)
    {
        Overlay.Clear();
        var input = world.Input;
        _event.Position = input.PointerPosition;
        if (input.PointerPressed)
        {
            _pressed = HitTest(input.PointerPosition);
            _event.PressPosition = input.PointerPosition;
            _event.Delta = Vector2.Zero;
            _event.PressTarget = _pressed;
            if (_pressed != null) Send<IPointerDownHandler>(_pressed, static (h, e) => h.OnPointerDown(e));
        }
        if (input.PointerHeld && _pressed != null && input.PointerDelta != Vector2.Zero)
        {
            _event.Delta = input.PointerDelta;
            Send<IDragHandler>(_pressed, static (h, e) => h.OnDrag(e));
        }
        if (input.PointerReleased && _pressed != null)
        {
            var p = _pressed; _pressed = null;
            _event.Delta = Vector2.Zero;
            Send<IPointerUpHandler>(p, static (h, e) => h.OnPointerUp(e));
        }
    }

    /// <summary>The topmost raycast target under a screen point (later siblings and higher canvases are on top).</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        _hits.Clear();
        foreach (var g in _world.Registry<UiGraphic>())
        {
            if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            var r = g.Rect;
            if (r != null && r.Contains(screen)) _hits.Add(g);
        }
        if (_hits.Count == 0) return null;
        UiGraphic best = _hits[0];
        for (int i = 1; i < _hits.Count; i++) if (DrawOrderCompare(_hits[i], best) > 0) best = _hits[i];
        return best.GameObject;
    }

    /// <summary>Compares draw order: positive when a draws after (on top of) b.</summary>
    public static int DrawOrderCompare(Component a, Component b)
    {
        int ca = a.GetComponentInParent<Canvas>()?.SortOrder ?? 0, cb = b.GetComponentInParent<Canvas>()?.SortOrder ?? 0;
        if (ca != cb) return ca.CompareTo(cb);
        return HierarchyOrder(a.Transform).CompareTo(HierarchyOrder(b.Transform));
    }

    private static long HierarchyOrder(Transform t)
    {
        // Depth-first position: parents before children, earlier siblings first.
        long order = 0; int depth = 0;
        Span<int> path = stackalloc int[16];
        for (var x = t; x != null && depth < 16; x = x.Parent) path[depth++] = x.GetSiblingIndex();
        for (int i = depth - 1; i >= 0; i--) order = order * 64 + Math.Min(path[i], 63) + 1;
        for (int i = depth; i < 10; i++) order *= 64;
        return order;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        // The nearest object up the hierarchy that handles the event receives it.
        for (var t = target.Transform; t != null; t = t.Parent)
        {
            _handlers.Clear();
            foreach (var c in t.GameObject.Components) if (c is T && c.IsActiveAndEnabled) _handlers.Add(c);
            if (_handlers.Count == 0) continue;
            foreach (var c in _handlers)
            {
                try { call((T)(object)c, _event); }
                catch (Exception e) { _world.LogException(c, e); }
            }
            return;
        }
    }
}
