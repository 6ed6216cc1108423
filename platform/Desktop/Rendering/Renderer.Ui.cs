/*
 * Draws the UI over the frame once the 3D scene is done. DrawUi turns off culling and depth
 * testing, collects the active canvases in sort order and walks each one's transform tree through
 * DrawNode, which hands images, texts and input fields to their own methods; overlay labels come
 * last, and the state is then restored. What is drawn later covers what came before, so the order
 * of the walk is the layering. ScreenBox relies on the screen height that DrawUi stores first.
 */
using System.Numerics;
using FourSides.Engine;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlGl = Raylib_cs.Rlgl;

namespace FourSides.Desktop;

public sealed partial class Renderer
{
    /// <summary>
    /// Reused every frame so that sorting allocates no new list; cleared after drawing so that it
    /// keeps no canvas alive in between.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    private float _screenH;

    private void DrawUi(World world)
    {
        _screenH = world.ScreenSize.Y;
        // raylib queues vertices and draws them with the state in force at the flush, so pending
        // geometry must go out before the state changes, and the UI's own before it is restored.
        RlGl.DrawRenderBatchActive();
        RlGl.DisableBackfaceCulling();
        RlGl.DisableDepthTest();

        // Canvases in sort order (stable: equal orders keep their creation order).
        _canvases.Clear();
        foreach (var c in world.Registry<Canvas>())
        {
            if (!c.IsActiveAndEnabled) continue;
            int i = _canvases.Count;
            _canvases.Add(c);
            // Insertion sort: the strict comparison leaves equal orders in place. With orders 0, 5
            // stored, a new 0 moves the 5 up and lands behind the first 0.
            while (i > 0 && _canvases[i - 1].SortOrder > c.SortOrder) { _canvases[i] = _canvases[i - 1]; i--; }
            _canvases[i] = c;
        }
        foreach (var c in _canvases) DrawNode(c.Transform, c, root: true);
        _canvases.Clear();

        var labels = world.Ui.Overlay.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var (pos, text, size, color) = labels[i];
            // The outline fades with the label: alpha 0.5 gives 100 of 200.
            _text.DrawScreen(text, pos.X, pos.Y, 0, 0, size, TextAlign.Left, Gl.Color(color), new Rl.Color(0, 0, 0, (int)(200 * Math.Clamp(color.A, 0f, 1f))), wrap: false, centreVertically: false);
        }
        RlGl.DrawRenderBatchActive();
        RlGl.EnableDepthTest();
        RlGl.EnableBackfaceCulling();
    }

    private void DrawNode(Transform t, Canvas canvas, bool root)
    {
        var go = t.GameObject;
        // Returning here drops the whole subtree, so children of an inactive object need no check
        // of their own parents.
        if (!go.ActiveSelf) return;
        // A canvas nested in another one is drawn in its own turn.
        if (!root && go.GetComponent<Canvas>() != null) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed || !comp.Enabled) continue;
            switch (comp)
            {
                case UiImage img: DrawImage(img, canvas); break;
                case UiText txt: DrawText(txt, canvas); break;
                case UiTextInput input: DrawInput(input, canvas); break;
            }
        }
        // Children follow their parent's components and so appear on top of them.
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), canvas, root: false);
    }

    /// <summary>A rectangle's screen pixels with the origin at the top-left, as raylib draws.</summary>
    private bool ScreenBox(Component c, out float x, out float y, out float w, out float h)
    {
        var rect = c.GetComponent<UiRect>();
        if (rect == null) { x = y = w = h = 0; return false; }
        var (min, size) = rect.ScreenRect;
        x = min.X; w = size.X; h = size.Y;
        y = _screenH - (min.Y + size.Y);
        return w > 0 && h > 0;
    }

    private void DrawImage(UiImage img, Canvas canvas)
    {
        if (!ScreenBox(img, out var x, out var y, out var w, out var h)) return;
        var color = img.Color;
        var button = img.GetComponent<UiButton>();
        // Pressed and disabled buttons both darken to 80%; only a disabled one also drops to 60%
        // of its alpha.
        if (button != null && (button.IsPressed || !button.Interactable)) color = new Engine.Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f, color.A * (button.Interactable ? 1f : 0.6f));
        if (color.A <= 0f) return;
        var c = Gl.Color(color);
        float fill = img.Filled ? img.FillAmount : 1f;
        if (fill <= 0f) return;
        // A full radial image skips the pie and falls through to the plain rectangle below.
        if (img.Filled && img.FillMethod == FillMethod.Radial && fill < 1f)
        {
            DrawRadial(img, x, y, w, h, fill, c);
            return;
        }
        // Horizontal fills grow from the left, vertical ones from the bottom; UVs follow (v = 0 at the bottom).
        float x1 = x + w, y0 = y, u1 = 1f, v1 = 1f;
        // Position and UV shrink together, so the sprite is cut off and not squeezed: width 200 at
        // fill 0.25 draws 50 pixels with u up to 0.25.
        if (img.Filled && img.FillMethod == FillMethod.Horizontal) { x1 = x + w * fill; u1 = fill; }
        if (img.Filled && img.FillMethod == FillMethod.Vertical) { y0 = y + h * (1f - fill); v1 = fill; }
        if (img.Sprite == null && img.CornerRadius > 0f)
        {
            float k = canvas.ScaleFactor;
            float rw = x1 - x, rh = y + h - y0;
            // raylib takes roundness as a share of half the shorter side. Radius 10 at scale 2 in
            // a 200 by 80 box gives 40 / 80 = 0.5, a 20 pixel corner. The lower bound of 1 keeps a
            // very thin fill from dividing by almost zero.
            float roundness = Math.Clamp(2f * img.CornerRadius * k / MathF.Max(1f, MathF.Min(rw, rh)), 0f, 1f);
            RL.DrawRectangleRounded(new Rl.Rectangle(x, y0, rw, rh), roundness, 8, c);
            return;
        }
        var tex = _textures.Get(img.Sprite, _frame);
        RlGl.SetTexture(tex.Id);
        RlGl.Begin(Rl.DrawMode.Quads);
        RlGl.CheckRenderBatchLimit(4);
        RlGl.Color4ub(c.R, c.G, c.B, c.A);
        RlGl.TexCoord2f(0, v1); RlGl.Vertex2f(x, y0);
        RlGl.TexCoord2f(0, 0); RlGl.Vertex2f(x, y + h);
        RlGl.TexCoord2f(u1, 0); RlGl.Vertex2f(x1, y + h);
        RlGl.TexCoord2f(u1, v1); RlGl.Vertex2f(x1, y0);
        RlGl.End();
        RlGl.SetTexture(0);
    }

    private void DrawRadial(UiImage img, float x, float y, float w, float h, float fill, Rl.Color c)
    {
        // A clockwise pie from twelve o'clock.
        var tex = _textures.Get(img.Sprite, _frame);
        float cx = x + w * 0.5f, cy = y + h * 0.5f;
        // A full turn would take 48 triangles, so half a turn takes 24; small fills still get two.
        int steps = Math.Max(2, (int)(48 * fill));
        RlGl.SetTexture(tex.Id);
        RlGl.Begin(Rl.DrawMode.Triangles);
        float end = fill * MathF.Tau;
        for (int i = 0; i < steps; i++)
        {
            float a0 = end * i / steps, a1 = end * (i + 1) / steps;
            // Room is checked per triangle, before its first vertex, so a full batch is never
            // flushed in the middle of one.
            RlGl.CheckRenderBatchLimit(3);
            RlGl.Color4ub(c.R, c.G, c.B, c.A);
            Pie(cx, cy, w, h, 0, 0, false);
            Pie(cx, cy, w, h, a1, 1, true);
            Pie(cx, cy, w, h, a0, 1, true);
        }
        RlGl.End();
        RlGl.SetTexture(0);
    }

    /// <summary>
    /// Emits one vertex, the centre or a point on the box's edge. Angle 0 points up and grows
    /// clockwise, hence sine for x and cosine for y.
    /// </summary>
    private static void Pie(float cx, float cy, float w, float h, float angle, float r, bool edge)
    {
        float sx = edge ? MathF.Sin(angle) * r : 0, sy = edge ? MathF.Cos(angle) * r : 0;
        // Clamp the circle to the box so a full pie fills the rectangle's corners too.
        float m = MathF.Max(MathF.Abs(sx), MathF.Abs(sy));
        // Dividing by the larger component pushes the point out to the square: 45 degrees gives
        // (0.71, 0.71), which becomes (1, 1), the top right corner.
        if (edge && m > 1e-5f) { sx /= m; sy /= m; }
        RlGl.TexCoord2f(0.5f + sx * 0.5f, 0.5f + sy * 0.5f);
        RlGl.Vertex2f(cx + sx * w * 0.5f, cy - sy * h * 0.5f);
    }

    private void DrawText(UiText txt, Canvas canvas)
    {
        if (string.IsNullOrEmpty(txt.Text) || txt.Color.A <= 0f) return;
        if (!ScreenBox(txt, out var x, out var y, out var w, out var h)) return;
        float size = txt.FontSize * canvas.ScaleFactor;
        var outline = txt.Outline ? new Rl.Color(0, 0, 0, (int)(220 * Math.Clamp(txt.Color.A, 0f, 1f))) : new Rl.Color(0, 0, 0, 0);
        _text.DrawScreen(txt.Text, x, y, w, h, size, txt.Alignment, Gl.Color(txt.Color), outline, wrap: true, centreVertically: true);
    }

    private void DrawInput(UiTextInput input, Canvas canvas)
    {
        if (!ScreenBox(input, out var x, out var y, out var w, out var h)) return;
        // Text takes 60% of the box height up to a scaled cap: at scale 1, height 40 gives 24 and
        // height 60 stops at 28.
        float size = MathF.Min(h * 0.6f, 28f * canvas.ScaleFactor);
        float pad = size * 0.3f;
        bool empty = input.Text.Length == 0;
        var text = empty ? input.Placeholder : input.Text;
        var color = empty ? new Rl.Color(120, 120, 120, 255) : new Rl.Color(20, 20, 20, 255);
        _text.DrawScreen(text, x + pad, y, w - 2 * pad, h, size, TextAlign.Left, color, new Rl.Color(0, 0, 0, 0), wrap: false, centreVertically: true);
        // The caret blinks by frame count, 30 frames shown and 30 hidden, so its pace follows the
        // frame rate.
        if (input.Focused && ((_frame / 30) & 1) == 0)
        {
            // The caret stands after the whole text; a placeholder is not measured, so an empty
            // field has it at the left.
            float caret = x + pad + (empty ? 0 : _text.Measure(input.Text, size).X) + 2;
            RL.DrawRectangle((int)caret, (int)(y + h * 0.2f), Math.Max(2, (int)(size * 0.08f)), (int)(h * 0.6f), new Rl.Color(20, 20, 20, 255));
        }
    }
}
