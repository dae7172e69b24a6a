/*
 * Drives the full-screen image view, its swipe control and a list item on a small gallery screen,
 * using made-up JPEG files and simulated fingers. Cached starts from images already downloaded to
 * the cache, whose decoding is still pending when LoadImage returns; Settle lets it finish.
 * SwipeReady starts from images in the resources, with the middle one of three open. Checks made
 * before Settle or Step see pending work, and those made after see the result.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Engine.UI;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

/// <summary>
/// The full-screen view's own life (what it shows, releases and cancels), the swipe surface over it, and a list
/// item, on the gallery test screen.
/// </summary>
public sealed class FullscreenViewTests
{
    /// <summary>Downloads the three images of series S into the cache and shows <paramref name="shown"/>.</summary>
    private static GalleryWorld Cached(string shown = "S/01")
    {
        // Opening an image is what puts its file in the cache. The wanted one is opened again at
        // the end so that it is the one on show.
        var g = new GalleryWorld();
        foreach (var key in new[] { "S/01", "S/02", "S/03" }) g.Open(key);
        g.Open(shown);
        return g;
    }

    private static List<string> Changes(GalleryWorld g)
    {
        // Records only the changes made after this call, so the images opened during the setup do
        // not appear in the list.
        var keys = new List<string>();
        g.Manager.OnChangedImage += keys.Add;
        return keys;
    }

    [Theory]
    [InlineData("Nope/01")] // no row
    [InlineData("")]
    public void A_key_without_a_row_leaves_the_view_as_it_was_and_tells_nobody(string key)
    {
        using var g = Cached();
        var shown = g.View.image!.Texture;
        var changes = Changes(g);

        g.View.LoadImage(key, loadImagesFromResources: false);
        g.Settle();

        // Compares the texture object itself, so a reload of the same picture would fail too.
        Assert.Same(shown, g.View.image.Texture);
        Assert.Empty(changes);
        Assert.Equal("Fachada da casa", g.Caption);
    }

    [Fact]
    public void A_decoded_picture_is_released_when_another_replaces_it_and_when_the_view_goes()
    {
        using var g = Cached();
        var first = g.View.image!.Texture!;
        // The real size is checked first, because a released texture reports 1 by 1, and that is
        // how the release is noticed below.
        Assert.Equal((400, 300), (first.Width, first.Height));

        g.Open("S/02");
        var second = g.View.image.Texture!;
        Assert.NotSame(first, second);
        Assert.Equal((1, 1), (first.Width, first.Height)); // its buffer went back to the pool

        // The view goes at once, with no step in between, so its picture must be released as part
        // of the destruction.
        EngineObject.DestroyNow(g.View);
        Assert.Equal((1, 1), (second.Width, second.Height));
    }

    [Fact]
    public void A_newer_open_cancels_the_pending_decode_which_neither_shows_nor_removes_its_file()
    {
        using var g = Cached("S/03");
        var changes = Changes(g);

        // Keeps hold of the first decode of S/01 to see what becomes of it. The world does not
        // step until Settle, so the request for S/02 arrives while S/01 is still pending.
        var older = g.View.PrepareImage("S/01", loadImagesFromResources: false);
        g.View.LoadImage("S/01", loadImagesFromResources: false);
        g.View.LoadImage("S/02", loadImagesFromResources: false);
        g.Settle();

        Assert.True(older.IsCancelled);
        Assert.Equal(["S/02"], changes);
        Assert.Equal("Torre do relógio", g.Caption);
        // A cancelled decode must not be taken for a damaged file, or the cache would lose a good
        // image and need to download it again.
        Assert.True(File.Exists(g.CacheFile("S/01.jpg")));
    }

    [Fact]
    public void Opening_the_same_file_again_while_it_decodes_reuses_that_decode()
    {
        using var g = Cached("S/03");
        var first = g.View.PrepareImage("S/01", loadImagesFromResources: false);
        // No step separates the two calls, so the first decode is still under way and the second
        // call must get the same one back.
        Assert.Same(first, g.View.PrepareImage("S/01", loadImagesFromResources: false));
        Assert.False(first.IsCancelled);
    }

    [Fact]
    public void Shown_again_the_view_passes_its_overflow_on_afresh()
    {
        using var g = Cached();
        g.View.SetScale(4f); // 1600 wide: overflows the 1080 canvas
        Assert.True(g.Scroll.Horizontal);
        g.Manager.SetScrollHorizontal(false); // something else took the pan away while the layer was hidden
        g.View.Enabled = false;
        g.View.Enabled = true;

        // The scale is the same as before, so the pan comes back only if the view passes its
        // overflow on again instead of treating it as unchanged.
        g.View.SetScale(4f);

        Assert.True(g.Scroll.Horizontal);
    }

    [Fact]
    public void A_view_asked_to_load_before_its_first_frame_finds_its_parts_first()
    {
        using var g = new GalleryWorld(fromResources: true, before: w => w.WriteResource("W/01.jpg", TestJpegs.Make(800, 600)));
        var o = new SceneObject(g.World, "Late View");
        o.Transform.SetParent(g.World.Objects.FindByPath("Full")!.Transform, worldPositionStays: false);
        o.AddComponent<ScreenRect>();
        var view = o.AddComponent<FullscreenImage>();
        // The RawImage is added after the view, and no frame runs before LoadImage, so the view
        // has to look up its parts within that call.
        var raw = o.AddComponent<RawImage>();

        view.LoadImage("W/01", loadImagesFromResources: true);
        Assert.NotNull(raw.Texture);
        // The size is the picture's own in pixels, 800 by 600.
        Assert.Equal(new Vector2(800, 600), view.GetSizeDelta());
    }

    // The swipe surface: a drag of three tenths of the screen from the middle of S/02, finger to the left.

    private static GalleryWorld SwipeReady(bool allowSwipe = true)
    {
        var g = new GalleryWorld(fromResources: true, before: w =>
        {
            for (int i = 1; i <= 3; i++) w.WriteResource($"S/{i:00}.jpg", TestJpegs.Make(400, 300));
        });
        // S/02 has a neighbour on both sides, so a swipe that is accepted has somewhere to go.
        g.Manager.OpenImage("S/02", allowSwipe);
        g.App.Step(3);
        return g;
    }

    private static void Drag(GalleryWorld g, Finger? second = null)
    {
        var finger = new Finger();
        g.World.Input.AddSource(finger);
        // On a screen 1080 wide this runs from 702 to 378, which is 324 to the left in four moves
        // of 81.
        float width = g.World.Screen.Width, from = width * 0.65f, to = width * 0.35f;
        finger.Down(new(from, 900));
        g.App.Step();
        for (int i = 1; i <= 4; i++)
        {
            if (i == 2) second?.Down(new(500, 1300)); // once the drag has begun
            if (i == 3) second?.Up(new(500, 1300)); // lifted before the drag ends
            finger.Move(new(from + (to - from) * i / 4f, 900));
            // Steps after every move so that the drag arrives over several frames, as from a real
            // finger, and not as one jump.
            g.App.Step();
        }
        finger.Up(new(to, 900));
        g.App.Step(2);
    }

    [Theory]
    [InlineData("plain", "S/03")]
    [InlineData("opened without swiping", "S/02")]
    [InlineData("image pans up and down", "S/02")] // (next is allowed then, but the drag is a pan)
    [InlineData("second finger", "S/02")] // a pinch, not a swipe
    public void A_swipe_moves_on_only_when_swiping_is_allowed_the_image_does_not_pan_and_one_finger_drags(string situation, string shown)
    {
        using var g = SwipeReady(allowSwipe: situation != "opened without swiping");
        Finger? second = null;
        if (situation == "image pans up and down") g.Manager.SetScrollVertical(true);
        // The second finger gets an Id of its own so that it is told apart from the one that
        // drags.
        if (situation == "second finger") g.World.Input.AddSource(second = new Finger { Id = 1 });

        Drag(g, second);

        Assert.Equal(shown, g.Manager.currentData.key);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_swipe_surface_catches_touches_exactly_while_it_may_swipe(bool canSwipe)
    {
        using var g = SwipeReady();
        var swipe = g.Manager.swipeController!;
        // Sets the opposite first, so the call being tested is a real change whatever state the
        // surface started in.
        swipe.SetCanSwipe(!canSwipe);
        swipe.SetCanSwipe(canSwipe);
        Assert.Equal(canSwipe, swipe.canSwipe);
        Assert.Equal(canSwipe, swipe.myRaycaster!.Enabled);
    }

    // A list item made at run time on the list canvas.

    private static GalleryItem Item(GalleryWorld g, Sprite? thumbnail)
    {
        var o = new SceneObject(g.World, "Item");
        o.Transform.SetParent(g.World.Objects.FindByPath("List")!.Transform, worldPositionStays: false);
        o.AddComponent<ScreenRect>();
        var image = o.AddComponent<Image>();
        image.Sprite = thumbnail;
        var item = o.AddComponent<GalleryItem>();
        item.itemImage = image;
        item.itemButton = o.AddComponent<Button>();
        item.galleryImageToOpen = "S/02";
        // Comes after the image, button and key are filled in. No step follows, so callers that
        // read the size at once see what these calls alone have done.
        item.SetupButton();
        return item;
    }

    [Fact]
    public void An_item_without_a_thumbnail_is_as_wide_as_the_screen_and_has_no_height()
    {
        using var g = SwipeReady();
        Assert.Equal(new Vector2(1080, 0), Item(g, null).myRect!.SizeDelta);
    }

    [Fact]
    public void A_click_opens_the_items_image_with_swiping_and_does_nothing_once_the_manager_has_gone()
    {
        using var g = SwipeReady(allowSwipe: false);
        var item = Item(g, new Sprite(new Texture(8, 250)));
        // The width is the screen's and the height is the thumbnail's own: 8 by 250 becomes 1080
        // by 250, with no scaling to keep the proportions.
        Assert.Equal(new Vector2(1080, 250), item.myRect!.SizeDelta);

        item.itemButton!.OnClick.Invoke();
        g.App.Step(2);
        // The image was first opened with swiping off, so a true value here can only come from the
        // click.
        Assert.True(g.Manager.swipeController!.enableSwipeFunction);

        EngineObject.DestroyNow(g.Manager.SceneObject);
        // Counted after the manager has been destroyed, so that only errors caused by the click
        // make a difference.
        int errors = g.Lines(LogLevel.Error).Count;
        item.itemButton.OnClick.Invoke(); // nothing to open with: nothing happens
        Assert.Equal(errors, g.Lines(LogLevel.Error).Count);
    }
}
