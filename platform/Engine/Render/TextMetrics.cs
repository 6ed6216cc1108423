using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// The widths of the game's font's characters as fractions of the line height, so that text can be sized and
/// laid out without a window (labels fitted to a panel, screen rectangles of labels). The table holds the advances
/// of a bold sans face for printable ASCII; other characters count as a digit.
/// </summary>
public static class TextMetrics
{
    private static readonly float[] Ascii =
    {
        0.299f, 0.392f, 0.448f, 0.72f, 0.598f, 0.861f, 0.749f, 0.263f, 0.393f, 0.393f, 0.449f, 0.72f, 0.326f, 0.357f, 0.326f, 0.314f,
        0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.598f, 0.344f, 0.344f, 0.72f, 0.72f, 0.72f, 0.498f,
        0.859f, 0.665f, 0.655f, 0.63f, 0.713f, 0.587f, 0.587f, 0.705f, 0.719f, 0.32f, 0.32f, 0.666f, 0.547f, 0.855f, 0.719f, 0.73f,
        0.63f, 0.73f, 0.661f, 0.619f, 0.586f, 0.698f, 0.665f, 0.948f, 0.662f, 0.622f, 0.623f, 0.393f, 0.314f, 0.393f, 0.72f, 0.43f,
        0.43f, 0.58f, 0.615f, 0.509f, 0.615f, 0.583f, 0.374f, 0.615f, 0.612f, 0.294f, 0.294f, 0.571f, 0.294f, 0.895f, 0.612f, 0.59f,
        0.615f, 0.615f, 0.424f, 0.511f, 0.411f, 0.612f, 0.56f, 0.794f, 0.554f, 0.56f, 0.5f, 0.612f, 0.314f, 0.612f, 0.72f,
    };

    /// <summary>Width of one character at a line height of 1.</summary>
    public static float Advance(char c)
    {
        if (c >= 32 && c < 127) return Ascii[c - 32];
        return c switch { '\u00D7' or '\u00F7' or '\u2212' => 0.72f, _ => 0.598f };
    }

    /// <summary>Width and height of <paramref name="text"/> at line height <paramref name="size"/> (lines split at '\n').</summary>
    public static Vector2 Measure(string? text, float size)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n') { widest = MathF.Max(widest, line); line = 0f; lines++; continue; }
            if (c == '\r') continue;
            line += Advance(c);
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest * size, lines * size);
    }
}
