using Zelvo.GameEventProto;

namespace FourSides.Scenes.Tests;

/// <summary>Scene tests run the level with its event reporting, which must stay inside the test.</summary>
internal static class Offline
{
    /// <summary>Makes the event reporting of <paramref name="t"/> see the device offline: events stay in its store.</summary>
    public static TestWorld WithoutNetwork(this TestWorld t)
    {
        t.World.Services.Set<IReachability>(new DesktopReachability(_ => "1", () => false));
        return t;
    }

    /// <summary>
    /// Gives the world of <paramref name="t"/> an inline event writer: the store's file work is carried out on the
    /// test's thread as it is handed over. With the background writer the store's closing at the end of a test
    /// waits a few real seconds for it, which a loaded machine running many worlds side by side can overrun, and
    /// the warning that the writer did not finish in time then fails a test that did nothing wrong.
    /// </summary>
    public static TestWorld WritingEventsInline(this TestWorld t)
    {
#pragma warning disable CA2000 // the test world disposes it once its world has ended
        t.World.Services.Set(t.Own(new BackgroundWriter("scene test writer", inline: true)));
#pragma warning restore CA2000
        return t;
    }
}
