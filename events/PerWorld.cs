using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// State of the event library that exists once per world (the sender found by its static name, the desktop
/// services' answers, the advertising id of the run, ...). It is kept in the world's services under its own
/// type and made on first use, so two worlds in one process (tests side by side, a host that replaces its
/// world) never see each other's. Without a world a fresh one is handed out and kept nowhere.
/// </summary>
internal static class PerWorld
{
    /// <summary>The one <typeparamref name="T"/> of <paramref name="world"/>, made when first asked for.</summary>
    public static T Of<T>(World? world) where T : class, new()
    {
        if (world == null) return new T();
        var kept = world.Services.Get<T>();
        if (kept != null) return kept;
        kept = new T();
        world.Services.Set(kept);
        return kept;
    }

    /// <summary>The current world's <typeparamref name="T"/>.</summary>
    public static T Current<T>() where T : class, new() => Of<T>(World.Current);
}
