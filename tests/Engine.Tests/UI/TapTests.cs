/*
 * Checks that a tap whose press and release both arrive before the next frame still counts as one
 * click. It builds a canvas with one button, hands taps to the world's input and steps frames,
 * because clicks are counted only once a frame has run.
 */
using System.Numerics;

namespace FourSides.Engine.Tests.UI;

public class TapTests
{
    [Fact]
    public void A_press_and_release_between_two_frames_clicks_a_button_once_and_leaves_nothing_held()
    {
        using var t = new TestWorld();
        UiButton? button = null;
        t.Build("Canvas", go =>
        {
            go.AddComponent<Canvas>();
            var b = new GameObject("Button", go.Transform);
            b.AddComponent<UiRect>(r => { r.SizeDelta = new Vector2(200, 100); });
            b.AddComponent<UiImage>();
            button = b.AddComponent<UiButton>();
        });
        int clicks = 0;
        button!.OnClick += () => clicks++;
        t.Step(1);

        t.World.Input.TapPointer(new Vector2(640, 360));
        t.Step(1);
        Assert.Equal(1, clicks);
        Assert.False(t.World.Input.PointerHeld);
        Assert.False(button.IsPressed);
        // Further frames without input must not replay the tap.
        t.Step(2);
        Assert.Equal(1, clicks);

        // A tap beside the button clicks nothing.
        t.World.Input.TapPointer(new Vector2(20, 20));
        t.Step(1);
        Assert.Equal(1, clicks);
    }
}
