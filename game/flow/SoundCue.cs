using System.Collections.Generic;

/// <summary>
/// Plays a registered sound at most once per interval of real time, for sounds that an event can ask for many
/// times a frame (a tick per stickman a wall takes, a clash per enemy that meets the crowd).
/// </summary>
public static class SoundCue
{
    // When each sound last played, in the world's unscaled time: each world has its own clock and its own record.
    private static readonly WorldSlot<Dictionary<string, double>> LastPlayedIn = new(static _ => new Dictionary<string, double>(StringComparer.Ordinal));

    /// <summary>Plays <paramref name="name"/> unless it played less than <paramref name="minInterval"/> seconds ago.</summary>
    public static void Play(string name, float minInterval)
    {
        var world = World.Current;
        if (world == null) return;
        double now = world.Time.UnscaledTime;
        var lastPlayed = LastPlayedIn.In(world)!;
        if (lastPlayed.TryGetValue(name, out double last) && now >= last && now - last < minInterval) return;
        lastPlayed[name] = now;
        AudioManager.play = name;
    }

    /// <summary>The chime of a finish slab: one step higher for each higher multiplier of the row (rank 1 the lowest).</summary>
    public static void FinishSlab(int rank) => AudioManager.play = SlabNames[Math.Clamp(rank, 1, SlabNames.Length) - 1];

    private static readonly string[] SlabNames = { "Slab1", "Slab2", "Slab3", "Slab4", "Slab5", "Slab6" };
}
