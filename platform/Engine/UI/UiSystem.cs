using System.Numerics;

namespace FourSides.Engine;

/// <summary>Routes the pointer to the topmost UI element under it and keeps the overlay labels.</summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly World _world;
    private readonly PointerEventData _event = new();
    private readonly List<UiGraphic> _hits = new();
    private readonly List<Component> _handlers = new();
    private GameObject? _pressed;

    internal UiSystem(World world) { _world = world; }

    public int Order => SystemOrder.Ui;
    public OverlayLabels Overlay { get; } = new();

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
        return CompareHierarchy(a.Transform, b.Transform);
    }

    /// <summary>
    /// Depth-first order: parents before children, earlier siblings first, at any depth and sibling count.
    /// Each object's path is its sibling index at every level from the root down; the paths compare
    /// element by element, and a path that is the start of another comes first.
    /// </summary>
    private static int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        Span<int> pa = da <= 64 ? stackalloc int[64] : new int[da];
        Span<int> pb = db <= 64 ? stackalloc int[64] : new int[db];
        Path(a, pa[..da]);
        Path(b, pb[..db]);
        for (int i = 0, n = Math.Min(da, db); i < n; i++)
            if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
        return da.CompareTo(db);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var x = t; x != null; x = x.Parent) d++;
        return d;
    }

    private static void Path(Transform t, Span<int> into)
    {
        int i = into.Length;
        for (var x = t; x != null; x = x.Parent) into[--i] = x.GetSiblingIndex();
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
