using System.Numerics;

namespace FourSides.Desktop.Tests;

public sealed class WindowLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1920, 1080, 1280, 720)]     // no content scale: the size asked for
    [InlineData(1280, 720, 0f, 1920, 1080, 1280, 720)]     // none reported
    [InlineData(1280, 720, 1.5f, 3840, 2160, 1920, 1080)]  // scaled
    [InlineData(1280, 720, 2f, 3840, 2160, 2560, 1440)]
    [InlineData(1280, 720, 2f, 2560, 1440, 2560, 1440)]    // just fits
    [InlineData(1280, 720, 2f, 1920, 1200, 1920, 1080)]    // kept within the monitor, same shape
    [InlineData(1280, 720, 3f, 1280, 800, 1280, 720)]      // never smaller than asked
    [InlineData(800, 600, 2f, 0, 0, 1600, 1200)]           // monitor size unknown
    public void A_window_opens_at_its_logical_size_times_the_content_scale_within_the_monitor(int w, int h, float scale, int mw, int mh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowLayout.Scaled((w, h), new Vector2(scale, scale), (mw, mh)));
    }

    [Fact]
    public void The_interface_grows_with_a_scaled_window()
    {
        using var t = new TestWorld();
        var canvas = t.Build("Canvas", go => go.AddComponent<FourSides.Engine.Canvas>()).GetComponent<FourSides.Engine.Canvas>()!;
        t.World.ScreenSize = new Vector2(1280, 720);
        float at1 = canvas.ScaleFactor;
        var (w, h) = WindowLayout.Scaled((1280, 720), new Vector2(2f, 2f), (3840, 2160));
        t.World.ScreenSize = new Vector2(w, h);
        Assert.Equal(2f * at1, canvas.ScaleFactor, 3);
        Assert.Equal(new Vector2(1280, 720), canvas.Size);
    }

    [Fact]
    public void Minimising_or_losing_the_focus_it_had_puts_the_player_away_and_coming_back_returns()
    {
        var p = new WindowPresence();
        // Never focused (Xvfb without a window manager): not away.
        Assert.False(p.Update(focused: false, minimised: false));
        // Minimised counts even without a focus ever had.
        Assert.True(p.Update(focused: false, minimised: true));
        Assert.True(p.Away);
        Assert.False(p.Update(focused: false, minimised: true));
        Assert.True(p.Update(focused: true, minimised: false));
        Assert.False(p.Away);
        // A window manager that keeps the focus on a minimised window.
        Assert.True(p.Update(focused: true, minimised: true));
        Assert.True(p.Update(focused: true, minimised: false));
        Assert.True(p.Update(focused: false, minimised: false));
        Assert.True(p.Away);
    }
}
