using Zelvo.GameEventProto;

namespace FourSides.Scenes.Tests;

/// <summary>Scene tests run the level with its event reporting, which must not reach for the network from a test.</summary>
internal static class Offline
{
    /// <summary>Makes the event reporting of <paramref name="t"/> see the device offline: events stay in its store.</summary>
    public static TestWorld WithoutNetwork(this TestWorld t)
    {
        t.World.Services.Set<IReachability>(new DesktopReachability(_ => "1", () => false));
        return t;
    }
}
