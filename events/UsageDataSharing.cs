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

    /// <summary>Raised with the new state when <see cref="Set"/> changes whether events are shared.</summary>
    public static event Action<bool>? Changed;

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
        var prefs = World.Current?.Services.Preferences ?? throw new InvalidOperationException("No world is running.");
        prefs.SetInt(PreferenceKey, share ? 1 : 0);
        bool after = IsEnabled;
        if (before != after) Changed?.Invoke(after);
    }
}
