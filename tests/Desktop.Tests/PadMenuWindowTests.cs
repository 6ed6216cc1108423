/*
 * Plays the "pad-menus" scenario in a child window and checks which button had the focus in the
 * pause layer, that the shop opened and that a purchase went through. The screenshots go to a
 * temporary folder that is deleted at the end.
 */
namespace FourSides.Desktop.Tests;

public sealed class PadMenuWindowTests
{
    [SkippableFact]
    public void The_pause_layer_and_the_shop_answer_the_pad_alone_in_a_window()
    {
        using var display = TestDisplay.Start(out var why);
        Skip.If(display == null, why);
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-pad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var run = WindowChild.Run("pad-menus", display!, folder);
            Assert.Equal("RestartButton", run.Values["pause_focused"]);
            Assert.Equal("1", run.Values["shop_open"]);
            Assert.Equal("Bought", run.Values["shop_result"]);
            // Copies the screenshots out before the cleanup below; the named folder must already
            // exist, since File.Copy does not create it.
            var keep = Environment.GetEnvironmentVariable("FOURSIDES_KEEP_SHOTS");
            if (!string.IsNullOrEmpty(keep))
                foreach (var f in new[] { "pause.png", "shop.png" }) File.Copy(System.IO.Path.Join(folder, f), System.IO.Path.Join(keep, "pad-" + f), true);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
