/*
 * Exercises ARTarget together with the scene and video components on the same object, the routing
 * of image reports to it by name, and the outline's fading. Open links the test clip into the
 * assets, loads the poster scene and fetches the components, so it runs first in the tests that
 * use the poster. Events then enter in one of two ways: Report passes a change report through
 * ImageTargerBehaviour and steps the world once, while direct calls to OnUpdateTarget and
 * OnRemoveTarget skip the routing and leave the stepping to the test. Classes in one xUnit
 * collection do not run in parallel, which matters here because ffmpeg child processes are
 * counted.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Testing;
using Vitrine.XR;

namespace Vitrine.App.Tests;

/// <summary>Stand-alone targets: the behaviour routing reports by name, a target, its scene and video companions, and the outline.</summary>
[Collection(ChildProcessCounting.Name)]
public sealed class StandAloneTargetTests : IDisposable
{
    /// <summary>
    /// Several names have to agree across the fixture: targetName with the image name given to
    /// Reports, SceneName with the added scene, and videoName with the file that Open links, less
    /// its extension.
    /// </summary>
    private const string Scene = """
    { "objects": [
      { "name": "AR", "components": [ { "type": "TrackedImageService" }, { "type": "ImageTargerBehaviour", "tutorial": { "ref": "Hint" } } ] },
      { "name": "Hint" },
      { "name": "Poster", "components": [
          { "type": "ARTarget", "targetName": "TargetTest1" }, { "type": "ARTargetAddScene", "SceneName": "S1" },
          { "type": "VideoPlayer", "width": 160, "height": 90 }, { "type": "ARVideoController", "videoName": "Clock_720p" } ],
        "children": [ { "name": "Root" } ] }
    ] }
    """;

    // The scene the poster adds: its root object carries the scene's name.
    private const string Added = """{ "objects": [ { "name": "S1", "children": [ { "name": "Exhibit" } ] } ] }""";

    /// <summary>
    /// Field initialisers run before the constructor body, so the world already exists when the
    /// constructor hands it to Reports.
    /// </summary>
    private readonly AppWorld _w = new();
    private readonly Reports _reports;
    private ImageTargerBehaviour _behaviour = null!;
    private ARTarget _target = null!;

    public StandAloneTargetTests() => _reports = new Reports(_w.World);

    public void Dispose() => _w.Dispose();

    private void Open()
    {
        var clips = Path.Combine(_w.Root, "assets", "clips");
        Directory.CreateDirectory(clips);
        // The link gives the test clip the file name that the scene's videoName asks for, without
        // copying the file. The directory has to exist first, hence the call above.
        File.CreateSymbolicLink(Path.Combine(clips, "Clock_720p.mp4"), TestClips.PathOf());
        // The added scene takes build index 1, the number the tests pass to IsLoaded.
        _w.WriteBuildList(Scene, Added);
        _w.Open(0);
        _behaviour = _w.World.FindFirst<ImageTargerBehaviour>()!;
        _target = _w.World.FindFirst<ARTarget>()!;
    }

    private SceneObject Root => _target.root!;
    private VideoPlayer Player => _target.GetComponent<VideoPlayer>()!;

    /// <summary>
    /// Takes the route a real report takes, through the behaviour's lookup by name, and then steps
    /// once so that work started by the report can proceed.
    /// </summary>
    private void Report(TrackedImagesChanged report)
    {
        _behaviour.OnTrackedImagesChanged(report);
        _w.Step();
    }

    [Fact]
    public void An_image_added_and_tracked_in_one_report_shows_the_target_on_it_with_its_scene_and_clip()
    {
        Open();
        int updates = 0;
        _target.OnUpdate += _ => updates++;
        var image = _reports.Image("TargetTest1", TrackingState.Tracking, new Vector3(0.5f, 1.2f, 3), Rotations.Euler(-90, 0, 0));
        // Checked before any report, so this quarter turn belongs to the target's own setup and
        // owes nothing to the image's pose.
        Assert.Equal(Rotations.Euler(90, 0, 0), Root.Transform.LocalRotation);

        // The image stands in both lists of one report, yet the target must raise OnUpdate once,
        // as counted below.
        Report(Reports.Of(added: [image], updated: [image]));

        Assert.True(Root.ActiveSelf);
        Assert.Equal(1, updates);
        Assert.Equal(new Vector3(0.5f, 1.2f, 3), _target.Transform.Position);
        Assert.False(_w.World.Objects.FindByPath("Hint")!.ActiveSelf);
        Assert.Contains("Clock_720p", _w.Lines(LogLevel.Debug));
        // The clip needs time to prepare, so the test steps until playback starts instead of
        // expecting it straight after the report.
        Assert.True(TestClips.StepUntil(_w.World, () => Player.IsPlaying, 5));

        _w.Step(2);
        // By this second report the load has had time to finish, so the added root can be compared
        // with the target's position.
        Report(Reports.Updated(image));
        Assert.True(_w.IsLoaded(1));
        Assert.Equal(_target.Transform.Position, _w.World.Find("S1")!.Transform.Position);
    }

    [Fact]
    public void A_poster_dropping_to_limited_stops_everything_and_tracking_again_starts_it_over()
    {
        Open();
        int stops = 0;
        _target.OnStop += _ => stops++;
        var image = _reports.Image("TargetTest1");
        Report(Reports.Of(added: [image], updated: [image]));
        _w.Step(3);
        Assert.True(_w.IsLoaded(1));
        Assert.True(Player.IsPlaying);

        // Limited report after limited report, as while the visitor looks away: one stop for the change, and
        // none of the stops forces a collection.
        int collections = GC.CollectionCount(GC.MaxGeneration);
        // Reports.Image returns the same TrackedImage for a name it already knows and only changes
        // its state. These are therefore five reports about one image, of which the first alone is
        // a change from Tracking to Limited.
        for (int i = 0; i < 5; i++) Report(Reports.Updated(_reports.Image("TargetTest1", TrackingState.Limited)));
        _w.Step(2);
        Assert.False(Root.ActiveSelf);
        Assert.Equal(1, stops);
        // One collection is tolerated because the runtime may start one by itself. Forcing one for
        // each of the five reports would go past that.
        Assert.True(GC.CollectionCount(GC.MaxGeneration) - collections <= 1, "the stops forced full collections");
        Assert.False(_w.IsLoaded(1));
        Assert.Equal(VideoState.Idle, Player.State);
        Assert.Null(Player.Clip);
        // An ffmpeg process still alive here would mean that the stop went idle without ending its
        // decoder.
        Assert.Empty(TestClips.FfmpegChildren());

        Report(Reports.Updated(_reports.Image("TargetTest1", TrackingState.Tracking)));
        _w.Step(3);
        Assert.True(Root.ActiveSelf);
        Assert.True(_w.IsLoaded(1));
        Assert.True(Player.IsPlaying);
    }

    [Fact]
    public void A_target_made_after_the_behaviour_never_reacts()
    {
        Open();
        // This target is created after Open, when the behaviour already exists. Its targetName
        // matches the reported image exactly, so the moment of creation is what keeps it from
        // reacting.
        var late = new SceneObject(_w.World, "Late");
        new SceneObject(_w.World, "Content").Transform.SetParent(late.Transform);
        var target = late.AddComponent<ARTarget>();
        target.targetName = "TargetTest2";
        var image = _reports.Image("TargetTest2");
        Report(Reports.Of(added: [image], updated: [image]));

        Assert.False(target.root!.ActiveSelf);
        // The image is in both the added and the updated list, but the warning may appear only
        // once. Assert.Single fails on a second copy as well as on none.
        Assert.Single(_w.Lines(LogLevel.Warning), l => l == "Reference image 'TargetTest2' has no target; it is ignored");
    }

    [Fact]
    public void Updates_while_the_scene_loads_ask_for_it_once_and_its_root_takes_the_targets_rotation_position_and_scale()
    {
        Open();
        int loads = 0;
        _w.World.Scenes.SceneLoaded += (scene, _) => { if (scene.Name == "S1") loads++; };
        var image = _reports.Image("TargetTest1", TrackingState.Tracking, new Vector3(0.5f, 1.2f, 3), Rotations.Euler(-90, 30, 0));
        // A scale other than 1 is needed here, or the final scale check would also pass if the
        // scale were never copied.
        _target.Transform.LocalScale = new Vector3(0.5f);
        _target.OnUpdateTarget(image);
        _target.OnUpdateTarget(image); // the load is still pending
        _w.Step(3);
        // The third update arrives after the load has had time to finish. It must use the loaded
        // scene and not ask for it again, so the count stays at 1.
        _target.OnUpdateTarget(image);
        _w.Step(3);

        Assert.Equal(1, loads);
        var root = _w.World.Find("S1")!.Transform;
        Assert.Equal(_target.Transform.Position, root.Position);
        // The dot product of two unit quaternions is 1 when they are equal, so a value just below
        // 1 allows for rounding in the copied rotation.
        Assert.True(Quaternion.Dot(_target.Transform.Rotation, root.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(0.5f), root.LocalScale);
    }

    [Fact]
    public void A_target_lost_while_its_scene_loads_leaves_no_scene_behind()
    {
        Open();
        var image = _reports.Image("TargetTest1");
        _target.OnUpdateTarget(image);
        // No step lies between the update and the removal, so the load is still under way when the
        // target goes. The steps that follow give a late load the chance to show up.
        _target.OnRemoveTarget(image);
        _w.Step(5);
        Assert.False(_w.IsLoaded(1));
    }

    [Fact]
    public void A_scene_already_loaded_when_tracking_starts_is_taken_over_not_loaded_twice()
    {
        Open();
        _w.World.Scenes.LoadSceneAsync("S1", LoadSceneMode.Additive);
        _w.Step(2);
        // The counter is attached after the test's own load has finished, so any event it sees
        // would be a second load.
        int loads = 0;
        _w.World.Scenes.SceneLoaded += (scene, _) => loads++;
        var image = _reports.Image("TargetTest1", TrackingState.Tracking, new Vector3(-1, 1, 2));
        _target.OnUpdateTarget(image);
        _w.Step(3);

        Assert.Equal(0, loads);
        Assert.Equal(new Vector3(-1, 1, 2), _w.World.Find("S1")!.Transform.Position);
    }

    [Fact]
    public void Later_updates_of_a_tracking_period_leave_the_playing_clip_alone()
    {
        Open();
        var image = _reports.Image("TargetTest1");
        _target.OnUpdateTarget(image);
        Assert.True(TestClips.StepUntil(_w.World, () => Player.IsPlaying, 5));
        var clip = Player.Clip;
        // Lets the clip run on from its start. A restart by the next update would then put
        // Player.Time below the value saved here.
        _w.Step(20);
        double time = Player.Time;
        _target.OnUpdateTarget(image);
        _w.Step();

        Assert.Same(clip, Player.Clip);
        Assert.True(Player.IsPlaying);
        Assert.True(Player.Time >= time, $"restarted at {Player.Time}");
        // The clip name is logged when the video is started, so a single line is further evidence
        // that the later update did not start it again.
        Assert.Single(_w.Lines(LogLevel.Debug), l => l == "Clock_720p");
    }

    [Fact]
    public void A_target_lost_while_its_clip_prepares_never_plays_it()
    {
        Open();
        var image = _reports.Image("TargetTest1");
        _target.OnUpdateTarget(image);
        // Removal follows without a step, while the clip is still preparing. The ten steps after
        // it would reveal a preparation that finishes late and starts playback anyway.
        _target.OnRemoveTarget(image);
        _w.Step(10);
        Assert.False(Player.IsPlaying);
        Assert.Null(Player.Clip);
    }

    [Fact]
    public void The_outline_keeps_fading_in_when_a_target_is_found_meanwhile()
    {
        _w.WriteBuildList("""
        { "objects": [
          { "name": "AR", "components": [ { "type": "TrackedImageService" }, { "type": "ARController_IT" } ] },
          { "name": "Canvas", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
            { "name": "Outline", "template": "prefabs/Panel",
              "components": [ { "type": "CanvasGroupFader", "startOn": false, "fadeTime": 0.5 }, { "type": "AROutlineController" } ] } ] } ] }
        """);
        // The Outline object is built from this prefab, so the file must be in place before the
        // scene opens.
        _w.CopyShipped("prefabs/Panel.json");
        _w.Open(0);
        var fader = _w.World.FindFirst<CanvasGroupFader>()!;
        // Starts a gradual fade of 0.5 s. At 60 steps a second that takes 30 steps, so after five
        // it is still running when the target is found, and 40 more are enough to finish it.
        fader.DoFadeIn(false);
        _w.Step(5);
        ARController_IT.instance!.FireTrackFound(0, 0, null);
        _w.Step(40);

        Assert.True(fader.GetIsFadedIn());
        Assert.Equal(1f, fader.canvasGroup!.Alpha);

        ARController_IT.instance!.FireTrackFound(0, 0, null); // no fade running now: this one fades out
        _w.Step(40);
        Assert.Equal(0f, fader.canvasGroup!.Alpha);
    }
}
