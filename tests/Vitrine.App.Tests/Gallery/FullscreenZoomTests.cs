/*
 * Checks how the full-screen view fits, zooms and pans a picture, and how its info box toggles.
 * The helpers build a GalleryWorld around one generated JPEG, open it through the manager, and
 * step frames by hand, so a test decides how much time passes between an action and its check.
 * Most sizes are chosen against a canvas 1080 wide and 1920 high, which turns to 1920 by 1080 with
 * the device. The slider drives the zoom, the view carries the resulting scale, and the scroll and
 * swipe flags follow from whether the scaled picture overflows.
 */
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

public sealed class FullscreenZoomTests
{
    /// <summary>
    /// The picture is written as a resource in the before hook, so it is in place when the world is
    /// built and no image server takes part.
    /// </summary>
    private static GalleryWorld Packaged(int width, int height) => new(fromResources: true, before: g =>
        g.WriteResource("W/01.jpg", TestJpegs.Make(width, height)));

    /// <summary>
    /// Opens the picture and runs two frames, so callers start from a fitted full-screen view. The
    /// caller owns the returned world and must dispose it.
    /// </summary>
    private static GalleryWorld Shown(int width, int height)
    {
        var g = Packaged(width, height);
        g.Manager.OpenImage("W/01", true);
        g.App.Step(2);
        return g;
    }

    [Fact]
    public void An_image_twice_the_canvas_width_is_fitted_at_half_scale()
    {
        // The fit is by width: 1080 / 2160 = 0.5, and the slider has to agree with the transform.
        using var g = Shown(2160, 1000);
        Assert.Equal((1080f, 1920f), (g.View.canvasWidth, g.View.canvasHeight));
        Assert.Equal(0.5f, g.View.Transform.LocalScale.X);
        Assert.Equal(0.5f, g.Slider.Value);
        // The height line belongs to the landscape canvas, so none may be logged while the canvas
        // is upright.
        Assert.Empty(g.App.AllLines("CANVAS HEIGHT IS"));
    }

    /// <summary>
    /// With the canvas at 1920 by 1080, the portrait picture gets 1080 / 2000 = 0.54 and the
    /// landscape one 1920 / 3840 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1000, 2000, 0.54f, "CANVAS HEIGHT IS 1080IMAGE HEIGHT IS 2000")] // portrait image: by height
    [InlineData(3840, 1000, 0.5f, "CANVAS HEIGHT IS 1080IMAGE HEIGHT IS 1000")]  // landscape image: by width
    public void In_a_landscape_canvas_a_portrait_image_fits_by_height_and_a_landscape_one_by_width(int width, int height, float scale, string line)
    {
        using var g = Packaged(width, height);
        g.World.Screen.RotateDevice(ScreenOrientation.LandscapeLeft); // the list stays upright
        g.Manager.OpenImage("W/01", true); // full screen turns with the device, and the picture fits the turned canvas
        g.App.Step(3);
        Assert.Equal((1920f, 1080f), (g.View.canvasWidth, g.View.canvasHeight));
        Assert.Equal(scale, g.View.Transform.LocalScale.X, 3);
        Assert.Contains(line, g.App.Lines(LogLevel.Debug));
    }

    /// <summary>
    /// The picture is as wide as the canvas, so the scale alone decides: 1080 × 1.05 × 0.9 = 1020.6
    /// stays under 1080, while 1080 × 1.12 × 0.9 = 1088.6 exceeds it.
    /// </summary>
    [Theory]
    [InlineData(1.05f, false)] // 90 % of 1134 is below the canvas
    [InlineData(1.12f, true)]
    public void An_image_overflows_only_when_nine_tenths_of_it_exceed_the_canvas(float scale, bool pans)
    {
        using var g = Shown(1080, 600);
        g.View.SetScale(scale);
        Assert.Equal(pans, g.Scroll.Horizontal);
        Assert.Equal(pans, g.View.currentHor);
        // Panning and swiping to another picture exclude each other, since both use the same
        // sideways drag.
        Assert.Equal(!pans, g.Manager.swipeController!.canSwipe);
    }

    [Fact]
    public void An_image_that_stops_overflowing_snaps_back_to_the_middle()
    {
        using var g = Shown(1080, 600);
        g.View.SetScale(2f);
        // The offset is set while the picture overflows (2160 × 0.9 = 1944). Back at scale 1 it no
        // longer does (972), so the offset of 300 must be dropped.
        g.View.myRect!.AnchoredPosition = new(300, 0);
        g.View.SetScale(1f);
        Assert.Equal(0f, g.View.myRect.AnchoredPosition.X);
        Assert.False(g.Scroll.Horizontal);
    }

    [Fact]
    public void An_image_smaller_than_the_canvas_grows_back_in_steps_of_a_twentieth()
    {
        using var g = Shown(1080, 600);
        g.Slider.Value = 0.5f;
        var seen = new List<float>();
        // Ten frames climb from 0.5 to 1, and four more show that the growth stops there. Rounding
        // hides the float error that repeated steps add up.
        for (int i = 0; i < 14; i++)
        {
            g.App.Step();
            seen.Add(MathF.Round(g.Slider.Value, 2));
        }
        Assert.Equal([0.55f, 0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 0.95f, 1f, 1f, 1f, 1f, 1f], seen);
    }

    [Fact]
    public void A_pinch_steps_the_zoom_by_a_fixed_amount_per_frame_and_ignores_tiny_changes()
    {
        using var g = Shown(1080, 600);
        var a = new Finger { Id = 0 };
        var b = new Finger { Id = 1 };
        g.World.Input.AddSource(a);
        g.World.Input.AddSource(b);
        a.Down(new(440, 960));
        b.Down(new(640, 960));
        g.App.Step(); // the first frame compares with a distance of 0: it already steps
        // Taken after the first step, so the later checks measure only what the following frames
        // add.
        float start = g.Slider.Value;
        b.Move(new(640.5f, 960)); // less than a thousandth of the screen
        g.App.Step();
        Assert.Equal(start, g.Slider.Value);
        a.Move(new(400, 960));
        b.Move(new(700, 960));
        g.App.Step();
        // The fingers went from 200.5 to 300 apart, yet the zoom rises by one step of 0.1: the
        // size of the change does not scale the step.
        Assert.Equal(start + 0.1f, g.Slider.Value, 4);
        Assert.True(g.Manager.isScrollFrozen);
        a.Up(new(400, 960));
        b.Up(new(700, 960));
        g.App.Step(2);
        Assert.False(g.Manager.isScrollFrozen); // lifting the fingers gives the pan flags back
    }

    [Fact]
    public void Turning_the_device_sets_the_zoom_back_to_its_initial_scale()
    {
        using var g = Shown(2160, 1000);
        Assert.Equal(0.5f, g.Slider.Value);
        g.World.Screen.RotateDevice(ScreenOrientation.LandscapeLeft);
        g.App.Step(2);
        Assert.Equal(ScreenOrientation.LandscapeLeft, g.World.Screen.Orientation);
        // A new fit by width would give 1920 / 2160 = 0.89, so a value of 1 shows that the turn
        // resets the zoom and does not fit the picture again.
        Assert.Equal(1f, g.Slider.Value);
        Assert.Equal(1f, g.View.Transform.LocalScale.X);
    }

    [Fact]
    public void The_info_box_toggles_and_ignores_a_toggle_during_its_fade()
    {
        using var g = Shown(1080, 600);
        Assert.True(g.Info.isOpen);
        g.Info.Toggle();
        // The flag flips at once, before the fade has run, which is why the next toggle can be
        // told apart as ignored.
        Assert.False(g.Info.isOpen);
        g.Info.Toggle(); // still fading out
        Assert.False(g.Info.isOpen);
        // Lets the fade finish; without these frames the next toggle would be ignored too.
        g.App.Step(10);
        g.Info.Toggle();
        Assert.True(g.Info.isOpen);
        Assert.Equal("Panorâmica", g.Caption);
    }

    [Fact]
    public void Zooming_past_the_screen_sized_decode_swaps_in_a_sharper_picture()
    {
        using var g = new GalleryWorld(before: w => w.Serve("W/01.jpg", TestJpegs.Make(4000, 3000)));
        g.Open("W/01");
        var fitted = g.View.image!.Texture!;
        // Two eighths would give 1000 by 750, too narrow for 1080. The view still reports the full
        // 4000 by 3000, so scales refer to the file's size and not to the decode's.
        Assert.Equal((1500, 1125), (fitted.Width, fitted.Height)); // 3/8: the smallest eighth that covers 1080
        Assert.Equal((4000f, 3000f), (g.View.imageWidth, g.View.imageHeight));
        g.Slider.Value = 1f;
        // The sharper decode arrives some frames later, so the test polls for it. The old texture
        // is held in a variable to see what becomes of it after the swap.
        Assert.True(Frames.StepUntil(g.World, () => g.View.image.Texture!.Width == 4000));
        Assert.Equal((1, 1), (fitted.Width, fitted.Height)); // the first decode's buffer went back to the pool
    }
}
