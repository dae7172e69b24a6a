/*
 * Moves through the three pictures of series S by call, arrow key and drag, and checks the current
 * key and the counter after each move. Packaged builds a gallery whose pictures lie in the app's
 * resources, so an open needs one frame and no download. The last test uses the server instead,
 * because it needs a download that fails.
 */
using SkiaSharp;
using Vitrine.Engine;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

/// <summary>Moving through a series, with packaged images (nothing downloaded).</summary>
public sealed class GallerySeriesTests
{
    /// <summary>
    /// The files are written in the before callback, which runs ahead of the scene being opened, so
    /// the manager finds them from its first frame.
    /// </summary>
    private static GalleryWorld Packaged() => new(fromResources: true, before: g =>
    {
        for (int i = 1; i <= 3; i++) g.WriteResource($"S/{i:00}.jpg", TestJpegs.Make(400, 300));
    });

    [Fact]
    public void A_packaged_image_shows_one_frame_after_the_open_and_writes_nothing()
    {
        using var g = Packaged();
        g.Manager.OpenImage("S/01", true);
        // The call only starts the open; the picture appears in the next frame, unlike with the
        // older manager.
        Assert.False(g.Manager.isFullscreen);
        g.App.Step();
        Assert.True(g.Manager.isFullscreen);
        Assert.Equal("Fachada da casa", g.Caption);
        Assert.Empty(g.DataFiles());
        // The server offers the same three files, so zero requests shows that the manager didn't
        // turn to it.
        Assert.Equal(0, g.Server.TotalRequests);
    }

    [Theory]
    [InlineData("S/03", true, "S/01", "1/3")]
    [InlineData("S/02", true, "S/03", "3/3")]
    [InlineData("S/01", false, "S/03", "3/3")]
    [InlineData("S/02", false, "S/01", "1/3")]
    public void Next_wraps_after_the_last_and_previous_before_the_first(string from, bool next, string to, string counter)
    {
        using var g = Packaged();
        g.Manager.OpenImage(from, true);
        g.App.Step();
        if (next) g.Manager.LoadNext();
        else g.Manager.LoadPrevious();
        // From S/03, index 3 of 3, next has no fourth entry and lands on index 1: key S/01,
        // counter 1/3.
        g.App.Step();
        Assert.Equal(to, g.Manager.currentData.key);
        Assert.Equal(counter, g.Counter);
    }

    [Theory]
    [InlineData(InterfaceKey.Right, "S/03", "3/3")]
    [InlineData(InterfaceKey.Left, "S/01", "1/3")]
    public void In_full_screen_the_arrow_keys_page_through_the_series_and_not_the_focus(InterfaceKey key, string to, string counter)
    {
        using var g = Packaged();
        var keys = new Keys();
        g.World.Input.AddSource(keys);
        g.Manager.OpenImage("S/02", true);
        g.App.Step();
        // Both would react to the same arrow, so the focus navigator gives the arrows up during
        // full screen and has them back as soon as CloseImage returns.
        Assert.False(Engine.UI.FocusNavigator.Of(g.World)!.ArrowsMoveFocus);
        keys.Press(key);
        g.App.Step(2);
        Assert.Equal(to, g.Manager.currentData.key);
        Assert.Equal(counter, g.Counter);
        g.Manager.CloseImage();
        Assert.True(Engine.UI.FocusNavigator.Of(g.World)!.ArrowsMoveFocus);
    }

    [Theory]
    [InlineData(true, false, "S/01")]  // pannable sideways: a drag pans, nothing moves on
    [InlineData(false, true, "S/02")]  // pannable only up and down: it still moves on
    public void Next_is_refused_only_while_the_image_pans_sideways(bool horizontal, bool vertical, string shown)
    {
        using var g = Packaged();
        g.Manager.OpenImage("S/01", true);
        g.App.Step();
        g.Manager.SetScrollHorizontal(horizontal);
        g.Manager.SetScrollVertical(vertical);
        g.Manager.LoadNext();
        g.App.Step();
        Assert.Equal(shown, g.Manager.currentData.key);
        // Swiping is off in both cases, even where LoadNext was obeyed: panning in either
        // direction claims the finger, while the call is refused for sideways panning alone.
        Assert.False(g.Manager.swipeController!.canSwipe);
    }

    [Theory]
    [InlineData(0.19f, "S/02")]
    [InlineData(-0.19f, "S/02")]
    [InlineData(0.20f, "S/03")]  // finger to the left: the next image
    [InlineData(-0.20f, "S/01")] // to the right: the previous one
    [InlineData(0.19f, "S/02", true)] // the width of the screen as it is when the finger lifts, the device turned
    [InlineData(0.20f, "S/03", true)]
    public void A_drag_of_a_fifth_of_the_width_swipes_and_a_shorter_one_does_nothing(float share, string shown, bool turned = false)
    {
        using var g = Packaged();
        g.Manager.OpenImage("S/02", true);
        g.App.Step(3);
        var screen = g.World.Screen;
        // Swaps width and height after the picture is open. On 1080x1920 the width becomes 1920,
        // so a share of 0.19 is 364.8 pixels: under the new fifth of 384, but over the old one of
        // 216.
        if (turned) screen.SetSize(screen.Height, screen.Width, screen.Dpi);
        var finger = new Finger();
        g.World.Input.AddSource(finger);
        // Centres the drag on the screen. With width 1080 and share 0.20 it runs from 648 to 432,
        // which is 216 pixels to the left; a negative share runs to the right.
        float width = g.World.Screen.Width, from = width / 2f + share * width / 2f, to = from - share * width;
        finger.Down(new(from, 900));
        g.App.Step();
        // Four moves, one a frame, so the drag is seen as a movement and not as a jump at the
        // lift.
        for (int i = 1; i <= 4; i++)
        {
            finger.Move(new(from + (to - from) * i / 4f, 900));
            g.App.Step();
        }
        finger.Up(new(to, 900));
        g.App.Step(2);
        Assert.Equal(shown, g.Manager.currentData.key);
    }

    [Fact]
    public void After_a_failed_download_while_swiping_the_index_keeps_the_advanced_number()
    {
        using var g = new GalleryWorld();
        g.Open("S/01");
        g.Server.Faults.ErrorStatus["/Kestrawind/S/02.jpg"] = 500;
        g.Manager.LoadNext();
        g.Settle();
        // The index advances before the download and isn't taken back when that fails, while the
        // counter keeps the picture still shown.
        Assert.Equal(2, g.Manager.currentIndex);
        Assert.Equal("1/3", g.Counter);
        g.Manager.LoadNext();
        g.Settle();
        // Counting goes on from 2, so the picture that failed is passed over and S/03 comes next.
        Assert.Equal("3/3", g.Counter);
    }
}
