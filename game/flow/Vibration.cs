using System.Globalization;
using System.Runtime.InteropServices;

/// <summary>The device's vibrator as the platform offers it.</summary>
public interface IHaptics
{
    /// <summary>Whether the application runs on a mobile device that can vibrate.</summary>
    bool IsMobile { get; }
    /// <summary>The operating-system description (on Android it carries "API-" and the API level).</summary>
    string OperatingSystemDescription { get; }
    /// <summary>Connects to the vibrator service; <paramref name="withEffects"/> asks for one-shot effects (API 26+).</summary>
    void Connect(bool withEffects);
    /// <summary>A one-shot effect of <paramref name="milliseconds"/> at an amplitude 1..255 (API 26+).</summary>
    void VibrateOneShot(long milliseconds, int amplitude);
    /// <summary>A plain vibration of <paramref name="milliseconds"/> (below API 26).</summary>
    void Vibrate(long milliseconds);
}

/// <summary>A desktop has no vibrator: nothing reaches a device.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public bool IsMobile => false;
    public string OperatingSystemDescription => RuntimeInformation.OSDescription;
    public void Connect(bool withEffects) { }
    public void VibrateOneShot(long milliseconds, int amplitude) { }
    public void Vibrate(long milliseconds) { }
}

/// <summary>Short haptic pulses. Only a mobile device vibrates; elsewhere every call returns at once.</summary>
public static class Vibration
{
    /// <summary>A world's vibrator and whether it has been connected.</summary>
    private sealed class State
    {
        public IHaptics device = null!;
        public bool initialized;
    }

    private static readonly WorldSlot<State> States = new(static w => new State { device = w.Services.Get<IHaptics>() ?? new DesktopHaptics() });
    private static readonly IHaptics NoDevice = new DesktopHaptics();

    /// <summary>
    /// The running world's vibrator: its <see cref="IHaptics"/> service, or the desktop form (also with no world
    /// running). Setting one needs a running world, and connects anew at the next <see cref="Init"/>.
    /// </summary>
    public static IHaptics device
    {
        get => States.Value?.device ?? NoDevice;
        set
        {
            var state = States.Value ?? throw new InvalidOperationException("No world is running: the vibrator belongs to a world.");
            state.device = value;
            state.initialized = false;
        }
    }

    /// <summary>Whether the running world's vibrator has been connected.</summary>
    public static bool initialized => States.Value?.initialized ?? false;

    public static bool IsMobile => device.IsMobile;

    public static void Init()
    {
        var state = States.Value;
        if (state == null || state.initialized) return;
        var d = state.device;
        if (d.IsMobile) d.Connect(AndroidVersion >= 26);
        state.initialized = true;
    }

    /// <summary>The Android API level; 0 on other platforms.</summary>
    public static int AndroidVersion => device.IsMobile ? ApiLevel(device.OperatingSystemDescription) : 0;

    /// <summary>The two characters after "API-" in an operating-system description, read as a decimal (0 when absent).</summary>
    public static int ApiLevel(string? osDescription)
    {
        if (string.IsNullOrEmpty(osDescription)) return 0;
        int i = osDescription.IndexOf("API-", StringComparison.Ordinal);
        if (i < 0 || i + 6 > osDescription.Length) return 0;
        return int.TryParse(osDescription.AsSpan(i + 4, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int level) ? level : 0;
    }

    public static void Vibrate(long milliseconds)
    {
        var d = device;
        if (!d.IsMobile) return;
        if (AndroidVersion >= 26) d.VibrateOneShot(milliseconds, 50);
        else d.Vibrate(milliseconds);
    }

    /// <summary>The pop pulse, 50 ms.</summary>
    public static void VibratePop() => Vibrate(50);

    /// <summary>The peek pulse, 100 ms.</summary>
    public static void VibratePeek() => Vibrate(100);
}
