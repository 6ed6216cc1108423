/*
 * Runs the "open-fails" scenario in a child process and checks what it reports: no window is left
 * open after the failed construction, and a second host opens afterwards.
 */
using FourSides.Engine;

namespace FourSides.Desktop.Tests;

public sealed class HostConstructionTests
{
    [SkippableFact]
    public void A_host_whose_construction_fails_after_the_window_opened_closes_it_and_the_next_host_opens()
    {
        using var display = TestDisplay.Start(out var why);
        Skip.If(display == null, why);
        using var folder = new TemporaryDataFolder("test");
        var run = WindowChild.Run("open-fails", display!, folder.Path);
        Assert.Equal("0", run.Values["window_open_after_failure"]);
        Assert.Equal("1", run.Values["reopened"]);
    }
}
