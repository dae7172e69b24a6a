/*
 * Checks that GallerySetup builds a list of thumbnails spread over pages, and that pressing an
 * item opens the fullscreen gallery. List opens the ordinary gallery scene first and then adds a
 * second scene holding the list, so both live in one world. The items made there are read through
 * Setup, and a press on one travels through its button to the manager of the gallery.
 */
using SkiaSharp;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

public sealed class GallerySetupTests
{
    /// <summary>
    /// The doubled dollar sign leaves single braces to the JSON and makes double braces the holes
    /// for the two page sizes. The five images alternate between a and b, so the default sizes 3
    /// and 2 use them up exactly.
    /// </summary>
    private static string ListScene(int first, int second) => $$"""
    { "objects": [
      { "name": "Gallery", "components": [ { "type": "GalleryManager" } ] },
      { "name": "Canvas", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" },
          { "type": "GallerySetup", "galleryItemTemplate": { "template": "prefabs/Item" },
            "imagesParents": [ { "ref": "Canvas/Page 1" }, { "ref": "Canvas/Page 2" } ], "numberOfImagesPerParent": [{{first}}, {{second}}],
            "images": [ { "asset": "thumbs/a" }, { "asset": "thumbs/b" }, { "asset": "thumbs/a" }, { "asset": "thumbs/b" }, { "asset": "thumbs/a" } ] } ],
        "children": [
          { "name": "Page 1", "components": [ { "type": "ScreenRect" }, { "type": "VerticalLayoutGroup" } ] },
          { "name": "Page 2", "components": [ { "type": "ScreenRect" } ] } ] }
    ] }
    """;

    private static GalleryWorld List(int first = 3, int second = 2)
    {
        // The thumbnails and the item template are written in the callback, before a scene is
        // opened. The list scene refers to them by path, so they must exist by the time it loads.
        var g = new GalleryWorld(fromResources: true, before: w =>
        {
            w.WriteResource("thumbs/a.jpg", TestJpegs.Make(1080, 400));
            w.WriteResource("thumbs/b.jpg", TestJpegs.Make(1080, 810));
            w.WriteResource("S/01.jpg", TestJpegs.Make(400, 300));
            Directory.CreateDirectory(Path.Combine(w.App.Root, "assets", "prefabs"));
            File.WriteAllText(Path.Combine(w.App.Root, "assets", "prefabs", "Item.json"),
                """{ "object": { "name": "Item", "components": [ { "type": "ScreenRect", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1] }, { "type": "Image" }, { "type": "Button" }, { "type": "GalleryItem", "itemImage": { "ref": "." }, "itemButton": { "ref": "." } } ] } }""");
        });
        // The constructor listed one scene, so the list has to be written again before index 1 can
        // be loaded. Scene 0 is given again to keep its index, and the additive load leaves it
        // open.
        g.App.WriteBuildList(GalleryWorld.Scene(fromResources: true), ListScene(first, second));
        g.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        g.App.Step(3);
        return g;
    }

    private static GallerySetup Setup(GalleryWorld g) => g.World.FindFirst<GallerySetup>()!;

    [Fact]
    public void Items_are_numbered_through_the_pages_and_only_the_first_page_stays_shown()
    {
        using var g = List();
        // Numbering runs on across the pages: page 1 takes 01 to 03 and page 2 goes on with 04,
        // not with 01.
        var items = Setup(g).galleryItems;
        Assert.Equal(["Galeria/01", "Galeria/02", "Galeria/03", "Galeria/04", "Galeria/05"], items.Select(i => i.galleryImageToOpen));
        Assert.Equal(["Page 1", "Page 1", "Page 1", "Page 2", "Page 2"], items.Select(i => i.Transform.Parent!.SceneObject.Name));
        Assert.True(g.World.FindFirst<GallerySetup>()!.Transform.Find("Page 1")!.SceneObject.ActiveSelf);
        Assert.False(g.World.FindFirst<GallerySetup>()!.Transform.Find("Page 2")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_item_is_as_wide_as_the_screen_and_as_high_as_its_thumbnail_and_opens_with_swiping()
    {
        using var g = List();
        var first = Setup(g).galleryItems[0];
        // The first thumbnail is 1080x400 and the screen is 1080 wide, so the scale is 1 and the
        // height stays 400.
        Assert.Equal(new System.Numerics.Vector2(1080, 400), first.myRect!.SizeDelta);
        // The generated key Galeria/01 has no row in the catalogue, so the item is pointed at a
        // key that has one and a packaged image.
        first.galleryImageToOpen = "S/01";
        first.itemButton!.OnClick.Invoke();
        g.App.Step(2);
        Assert.True(g.Manager.isFullscreen);
        Assert.True(g.Manager.swipeController!.enableSwipeFunction);
        Assert.True(g.CounterShown);
    }
}
