/*
 * Checks keyboard focus: which control each key moves to, what pressing it does, how a list
 * scrolls to follow, and when the focus ring is drawn. Screen builds one shared scene and adds a
 * Keys source to the world's input; a case queues keys there, steps the world, and reads the
 * FocusNavigator belonging to that world. Keys queued before one step are handled in order within
 * that frame. Walk steps after each key instead, so every stop on the way can be seen.
 */
using System.Numerics;
using Vitrine.Testing;

namespace Vitrine.Engine.UI.Tests;

/// <summary>The keyboard's focus: reading order, what a tap could reach, pressing, the lists, the ring.</summary>
public class FocusTests
{
    // Back and Info on the top row, a switched-off button, a list of six items of which three show, and OK at the
    // bottom; with the dialog, a full-screen panel with its own button lies over all of it.
    private static (UIWorld W, Keys Keys) Screen(bool dialog = false)
    {
        var w = new UIWorld();
        var keys = new Keys();
        w.World.Input.AddSource(keys);
        var items = string.Join(",\n", Enumerable.Range(0, 6).Select(i =>
        {
            // Items are 180 high and their centres 200 apart, measured down from the content's
            // top: Item0 is at -100 and Item5 at -1100. The 600-high viewport therefore shows
            // Item0 to Item2 until the list scrolls.
            var rect = Scenes.Rect(anchorMin: "[0.5, 1]", anchorMax: "[0.5, 1]", size: "[500, 180]", pos: $"[0, {-100 - 200 * i}]");
            return $$"""{ "name": "Item{{i}}", "components": [ {{rect}}, { "type": "Image" }, { "type": "Button" } ] }""";
        }));
        var over = dialog ? "," + $$"""
            { "name": "Dialog", "components": [ {{Scenes.Stretch}}, { "type": "Image", "color": [0, 0, 0, 0.5] } ],
              "children": [ { "name": "Close", "components": [ {{Scenes.Rect(size: "[300, 120]", pos: "[0, -300]")}}, { "type": "Image" }, { "type": "Button" } ] } ] }
            """ : "";
        // Info is declared before Back although it stands to its right, so reading order has to
        // come from the positions on screen and not from the hierarchy.
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Info", "components": [ {{Scenes.Rect(anchorMin: "[1, 1]", anchorMax: "[1, 1]", size: "[200, 100]", pos: "[-150, -96]")}}, { "type": "Image" }, { "type": "Button" } ] },
            { "name": "Back", "components": [ {{Scenes.Rect(anchorMin: "[0, 1]", anchorMax: "[0, 1]", size: "[200, 100]", pos: "[150, -100]")}}, { "type": "Image" }, { "type": "Button" } ] },
            { "name": "Off", "components": [ {{Scenes.Rect(size: "[200, 100]", pos: "[0, 640]")}}, { "type": "Image" }, { "type": "Button", "interactable": false } ] },
            { "name": "List", "components": [ {{Scenes.Rect(size: "[600, 600]")}}, { "type": "Image" },
                { "type": "ScrollView", "content": {"ref": "Canvas/List/Viewport/Content"}, "viewport": {"ref": "Canvas/List/Viewport"},
                  "horizontal": false, "vertical": true, "movementType": "Clamped" } ],
              "children": [
                { "name": "Viewport", "components": [ {{Scenes.Stretch}}, { "type": "RectMask" } ],
                  "children": [
                    { "name": "Content", "components": [ {{Scenes.Rect(anchorMin: "[0.5, 1]", anchorMax: "[0.5, 1]", size: "[600, 1200]", pivot: "[0.5, 1]")}} ],
                      "children": [ {{items}} ] } ] } ] },
            { "name": "Ok", "components": [ {{Scenes.Rect(anchorMin: "[0.5, 0]", anchorMax: "[0.5, 0]", size: "[300, 100]", pos: "[0, 200]")}}, { "type": "Image" }, { "type": "Toggle" } ] }{{over}}
            """));
        return (w, keys);
    }

    /// <summary>
    /// Null means that no control has the focus.
    /// </summary>
    private static string? FocusedName(UIWorld w) => FocusNavigator.Of(w.World)!.Focused?.SceneObject.Name;

    private static List<string?> Walk(UIWorld w, Keys keys, InterfaceKey key, int presses)
    {
        var seen = new List<string?>();
        for (int i = 0; i < presses; i++)
        {
            keys.Press(key);
            w.Step();
            seen.Add(FocusedName(w));
        }
        return seen;
    }

    [Fact]
    public void Tab_goes_through_the_reachable_controls_in_reading_order_and_round_again_and_shift_tab_goes_back()
    {
        var (w, keys) = Screen();
        // A deconstructed variable cannot be declared with using, so this second name is what
        // disposes the world at the end of the test.
        using var _ = w;
        // Info sits 4 pixels higher than Back, on the same row: left to right still. The switched-off button is passed over;
        // the list's items scrolled out of view come in the list's turn.
        Assert.Equal(["Back", "Info", "Item0", "Item1", "Item2", "Item3", "Item4", "Item5", "Ok", "Back"], Walk(w, keys, InterfaceKey.Tab, 10));
        // The walk ended on Back, the first control, so going backwards wraps to the last one, Ok,
        // and then enters the list from its end.
        Assert.Equal(["Ok", "Item5"], Walk(w, keys, InterfaceKey.ShiftTab, 2));
    }

    [Fact]
    public void Two_tabs_between_frames_move_twice_and_shift_tab_from_nothing_starts_at_the_end()
    {
        var (w, keys) = Screen();
        using var _ = w;
        keys.Press(InterfaceKey.Tab, InterfaceKey.Tab);
        w.Step();
        Assert.Equal("Info", FocusedName(w));
        // Hiding also forgets the focused control. Otherwise Shift+Tab would go from Info to Back
        // instead of starting at the end.
        FocusNavigator.Of(w.World)!.Hide();
        Assert.Equal(["Ok"], Walk(w, keys, InterfaceKey.ShiftTab, 1));
    }

    [Fact]
    public void A_dialog_over_the_screen_keeps_the_focus_to_its_own_controls()
    {
        var (w, keys) = Screen(dialog: true);
        using var _ = w;
        // Close is the only control the dialog's full-screen image leaves reachable, so the second
        // Tab wraps round to it again.
        Assert.Equal(["Close", "Close"], Walk(w, keys, InterfaceKey.Tab, 2));
        // Closed, the screen below takes the focus back from its first control.
        w.Get("Canvas/Dialog").SetActive(false);
        // No key is pressed here: the step alone has to notice that Close is gone and move the
        // focus.
        w.Step();
        Assert.Equal("Back", FocusedName(w));
    }

    [Theory]
    [InlineData(InterfaceKey.Enter)]
    [InlineData(InterfaceKey.Space)]
    public void Enter_or_space_presses_the_focused_control_as_a_click_does(InterfaceKey key)
    {
        var (w, keys) = Screen();
        using var _ = w;
        int clicks = 0;
        w.Get<Button>("Canvas/Back").OnClick.AddListener(() => clicks++);
        keys.Press(key); // nothing has the focus yet: nothing happens
        w.Step();
        Assert.Equal(0, clicks);
        // Both keys arrive in one frame, and the order matters: Tab must give Back the focus
        // before the second key can press it.
        keys.Press(InterfaceKey.Tab, key);
        w.Step();
        Assert.Equal(1, clicks);
        keys.Press(InterfaceKey.ShiftTab, key, key); // back round to the toggle, on and off again
        w.Step();
        Assert.Equal("Ok", FocusedName(w));
        Assert.False(w.Get<Toggle>("Canvas/Ok").IsOn);
        // Two presses leave the toggle off, just as if both had been ignored; this odd one shows
        // that each press does switch it.
        keys.Press(key);
        w.Step();
        Assert.True(w.Get<Toggle>("Canvas/Ok").IsOn);
    }

    [Fact]
    public void Arrows_move_by_rows_and_along_the_order_scrolling_a_list_to_show_the_focused_item()
    {
        var (w, keys) = Screen();
        using var _ = w;
        Assert.Equal([null], Walk(w, keys, InterfaceKey.Down, 1)); // no ring yet: the arrows do nothing
        Walk(w, keys, InterfaceKey.Tab, 1);
        Assert.Equal(["Info"], Walk(w, keys, InterfaceKey.Right, 1));
        Assert.Equal(["Back"], Walk(w, keys, InterfaceKey.Left, 1));
        // Down goes from Back to Item0 and skips Info, which is on the same row. At the bottom it
        // stays on Ok, where Tab would go round to Back.
        Assert.Equal(["Item0", "Item1", "Item2", "Item3", "Item4", "Item5", "Ok", "Ok"], Walk(w, keys, InterfaceKey.Down, 8));
        var view = w.Get<ScreenRect>("Canvas/List/Viewport").ScreenBounds;
        Walk(w, keys, InterfaceKey.Up, 1);
        var last = w.Get<ScreenRect>("Canvas/List/Viewport/Content/Item5").ScreenBounds;
        // Item5 spans 1010 to 1190 below the content's top, so it fits the 600-high view only once
        // the list has scrolled by at least 590. The half pixel allows for rounding.
        Assert.InRange(last.Y, view.Y - 0.5f, view.YMax);
        Assert.InRange(last.YMax, view.Y, view.YMax + 0.5f);
        Assert.Equal(["Item4", "Item3"], Walk(w, keys, InterfaceKey.Up, 2));

        FocusNavigator.Of(w.World)!.ArrowsMoveFocus = false; // a screen that pages with the arrows
        Assert.Equal(["Item3"], Walk(w, keys, InterfaceKey.Down, 1));
    }

    [Fact]
    public void The_ring_shows_from_the_first_key_round_the_focused_control_and_a_touch_hides_it()
    {
        var (w, keys) = Screen();
        using var _ = w;
        var items = new List<UIDrawItem>();
        w.UI.CollectDrawItems(items);
        // The ring's bars come after the scene's own items, so this count marks where they start
        // in later collections.
        int plain = items.Count;
        var ring = FocusNavigator.RingColor;

        Walk(w, keys, InterfaceKey.Tab, 1);
        w.UI.CollectDrawItems(items);
        var bars = items.Skip(plain).Where(i => i.Color == ring).ToList();
        Assert.Equal(4, bars.Count);
        var back = w.Get<ScreenRect>("Canvas/Back").ScreenBounds;
        // Joins the four bars into the smallest rect that holds them all, which must reach beyond
        // the button on every side.
        var outline = bars.Select(b => b.ScreenBounds).Aggregate((a, b) => Rect.FromMinMax(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.XMax, a.YMax), new(b.XMax, b.YMax))));
        Assert.True(outline.X < back.X && outline.XMax > back.XMax && outline.Y < back.Y && outline.YMax > back.YMax, $"ring {outline} round {back}");
        Assert.Same(items[^1].Canvas, w.Get<Canvas>("Canvas"));

        // The touch lands on an empty corner, so the ring goes away because of the touch itself,
        // not because some control was pressed.
        w.Tap(new Vector2(20, 20));
        w.UI.CollectDrawItems(items);
        Assert.Equal(plain, items.Count);
        Assert.False(FocusNavigator.Of(w.World)!.RingVisible);
        Assert.Null(FocusNavigator.Of(w.World)!.Focused);
    }

    [Fact]
    public void Frames_with_the_ring_shown_and_no_key_allocate_nothing()
    {
        var (w, keys) = Screen();
        using var _ = w;
        var items = new List<UIDrawItem>();
        Walk(w, keys, InterfaceKey.Tab, 3); // into the list, so the ring's scroll list is looked up too
        w.Step(3);
        w.UI.CollectDrawItems(items);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            w.Step();
            w.UI.CollectDrawItems(items);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Makes sure the measured frames really had a ring to draw; with the ring hidden, the zero
        // above would prove little.
        Assert.True(FocusNavigator.Of(w.World)!.RingVisible);
    }
}
