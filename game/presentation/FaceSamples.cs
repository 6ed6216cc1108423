using System.Numerics;
using FourSides.Engine;

/// <summary>
/// Screen points of the face the crowd runs on, around the crowd: a grid across the face from a few rows behind
/// the leader to a little ahead of it, with the points a stickman stands in front of left out, so that what the
/// points show is the face itself. Used to measure how the face reads on screen.
/// </summary>
public static class FaceSamples
{
    /// <summary>How far behind the leader (along the path) the grid begins, and how far ahead it ends.</summary>
    public const float Behind = 6f, Ahead = 5f;
    /// <summary>The grid's steps along the path and across the face (as a fraction of the half-width).</summary>
    public const int Along = 12, Across = 9;
    /// <summary>The part of the half-width the grid spans (the curbs' inner faces and the rails are left out).</summary>
    public const float Span = 0.8f;

    /// <summary>
    /// Adds to <paramref name="into"/> the screen points (pixels, origin bottom-left) of the face the leader is on,
    /// seen through <paramref name="camera"/>; returns the face, or null when the leader is not on a path.
    /// </summary>
    public static TubeFace? Collect(StickmanLeader leader, Crowd? crowd, Camera camera, List<Vector2> into)
    {
        var follower = leader.pathFollower;
        var vp = follower?.pathV?.path;
        if (follower == null || vp == null || vp.Length <= 0f) return null;
        var face = TubeFace.Of(leader.arrow);
        float w = leader.pathWidth;
        var screen = camera.PixelSize;
        var figures = FigureRects(crowd, camera);
        for (int i = 0; i <= Along; i++)
        {
            float d = follower.distanceTravelled - Behind + (Behind + Ahead) * i / Along;
            float t = Math.Clamp(d / vp.Length, 0f, 1f);
            var rotation = MathX.Mul(vp.RotationAtTime(t, follower.endOfPathInstruction), MathX.AngleAxis(90f, MathX.Forward));
            var centre = vp.PointAtTime(t, follower.endOfPathInstruction) + MathX.Rotate(rotation, MathX.Up) * follower.ySet;
            for (int j = 0; j < Across; j++)
            {
                float f = -Span + 2f * Span * j / (Across - 1);
                var local = face.Normal * w + face.Sideways * (f * w);
                var s = camera.WorldToScreenPoint(centre + MathX.Rotate(rotation, local));
                if (s.Z <= camera.NearClip || s.X < 0f || s.Y < 0f || s.X >= screen.X || s.Y >= screen.Y) continue;
                var p = new Vector2(s.X, s.Y);
                if (Covered(figures, p)) continue;
                into.Add(p);
            }
        }
        return face;
    }

    /// <summary>The screen rectangles of the crowd's shown figures, from feet to head and a shoulder wide.</summary>
    private static List<LabelScreenRect.Rect> FigureRects(Crowd? crowd, Camera camera)
    {
        var rects = new List<LabelScreenRect.Rect>();
        if (crowd == null) return rects;
        foreach (var row in crowd.crowdRows)
            foreach (var man in row)
                if (man.isShown) Add(rects, camera, man.Transform);
        if (crowd.stickmanLeader != null) Add(rects, camera, crowd.stickmanLeader.Transform);
        return rects;
    }

    private static void Add(List<LabelScreenRect.Rect> rects, Camera camera, Transform t)
    {
        const float Height = 1.3f, HalfWidth = 0.35f;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var p = t.Position + t.Up * ((k & 2) == 0 ? 0f : Height) + t.Right * ((k & 1) == 0 ? -HalfWidth : HalfWidth);
            var s = camera.WorldToScreenPoint(p);
            if (s.Z <= camera.NearClip) return;
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        rects.Add(new LabelScreenRect.Rect(minX, minY, maxX, maxY));
    }

    private static bool Covered(List<LabelScreenRect.Rect> rects, Vector2 p)
    {
        foreach (var r in rects)
            if (p.X >= r.MinX && p.X <= r.MaxX && p.Y >= r.MinY && p.Y <= r.MaxY) return true;
        return false;
    }
}
