/// <summary>
/// Where a 3D label lands on the screen: the pixel rectangle (origin bottom-left) that holds its text (and
/// bubble), worked out from the font's widths and the camera, so that labels can be kept apart and measured
/// without a window.
/// </summary>
public static class LabelScreenRect
{
    /// <summary>A rectangle in screen pixels.</summary>
    public readonly record struct Rect(float MinX, float MinY, float MaxX, float MaxY)
    {
        public float Width => MaxX - MinX;
        public float Height => MaxY - MinY;
        public bool Overlaps(in Rect o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;
        public Rect Grown(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);
        public Rect Moved(float dx, float dy) => new(MinX + dx, MinY + dy, MaxX + dx, MaxY + dy);
    }

    /// <summary>
    /// The label's rectangle on <paramref name="camera"/>'s screen; false when it is behind the camera (or too
    /// close to it to have one), has no text or is not drawn.
    /// </summary>
    public static bool TryGet(TextLabel3D label, Camera camera, out Rect rect) => TryGet(label, camera, label.Transform.Position, out rect);

    /// <summary>As <see cref="TryGet(TextLabel3D, Camera, out Rect)"/> with the label moved to <paramref name="position"/>.</summary>
    public static bool TryGet(TextLabel3D label, Camera camera, Vector3 position, out Rect rect)
    {
        rect = default;
        if (!label.IsActiveAndEnabled || string.IsNullOrEmpty(label.Text)) return false;
        var size = label.LocalSize;
        var t = label.Transform;
        var scale = t.LossyScale;
        float hw = size.X * 0.5f * MathF.Abs(scale.X), hh = size.Y * 0.5f * MathF.Abs(scale.Y);
        var ct = camera.Transform;
        Vector3 right, up;
        if (label.Billboard) { right = ct.Right; up = ct.Up; }
        else { right = t.Right; up = t.Up; }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float near = MathF.Max(camera.NearClip, 1e-3f);
        for (int i = 0; i < 4; i++)
        {
            var corner = position + right * ((i & 1) == 0 ? -hw : hw) + up * ((i & 2) == 0 ? -hh : hh);
            var s = camera.WorldToScreenPoint(corner);
            if (s.Z < near) return false;
            minX = MathF.Min(minX, s.X); maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y); maxY = MathF.Max(maxY, s.Y);
        }
        rect = new Rect(minX, minY, maxX, maxY);
        return true;
    }

    /// <summary>Whether the rectangle shows at least partly on a screen of <paramref name="screen"/> pixels.</summary>
    public static bool OnScreen(in Rect r, Vector2 screen) => r.MaxX > 0f && r.MaxY > 0f && r.MinX < screen.X && r.MinY < screen.Y;
}
