/*
 * Drives GalleryPrefetch next to the gallery manager and reads its work from three sides:
 * AheadKeys for what it wants, HeldCount for what is decoded, and the server's request counts for
 * what was downloaded. Gallery adds the component to the manager's object, and SettleAhead steps
 * until the decodes have caught up with the wanted keys. Each test disposes the world it gets.
 */
using Vitrine.ImageServer;
using Vitrine.Testing;

namespace Vitrine.App.Tests;

/// <summary>The gallery's prefetch: neighbours fetched and decoded ahead, a swipe shown at once, at most two held, all let go on leaving.</summary>
public sealed class GalleryPrefetchTests
{
    private static (GalleryWorld G, GalleryPrefetch Prefetch, List<string> Shown) Gallery(bool prefetch = true)
    {
        var g = new GalleryWorld();
        var p = g.World.Find("Gallery")!.AddComponent<GalleryPrefetch>();
        // Set before the first step, so the component never runs a frame with the wrong setting.
        p.prefetchNeighbours = prefetch;
        g.App.Step();
        var shown = new List<string>();
        g.Manager.OnChangedImage += shown.Add;
        return (g, p, shown);
    }

    /// <summary>
    /// Background work being idle isn't enough, as a decode may still have to be handed over; the
    /// counts must agree too. With no keys ahead, 0 equals 0 and this passes.
    /// </summary>
    private static void SettleAhead(GalleryWorld g, GalleryPrefetch p) =>
        Assert.True(Frames.StepUntil(g.World, () => g.World.Background.IsIdle && p.HeldCount == p.AheadKeys.Count()), "the prefetch did not settle");

    [Fact]
    public void The_neighbours_are_fetched_and_decoded_while_a_picture_shows_and_a_swipe_shows_the_next_in_the_next_frame()
    {
        var (g, p, shown) = Gallery();
        using var _ = g;
        g.Open("S/01");
        SettleAhead(g, p);
        Assert.Equal(["S/02", "S/03"], p.AheadKeys.Order()); // next, and previous round the series
        Assert.Equal(2, p.HeldCount);
        Assert.Equal(["S/01.jpg", "S/02.jpg", "S/03.jpg"], g.DataFiles());

        g.Manager.LoadNext();
        // A single frame is all the swipe gets, so the picture has to come from the held decode.
        g.App.Step();
        Assert.Equal(["S/01", "S/02"], shown);
        Assert.Equal(1, g.Server.RequestCount("/Kestrawind/S/02.jpg")); // fetched once, ahead

        // Now S/03 and S/01 are the neighbours: S/03 was kept, S/01 (let go by the view) is decoded again.
        SettleAhead(g, p);
        Assert.Equal(["S/01", "S/03"], p.AheadKeys.Order());
        Assert.True(p.HeldCount <= 2);
        // Still one request, so the second decode of S/01 was made from the file in the data
        // folder.
        Assert.Equal(1, g.Server.RequestCount("/Kestrawind/S/01.jpg"));
        g.Manager.LoadPrevious();
        g.App.Step();
        Assert.Equal("S/01", shown[^1]);
    }

    [Fact]
    public void Leaving_the_full_screen_cancels_the_downloads_under_way_and_lets_the_decodes_go()
    {
        var (g, p, _) = Gallery();
        using var _ = g;
        g.Server.Faults.Body = BodyFault.Stall; // the neighbours' downloads hang after a few bytes
        // S/01 is left out, so the opened picture arrives whole and only its neighbours hang.
        g.Server.Faults.BodyFaultPaths = ["/Kestrawind/S/02.jpg", "/Kestrawind/S/03.jpg"];
        g.Server.Faults.AfterBytes = 100;
        g.Manager.OpenImage("S/01", true);
        // Settle would wait for background work to end, but here both stalled downloads must still
        // be under way when the gallery closes.
        Assert.True(Frames.StepUntil(g.World, () => g.Manager.isFullscreen && g.Manager.OpensInProgress == 0 &&
            g.Server.RequestCount("/Kestrawind/S/02.jpg") == 1 && g.Server.RequestCount("/Kestrawind/S/03.jpg") == 1));
        Assert.Equal(0, p.HeldCount);
        g.Manager.CloseImage();
        g.App.Step();
        Assert.True(Frames.StepUntilIdle(g.World, TimeSpan.FromSeconds(10)), "the cancelled downloads did not end");
        Assert.Empty(p.AheadKeys);
        Assert.Equal(0, p.HeldCount);
        // The 100 bytes received of each neighbour leave no file behind, partial or temporary.
        Assert.Equal(["S/01.jpg"], g.DataFiles());
    }

    [Fact]
    public void Off_or_for_a_picture_alone_in_its_series_nothing_is_fetched_ahead()
    {
        var (g, p, _) = Gallery(prefetch: false);
        using (g)
        {
            g.Open("S/01");
            g.App.Step(30);
            // S/02 would be the next picture, so it is the one a prefetch would have requested.
            Assert.Equal(0, g.Server.RequestCount("/Kestrawind/S/02.jpg"));
            Assert.Empty(p.AheadKeys);
        }
        var (single, q, _) = Gallery();
        using (single)
        {
            // The constructor serves series S alone, so the single picture of series W has to be
            // added first.
            single.Serve("W/01.jpg", TestJpegs.Make(400, 300));
            single.Open("W/01");
            single.App.Step(30);
            Assert.Empty(q.AheadKeys);
        }
    }
}
