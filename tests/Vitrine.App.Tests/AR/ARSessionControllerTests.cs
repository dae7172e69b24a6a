/*
 * Plays the placement flow from start to end: the device finds the floor, an indicator follows it
 * under the screen centre, and a touch fixes the content's origin, loads the chosen scene and ends
 * scanning. Each test builds a Flow, which loads the rig and the controllers into a simulated room
 * and records the surface and touch events. The test then moves the device, presses simulated
 * fingers and steps frames. UntilIndicatorShows comes before the touches, because a touch places
 * nothing while the indicator is hidden.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.XR;

namespace Vitrine.App.Tests;

public class ARSessionControllerTests
{
    /// <summary>
    /// Must agree with the layer in the indicator template and with indicatorMask in the scene: 1
    /// &lt;&lt; 11 is 2048.
    /// </summary>
    private const int IndicatorLayer = 11;

    private const string IndicatorTemplate = """{ "object": { "name": "Indicator", "layer": 11 } }""";

    // The shipped AR rig in the shipped room, the controllers, and a button over the screen centre (off until a
    // test needs it). Scene 3 is the exhibit.
    private const string GroundPlane = """
    { "objects": [
        { "name": "AR Rig", "template": "prefabs/ARRig" },
        { "name": "Controllers", "components": [ { "type": "SceneController" } ] },
        { "name": "Ground Plane", "components": [
            { "type": "ARController_GP" },
            { "type": "ARSessionController", "placementIndicator": { "template": "prefabs/Indicator" },
              "objectsToActivate": [ { "ref": "After Placement" } ], "baseMask": 1, "indicatorMask": 2048 } ] },
        { "name": "After Placement", "active": false },
        { "name": "Canvas", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
            { "name": "Button", "layer": "UI", "active": false, "components": [
                { "type": "ScreenRect", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [300, 300] },
                { "type": "Image" }, { "type": "Button" } ] } ] }
    ] }
    """;

    private const string Exhibit = """{ "objects": [ { "name": "Exhibit" } ] }""";

    /// <summary>
    /// The middle of a screen 1080 wide and 1920 high. Y grows upwards, so a small y is near the
    /// bottom edge.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    // Standing where the room starts, looking level at the north wall: no floor under the centre.
    private static readonly (Vector3, Vector3) LookingAtTheWall = (new Vector3(0, 1.5f, 0), new Vector3(0, 0, 0));
    private static readonly (Vector3, Vector3) LookingAtTheFloor = (new Vector3(0, 1.5f, 0), new Vector3(35, 0, 0));

    /// <summary>
    /// One run of the flow in its own world. The constructor leaves the scene loaded but the
    /// controller not yet ready, so a test can still see the state before scanning.
    /// </summary>
    private sealed class Flow : IDisposable
    {
        public readonly AppWorld W = new(new XROptions());
        /// <summary>
        /// Each entry is the event's name and its frame, such as "touch@90", in the order raised.
        /// </summary>
        public readonly List<string> Events = new();

        /// <summary>
        /// The index stands for the visitor's choice of scene, passed on through the preferences.
        /// Null leaves the key unset.
        /// </summary>
        public Flow(int? sceneToLoad = 3)
        {
            W.CopyShipped("prefabs/ARRig.json");
            W.CopyShipped("prefabs/TrackedPlane.json");
            W.WriteAsset("prefabs/Indicator.json", IndicatorTemplate);
            // The order gives the build indexes: the flow's scene is 0, two empty scenes are 1 and
            // 2, and the exhibit is 3.
            W.WriteBuildList(GroundPlane, AppWorld.Empty, AppWorld.Empty, Exhibit);
            if (sceneToLoad is { } index) W.Prefs.SetInt(PublicConstants.key_ARSceneToLoad, index);
            W.World.Scenes.LoadSceneAsync(0, LoadSceneMode.Single);
            // The load needs a frame to finish. The controller's instance exists after it, and
            // scanning has not begun, so the handlers added below miss no event.
            W.Step();
            var gp = ARController_GP.instance!;
            gp.OnSurfaceDetected += () => Events.Add("surface@" + W.World.Time.FrameCount);
            gp.OnUserTouch += () => Events.Add("touch@" + W.World.Time.FrameCount);
        }

        public ARSessionController Session => W.World.FindFirst<ARSessionController>()!;
        public SceneObject Indicator => Session.indicator!;
        public PlaneDetector Detector => W.World.FindFirst<PlaneDetector>()!;
        /// <summary>
        /// The "@" is part of the prefix, so the whole event name has to match while the frame is
        /// ignored.
        /// </summary>
        public int Count(string what) => Events.Count(e => e.StartsWith(what + "@", StringComparison.Ordinal));

        /// <summary>
        /// Includes one frame, so the world has already run once with the new pose when this
        /// returns.
        /// </summary>
        public void Pose((Vector3 Position, Vector3 Euler) pose)
        {
            W.Fingers.Pose(pose.Position, pose.Euler);
            W.Step();
        }

        /// <summary>Steps until the floor has been found under the centre and the indicator lies on it.</summary>
        public void UntilIndicatorShows()
        {
            // The availability check, session start and plane discovery take about 0.2 + 0.3 + 0.5
            // s, so 600 frames are a generous limit. The pattern also copes with an indicator not
            // created yet.
            for (int i = 0; i < 600 && !(Session.indicator is { ActiveSelf: true }); i++) W.Step();
            Assert.True(Indicator.ActiveSelf, "the floor was not found under the centre");
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void The_camera_leaves_the_indicator_layers_out_until_the_flow_is_ready_then_draws_only_them_and_the_base()
    {
        using var f = new Flow();
        var cam = f.W.World.FindFirst<ARCamera>()!.Camera!;
        // Every layer but 11. The base layer's bit is already in the complement, and the "| 1"
        // only spells it out.
        Assert.Equal(~(1 << IndicatorLayer) | 1, cam.CullingMask.Value); // created, not yet ready
        Assert.False(ARController_GP.instance!.isReady);

        f.W.Step(); // first frame: ready at its end, then the scan starts

        Assert.True(ARController_GP.instance!.isReady);
        // Now just two bits, 2048 + 1 = 2049: the indicator and the base layer.
        Assert.Equal((1 << IndicatorLayer) | 1, cam.CullingMask.Value);

        // Gone, the controller no longer touches the camera.
        Component.Destroy(f.Session);
        f.W.Step();
        // With the controller still listening this would bring back the mask used before the flow
        // was ready. The unchanged mask shows that it has let go of the event.
        ARController_GP.instance!.FireSetReady(false);
        Assert.Equal((1 << IndicatorLayer) | 1, cam.CullingMask.Value);
    }

    [Fact]
    public void The_indicator_follows_the_floor_under_the_centre_and_each_frame_over_it_reports_the_surface_once()
    {
        using var f = new Flow();
        f.UntilIndicatorShows();

        var pose = f.Session.placementPose;
        Assert.Equal(pose.Position, f.Indicator.Transform.Position);
        Assert.Equal(0f, pose.Position.Y, 3); // on the floor
        Assert.InRange(pose.Position.Z, 1.9f, 2.4f); // 1.5 m up, looking 35 degrees down
        int before = f.Count("surface");
        f.W.Step(10);
        // Ten frames add exactly ten events: neither a skipped frame nor a double report would
        // pass.
        Assert.Equal(before + 10, f.Count("surface"));

        f.Pose(LookingAtTheWall);
        // Counted after the frame that turned the camera away, so a last report during that frame
        // does not matter.
        int atTheWall = f.Count("surface");
        f.W.Step(5);
        Assert.False(f.Indicator.ActiveSelf);
        Assert.Equal(atTheWall, f.Count("surface"));
    }

    [Fact]
    public void A_touch_places_once_at_the_indicator_loads_the_chosen_scene_and_stops_detection()
    {
        using var f = new Flow(sceneToLoad: 3);
        f.UntilIndicatorShows();
        // Taken before the touch, to be compared with the origin stored by the placement.
        var indicatorPose = (f.Indicator.Transform.Position, f.Indicator.Transform.Rotation);
        var plane = f.Detector.Trackables[0];

        // Held over several frames, and off-centre: the content goes to the indicator, not under the finger.
        f.W.Fingers.Down(0, Centre + new Vector2(0, -200));
        f.W.Step(5);
        f.W.Fingers.Up(0);
        f.W.Step(2);

        Assert.Equal(["OnIndicatorTouch 3"], f.W.AllLines("OnIndicatorTouch"));
        // The finger stayed down for five frames, yet only one touch is reported.
        Assert.Equal(1, f.Count("touch"));
        Assert.True(f.Session.isGPActive);
        // Placement consumes the choice, so a later placement does not load the scene again.
        Assert.False(f.W.Prefs.HasKey(PublicConstants.key_ARSceneToLoad));
        Assert.Equal([3], SceneController.instance!.loadedIndexes);
        Assert.True(f.W.IsLoaded(3));
        Assert.False(f.Detector.Enabled);
        Assert.False(plane.SceneObject.ActiveSelf);
        Assert.False(f.Indicator.ActiveSelf);
        Assert.True(f.W.World.Objects.FindByPath("After Placement")!.ActiveSelf);
        var gp = ARController_GP.instance!;
        Assert.Equal(indicatorPose, (gp.arWorldOrigin_Pos, gp.arWorldOrigin_Rot));
        int surfaces = f.Count("surface");
        f.W.Step(5);
        Assert.Equal(surfaces, f.Count("surface")); // scanning is over
    }

    [Fact]
    public void Disabling_the_controller_after_placement_hides_the_objects_it_showed()
    {
        using var f = new Flow(sceneToLoad: 3);
        f.UntilIndicatorShows();
        f.W.Fingers.Down(0, Centre);
        f.W.Step(2);
        f.W.Fingers.Up(0);
        f.W.Step(2);
        var shown = f.W.World.Objects.FindByPath("After Placement")!;
        Assert.True(shown.ActiveSelf);

        // The object began inactive and was shown by the placement, so it is the controller being
        // disabled that hides it.
        f.Session.Enabled = false;

        Assert.False(shown.ActiveSelf);
    }

    /// <summary>
    /// The two reasons a touch is ignored although the floor has been found.
    /// </summary>
    public enum Ignored { IndicatorHidden, OverInterface }

    [Theory]
    [InlineData(Ignored.IndicatorHidden)]
    [InlineData(Ignored.OverInterface)]
    public void A_touch_on_the_floor_places_nothing(Ignored why)
    {
        using var f = new Flow();
        f.UntilIndicatorShows();
        var touchAt = Centre;
        if (why == Ignored.IndicatorHidden)
        {
            // The centre looks at the wall; the finger, low on the screen, still lands on the floor found earlier.
            f.Pose((new Vector3(0, 1.5f, 0), new Vector3(12, 0, 0)));
            touchAt = new Vector2(540, 100);
            Assert.False(f.Indicator.ActiveSelf);
        }
        else f.W.World.Objects.FindByPath("Canvas/Button")!.SetActive(true);
        // Gives the button, or the hidden indicator, a full frame before the finger comes down.
        f.W.Step();

        f.W.Fingers.Down(0, touchAt);
        f.W.Step(3);
        f.W.Fingers.Up(0);
        f.W.Step();

        Assert.False(f.Session.isGPActive);
        Assert.Equal(0, f.Count("touch"));
        Assert.Empty(f.W.AllLines("OnIndicatorTouch"));
        // Detection still runs, so the visitor can go on to place properly.
        Assert.True(f.Detector.Enabled);
    }

    [Fact]
    public void A_finger_already_down_places_as_soon_as_the_indicator_shows()
    {
        using var f = new Flow();
        f.UntilIndicatorShows();
        f.Pose(LookingAtTheWall);
        // The finger goes down while the indicator is hidden and is not lifted again. Placement
        // therefore depends on a finger being held, not on the frame in which it first touches.
        f.W.Fingers.Down(0, Centre);
        f.W.Step(3);
        Assert.False(f.Session.isGPActive);

        f.Pose(LookingAtTheFloor);
        f.W.Step();

        Assert.True(f.Session.isGPActive);
        Assert.Equal(1, f.Count("touch"));
    }

    [Fact]
    public void Without_a_chosen_scene_the_placement_happens_but_loads_nothing_and_so_does_a_second_placement()
    {
        using var f = new Flow(sceneToLoad: 3);
        f.UntilIndicatorShows();
        f.W.Fingers.Down(0, Centre);
        f.W.Step();
        f.W.Fingers.Up(0);
        f.W.Step(2);
        // The first placement has used the key, which leaves the second one without a scene to
        // load.
        Assert.Equal(["OnIndicatorTouch 3"], f.W.AllLines("OnIndicatorTouch"));

        // Scanning again from an interface control: the planes found before still take the touch.
        f.Session.SetEnable(false);
        f.W.Step();
        // The indicator returns although the first placement turned detection off, because it
        // needs only the planes already known.
        Assert.True(f.Indicator.ActiveSelf);
        f.W.Fingers.Down(0, Centre);
        f.W.Step();
        f.W.Fingers.Up(0);
        f.W.Step();

        Assert.Equal(2, f.Count("touch"));
        Assert.True(f.Session.isGPActive);
        Assert.Single(f.W.AllLines("OnIndicatorTouch")); // the key was used up by the first placement
        Assert.Equal([3], SceneController.instance!.loadedIndexes);
        Assert.False(f.Detector.Enabled); // detection is not turned back on
        // A missing choice is an ordinary case for the controller and logs no error.
        Assert.Empty(f.W.Lines(LogLevel.Error));
    }
}
