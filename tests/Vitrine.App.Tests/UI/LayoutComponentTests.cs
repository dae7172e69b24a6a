/*
 * Checks four small layout components by loading scenes that hold them and reading the resulting
 * ratios, sizes and transforms. Most of the expected values are in place once the scene has
 * opened, without a further step. The others follow a direct method call, or one step for the
 * follower that updates continually. The sizes rest on the simulated screen of 1080 by 1920.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App.Tests;

/// <summary>The small layout components: aspect setter, scroll element sizing, scroll content positions, following a transform.</summary>
public class LayoutComponentTests
{
    /// <summary>
    /// Wraps the given objects as children of a canvas, beside a main camera. Several children have
    /// to be separated by commas in the argument itself.
    /// </summary>
    private static string Canvas(string children) => $$"""
        { "objects": [
          { "name": "Main Camera", "tag": "MainCamera", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
            "components": [ { "type": "Camera" } ] },
          { "name": "Canvas", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ],
            "children": [ {{children}} ] }
        ] }
        """;

    private static AppWorld Open(string scene)
    {
        var w = new AppWorld();
        w.WriteBuildList(scene);
        w.Open(0);
        return w;
    }

    /// <summary>
    /// Finds by name alone, so names have to be unique within a scene. A missing object or
    /// component ends the test with a null reference.
    /// </summary>
    private static T Get<T>(AppWorld w, string name) where T : class => w.World.Find(name)!.GetComponent<T>()!;

    [Fact]
    public void The_aspect_setter_takes_the_screen_s_proportions_or_its_picture_s()
    {
        using var w = Open(Canvas("""
            { "name": "Camera Image", "layer": "UI", "components": [ { "type": "ScreenRect" },
                { "type": "AspectRatioFitter", "aspectMode": "EnvelopeParent" }, { "type": "AspectRatioSetter", "setToCameraAspect": true } ] },
            { "name": "Picture", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Image" },
                { "type": "AspectRatioFitter", "aspectMode": "FitInParent", "aspectRatio": 1.25 }, { "type": "AspectRatioSetter" } ] }
            """));
        // The camera flag makes it take the screen's width over height, 1080 / 1920 = 0.5625,
        // although the object carries no image.
        Assert.Equal(1080f / 1920f, Get<AspectRatioFitter>(w, "Camera Image").AspectRatio);
        Assert.Equal(1.25f, Get<AspectRatioFitter>(w, "Picture").AspectRatio); // no picture yet: kept

        // A picture of 400 by 100 gives 4. The setter is called by hand here because the picture
        // arrives after the scene has opened.
        Get<Image>(w, "Picture").Sprite = new Sprite(new Texture(400, 100));
        Get<AspectRatioSetter>(w, "Picture").SetAspectRatio();
        Assert.Equal(4f, Get<AspectRatioFitter>(w, "Picture").AspectRatio);
    }

    /// <summary>
    /// Both elements have their anchors together at the centre, so SizeDelta is the real size and
    /// not a margin. Page names no canvas and gets 1080 - 100 = 980 wide; Column names one and gets
    /// 1920 + 50 = 1970 high. The side without a flag keeps its 200 or 300.
    /// </summary>
    [Fact]
    public void A_scroll_element_takes_the_canvas_size_plus_its_offsets_on_the_sides_it_sets()
    {
        using var w = Open(Canvas("""
            { "name": "Page", "layer": "UI", "components": [ { "type": "ScreenRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [300, 200] },
                { "type": "SetScrollElementSizeToScreen", "setWidth": true, "offsetWidth": -100 } ] },
            { "name": "Column", "layer": "UI", "components": [ { "type": "ScreenRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [300, 200] },
                { "type": "SetScrollElementSizeToScreen", "setHeight": true, "offsetHeight": 50, "myCanvasRect": { "ref": "Canvas" } } ] }
            """));
        Assert.Equal(new Vector2(980, 200), Get<ScreenRect>(w, "Page").SizeDelta);
        Assert.Equal(new Vector2(300, 1970), Get<ScreenRect>(w, "Column").SizeDelta);
    }

    [Fact]
    public void The_scroll_content_controller_moves_its_content_to_a_page()
    {
        using var w = Open(Canvas("""
            { "name": "Content", "layer": "UI", "components": [ { "type": "ScreenRect", "anchoredPosition": [5, 7] }, { "type": "ScrollContentController" } ] }
            """));
        var content = Get<ScrollContentController>(w, "Content");
        var rect = Get<ScreenRect>(w, "Content");
        var seen = new List<Vector2>();
        content.SetPosX(-1080); seen.Add(rect.AnchoredPosition);
        content.SetPosY(640); seen.Add(rect.AnchoredPosition);
        content.ResetPos(); seen.Add(rect.AnchoredPosition);
        // Setting one axis puts the other back to 0: the -1080 from the first call is gone after
        // SetPosY. Callers can't combine the two calls to reach a diagonal position.
        Assert.Equal([new Vector2(-1080, 0), new Vector2(0, 640), Vector2.Zero], seen);
    }

    /// <summary>
    /// The camera is turned by 90 degrees and scaled by 2, so a rotation or scale copied without
    /// its flag would show on "Position Once".
    /// </summary>
    [Fact]
    public void A_follower_without_a_target_takes_the_camera_and_copies_only_what_its_flags_say()
    {
        using var w = Open("""
            { "objects": [
              { "name": "Main Camera", "tag": "MainCamera", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2],
                "components": [ { "type": "Camera" } ] },
              { "name": "Position Once", "components": [ { "type": "FollowTransformBehaviour" } ] },
              { "name": "Everything", "components": [ { "type": "FollowTransformBehaviour", "doUpdate": true, "followRotation": true, "followScale": true } ] }
            ] }
            """);
        var camera = w.World.Find("Main Camera")!.Transform;
        var once = w.World.Find("Position Once")!.Transform;
        var all = w.World.Find("Everything")!.Transform;
        Assert.Equal(new Vector3(1, 2, 3), once.Position);
        Assert.Equal((Quaternion.Identity, Vector3.One), (once.Rotation, once.LocalScale));
        Assert.Same(camera, Get<FollowTransformBehaviour>(w, "Position Once").target);

        // Moved only after both followers have taken their first copy. That separates the one with
        // doUpdate, which follows within one step, from the one that stays at (1, 2, 3).
        camera.Position = new Vector3(4, 5, 6);
        w.Step();
        Assert.Equal(new Vector3(1, 2, 3), once.Position); // copied when enabled only
        Assert.Equal((new Vector3(4, 5, 6), camera.Rotation, new Vector3(2, 2, 2)), (all.Position, all.Rotation, all.LocalScale));
    }
}
