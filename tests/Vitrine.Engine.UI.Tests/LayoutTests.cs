using System.Numerics;

namespace Vitrine.Engine.UI.Tests;

public class LayoutTests
{
    // A canvas authored at 1080x1920 with a 200x100 badge pinned 20 units from the top-right corner and a bar
    // stretched over the lower half with 20 units of margin left and right.
    private static string Layout(float match) => Scenes.Canvas($$"""
        { "name": "Badge", "components": [ {{Scenes.Rect(anchorMin: "[1, 1]", anchorMax: "[1, 1]", size: "[200, 100]", pos: "[-20, -20]", pivot: "[1, 1]")}}, { "type": "Image" } ] },
        { "name": "Bar", "components": [ {{Scenes.Rect(anchorMin: "[0, 0]", anchorMax: "[1, 0.5]", size: "[-40, 0]")}}, { "type": "Image" } ] }
        """, match);

    [Theory]
    // screen, match, the scale it gives: width ratio at match 0, height ratio at match 1
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(2160, 1920, 0f, 2f)]
    [InlineData(2160, 1920, 1f, 1f)]
    [InlineData(2160, 1920, 0.5f, 1.41421356f)]
    public void Anchored_rectangles_follow_the_screen_and_the_scaler_match(int width, int height, float match, float scale)
    {
        using var w = new UIWorld(width, height);
        w.LoadScene(Layout(match));

        Assert.Equal(scale, w.Get<Canvas>("Canvas").ScaleFactor, 4);
        var canvas = w.Get<ScreenRect>("Canvas");
        Assert.Equal(new Vector2(width, height) / scale, canvas.SizeDelta);

        AssertRect(new Rect(width - 220 * scale, height - 120 * scale, 200 * scale, 100 * scale), w.Get<ScreenRect>("Canvas/Badge").ScreenBounds);
        AssertRect(new Rect(20 * scale, 0, width - 40 * scale, height / 2f), w.Get<ScreenRect>("Canvas/Bar").ScreenBounds);
    }

    [Fact]
    public void A_vertical_layout_group_stacks_the_shown_children_from_the_top_and_fits_its_height()
    {
        using var w = new UIWorld(1080, 1920);
        w.LoadScene(Scenes.Canvas("""
            { "name": "List", "components": [ { "type": "ScreenRect", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "sizeDelta": [0, 50] },
                { "type": "VerticalLayoutGroup", "spacing": 10, "padding": 20 } ], "children": [
              { "name": "A", "components": [ { "type": "ScreenRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 1], "sizeDelta": [100, 300] } ] },
              { "name": "Hidden", "active": false, "components": [ { "type": "ScreenRect", "sizeDelta": [100, 999] } ] },
              { "name": "B", "components": [ { "type": "ScreenRect", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 0.5], "sizeDelta": [100, 200] } ] } ] }
            """, 0f));
        Assert.Equal(550f, w.Get<ScreenRect>("Canvas/List").SizeDelta.Y); // 20 + 300 + 10 + 200 + 20
        AssertRect(new Rect(490, 1920 - 20 - 300, 100, 300), w.Get<ScreenRect>("Canvas/List/A").ScreenBounds);
        AssertRect(new Rect(490, 1920 - 330 - 200, 100, 200), w.Get<ScreenRect>("Canvas/List/B").ScreenBounds);
    }

    [Fact]
    public void A_horizontal_layout_group_centres_the_shown_children_and_a_hidden_one_leaves_no_gap()
    {
        using var w = new UIWorld(1080, 1920);
        w.LoadScene(Scenes.Canvas("""
            { "name": "Row", "components": [ { "type": "ScreenRect", "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "sizeDelta": [0, 100] },
                { "type": "HorizontalLayoutGroup", "spacing": 20 } ], "children": [
              { "name": "A", "components": [ { "type": "ScreenRect", "anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "sizeDelta": [300, 100] } ] },
              { "name": "B", "components": [ { "type": "ScreenRect", "anchorMin": [1, 0.5], "anchorMax": [1, 0.5], "pivot": [1, 0.5], "sizeDelta": [300, 100] } ] },
              { "name": "C", "components": [ { "type": "ScreenRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [200, 100] } ] } ] }
            """, 0f));
        // 300 + 20 + 300 + 20 + 200 = 840 wide, centred on 540.
        AssertRect(new Rect(120, 0, 300, 100), w.Get<ScreenRect>("Canvas/Row/A").ScreenBounds);
        AssertRect(new Rect(440, 0, 300, 100), w.Get<ScreenRect>("Canvas/Row/B").ScreenBounds);
        AssertRect(new Rect(760, 0, 200, 100), w.Get<ScreenRect>("Canvas/Row/C").ScreenBounds);

        w.Get("Canvas/Row/B").SetActive(false);
        w.Step();
        // 300 + 20 + 200 = 520, centred: the gap closes.
        AssertRect(new Rect(280, 0, 300, 100), w.Get<ScreenRect>("Canvas/Row/A").ScreenBounds);
        AssertRect(new Rect(600, 0, 200, 100), w.Get<ScreenRect>("Canvas/Row/C").ScreenBounds);
    }

    [Fact]
    public void Children_added_to_nested_groups_are_in_place_after_one_frame()
    {
        using var w = new UIWorld(1080, 1920);
        w.LoadScene(Scenes.Canvas("""
            { "name": "List", "components": [ { "type": "ScreenRect", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1] },
                { "type": "VerticalLayoutGroup", "spacing": 10 } ], "children": [
              { "name": "Section", "components": [ { "type": "ScreenRect", "anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1] },
                  { "type": "VerticalLayoutGroup" } ] },
              { "name": "Footer", "components": [ { "type": "ScreenRect", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "sizeDelta": [100, 50] } ] } ] }
            """, 0f));
        // A new group with a new row, made in a running frame's own step, with the section's new row.
        var section = w.Get("Canvas/List/Section");
        var maker = w.Get("Canvas").AddComponent<RowMaker>();
        maker.Section = section;
        w.Step();

        Assert.Equal(80f + 40f + 10f + 50f, w.Get<ScreenRect>("Canvas/List").SizeDelta.Y);
        Assert.Equal(120f, w.Get<ScreenRect>("Canvas/List/Section").SizeDelta.Y); // the inner group's height counts at once
        AssertRect(new Rect(490, 1920 - 80, 100, 80), w.Get<ScreenRect>("Canvas/List/Section/Row 1").ScreenBounds);
        AssertRect(new Rect(490, 1920 - 120, 100, 40), w.Get<ScreenRect>("Canvas/List/Section/Row 2/Cell").ScreenBounds);
        AssertRect(new Rect(490, 1920 - 130 - 50, 100, 50), w.Get<ScreenRect>("Canvas/List/Footer").ScreenBounds);
    }

    // Adds, in its first per-frame step, a row to the section and a group of its own holding one cell.
    private sealed class RowMaker : Component
    {
        public SceneObject? Section;
        private bool _made;

        protected override void OnFrame()
        {
            if (_made || Section == null) return;
            _made = true;
            Row("Row 1", 80f).Transform.SetParent(Section.Transform, worldPositionStays: false);
            var group = new SceneObject(World, "Row 2");
            var rect = group.AddComponent<ScreenRect>();
            rect.AnchorMin = new Vector2(0f, 1f);
            rect.AnchorMax = new Vector2(1f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            group.AddComponent<VerticalLayoutGroup>();
            group.Transform.SetParent(Section.Transform, worldPositionStays: false);
            Row("Cell", 40f).Transform.SetParent(group.Transform, worldPositionStays: false);
        }

        private SceneObject Row(string name, float height)
        {
            var row = new SceneObject(World, name);
            var rect = row.AddComponent<ScreenRect>();
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.SizeDelta = new Vector2(100f, height);
            return row;
        }
    }

    [Fact]
    public void A_screen_resize_lays_out_again_and_tells_the_resized_objects()
    {
        using var w = new UIWorld(1080, 1920);
        w.LoadScene(Layout(0f));
        var bar = w.Get("Canvas/Bar").AddComponent<ResizeCounter>();
        var badge = w.Get("Canvas/Badge").AddComponent<ResizeCounter>();
        w.Step();

        w.World.Screen.SetSize(1920, 1080, w.World.Screen.Dpi);
        w.Step();

        AssertRect(new Rect(1920 - 220 * 16f / 9f, 1080 - 120 * 16f / 9f, 200 * 16f / 9f, 100 * 16f / 9f), w.Get<ScreenRect>("Canvas/Badge").ScreenBounds);
        Assert.Equal(1, bar.Count);   // the bar's size depends on the canvas
        Assert.Equal(0, badge.Count); // the badge keeps its size in canvas units
    }

    [Fact]
    public void A_resize_handler_sees_the_new_size_of_a_canvas_laid_out_after_its_own()
    {
        using var w = new UIWorld(1080, 1920);
        w.LoadScene("""
            [ { "name": "Gallery", "components": [ { "type": "ScreenRect" }, { "type": "Canvas", "sortingOrder": 1 } ] },
              { "name": "Watcher", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ] } ]
            """);
        var watcher = w.Get("Watcher").AddComponent<CanvasSizeWatcher>();
        watcher.Other = w.Get<ScreenRect>("Gallery");
        w.Step();

        w.World.Screen.SetSize(1920, 1080, w.World.Screen.Dpi);
        w.Step();

        Assert.Equal(new Vector2(1920, 1080), watcher.Seen);
    }

    [Fact]
    public void Moving_the_transform_of_a_rectangle_moves_its_anchored_position_and_layout_keeps_it()
    {
        using var w = new UIWorld(1080, 1920);
        w.LoadScene(Scenes.Canvas($$"""{ "name": "Pin", "components": [ {{Scenes.Rect(anchorMin: "[0, 0]", anchorMax: "[0, 0]", size: "[50, 50]")}}, { "type": "Image" } ] }""", match: 0f));
        var pin = w.Get<ScreenRect>("Canvas/Pin");

        // In a screen-space canvas world positions are screen pixels, whatever the canvas scale.
        w.World.Screen.SetSize(540, 960, w.World.Screen.Dpi);
        w.Step();
        pin.Transform.Position = new Vector3(100, 200, 3.5f);
        Assert.Equal(new Vector2(200, 400), pin.AnchoredPosition); // canvas units at scale 0.5
        w.Step(2);

        Assert.Equal(new Vector3(100, 200, 3.5f), pin.Transform.Position);
        Assert.Equal(new Vector2(100, 200), pin.ScreenCenter);
    }

    [Theory]
    // mode, aspect, expected size inside the 1080x1920 canvas
    [InlineData(AspectMode.FitInParent, 16f / 9f, 1080f, 607.5f)]
    [InlineData(AspectMode.EnvelopeParent, 16f / 9f, 3413.333f, 1920f)]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 400f, 200f)]
    [InlineData(AspectMode.HeightControlsWidth, 2f, 600f, 300f)]
    public void Aspect_ratio_fitter_sizes_its_rectangle(AspectMode mode, float aspect, float width, float height)
    {
        using var w = new UIWorld(1080, 1920);
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Picture", "components": [ {{Scenes.Rect(size: "[400, 300]")}}, { "type": "RawImage" },
                { "type": "AspectRatioFitter", "aspectMode": "{{mode}}", "aspectRatio": {{aspect.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } ] }
            """));

        var rect = w.Get<ScreenRect>("Canvas/Picture").Rect;
        Assert.Equal(width, rect.Width, 2);
        Assert.Equal(height, rect.Height, 2);
    }

    [Theory]
    // canvas height, expected height of a sheet 48 above the bottom that keeps 200 free at the top
    [InlineData(1920f, 850f)] // room for all of it
    [InlineData(900f, 652f)]  // a short screen: it stops below the top's buttons
    [InlineData(200f, 0f)]    // no room at all
    public void Height_limit_keeps_a_sheet_clear_of_the_top(float canvasHeight, float height)
    {
        using var w = new UIWorld(1080, (int)canvasHeight);
        w.LoadScene(Scenes.Canvas("""
            { "name": "Sheet", "components": [
                { "type": "ScreenRect", "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "sizeDelta": [-96, 300], "anchoredPosition": [0, 48] },
                { "type": "Image" }, { "type": "HeightLimit", "max": 850, "topMargin": 200 } ] }
            """, match: 0f));

        var rect = w.Get<ScreenRect>("Canvas/Sheet");
        Assert.Equal(height, rect.Rect.Height, 2);
        Assert.Equal(984f, rect.Rect.Width, 2);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    public sealed class CanvasSizeWatcher : Component, IRectResizeHandler
    {
        public ScreenRect? Other;
        public Vector2 Seen;
        public void OnRectResized() => Seen = Other!.SizeDelta;
    }

    public sealed class ResizeCounter : Component, IRectResizeHandler
    {
        public int Count;
        public void OnRectResized() => Count++;
    }
}
