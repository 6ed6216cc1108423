using System.Globalization;

namespace FourSides.Engine;

/// <summary>
/// The decimal text of whole numbers for labels that change often (counters): each text is made once and then
/// shared, so showing a number again allocates nothing. Numbers from 0 to <see cref="Cached"/> - 1 are made on
/// first use; others are formatted each time.
/// </summary>
public static class NumberText
{
    public const int Cached = 4096;
    // Shared by the whole process: a text never changes once made, and two threads making the same one at once
    // only make it twice.
    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    public static string Of(long value) => value >= 0 && value < Cached ? Of((int)value) : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Makes the texts of 0 to <paramref name="upTo"/> now (a scene load does it, not a frame of play).</summary>
    public static void Prepare(int upTo)
    {
        for (int i = 0; i < Math.Min(upTo + 1, Cached); i++) Of(i);
    }
}
