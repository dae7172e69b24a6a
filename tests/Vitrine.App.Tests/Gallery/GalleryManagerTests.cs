/*
 * Follows an image through the live gallery manager: OpenImage looks the key up in the catalogue,
 * downloads the file unless the data folder has it, and then turns on full screen. A GalleryWorld
 * supplies the scene, the catalogue and the image server, and its Settle steps frames until an
 * open has ended. Tests that depend on HTTP behaviour run once on the project's own server and
 * once on nginx, and expect the same outcome from both. The rest cover leaving full screen,
 * gallery buttons and the rule that one manager survives.
 */
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

public sealed class GalleryManagerTests
{
    [Theory]
    [InlineData(ImageServerKind.Tool)]
    [InlineData(ImageServerKind.Nginx)]
    public void A_first_open_downloads_and_caches_the_image_and_a_second_makes_no_request(ImageServerKind server)
    {
        using var g = new GalleryWorld(server: server);
        var changed = new List<string>();
        // Collects the key of each image shown, so a missing or doubled event fails the
        // comparisons below.
        g.Manager.OnChangedImage += changed.Add;

        g.Manager.OpenImage("S/02", true);
        // Stops in the middle of the download, to prove that the panel is up while full screen is
        // still off.
        Assert.True(Frames.StepUntil(g.World, () => g.DownloadPanel.GetIsFadedIn()));
        Assert.False(g.Manager.isFullscreen);
        g.Settle();

        // Compares bytes, not pictures: the cached file has to be the served one, not a re-encoded
        // copy.
        Assert.Equal(File.ReadAllBytes(Path.Combine(g.Served, "Kestrawind", "S", "02.jpg")), File.ReadAllBytes(g.CacheFile("S/02.jpg")));
        Assert.Equal(["S/02.jpg"], g.DataFiles());
        Assert.Equal(1, g.RequestCount("/Kestrawind/S/02.jpg"));
        Assert.False(g.DownloadPanel.GetIsFadedIn());
        Assert.True(g.Manager.isFullscreen);
        Assert.Equal(ScreenOrientation.AutoRotation, g.World.Screen.RequestedOrientation);
        Assert.Equal(["S/02"], changed);
        Assert.Equal("2/3", g.Counter);
        Assert.Equal("Torre do relógio", g.Caption);
        // 400x300 is the size of the JPEGs GalleryWorld serves, so the view has taken the
        // picture's size and left its 128x128 start.
        Assert.Equal((400f, 300f), (g.View.imageWidth, g.View.imageHeight));

        g.Manager.CloseImage();
        g.World.Step(AppWorld.Frame);
        Assert.False(g.Manager.isFullscreen);
        Assert.Equal(ScreenOrientation.Portrait, g.World.Screen.RequestedOrientation);
        bool panelShown = false;
        g.Manager.OpenImage("S/02", true);
        // The panel is sampled on each check and or-ed together, because one that flashed up for a
        // few frames would be gone by the end.
        Assert.True(Frames.StepUntil(g.World, () => { panelShown |= g.DownloadPanel.GetIsFadedIn(); return g.Manager.isFullscreen; }));
        Assert.False(panelShown);
        // Counts requests for any path, so the second open can't have asked the server for
        // something else either.
        Assert.Equal(1, g.TotalRequests);
        Assert.Equal(["S/02", "S/02"], changed);
    }

    [Theory]
    [InlineData(ImageServerKind.Tool)]
    [InlineData(ImageServerKind.Nginx)]
    public void Two_opens_of_one_image_share_one_download(ImageServerKind server)
    {
        using var g = new GalleryWorld(server: server);
        g.Manager.OpenImage("S/01", true);
        // No frame passes between the two calls, so the second finds the first still in progress
        // and has to join it.
        g.Manager.OpenImage("S/01", true);
        g.Settle();
        Assert.Equal(1, g.RequestCount("/Kestrawind/S/01.jpg"));
        Assert.True(g.Manager.isFullscreen);
        Assert.Equal(["S/01.jpg"], g.DataFiles());
    }

    [Theory]
    [InlineData(ImageServerKind.Tool)]
    [InlineData(ImageServerKind.Nginx)]
    public void An_error_status_leaves_no_file_logs_the_error_and_shows_the_error_panels(ImageServerKind server)
    {
        using var g = new GalleryWorld(server: server);
        var picture = Path.Combine(g.Served, "Kestrawind", "S", "03.jpg");
        // Kept so that the nginx case can put the deleted file back for the second half.
        var bytes = File.ReadAllBytes(picture);
        if (server == ImageServerKind.Tool) g.Server.Faults.ErrorStatus["/Kestrawind/S/03.jpg"] = 404;
        else File.Delete(picture); // nginx answers a missing file with its own 404 page
        g.Open("S/03");
        Assert.Empty(g.DataFiles());
        // The logged text is the status line followed by the full address, and must be the same
        // whichever server sent the 404.
        Assert.Contains($"HTTP/1.1 404 Not Found ({g.BaseAddress}Kestrawind/S/03.jpg)", g.Lines(LogLevel.Error));
        Assert.True(g.ErrorPanel.GetIsFadedIn());
        Assert.False(g.DownloadPanel.GetIsFadedIn());
        Assert.False(g.Manager.isFullscreen);

        // Nothing was cached, so the next open tries again, and succeeds now.
        if (server == ImageServerKind.Tool) g.Server.Faults.Clear();
        else File.WriteAllBytes(picture, bytes);
        g.Open("S/03");
        // One request for the failed open and one for this one: a failure is neither retried by
        // itself nor remembered.
        Assert.Equal(2, g.RequestCount("/Kestrawind/S/03.jpg"));
        Assert.True(g.Manager.isFullscreen);
    }

    [Fact]
    public void The_back_key_leaves_full_screen_and_in_list_mode_does_nothing()
    {
        using var g = new GalleryWorld();
        g.Open("S/01");
        Assert.True(g.Manager.isFullscreen);
        g.App.PressBack();
        g.App.Step(2);
        Assert.False(g.Manager.isFullscreen);
        Assert.False(g.Manager.galleryCanvas!.ActiveSelf);
        // Full screen is already off, so this press reaches the manager in list mode and must not
        // change its state.
        g.App.PressBack();
        g.App.Step(2);
        Assert.False(g.Manager.isFullscreen);
    }

    [Fact]
    public void An_image_opened_without_swiping_hides_the_counter_and_ignores_swipes()
    {
        using var g = new GalleryWorld();
        g.Open("S/02", allowSwipe: false);
        Assert.False(g.CounterShown);
        // Both effects come from allowSwipe alone: S/02 has neighbours in its series and would
        // otherwise show 2/3.
        Assert.False(g.Manager.swipeController!.enableSwipeFunction);
    }

    [Fact]
    public void A_key_not_in_the_catalogue_opens_nothing_and_says_so()
    {
        using var g = new GalleryWorld();
        g.Open("Nope/01");
        // Comparing the whole list also proves that the warning is logged just once.
        Assert.Equal(["Gallery image 'Nope/01' is not in the catalogue: nothing to open"], g.Lines(LogLevel.Warning));
        Assert.False(g.Manager.isFullscreen);
        Assert.Equal(0, g.TotalRequests);
    }

    [Theory]
    [InlineData(ImageServerKind.Tool)]
    [InlineData(ImageServerKind.Nginx)]
    public void Of_two_opens_in_flight_the_later_one_is_shown(ImageServerKind server)
    {
        using var g = new GalleryWorld(server: server);
        g.Manager.OpenImage("S/01", true);
        // Started before the first open has ended, so two downloads compete for one view and the
        // order of the calls decides, not the order of arrival.
        g.Manager.OpenImage("S/03", true);
        g.Settle();
        Assert.Equal("S/03", g.Manager.currentData.key);
        Assert.Equal("3/3", g.Counter);
        Assert.Equal("Sala de estar", g.Caption);
        Assert.Empty(g.Lines(LogLevel.Error));
        Assert.Equal(["S/01.jpg", "S/03.jpg"], g.DataFiles()); // the earlier download still lands in its own file
    }

    [Fact]
    public void Gallery_buttons_show_their_caption_open_their_image_and_close_full_screen()
    {
        using var g = new GalleryWorld();
        var open = new SceneObject(g.World, "Open");
        var label = new SceneObject(g.World, "Label").AddComponent<Engine.UI.Label>();
        open.AddComponent<Engine.UI.Button>();
        var opener = open.AddComponent<GalleryButton>();
        // The opener sets no buttonType and so relies on the default, which opens the image named
        // by id.
        opener.id = "S/03";
        opener.label = label;
        var close = new SceneObject(g.World, "Close");
        close.AddComponent<Engine.UI.Button>();
        close.AddComponent<GalleryButton>().buttonType = GalleryButton.ButtonType.CloseImage;
        // The buttons were added to a running world; after this frame the caption is filled in and
        // the button field can be used.
        g.App.Step();
        Assert.Equal("Sala de estar", label.Text);

        opener.button!.Press();
        g.Settle();
        Assert.True(g.Manager.isFullscreen);
        Assert.Equal("S/03", g.Manager.currentData.key);
        close.GetComponent<GalleryButton>()!.button!.Press();
        // Checked without a step or Settle: closing takes effect within the press.
        Assert.False(g.Manager.isFullscreen);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object()
    {
        using var g = new GalleryWorld();
        var second = new SceneObject(g.World, "Second");
        second.AddComponent<GalleryManager>();
        g.App.Step();
        Assert.True(second == null);
        // The manager that was there first keeps its object; the newcomer alone goes.
        Assert.True(g.World.Find("Gallery") != null);
    }
}
