/*
 * Checks the AR hub that components publish and listen through: which events a call fires, in what
 * order, and what the hub's flags hold at that moment. Start builds a world with an empty scene,
 * takes the hub from ARManager.Instance and subscribes text recorders to it. The tests then call
 * ActivateAR, a Fire_ method or the isAR setter and compare the recorded lines and flags with the
 * expected ones.
 */
using System.Numerics;

namespace Vitrine.App.Tests;

public class ARManagerTests
{
    /// <summary>
    /// Opens the empty scene before taking the hub from ARManager.Instance. The handlers that print
    /// placed= read isContentPlaced while they run, so a line shows the flag as subscribers see it,
    /// not as it ends up. The caller must dispose the returned world.
    /// </summary>
    private static (AppWorld World, ARManager Hub, List<string> Events) Start()
    {
        var w = new AppWorld();
        w.WriteBuildList(AppWorld.Empty);
        w.Open(0);
        var hub = ARManager.Instance!;
        var events = new List<string>();
        hub.OnPlaneSearch += p => events.Add($"search {p} placed={hub.isContentPlaced}");
        hub.OnPlaneSetup += p => events.Add($"setup {p} placed={hub.isContentPlaced}");
        hub.OnPlaneMiss += p => events.Add($"miss {p}");
        hub.ARStatus += ar => events.Add($"status {ar} placed={hub.isContentPlaced}");
        return (w, hub, events);
    }

    [Fact]
    public void Entering_AR_restarts_the_search_with_the_zero_vector_before_the_mode_event()
    {
        var (w, hub, events) = Start();
        using var _w = w;
        // Placing first turns isContentPlaced on, so placed=False below can come only from
        // ActivateAR resetting it before it fires the search.
        hub.Fire_OnPlaneSetup(new Vector3(1, 0, 2));
        events.Clear();

        hub.ActivateAR(true);

        Assert.Equal([$"search {Vector3.Zero} placed=False", "status True placed=False"], events);
        Assert.True(hub.isAR);
    }

    [Fact]
    public void Entering_AR_twice_fires_both_events_twice()
    {
        var (w, hub, events) = Start();
        using var _w = w;

        hub.ActivateAR(true);
        hub.ActivateAR(true);

        Assert.Equal(4, events.Count);
        Assert.Equal(2, events.Count(e => e.StartsWith("search", StringComparison.Ordinal)));
        Assert.Equal(2, events.Count(e => e.StartsWith("status True", StringComparison.Ordinal)));
    }

    [Fact]
    public void Leaving_AR_fires_only_the_mode_event_and_keeps_the_placement()
    {
        var (w, hub, events) = Start();
        using var _w = w;
        hub.ActivateAR(true);
        hub.Fire_OnPlaneSetup(new Vector3(1, 0, 2));
        events.Clear();

        hub.ActivateAR(false);

        Assert.Equal(["status False placed=True"], events);
        Assert.False(hub.isAR);
        Assert.True(hub.isContentPlaced);
    }

    [Fact]
    public void Setup_marks_the_content_placed_before_its_subscribers_run_and_miss_carries_zero()
    {
        var (w, hub, events) = Start();
        using var _w = w;

        hub.Fire_OnPlaneSetup(new Vector3(1, 0, 2));
        hub.Fire_OnPlaneMiss();

        Assert.Equal([$"setup {new Vector3(1, 0, 2)} placed=True", $"miss {Vector3.Zero}"], events);
    }

    [Fact]
    public void Setting_the_mode_flag_fires_nothing()
    {
        var (w, hub, events) = Start();
        using var _w = w;

        hub.isAR = true;

        Assert.True(hub.isAR);
        Assert.Empty(events);
    }

    [Fact]
    public void The_other_plane_events_pass_their_position_through()
    {
        var (w, hub, _) = Start();
        using var _w = w;
        var got = new List<string>();
        hub.OnPlaneFound += p => got.Add($"found {p.X}");
        hub.OnPlaneHit += p => got.Add($"hit {p.X}");
        hub.PlaceContent += p => got.Add($"place {p.X}");
        hub.FirstLoadOnAr += p => got.Add($"first {p.X}");

        hub.Fire_OnPlaneFound(new Vector3(1, 0, 0));
        hub.Fire_OnPlaneHit(new Vector3(2, 0, 0));
        hub.Fire_PlaceContent(new Vector3(3, 0, 0));
        hub.Fire_FirstLoadOnAr(new Vector3(4, 0, 0));

        Assert.Equal(["found 1", "hit 2", "place 3", "first 4"], got);
        // Passing these four positions on leaves isContentPlaced off, unlike Fire_OnPlaneSetup.
        Assert.False(hub.isContentPlaced);
    }
}
