/// <summary>
/// How a gate or a beaten enemy group grows the crowd: in a few spawns side by side, one stickman a frame each,
/// so that however many join, they have all arrived within <see cref="Frames"/> frames, before the crowd meets the
/// next gate or wall. (One spawn of 250 would take four seconds, and the next gate would then multiply, or the
/// next wall spend, a crowd still missing most of them.) At most <see cref="Streams"/> spawns run side by side,
/// the room the crowd keeps for spawns under way, so a growth allocates nothing: the crowd's largest growths
/// (a few hundred) then take up to half a second.
/// </summary>
public static class CrowdGrowth
{
    /// <summary>Frames a growth takes at most: a quarter of a second.</summary>
    public const int Frames = 15;
    /// <summary>Spawns a growth runs side by side at most.</summary>
    public const int Streams = 8;

    /// <summary>Adds <paramref name="count"/> stickmen to <paramref name="crowd"/>, running, within <see cref="Frames"/> frames (longer past <see cref="Streams"/> x <see cref="Frames"/>).</summary>
    public static void Grow(Crowd crowd, int count)
    {
        if (count <= 0) return;
        int streams = Math.Min(Streams, (count + Frames - 1) / Frames);
        int each = count / streams, extra = count % streams;
        for (int i = 0; i < streams; i++) crowd.SpawnStickmans(each + (i < extra ? 1 : 0), false);
    }
}
