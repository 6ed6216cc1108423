/*
 * Checks three small UI components on their own, without the full game UI: a bar whose width
 * follows a value, a countdown label and an image that swaps between three sprites.
 */
using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Presentation;

public class UiComponentTests
{
    /// <summary>
    /// The width runs from 10 to 210, so 0.25 gives 10 + 0.25 * 200 = 60. Values beyond 0 to 1 stop
    /// at the end widths.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 60f)]
    [InlineData(1.5f, 210f)]
    [InlineData(-1f, 10f)]
    public void BarUI_width_follows_the_clamped_value_and_keeps_the_height(float value, float width)
    {
        using var t = new TestWorld();
        var go = new GameObject("Bar");
        var rect = go.AddComponent<UiRect>(r => r.SizeDelta = new Vector2(0f, 24f));
        var bar = go.AddComponent<BarUI>();
        bar.SetWidths(10f, 210f);
        bar.value = value;
        Assert.Equal(width, rect.SizeDelta.X, 3);
        Assert.Equal(24f, rect.SizeDelta.Y);
        // Clamping applies to the drawn width alone; the property gives back the value as it was
        // set, even 1.5 or -1.
        Assert.Equal(value, bar.value);
    }

    [Fact]
    public void UIGo_counts_down_to_Go_and_resets_to_3()
    {
        using var t = new TestWorld();
        var go = new GameObject("Go");
        var label = go.AddComponent<UiText>();
        var ui = go.AddComponent<UIGo>(g => g.txt_currentLevelTMP = label);
        var shown = new List<string>();
        // The fourth call goes one past the end of the countdown and must leave the text at Go.
        for (int i = 0; i < 4; i++) { ui.NextGo(); shown.Add(label.Text); }
        Assert.Equal(new[] { "2", "1", "Go", "Go" }, shown);
        ui.ResetGo();
        Assert.Equal("3", label.Text);
        Assert.Equal(3, ui.courent);
    }

    [Fact]
    public void SpritInable_IsHigh_false_shows_the_enabled_sprite()
    {
        using var t = new TestWorld();
        var go = new GameObject("Toggle");
        var image = go.AddComponent<UiImage>();
        var on = Texture2D.Solid(Color.Green);
        var off = Texture2D.Solid(Color.Grey);
        var high = Texture2D.Solid(Color.Yellow);
        var s = go.AddComponent<SpritInable>(x => { x.inableSpt = on; x.disableSpt = off; x.highSpt = high; x.image = image; });

        s.IsHigh = true;
        Assert.Same(high, image.Sprite);
        Assert.False(s.IsInable);
        // Clearing the highlight does not return to an earlier state: it selects the enabled
        // sprite and turns IsInable on, which the highlight had turned off.
        s.IsHigh = false;
        Assert.Same(on, image.Sprite);
        Assert.True(s.IsInable);
        Assert.False(s.IsHigh);
        s.IsInable = false;
        Assert.Same(off, image.Sprite);
    }
}
