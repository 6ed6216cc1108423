using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>The device's advertising identifier, asked for once and kept for the rest of the run.</summary>
public static class AdvertisingIdUtils
{
    private static string? _advertisingId;

    /// <summary>
    /// Calls <paramref name="callback"/> with the identifier: at once when it was already delivered in this run,
    /// otherwise when the platform answers (on the main thread). A platform without an advertising identifier
    /// (the desktop) never answers, and the callback is not called.
    /// </summary>
    public static void GetAsyncAdvertisingId(Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_advertisingId != null)
        {
            callback(_advertisingId);
            return;
        }
        bool asked = OutsideServices.AdvertisingId.RequestAdvertisingId((id, trackingEnabled, error) =>
        {
            // The tracking flag and the error text are not used.
            _advertisingId = id;
            callback(id!);
        });
        if (!asked) Log.Debug("No advertising identifier on this platform.");
    }

    /// <summary>Forgets the identifier delivered in this run (a new device service, or tests).</summary>
    public static void Forget() => _advertisingId = null;
}
