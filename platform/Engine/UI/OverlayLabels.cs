using System.Numerics;

namespace FourSides.Engine;

/// <summary>Immediate-mode labels drawn over everything for this frame only (diagnostics).</summary>
public sealed class OverlayLabels
{
    private readonly List<(Vector2 Pos, string Text, float Size, Color Color)> _labels = new();
    public IReadOnlyList<(Vector2 Pos, string Text, float Size, Color Color)> Labels => _labels;
    /// <summary>Draws text this frame at a screen position in pixels (origin top-left, as overlays usually are).</summary>
    public void Label(Vector2 topLeft, string text, float size = 20f, Color? color = null) => _labels.Add((topLeft, text, size, color ?? Color.White));
    internal void Clear() => _labels.Clear();
}
