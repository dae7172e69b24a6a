/*
 * Checks the flat list of draw items that the interface system makes from its canvases, and that
 * raycasts agree with that list. Each case loads or builds a scene, collects the items through
 * Items, and compares their order, colour, clip, bounds or transform with values worked out by
 * hand. The list is in drawing order, so later items lie on top, and a raycast has to find the
 * topmost one. Collecting and raycasting read the scene as it stands, so most changes are checked
 * without a step in between.
 */
using System.Numerics;

namespace Vitrine.Engine.UI.Tests;

public class DrawItemTests
{
    private static List<UIDrawItem> Items(UIWorld w)
    {
        var items = new List<UIDrawItem>();
        w.UI.CollectDrawItems(items);
        return items;
    }

    /// <summary>
    /// Joins the names of the drawn objects, not their full paths, in drawing order. An empty
    /// string means that nothing is drawn.
    /// </summary>
    private static string Paths(UIWorld w) => string.Join(" ", Items(w).Select(i => i.Source.SceneObject.Name));

    [Fact]
    public void Canvas_groups_multiply_alpha_down_and_nested_canvases_hide_their_subtree()
    {
        using var w = new UIWorld();
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Outer", "components": [ {{Scenes.Stretch}}, { "type": "CanvasGroup", "alpha": 0.5 }, { "type": "Image", "color": [1, 1, 1, 0.8] } ],
              "children": [
                { "name": "Inner", "components": [ {{Scenes.Stretch}}, { "type": "CanvasGroup", "alpha": 0.5 }, { "type": "Image" } ] },
                { "name": "Free", "components": [ {{Scenes.Stretch}}, { "type": "CanvasGroup", "alpha": 0.9, "ignoreParentGroups": true }, { "type": "Image" } ] },
                { "name": "Sub", "components": [ {{Scenes.Stretch}}, { "type": "Canvas" } ],
                  "children": [ { "name": "Deep", "components": [ {{Scenes.Stretch}}, { "type": "Image" } ] } ] },
                { "name": "Empty", "components": [ {{Scenes.Stretch}}, { "type": "Label" } ] } ] }
            """));

        var items = Items(w);
        // Sub has no graphic of its own and the label of Empty has no text, so neither gives an
        // item. Deep is still drawn, through its nested canvas.
        Assert.Equal("Outer Inner Free Deep", string.Join(" ", items.Select(i => i.Source.SceneObject.Name)));
        // A group also fades the graphic on its own object: Outer is 0.5 * 0.8 = 0.4 and Inner 0.5
        // * 0.5 = 0.25. Free ignores the groups above it and keeps 0.9, while Deep gets Outer's
        // 0.5 across the nested canvas. Rounding hides float error in the products.
        Assert.Equal(new[] { 0.4f, 0.25f, 0.9f, 0.5f }, items.Select(i => MathF.Round(i.Color.A, 3)));

        w.Get<Canvas>("Canvas/Outer/Sub").Enabled = false;
        Assert.Equal("Outer Inner Free", Paths(w));
        w.Get<Canvas>("Canvas").Enabled = false;
        Assert.Equal("", Paths(w));
    }

    [Fact]
    public void Screen_canvases_draw_by_sorting_order_and_the_last_drawn_is_hit_first()
    {
        using var w = new UIWorld();
        string Canvas(string name, int order) => $$"""
            { "name": "{{name}}", "components": [ { "type": "ScreenRect" }, { "type": "Canvas", "sortingOrder": {{order}} } ],
              "children": [ { "name": "{{name}}Image", "components": [ {{Scenes.Stretch}}, { "type": "Image" } ] } ] }
            """;
        // The canvases are listed out of order on purpose, so that scene order cannot pass for
        // sorting order.
        w.LoadScene($"[ {Canvas("Top", 5)}, {Canvas("Bottom", 0)}, {Canvas("Middle", 2)} ]");

        Assert.Equal("BottomImage MiddleImage TopImage", Paths(w));
        // All three images fill the screen, so this point lies on each of them and only the
        // drawing order can decide the hit.
        Assert.Equal("TopImage", w.UI.Raycast(new Vector2(10, 10))!.SceneObject.Name);
    }

    [Fact]
    public void Canvases_switched_on_or_off_added_or_sorted_anew_count_at_the_next_collection()
    {
        using var w = new UIWorld();
        string Canvas(string name, int order) => $$"""
            { "name": "{{name}}", "components": [ { "type": "ScreenRect" }, { "type": "Canvas", "sortingOrder": {{order}} } ],
              "children": [ { "name": "{{name}}Image", "components": [ {{Scenes.Stretch}}, { "type": "Image" } ] } ] }
            """;
        w.LoadScene($"[ {Canvas("Top", 5)}, {Canvas("Bottom", 0)} ]");
        Assert.Equal("BottomImage TopImage", Paths(w));

        // Raising Bottom from 0 to 9 puts it above Top's 5 with no step in between, so an order
        // kept from the earlier collection must not be used again.
        w.Get<Canvas>("Bottom").SortingOrder = 9;
        Assert.Equal("TopImage BottomImage", Paths(w));
        w.Get("Top").SetActive(false);
        Assert.Equal("BottomImage", Paths(w));
        w.Get("Top").SetActive(true);
        var late = new SceneObject(w.World, "Late");
        late.AddComponent<ScreenRect>();
        // 7 falls between Top's 5 and Bottom's 9, so the new canvas has to be sorted into the
        // middle, not just added at the end.
        late.AddComponent<Canvas>().SortingOrder = 7;
        var image = new SceneObject(w.World, "LateImage");
        image.AddComponent<ScreenRect>();
        image.AddComponent<Image>();
        image.Transform.SetParent(late.Transform, worldPositionStays: false);
        Assert.Equal("TopImage LateImage BottomImage", Paths(w));
        EngineObject.Destroy(w.Get("Bottom"));
        // Unlike the changes above, the destruction is given a step before the list is read.
        w.Step();
        Assert.Equal("TopImage LateImage", Paths(w));
    }

    [Fact]
    public void Scroll_content_is_clipped_to_the_viewport_for_drawing_and_pointing()
    {
        using var w = new UIWorld();
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "View", "components": [ {{Scenes.Rect(size: "[400, 400]")}}, { "type": "RectMask" } ],
              "children": [ { "name": "Content", "components": [ {{Scenes.Rect(size: "[1000, 1000]")}}, { "type": "Image" } ] } ] }
            """));

        var item = Items(w).Single();
        Assert.True(item.HasClip);
        Assert.Equal(new Rect(340, 760, 400, 400), item.ClipRect);
        // The bounds stay those of the whole 1000x1000 content, from 540 - 500 = 40 and 960 - 500
        // = 460. Clipping is carried separately in ClipRect, so whoever draws the item has to
        // apply it.
        Assert.Equal(new Rect(40, 460, 1000, 1000), item.ScreenBounds);
        Assert.NotNull(w.UI.Raycast(new Vector2(540, 960)));
        Assert.Null(w.UI.Raycast(new Vector2(100, 500)));  // on the content, outside the viewport
    }

    [Fact]
    public void Items_carry_rotation_scale_text_and_texture()
    {
        using var w = new UIWorld();
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Tilted", "rotation": [0, 0, 90], "scale": [2, 2, 1], "components": [ {{Scenes.Rect(size: "[100, 50]", pivot: "[0, 0]")}},
                { "type": "Label", "text": "Hi", "fontSize": 30, "fontStyle": "Bold, Underline", "alignment": "Center", "wordWrap": false, "color": "#FF000080" } ] },
            { "name": "Picture", "components": [ {{Scenes.Rect(size: "[64, 32]")}}, { "type": "RawImage" } ] }
            """));
        w.Get<RawImage>("Canvas/Picture").Texture = new Texture(64, 32);
        w.World.Screen.SetSize(540, 960, w.World.Screen.Dpi);
        // Brings the rects up to the new screen size without running a frame. At half the
        // reference size the screen centre, where the pivot sits, moves from (540, 960) to (270,
        // 480).
        w.UI.UpdateLayout();

        var items = Items(w);
        var text = items[0];
        Assert.Equal(UIDrawKind.Text, text.Kind);
        // The font size stays at the 30 units of the scene; neither the object's scale of 2 nor
        // the halved screen is worked into it.
        Assert.Equal(("Hi", 30f, FontStyles.Bold | FontStyles.Underline, TextAlignment.Center, false), (text.Text, text.FontSize, text.FontStyle, text.Alignment, text.WordWrap));
        Assert.Equal(new Vector2(270, 480), text.RotationOrigin);
        // The bounds are those before rotation: turned by 90 degrees the box would be 50 wide and
        // 100 high. A reader of the item applies Rotation about RotationOrigin.
        Assert.Equal(new Rect(270, 480, 100, 50), text.ScreenBounds); // 100x50 units, scale 2 at half the reference screen
        Assert.Equal(90f, text.Rotation, 3);
        Assert.Equal(128f / 255f, text.Color.A, 3);
        Assert.Equal(UIDrawKind.RawImage, items[1].Kind);
        Assert.Equal(64, items[1].Texture!.Width);
        Assert.Equal(new Rect(0, 0, 1, 1), items[1].UvRect);
    }

    [Fact]
    public void A_world_space_canvas_is_hit_through_its_camera_and_under_screen_canvases()
    {
        using var w = new UIWorld(1000, 1000);
        w.LoadScene($$"""
            [ { "name": "Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
              { "name": "Sign", "position": [0, 0, 5], "scale": [0.01, 0.01, 0.01],
                "components": [ { "type": "ScreenRect", "sizeDelta": [200, 100] }, { "type": "Canvas", "renderMode": "WorldSpace" } ],
                "children": [ { "name": "Face", "components": [ {{Scenes.Stretch}}, { "type": "Image" }, { "type": "Button" } ] } ] },
              { "name": "Hud", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ],
                "children": [ { "name": "Corner", "components": [ {{Scenes.Rect(anchorMin: "[0, 0]", anchorMax: "[0, 0]", size: "[200, 200]", pivot: "[0, 0]")}}, { "type": "Image" } ] } ] } ]
            """);
        int clicks = 0;
        w.Get<Button>("Sign/Face").OnClick.AddListener(() => clicks++);

        // Hud's only image covers 0 to 200 on both axes, so it does not get in the way at the
        // screen centre.
        Assert.Equal("Face", w.UI.Raycast(new Vector2(500, 500))!.SceneObject.Name);
        Assert.Null(w.UI.Raycast(new Vector2(500, 800)));   // above the sign
        w.Tap(new Vector2(500, 500));
        Assert.Equal(1, clicks);

        var items = Items(w);
        Assert.True(items[0].WorldSpace);
        // The sign's 200x100 units at scale 0.01 make 2x1 world units. With its centre at (0, 0,
        // 5), the lower left corner lies at (-1, -0.5, 5).
        Assert.Equal(new Vector3(-1, -0.5f, 5), Vector3.Transform(new Vector3(items[0].LocalRect.Min, 0), items[0].LocalToWorld));

        // Move the sign under the screen-space corner: the corner is on top.
        w.Get("Sign").Transform.Position = new Vector3(-2.5f, -2.5f, 5);
        Assert.Equal("Corner", w.UI.Raycast(new Vector2(100, 100))!.SceneObject.Name);
    }

    [Fact]
    public void The_walk_allocates_nothing_once_its_lists_have_grown()
    {
        using var w = new UIWorld();
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Panel", "components": [ {{Scenes.Stretch}}, { "type": "CanvasGroup", "alpha": 0.5 }, { "type": "Image" } ],
              "children": [ { "name": "Label", "components": [ {{Scenes.Stretch}}, { "type": "Label", "text": "x" } ] },
                            { "name": "Go", "components": [ {{Scenes.Rect()}}, { "type": "Image" }, { "type": "Button" } ] } ] }
            """));
        var items = new List<UIDrawItem>();
        // One unmeasured round lets the lists grow to the size this scene needs. The same list is
        // passed again below, since a new one would itself count as an allocation.
        w.UI.CollectDrawItems(items);
        w.UI.UpdateLayout();
        w.UI.Raycast(new Vector2(540, 960));

        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result. A single closure or boxed value in the three calls would make it differ from
        // zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            w.UI.UpdateLayout();
            w.UI.CollectDrawItems(items);
            w.UI.Raycast(new Vector2(540, 960));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
