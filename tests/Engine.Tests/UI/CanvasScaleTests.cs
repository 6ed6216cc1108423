/*
 * Checks how a canvas picks its scale from the screen size.
 */
using System.Numerics;
using FourSides.Engine;

namespace Engine.Tests.UI;

public class CanvasScaleTests
{
    /// <summary>
    /// The scale is height / 720 unless that leaves too little width. At 800 x 600, 0.833 would
    /// give 960 units, under the minimum of 1000, so 800 / 1000 = 0.8 is used.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(1920, 1080, 1000f, 1.5f)]
    [InlineData(800, 600, 1000f, 0.8f)]
    [InlineData(720, 1280, 1000f, 0.72f)]
    [InlineData(720, 1280, 0f, 1.7777778f)]
    public void A_canvas_scales_to_its_height_unless_the_width_cannot_hold_its_minimum(int width, int height, float minimumWidth, float scale)
    {
        using var t = new TestWorld();
        t.World.ScreenSize = new Vector2(width, height);
        Canvas canvas = null!;
        t.Build("Canvas", go => canvas = go.AddComponent<Canvas>(c => c.MinimumWidth = minimumWidth));
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.True(canvas.Size.X >= minimumWidth - 1e-3f);
    }
}
