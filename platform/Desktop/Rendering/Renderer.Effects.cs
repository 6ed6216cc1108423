/*
 * Draws the scene's labels, trails and particles as geometry built on the CPU and sent through
 * rlgl's immediate-mode batch. Each pass walks a registry of the world, skips what is inactive or
 * empty, and builds flat shapes from the camera fields, which must hold the current view before a
 * pass runs. Positions are worked out in engine space and go through Gl.Point on the way to rlgl.
 * A pass that sets a texture and opens a batch closes it and resets the texture to 0, so the next
 * one starts clean.
 */
using System.Numerics;
using FourSides.Engine;
using Rl = Raylib_cs;
using RlGl = Raylib_cs.Rlgl;

namespace FourSides.Desktop;

public sealed partial class Renderer
{
    /// <summary>The scene's labels: those drawn on top only when <paramref name="onTop"/> (after the rest, with no depth test).</summary>
    private void DrawLabels(World world, bool onTop)
    {
        foreach (var label in world.Registry<TextLabel3D>())
        {
            // A text colour with zero alpha drops the whole label, its bubble included.
            if (label.OnTop != onTop || !label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text) || label.Color.A <= 0f) continue;
            var t = label.Transform;
            var pos = t.Position;
            // Depth is measured along the view axis at the label's anchor, so the label is drawn
            // or dropped whole.
            if (Vector3.Dot(pos - _camPos, _camFwd) < _near) continue;
            Vector3 right, up;
            var scale = t.LossyScale;
            if (label.Billboard) { right = _camRight; up = _camUp; }
            else { right = t.Right; up = t.Up; }
            // One atlas pixel in world units: Size is the height of a line.
            float px = label.Size / _font.BaseSize;
            // The bubble goes first, to lie behind the text, and before px is applied, since its
            // size is in label units rather than atlas pixels.
            if (label.Background.A > 0f) DrawBubble(label, pos, right * scale.X, up * scale.Y);
            right *= px * scale.X; up *= px * scale.Y;
            _text.DrawWorld(label.Text, Gl.Point(pos), Gl.Point(right), Gl.Point(up), label.Alignment, Gl.Color(label.Color), Gl.Color(label.OutlineColor));
        }
    }

    /// <summary>A rounded bubble (a rectangle with half-disc ends) behind a label, in the label's plane.</summary>
    private void DrawBubble(TextLabel3D label, Vector3 centre, Vector3 right, Vector3 up)
    {
        var size = label.LocalSize;
        // h is both half the height and the radius of the ends; w is half the middle rectangle. A
        // 4 by 1 label gives h = 0.5 and w = 1.5, reaching 2 each way. A label narrower than tall
        // gets w = 0, a plain disc.
        float h = size.Y * 0.5f, w = MathF.Max(size.X * 0.5f - h, 0f);
        var c = Gl.Color(label.Background);
        RlGl.SetTexture(_textures.White.Id);
        RlGl.Begin(Rl.DrawMode.Triangles);
        const int Steps = 10;
        // The middle rectangle, then a fan on each end.
        BubbleTriangle(centre, right, up, c, new Vector2(-w, -h), new Vector2(-w, h), new Vector2(w, h));
        BubbleTriangle(centre, right, up, c, new Vector2(-w, -h), new Vector2(w, h), new Vector2(w, -h));
        for (int side = -1; side <= 1; side += 2)
        {
            var hub = new Vector2(side * w, 0f);
            for (int i = 0; i < Steps; i++)
            {
                // The angle runs from straight up (0) to straight down (pi), and side mirrors the
                // arc outwards.
                float a0 = MathF.PI * i / Steps, a1 = MathF.PI * (i + 1) / Steps;
                var p0 = hub + new Vector2(side * MathF.Sin(a0) * h, MathF.Cos(a0) * h);
                var p1 = hub + new Vector2(side * MathF.Sin(a1) * h, MathF.Cos(a1) * h);
                // Mirroring reverses the winding, so the left end swaps its points to match the
                // other triangles.
                if (side > 0) BubbleTriangle(centre, right, up, c, hub, p0, p1);
                else BubbleTriangle(centre, right, up, c, hub, p1, p0);
            }
        }
        RlGl.End();
        RlGl.SetTexture(0);
    }

    private static void BubbleTriangle(Vector3 centre, Vector3 right, Vector3 up, Rl.Color c, Vector2 a, Vector2 b, Vector2 d)
    {
        // Makes room before the first vertex, so that a full batch is not flushed in the middle of
        // a triangle.
        RlGl.CheckRenderBatchLimit(3);
        RlGl.Color4ub(c.R, c.G, c.B, c.A);
        RlGl.TexCoord2f(0.5f, 0.5f);
        V(Gl.Point(centre + right * a.X + up * a.Y));
        V(Gl.Point(centre + right * b.X + up * b.Y));
        V(Gl.Point(centre + right * d.X + up * d.Y));
    }

    private void DrawTrails(World world)
    {
        bool any = false;
        foreach (var trail in world.Registry<Trail>())
        {
            if (!trail.IsActiveAndEnabled || !trail.Visible) continue;
            int n = trail.PositionCount;
            if (n < 1) continue;
            var head = trail.Transform.Position;
            // The ribbon runs from the oldest point to the object itself.
            int count = n + (Vector3.DistanceSquared(trail.GetPosition(n - 1), head) > 1e-8f ? 1 : 0);
            // A single stored point with the object still on it makes no segment.
            if (count < 2) continue;
            if (!any) { RlGl.SetTexture(_textures.White.Id); RlGl.Begin(Rl.DrawMode.Quads); any = true; }
            float half = trail.Width * 0.5f;
            var c = trail.Color;
            Vector3 prevL = default, prevR = default;
            float prevA = 0;
            for (int i = 0; i < count; i++)
            {
                var p = i < n ? trail.GetPosition(i) : head;
                var next = i + 1 < count ? (i + 1 < n ? trail.GetPosition(i + 1) : head) : p;
                var prev = i > 0 ? trail.GetPosition(i - 1) : p;
                // The direction at a point spans both neighbours, which smooths the bends; the two
                // ends use their one neighbour.
                var dir = MathX.NormalizeSafe(next - prev);
                // Perpendicular to both the path and the line of sight, so the ribbon turns its
                // width to the camera. It vanishes when the two are parallel or the points
                // coincide, hence the fallback.
                var side = MathX.NormalizeSafe(Vector3.Cross(dir, _camPos - p));
                if (side == Vector3.Zero) side = _camRight;
                // With four points the alpha factors are 0.25, 0.5, 0.75 and 1, strongest at the
                // object.
                float a = c.A * (i + 1f) / count;
                var l = p - side * half; var r = p + side * half;
                if (i > 0)
                {
                    RlGl.CheckRenderBatchLimit(4);
                    // The corners go round the outline; another order would cross the quad over
                    // itself.
                    Vertex(prevL, c, prevA); Vertex(l, c, a); Vertex(r, c, a); Vertex(prevR, c, prevA);
                }
                prevL = l; prevR = r; prevA = a;
            }
        }
        if (any) { RlGl.End(); RlGl.SetTexture(0); }
    }

    private static void Vertex(Vector3 p, Engine.Color c, float alpha)
    {
        RlGl.Color4ub(Gl.Byte(c.R), Gl.Byte(c.G), Gl.Byte(c.B), Gl.Byte(alpha));
        RlGl.TexCoord2f(0.5f, 0.5f);
        var g = Gl.Point(p);
        RlGl.Vertex3f(g.X, g.Y, g.Z);
    }

    private void DrawParticles(World world)
    {
        bool any = false;
        // The axes are converted once and corners are then summed in OpenGL space, which holds
        // only while Gl.Point is linear with no offset.
        var right = Gl.Point(_camRight); var up = Gl.Point(_camUp);
        foreach (var fx in world.Registry<ParticleEffect>())
        {
            if (!fx.IsActiveAndEnabled || fx.ParticleCount == 0) continue;
            if (!any) { RlGl.SetTexture(_particle.Id); RlGl.Begin(Rl.DrawMode.Quads); any = true; }
            foreach (ref readonly var p in fx.Alive)
            {
                float life = p.Life > 0 ? p.Age / p.Life : 1f;
                // Full size and colour for most of the life, then shrink and fade.
                float fade = life < 0.7f ? 1f : MathF.Max(0f, 1f - (life - 0.7f) / 0.3f);
                // At 85% of its life fade is 0.5, giving 75% size and half alpha; at the end the
                // size is half and the alpha zero.
                float h = p.Size * 0.5f * (0.5f + 0.5f * fade);
                var c = Gl.Point(p.Position);
                var r = right * h; var u = up * h;
                var col = p.Color;
                RlGl.CheckRenderBatchLimit(4);
                RlGl.Color4ub(Gl.Byte(col.R), Gl.Byte(col.G), Gl.Byte(col.B), Gl.Byte(col.A * fade));
                RlGl.TexCoord2f(0, 0); V(c - r + u);
                RlGl.TexCoord2f(0, 1); V(c - r - u);
                RlGl.TexCoord2f(1, 1); V(c + r - u);
                RlGl.TexCoord2f(1, 0); V(c + r + u);
            }
        }
        if (any) { RlGl.End(); RlGl.SetTexture(0); }
    }

    /// <summary>
    /// Takes a point already converted by Gl.Point, unlike Vertex, which converts its own.
    /// </summary>
    private static void V(Vector3 g) => RlGl.Vertex3f(g.X, g.Y, g.Z);
}
