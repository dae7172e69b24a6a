/*
 * Checks how a finger's movement becomes a drag, and what a drag does to scroll views, buttons and
 * drag handlers on a simulated 1080x1920 screen. Most cases build the same nested scene through
 * ScrollView, move fingers, and then read the content's AnchoredPosition. The content starts
 * centred at zero, so that value is the whole pan since the press. Input takes effect only when
 * the world steps, so cases that drive a Finger by hand step after each change, while Gesture
 * plays a whole press, path and release. The last cases read a Recorder's list of calls instead.
 */
using System.Numerics;

namespace Vitrine.Engine.UI.Tests;

public class DragTests
{
    // A full-screen viewport with a 2000x4000 content panel centred in it, and a button on the content.
    private static UIWorld ScrollView(bool horizontal, bool vertical, string movement = "Unrestricted")
    {
        var w = new UIWorld();
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Scroll", "components": [ {{Scenes.Stretch}}, { "type": "Image" },
                { "type": "ScrollView", "content": {"ref": "Canvas/Scroll/Viewport/Content"}, "viewport": {"ref": "Canvas/Scroll/Viewport"},
                  "horizontal": {{(horizontal ? "true" : "false")}}, "vertical": {{(vertical ? "true" : "false")}}, "movementType": "{{movement}}" } ],
              "children": [
                { "name": "Viewport", "components": [ {{Scenes.Stretch}}, { "type": "RectMask" } ],
                  "children": [
                    { "name": "Content", "components": [ {{Scenes.Rect(size: "[2000, 4000]")}}, { "type": "Image" } ],
                      "children": [ { "name": "Item", "components": [ {{Scenes.Rect(size: "[400, 400]")}}, { "type": "Image" }, { "type": "Button" } ] } ] } ] } ] }
            """));
        return w;
    }

    [Theory]
    [InlineData(true, true, -100f, -150f)]
    [InlineData(true, false, -100f, 0f)]
    [InlineData(false, true, 0f, -150f)]
    [InlineData(false, false, 0f, 0f)]
    public void A_drag_over_a_scroll_view_pans_only_along_allowed_axes(bool horizontal, bool vertical, float dx, float dy)
    {
        using var w = ScrollView(horizontal, vertical);
        var content = w.Get<ScreenRect>("Canvas/Scroll/Viewport/Content");

        w.Gesture(new Vector2(540, 960), new Vector2(500, 900), new Vector2(440, 810));

        // The pan is measured from the press, not from where the 10-pixel threshold was passed:
        // 440 - 540 = -100 and 810 - 960 = -150. An axis that is switched off stays at exactly 0.
        Assert.Equal(new Vector2(dx, dy), content.AnchoredPosition);
    }

    [Fact]
    public void Switching_an_axis_off_during_a_drag_stops_that_axis_at_once()
    {
        using var w = ScrollView(true, true);
        var scroll = w.Get<ScrollView>("Canvas/Scroll");
        var content = w.Get<ScreenRect>("Canvas/Scroll/Viewport/Content");

        w.Finger.Down(new Vector2(540, 960));
        w.Step();
        w.Finger.Move(new Vector2(500, 940));
        w.Step();
        // The first move has already panned by (-40, -20). Switching the axis off keeps the -40
        // rather than resetting it, while Y follows the finger on to 900 - 960 = -60.
        scroll.Horizontal = false;
        w.Finger.Move(new Vector2(400, 900));
        w.Step();
        w.Finger.Up(new Vector2(400, 900));
        w.Step();

        Assert.Equal(new Vector2(-40, -60), content.AnchoredPosition);
    }

    [Fact]
    public void Clamped_content_stops_at_the_viewport_edge()
    {
        using var w = ScrollView(true, true, "Clamped");
        var content = w.Get<ScreenRect>("Canvas/Scroll/Viewport/Content");

        // Content 2000 wide in a 1080 view can move 460 either way; 4000 high in 1920 can move 1040.
        w.Gesture(new Vector2(100, 100), new Vector2(700, 600), new Vector2(1000, 1900));

        // The finger travels 900 across and 1800 up, more than the content may move on either
        // axis, so both limits are reached in one drag.
        Assert.Equal(new Vector2(460, 1040), content.AnchoredPosition);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 660f)]
    public void Content_that_fits_the_view_stays_inside_or_goes_back_to_its_top(bool atStart, float expectedY)
    {
        using var w = ScrollView(false, true, "Clamped");
        w.Get<ScrollView>("Canvas/Scroll").FittingContentAtStart = atStart;
        var content = w.Get<ScreenRect>("Canvas/Scroll/Viewport/Content");

        // 600 high, centred in the 1920-high view: inside already, or moved up 660 to the view's top.
        content.SizeDelta = new Vector2(2000, 600);
        // No finger is involved here: the new height has to be noticed and the content placed
        // during ordinary steps.
        w.Step();
        w.Step();

        Assert.Equal(expectedY, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_second_finger_on_a_scroll_view_does_not_take_the_pan_over()
    {
        using var w = ScrollView(true, true);
        var content = w.Get<ScreenRect>("Canvas/Scroll/Viewport/Content");
        var second = new Finger { Id = 1 };
        w.World.Input.AddSource(second);

        w.Finger.Down(new Vector2(500, 900));
        w.Step();
        // This move is 20 pixels, past the threshold, so the first finger's pan starts in the very
        // frame in which the second finger lands.
        w.Finger.Move(new Vector2(520, 900));
        second.Down(new Vector2(700, 1200));
        w.Step();
        w.Finger.Move(new Vector2(530, 900));
        // The first finger stays at Y 900 throughout, so any Y in the content's position could
        // only have come from the second finger.
        second.Move(new Vector2(720, 1300));
        w.Step();
        w.Finger.Move(new Vector2(540, 900));
        second.Move(new Vector2(740, 1400));
        w.Step();
        second.Up(new Vector2(740, 1400));
        w.Step();
        Assert.Equal(new Vector2(40, 0), content.AnchoredPosition); // the first finger's pan, untouched by the second

        w.Finger.Move(new Vector2(560, 900));
        w.Step();
        Assert.Equal(new Vector2(60, 0), content.AnchoredPosition);
    }

    [Fact]
    public void A_button_on_dragged_content_does_not_click_but_a_tap_on_it_does()
    {
        using var w = ScrollView(true, true);
        int clicks = 0;
        w.Get<Button>("Canvas/Scroll/Viewport/Content/Item").OnClick.AddListener(() => clicks++);

        // The finger strays 40 pixels and comes back to 5 pixels from its press, still on the
        // button. Having once become a drag, the press gives no click, however near the release
        // is.
        w.Gesture(new Vector2(540, 960), new Vector2(540, 1000), new Vector2(545, 960));
        Assert.Equal(0, clicks);

        // This moves 4 across and 3 up, a distance of 5, which stays under the threshold and
        // counts as a tap. The earlier drag left the 400-wide button only 5 pixels to the right,
        // so it is still under the finger.
        w.Gesture(new Vector2(540, 960), new Vector2(544, 963));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Drag_notifications_reach_the_handler_with_press_and_current_positions()
    {
        using var w = new UIWorld();
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Area", "components": [ {{Scenes.Stretch}}, { "type": "Image" }, { "type": "Recorder" } ],
              "children": [ { "name": "Picture", "components": [ {{Scenes.Rect(size: "[500, 500]")}}, { "type": "Image" } ] } ] }
            """));
        var recorder = w.Get<Recorder>("Canvas/Area");

        // Pressed on the child picture: the notifications go up to the area's handler. The first move stays
        // under the 10-pixel threshold and starts nothing.
        w.Gesture(new Vector2(540, 960), new Vector2(545, 960), new Vector2(600, 960), new Vector2(640, 1000));

        Assert.Equal(new[]
        {
            "begin <540, 960> <600, 960>",
            "drag <540, 960> <600, 960>",
            "drag <540, 960> <640, 1000>",
            "end <540, 960> <640, 1000>",
        }, recorder.Calls);
    }

    [Fact]
    public void A_finger_that_vanishes_mid_drag_ends_the_drag()
    {
        using var w = new UIWorld();
        w.LoadScene(Scenes.Canvas($$"""{ "name": "Area", "components": [ {{Scenes.Stretch}}, { "type": "Image" }, { "type": "Recorder" } ] }"""));
        var recorder = w.Get<Recorder>("Canvas/Area");
        var other = new Finger { Id = 3 };
        w.World.Input.AddSource(other);

        other.Down(new Vector2(100, 100));
        w.Step();
        other.Move(new Vector2(200, 100));
        w.Step();
        // The finger is never lifted; its source just goes away. The handler must still hear an
        // end, which carries the last position the finger had.
        w.World.Input.RemoveSource(other);
        w.Step();

        Assert.Equal("end <100, 100> <200, 100>", recorder.Calls[^1]);
    }
}
