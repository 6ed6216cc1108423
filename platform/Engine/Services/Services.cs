namespace FourSides.Engine;

/// <summary>The services a world offers to its components. Hosts and tests set them.</summary>
public sealed class Services
{
    private readonly Dictionary<Type, object> _extra = new();
    public ILog Log { get; set; } = new ConsoleLog();
    public IPreferences? PreferencesOverride { get; set; }
    private IPreferences? _prefs;
    /// <summary>Saved integer preferences; by default a file in the data folder.</summary>
    public IPreferences Preferences
    {
        get => PreferencesOverride ?? (_prefs ??= new FilePreferences(System.IO.Path.Combine(DataFolder.Path, "preferences.json"), Log));
        set => PreferencesOverride = value;
    }
    /// <summary>What the environment says about this run, read once at start by the app (the defaults otherwise).</summary>
    public RunSettings Settings { get; set; } = RunSettings.Defaults;
    public IDataFolder DataFolder { get; set; } = new DataFolder();
    public IResources Resources { get; set; } = new FolderResources(AssetsLocator.FindResources());
    public IAudioBackend Audio { get; set; } = new SilentAudio();

    /// <summary>Other services by type (reachability, device facts, outside SDK adapters...).</summary>
    public void Set<T>(T service) where T : class => _extra[typeof(T)] = service;
    public T? Get<T>() where T : class => _extra.TryGetValue(typeof(T), out var s) ? (T)s : null;

    private int _lastInstanceId;

    /// <summary>The next number of the world's objects (see GameObject.InstanceId).</summary>
    internal int NewInstanceId() => ++_lastInstanceId;

    // The values of the world's slots (see WorldSlot), by slot number; grown as slots are first used.
    private object?[] _slots = Array.Empty<object?>();

    internal ref object? SlotCell(int index)
    {
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        return ref _slots[index];
    }

    // Numbers the slots as they are declared. Process-wide on purpose: it names a declaration, not a world's state.
    private static int _slotCount;

    internal static int NewSlotIndex() => Interlocked.Increment(ref _slotCount) - 1;
}
