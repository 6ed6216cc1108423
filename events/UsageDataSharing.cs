using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// The player's choice to share usage data, saved with the preferences ("share_usage_data": 1 on, 0 off; on by
/// default). FOURSIDES_EVENTS=off turns sharing off whatever the preference says. While sharing is off no event
/// is built, stored or sent, and turning it off deletes the events not yet sent. The tracked play counters stay
/// on the device either way.
/// </summary>
public static class UsageDataSharing
{
    /// <summary>The saved preference.</summary>
    public const string PreferenceKey = "share_usage_data";
    /// <summary>"off" (or "0", "false", "no") turns sharing off for the run.</summary>
    public const string EnvironmentVariable = "FOURSIDES_EVENTS";
    /// <summary>The label of the switch the player sees.</summary>
    public const string Label = "Share usage data";

    // Who hears of the choice in one world: a switch in one world says nothing to another's sender.
    private sealed class Listeners
    {
        public event Action<bool>? Changed;
        public void Raise(bool on) => Changed?.Invoke(on);
    }

    /// <summary>Raised with the new state when <see cref="Set"/> changes whether events are shared (in the current world).</summary>
    public static event Action<bool>? Changed
    {
        add => PerWorld.Current<Listeners>().Changed += value;
        remove => PerWorld.Current<Listeners>().Changed -= value;
    }

    /// <summary>Listens to the choice as made in <paramref name="world"/> (whichever world is current when it is made).</summary>
    internal static void Listen(World world, Action<bool> listener)
    {
        var l = PerWorld.Of<Listeners>(world);
        l.Changed -= listener;
        l.Changed += listener;
    }

    /// <summary>Stops <paramref name="listener"/> hearing the choice made in <paramref name="world"/>.</summary>
    internal static void StopListening(World world, Action<bool> listener) => PerWorld.Of<Listeners>(world).Changed -= listener;

    /// <summary>
    /// True when FOURSIDES_EVENTS turns sharing off for this run (the switch then has no effect until the next
    /// start), as the current world's settings say.
    /// </summary>
    public static bool IsForcedOff => RunSettings.Current.EventsOff;

    /// <summary>The saved choice (on when never set, or when no world is running).</summary>
    public static bool Preference
    {
        get
        {
            var prefs = World.Current?.Services.Preferences;
            return prefs == null || prefs.GetInt(PreferenceKey, 1) != 0;
        }
    }

    /// <summary>Whether events are built, stored and sent now.</summary>
    public static bool IsEnabled => Preference && !IsForcedOff;

    /// <summary>Saves the player's choice and applies it at once (turning it off deletes the unsent events).</summary>
    public static void Set(bool share)
    {
        bool before = IsEnabled;
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        world.Services.Preferences.SetInt(PreferenceKey, share ? 1 : 0);
        bool after = IsEnabled;
        if (before != after) PerWorld.Of<Listeners>(world).Raise(after);
    }
}
