using FourSides.Engine;

namespace Zelvo.GameEventProto;

// The outside services the event component talks to, each behind a small interface of ours. A host may
// register its own form with world.Services.Set<T>(...); otherwise the world's own desktop form below is used
// (made on first use: what one world's SDKs were told never shows in another's).

/// <summary>The mobile attribution SDK: the calls the sender makes at set-up, and the SDK's own installation id.</summary>
public interface IAttributionSdk
{
    /// <summary>Turns the SDK's debug mode on or off.</summary>
    void SetIsDebug(bool debug);
    /// <summary>Initialises the SDK with its developer key and the application id.</summary>
    void InitSdk(string devKey, string appId);
    /// <summary>Tells the SDK the id the game knows this installation by.</summary>
    void SetCustomerUserId(string customerUserId);
    /// <summary>Starts the SDK.</summary>
    void StartSdk();
    /// <summary>The SDK's id for this installation, or null while it has none.</summary>
    string? GetAttributionId();
}

/// <summary>The social SDK: initialise (with a completion callback) and report an app activation.</summary>
public interface ISocialSdk
{
    /// <summary>Whether the SDK is initialised.</summary>
    bool IsInitialized { get; }
    /// <summary>Initialises the SDK; <paramref name="onInitComplete"/> is called once it is.</summary>
    void Init(Action onInitComplete);
    /// <summary>Reports an app activation.</summary>
    void ActivateApp();
}

/// <summary>The analytics SDK: initialise.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Initialises the SDK.</summary>
    void Initialize();
}

/// <summary>The device's advertising identifier, asked for asynchronously.</summary>
public interface IAdvertisingIdService
{
    /// <summary>
    /// Asks for the identifier; <paramref name="answer"/> (identifier, tracking enabled, error text) is called
    /// later on the main thread. Returns false when the platform has no such identifier and will never answer.
    /// </summary>
    bool RequestAdvertisingId(Action<string?, bool, string?> answer);
}

/// <summary>Whether the internet can be reached, answered at once.</summary>
public interface IReachability
{
    /// <summary>True when the internet can be reached now.</summary>
    bool IsInternetReachable { get; }
}

/// <summary>Device facts: the model text and the default locale's country.</summary>
public interface IDeviceFacts
{
    /// <summary>The device's model, as a text.</summary>
    string DeviceModel { get; }
    /// <summary>The default locale's country code, or null when there is no locale.</summary>
    string? LocaleCountry { get; }
}

/// <summary>Finds the current world's form of each outside service, or its desktop one.</summary>
internal static class OutsideServices
{
    public static IAttributionSdk Attribution => Get<IAttributionSdk>() ?? DesktopAttributionSdk.Shared;
    public static ISocialSdk Social => Get<ISocialSdk>() ?? DesktopSocialSdk.Shared;
    public static IAnalyticsSdk Analytics => Get<IAnalyticsSdk>() ?? DesktopAnalyticsSdk.Shared;
    public static IAdvertisingIdService AdvertisingId => Get<IAdvertisingIdService>() ?? DesktopAdvertisingIdService.Shared;
    public static IReachability Reachability => Get<IReachability>() ?? DesktopReachability.Shared;
    public static IDeviceFacts Device => Get<IDeviceFacts>() ?? DesktopDeviceFacts.Shared;

    private static T? Get<T>() where T : class => World.Current?.Services.Get<T>();
}

/// <summary>The attribution SDK on the desktop: there is none, so the calls are logged and no id is ever given.</summary>
internal sealed class DesktopAttributionSdk : IAttributionSdk
{
    /// <summary>The current world's desktop form.</summary>
    public static DesktopAttributionSdk Shared => PerWorld.Current<DesktopAttributionSdk>();
    public bool Started { get; private set; }

    public void SetIsDebug(bool debug) { }
    // The developer key is a secret of the deployment: only whether it is set reaches the log.
    public void InitSdk(string devKey, string appId) =>
        Log.Debug($"[Attribution] Desktop form: initialised (developer key {(string.IsNullOrEmpty(devKey) ? "missing" : "set")}).");
    public void SetCustomerUserId(string customerUserId) { }
    public void StartSdk()
    {
        Started = true;
        Log.Debug("[Attribution] Desktop form: started; no attribution id on the desktop.");
    }
    public string? GetAttributionId() => null;
}

/// <summary>The social SDK on the desktop: initialises at once and logs activations.</summary>
internal sealed class DesktopSocialSdk : ISocialSdk
{
    /// <summary>The current world's desktop form.</summary>
    public static DesktopSocialSdk Shared => PerWorld.Current<DesktopSocialSdk>();
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }

    public void Init(Action onInitComplete)
    {
        IsInitialized = true;
        Log.Debug("[Social] Desktop form: initialised.");
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        Activations++;
        Log.Debug("[Social] Desktop form: app activation.");
    }
}

/// <summary>The analytics SDK on the desktop: logs its initialisation.</summary>
internal sealed class DesktopAnalyticsSdk : IAnalyticsSdk
{
    /// <summary>The current world's desktop form.</summary>
    public static DesktopAnalyticsSdk Shared => PerWorld.Current<DesktopAnalyticsSdk>();
    public bool Initialized { get; private set; }

    public void Initialize()
    {
        Initialized = true;
        Log.Debug("[Analytics] Desktop form: initialised.");
    }
}

/// <summary>A desktop has no advertising identifier: the request is declined and never answered.</summary>
internal sealed class DesktopAdvertisingIdService : IAdvertisingIdService
{
    /// <summary>The current world's desktop form.</summary>
    public static DesktopAdvertisingIdService Shared => PerWorld.Current<DesktopAdvertisingIdService>();

    public bool RequestAdvertisingId(Action<string?, bool, string?> answer) => false;
}

/// <summary>
/// The machine's network state: reachable while an interface other than loopback is up. The environment
/// variable FOURSIDES_OFFLINE=1 forces offline and FOURSIDES_OFFLINE=0 forces online (a loopback collector on a
/// machine without a network). The answer is refreshed at most twice a second, so asking for every event costs
/// nothing.
/// </summary>
public sealed class DesktopReachability : IReachability
{
    /// <summary>The variable that forces the network state: 1 unreachable, 0 reachable.</summary>
    public const string OfflineVariable = "FOURSIDES_OFFLINE";
    /// <summary>How long one answer is reused.</summary>
    public const int RefreshMilliseconds = 500;
    /// <summary>The current world's desktop form (each world reuses its own answer).</summary>
    public static DesktopReachability Shared => PerWorld.Current<DesktopReachability>();

    private readonly Func<string, string?> _environment;
    private readonly Func<bool> _networkUp;
    private readonly TimeProvider _clock;
    private long _checkedAt;
    private bool _checked;
    private bool _last;

    /// <summary>Forced as the current run's settings say (FOURSIDES_OFFLINE), else as the machine's network is.</summary>
    public DesktopReachability() : this(name => RunSettings.Current.ValueOf(name), System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable) { }

    /// <param name="environment">Reads FOURSIDES_OFFLINE.</param>
    /// <param name="networkUp">Whether an interface other than loopback is up.</param>
    /// <param name="clock">Times the reuse of an answer (the system's monotonic clock by default).</param>
    public DesktopReachability(Func<string, string?> environment, Func<bool> networkUp, TimeProvider? clock = null)
    {
        _environment = environment;
        _networkUp = networkUp;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>True when FOURSIDES_OFFLINE is "1" (or "true").</summary>
    public bool ForcedOffline
    {
        get
        {
            var v = _environment(OfflineVariable)?.Trim();
            return v == "1" || string.Equals(v, "true", StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>True when FOURSIDES_OFFLINE is "0" (or "false").</summary>
    public bool ForcedOnline
    {
        get
        {
            var v = _environment(OfflineVariable)?.Trim();
            return v == "0" || string.Equals(v, "false", StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <inheritdoc/>
    public bool IsInternetReachable
    {
        get
        {
            long now = _clock.GetTimestamp();
            if (_checked && _clock.GetElapsedTime(_checkedAt, now).TotalMilliseconds < RefreshMilliseconds) return _last;
            bool up;
            try { up = !ForcedOffline && (ForcedOnline || _networkUp()); }
            catch (System.Net.NetworkInformation.NetworkInformationException) { up = false; }
            _last = up;
            _checkedAt = now;
            _checked = true;
            return up;
        }
    }
}

/// <summary>The desktop's device facts: the operating system and architecture as the model, the country of LANG.</summary>
internal sealed class DesktopDeviceFacts : IDeviceFacts
{
    /// <summary>The current world's desktop form.</summary>
    public static DesktopDeviceFacts Shared => PerWorld.Current<DesktopDeviceFacts>();

    public string DeviceModel =>
        $"Desktop {System.Runtime.InteropServices.RuntimeInformation.OSDescription} {System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}";

    public string? LocaleCountry => CountryOf(Environment.GetEnvironmentVariable("LC_ALL"))
        ?? CountryOf(Environment.GetEnvironmentVariable("LC_MESSAGES"))
        ?? CountryOf(Environment.GetEnvironmentVariable("LANG"));

    private static readonly char[] EncodingOrModifier = { '.', '@' };
    private static readonly char[] LanguageCountrySeparator = { '_', '-' };

    /// <summary>The country of a POSIX locale name such as "en_US.UTF-8" or "de_AT@euro" ("US", "AT"), or null.</summary>
    public static string? CountryOf(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var s = locale.Trim();
        int cut = s.IndexOfAny(EncodingOrModifier);
        if (cut >= 0) s = s[..cut];
        int sep = s.IndexOfAny(LanguageCountrySeparator);
        if (sep < 0 || sep == s.Length - 1) return null;
        var country = s[(sep + 1)..];
        foreach (char c in country) if (!char.IsAsciiLetterOrDigit(c)) return null;
        return country;
    }
}
