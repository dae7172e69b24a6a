/*
 * Feeds `ARController_IT` with hand-made reports of tracked images and compares the found, update
 * and lost events it raises. `Open` writes the scene, opens it and hooks the recorder, so each
 * test calls it before `Report`, except the last one, which builds its own world. `Report` calls
 * the controller's handler directly, so time is counted in reports and no frames are stepped. The
 * last test runs a full simulated rig instead, where a plane really has to be found.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.XR;

namespace Vitrine.App.Tests;

public sealed class ARControllerITTests : IDisposable
{
    private readonly AppWorld _w = new();
    private readonly Reports _reports;
    private readonly List<string> _events = new();
    /// <summary>
    /// Null until `Open` has run; `Report` depends on it.
    /// </summary>
    private ARController_IT _it = null!;

    public ARControllerITTests() => _reports = new Reports(_w.World);

    public void Dispose() => _w.Dispose();

    private ARController_IT Open(bool manual = false, int? allowedCategory = null)
    {
        // The preference is written before the scene opens, so the controller finds it from the
        // start. Null leaves it unset, which is a case of its own.
        if (allowedCategory is { } c) _w.Prefs.SetInt(PublicConstants.key_AllowedCategory, c);
        _w.WriteBuildList($$"""
        { "objects": [ { "name": "AR", "components": [
            { "type": "TrackedImageService" }, { "type": "ARController_IT", "isManualTracking": {{(manual ? "true" : "false")}} } ] } ] }
        """);
        _w.Open(0);
        _it = ARController_IT.instance!;
        // A missing transform adds nothing after the last space, which is why a lost target is
        // recorded as "lost -1 -1 " with the space at its end.
        _it.OnTrackFound += (c, e, t) => _events.Add($"found {c} {e} {t?.SceneObject.Name}");
        _it.OnTrackUpdate += (c, e, t) => _events.Add($"update {c} {e} {t?.SceneObject.Name}");
        _it.OnTrackLost += (c, e, t) => _events.Add($"lost {c} {e} {t?.SceneObject.Name}");
        return _it;
    }

    /// <summary>
    /// Without arguments this is a report that contains no image at all.
    /// </summary>
    private void Report(params TrackedImage[] updated) => _it.OnTrackedImagesChanged(Reports.Updated(updated));
    private TrackedImage Poster(int n, TrackingState state = TrackingState.Tracking) => _reports.Image("TargetTest" + n, state);

    [Theory]
    [InlineData("absent")]
    [InlineData("limited")] // a poster out of view is still reported, as limited: it counts as absent
    public void A_found_target_is_lost_on_the_fourth_report_without_it(string without)
    {
        Open();
        Report(Poster(2));
        Assert.Equal(["found 1 0 TrackedImage (TargetTest2)"], _events);
        Assert.Equal(1, _it.targetLostBuffer_Count);
        Assert.Contains("TRACK FOUND TargetTest2 | 1 | 0", _w.Lines(LogLevel.Debug));

        for (int i = 0; i < 4; i++)
        {
            // Checked before each report, so the target must survive three reports without it and
            // go only with the fourth. One missed report is therefore not enough to lose it.
            Assert.True(_it.isTracking, $"still found after {i} reports");
            if (without == "absent") Report();
            else Report(Poster(2, TrackingState.Limited));
        }

        Assert.False(_it.isTracking);
        Assert.Equal("lost -1 -1 ", _events[^1]);
        Assert.Single(_w.Lines(LogLevel.Debug, "LOST TARGET"));
    }

    [Theory]
    [InlineData(null, true)] // no preference: -1, every target
    [InlineData(0, true)]
    [InlineData(1, false)]  // neither test poster is in group 1
    public void Targets_pass_the_category_filter_by_their_group(int? category, bool accepted)
    {
        Open(allowedCategory: category);
        Report(Poster(1));
        Report(Poster(1));
        // An accepted poster is found once and then updated, and the update carries -1 -1 instead
        // of its numbers. A refused one raises nothing and leaves the buffer count at 0.
        Assert.Equal(accepted ? ["found 0 0 TrackedImage (TargetTest1)", "update -1 -1 TrackedImage (TargetTest1)"] : [], _events);
        Assert.Equal(accepted ? 1 : 0, _it.targetLostBuffer_Count);
        Assert.Equal(accepted, _it.isAllowedCategory);
    }

    [Fact]
    public void Two_posters_in_one_report_find_the_first_only_then_update_with_each()
    {
        Open();
        // Only one target can be found at a time, so the second poster raises nothing in this
        // report. Once tracking, each poster in a report raises an update of its own.
        Report(Poster(1), Poster(2));
        Report(Poster(1), Poster(2));
        Assert.Equal([
            "found 0 0 TrackedImage (TargetTest1)",
            "update -1 -1 TrackedImage (TargetTest1)",
            "update -1 -1 TrackedImage (TargetTest2)",
        ], _events);
    }

    [Fact]
    public void Reports_while_tracking_is_off_change_nothing_and_the_target_is_never_lost()
    {
        Open();
        Report(Poster(1));
        _it.ToggleTracking(false);
        // Ten reports are well over the four that would lose the target, yet the buffer count
        // stays at 1 because they are ignored.
        for (int i = 0; i < 10; i++) Report();
        Assert.True(_it.isTracking);
        Assert.Equal(1, _it.targetLostBuffer_Count);

        _it.ToggleTracking(true);
        // Back on, the usual four missed reports lose it.
        for (int i = 0; i < 4; i++) Report();
        Assert.False(_it.isTracking);
    }

    [Fact]
    public void Manual_tracking_switches_tracking_off_once_a_target_is_found()
    {
        Open(manual: true);
        Report(Poster(1));
        Assert.False(_it.enableTracking);
        // Tracking is off by now, so the missing poster can neither be updated nor lost, and the
        // target stays found.
        for (int i = 0; i < 10; i++) Report();
        Assert.Equal(["found 0 0 TrackedImage (TargetTest1)"], _events);
        Assert.True(_it.isTracking);
    }

    [Fact]
    public void A_reset_while_the_poster_is_in_view_enables_tracking_and_updates_follow_not_a_new_found()
    {
        Open();
        Report(Poster(1));
        int resets = 0;
        _it.OnTrackReset += (_, _, _) => resets++;
        // Switched off first, to show that the reset itself turns tracking on again.
        _it.ToggleTracking(false);
        _it.FireTrackReset();

        Assert.Equal(1, resets);
        Assert.True(_it.enableTracking);
        Assert.Contains("FireTrackReset", _w.Lines(LogLevel.Debug));
        Report(Poster(1));
        Assert.Equal("update -1 -1 TrackedImage (TargetTest1)", _events[^1]);
        // The reset does not forget the target, so the poster still in view counts as an update
        // and "found" stays at one.
        Assert.Single(_events, e => e.StartsWith("found", StringComparison.Ordinal));
    }

    [Fact]
    public void A_poster_no_target_lists_is_ignored_with_one_warning()
    {
        Open();
        // The same unknown name comes three times, but the warning is given only once, so a poster
        // in view does not flood the log.
        for (int i = 0; i < 3; i++) Report(_reports.Image("Somebody else's poster"));
        Assert.Empty(_events);
        Assert.False(_it.isTracking);
        Assert.Equal(["Reference image 'Somebody else's poster' is not in the target table; it is ignored"], _w.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// Empty entries are skipped, spaces around a number are accepted and negative numbers are
    /// kept: ",-1, 4," gives -1 and 4.
    /// </summary>
    [Theory]
    [InlineData("0,2,,5", new[] { 0, 2, 5 })]
    [InlineData("", new int[0])]
    [InlineData("3", new[] { 3 })]
    [InlineData(",,,", new int[0])]
    [InlineData(",-1, 4,", new[] { -1, 4 })]
    [InlineData("1,x,2", new[] { 1, 2 })] // not a number: left out, with a warning
    public void Category_lists_parse_to_their_numbers_in_order(string text, int[] expected)
    {
        Open();
        Assert.Equal(expected, _it.ParseAllowedCategories(text));
        Assert.Equal(text.Contains('x') ? 1 : 0, _w.Lines(LogLevel.Warning).Count);
    }

    [Fact]
    public void Extended_tracking_keeps_tracking_off_until_the_floor_is_found()
    {
        // This test needs a world made with `XROptions`, so it leaves the shared one unopened and
        // disposes its own in the `finally`.
        var w = new AppWorld(new XROptions());
        try
        {
            w.WriteBuildList("""
            { "objects": [
              { "name": "AR Rig", "template": "prefabs/ARRig" },
              { "name": "IT", "components": [ { "type": "TrackedImageService" }, { "type": "ARController_IT" },
                  { "type": "ARExtendedTrackingController", "objectsToActivate": [ { "ref": "Content" } ], "tutoScanGround": { "ref": "Hint" } } ] },
              { "name": "Content" }, { "name": "Hint" } ] }
            """);
            // The prefabs must be in place before the scene opens, because the rig is built from
            // its template then.
            w.CopyShipped("prefabs/ARRig.json");
            w.CopyShipped("prefabs/TrackedPlane.json");
            w.Open(0);
            Assert.Empty(w.Lines(LogLevel.Error));
            var it = ARController_IT.instance!;
            var scan = w.World.FindFirst<ARExtendedTrackingController>()!;
            var hint = scan.tutoScanGround!;
            var content = scan.objectsToActivate[0];
            Assert.True(it.isExtendedTracking);
            // The extended tracking controller holds image tracking back: until there is a floor,
            // the hint shows and the content stays hidden.
            Assert.False(it.enableTracking);
            Assert.True(hint.ActiveSelf);
            Assert.False(content.ActiveSelf);

            // The device starts looking down at the floor: a plane shows up under the centre within a few seconds.
            Assert.True(Vitrine.Testing.TestClips.StepUntil(w.World, () => it.enableTracking, 600));
            Assert.False(hint.ActiveSelf);
            Assert.True(content.ActiveSelf);
            // The ray is no longer needed once the floor is found. The lookup includes inactive
            // components so that a switched-off service is still returned.
            Assert.False(w.World.FindFirst<ARRaycastService>(includeInactive: true)!.Enabled);
        }
        finally { w.Dispose(); }
    }
}
