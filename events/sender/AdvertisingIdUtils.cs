using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>The device's advertising identifier, asked for once and kept for the rest of the run (by each world).</summary>
public static class AdvertisingIdUtils
{
    // The identifier the platform gave the current world.
    private sealed class Delivered { public string? Id; }

    /// <summary>
    /// Calls <paramref name="callback"/> with the identifier: at once when it was already delivered in this run,
    /// otherwise when the platform answers (on the main thread). A platform without an advertising identifier
    /// (the desktop) never answers, and the callback is not called.
    /// </summary>
    public static void GetAsyncAdvertisingId(Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var delivered = PerWorld.Current<Delivered>();
        if (delivered.Id != null)
        {
            callback(delivered.Id);
            return;
        }
        bool asked = OutsideServices.AdvertisingId.RequestAdvertisingId((id, trackingEnabled, error) =>
        {
            // The tracking flag and the error text are not used.
            delivered.Id = id;
            callback(id!);
        });
        if (!asked) Log.Debug("No advertising identifier on this platform.");
    }

    /// <summary>Forgets the identifier delivered to the current world (a new device service, or tests).</summary>
    public static void Forget() => PerWorld.Current<Delivered>().Id = null;
}
