/*
 * Runs the guidance components in a world opened from a small JSON build list, driving them by
 * direct calls or by plane events fired on the shared `ARManager.Instance`, then reads back active
 * flags, log lines, events and stored preferences. Each test owns its world and writes the build
 * list before opening scene 0, since the components can be looked up only after that. Most
 * reactions happen inside the event call itself; frames are stepped only where a component works
 * per frame, as the overlay's levelling and the floor marker's ray do.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.App.Tests;

public class GuidanceTests
{
    [Fact]
    public void The_content_selector_stores_the_chosen_scene_index_and_logs_it()
    {
        using var w = new AppWorld();
        w.WriteBuildList("""
            { "objects": [ { "name": "Start" }, { "name": "Restart" },
              { "name": "Selector", "components": [ { "type": "Select3DController", "start_button": { "ref": "Start" }, "restartAnim_button": { "ref": "Restart" } } ] } ] }
            """);
        w.Open(0);
        var selector = w.World.FindFirst<Select3DController>()!;
        int Stored() => w.Prefs.GetInt(PublicConstants.key_ARSceneToLoad);

        // Every creation selects the first content scene.
        Assert.Equal(["Change3D 2"], w.Lines(LogLevel.Debug, "Change3D"));
        Assert.Equal(2, Stored());
        Assert.False(w.World.Objects.FindByPath("Start")!.ActiveSelf);
        Assert.False(w.World.Objects.FindByPath("Restart")!.ActiveSelf);

        // The steps share one selector, so each starts from the index the one before stored. From
        // 2, `Change3D` goes to 3 and then wraps to 2, while `Set3D` clamps: 9 becomes 3 and -4
        // becomes 2. The log carries the resulting index, not the one asked for.
        var steps = new (Action Act, int Stored, string Line)[]
        {
            (selector.Change3D, 3, "Change3D 3"),
            (selector.Change3D, 2, "Change3D 2"),
            (() => selector.Set3D(9), 3, "Set3D 3"),
            (() => selector.Set3D(-4), 2, "Set3D 2"),
        };
        foreach (var (act, stored, line) in steps)
        {
            act();
            Assert.Equal(stored, Stored());
            Assert.Equal(line, w.Log.All.Last());
        }

        // Both buttons have been hidden since the scene opened; setting up the plane brings the
        // restart button back.
        ARManager.Instance!.Fire_OnPlaneSetup(Vector3.Zero);
        Assert.True(w.World.Objects.FindByPath("Restart")!.ActiveSelf);
    }

    [Fact]
    public void The_overlay_rides_on_the_marker_kept_upright_and_goes_once_content_is_set()
    {
        using var w = new AppWorld();
        w.WriteBuildList("""
            { "objects": [ { "name": "Marker" }, { "name": "Hint" }, { "name": "Overlay" },
              { "name": "Guide", "components": [ { "type": "OverlayController", "obj": { "ref": "Hint" }, "overlay": { "ref": "Overlay" },
                "markerParent": { "ref": "Marker" } } ] } ] }
            """);
        w.Open(0);
        var marker = w.World.Objects.FindByPath("Marker")!.Transform;
        var overlay = w.World.Objects.FindByPath("Overlay")!;
        Assert.False(overlay.ActiveSelf);

        ARManager.Instance!.Fire_OnPlaneFound(Vector3.Zero);
        Assert.True(overlay.ActiveSelf);
        Assert.Same(marker, overlay.Transform.Parent);

        // Tilted forward with the floor it lies on: the next frame stands it up, keeping its heading.
        marker.EulerAngles = new Vector3(30, 45, 0);
        w.Step();
        // Only the tilt is removed: (30, 45, 0) has to come back as (0, 45, 0), to three decimals
        // because of rounding in the rotation maths.
        Assert.Equal(0f, marker.EulerAngles.X, 3);
        Assert.Equal(45f, marker.EulerAngles.Y, 3);

        ARManager.Instance!.Fire_OnPlaneSetup(Vector3.Zero);
        Assert.False(overlay.ActiveSelf);
        Assert.False(w.World.Objects.FindByPath("Hint")!.ActiveSelf);
    }

    [Fact]
    public void The_floor_marker_reports_a_hit_once_and_a_miss_once_and_nothing_after_the_setup()
    {
        using var w = BareRig.World();
        // With `$$`, only doubled braces are filled in, so the single braces of the JSON stay
        // literal.
        w.WriteBuildList($$"""
            { "objects": [ {{BareRig.Objects()}},
              { "name": "Marker", "children": [ { "name": "Ring" }, { "name": "Arrow" } ] },
              { "name": "Guide", "components": [ { "type": "MarkerController_EX", "mainParent": { "ref": "Marker" },
                "meshes": [ { "ref": "Marker/Ring" }, { "ref": "Marker/Arrow" } ] } ] } ] }
            """);
        // The hub is used before the scene is opened, so the handlers already listen when the
        // first frame runs.
        var hub = ARManager.Instance!;
        var events = new List<string>();
        hub.OnPlaneHit += p => events.Add("hit");
        hub.OnPlaneMiss += p => events.Add("miss " + Vectors.Format(p));
        w.Open(0);
        var marker = w.World.Objects.FindByPath("Marker")!;
        // The parent is what hides the marker. `ActiveSelf` is an object's own flag, so the first
        // model counts as active even under a hidden parent.
        Assert.False(marker.ActiveSelf);
        Assert.True(w.World.Objects.FindByPath("Marker/Ring")!.ActiveSelf);

        hub.ActivateAR(true); // the search starts the following
        // The floor takes some frames to be found, so this waits for the first event, at most 600
        // frames. The 30 frames after it would expose a hit reported on every frame.
        for (int i = 0; i < 600 && events.Count == 0; i++) w.Step();
        w.Step(30);
        Assert.Equal(["hit"], events);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(0f, marker.Transform.Position.Y, 0.01f);

        // Looking at the ceiling: no plane under the centre.
        XRDeviceOf(w).Controller.SetPose(new Vector3(0, 1.5f, 0), new Vector3(-80, 0, 0));
        w.Step(10);
        // Ten frames without a plane still give a single miss, and it carries the zero point, not
        // the last place hit.
        Assert.Equal(["hit", "miss (0.00, 0.00, 0.00)"], events);
        Assert.False(marker.ActiveSelf);

        // The device is turned back to its starting view, where the floor was hit before, so a
        // marker still following would add a third event.
        hub.Fire_OnPlaneSetup(Vector3.Zero);
        XRDeviceOf(w).Controller.ResetToStart();
        w.Step(30);
        Assert.Equal(2, events.Count);
    }

    private static Vitrine.XR.XRDevice XRDeviceOf(AppWorld w) => Vitrine.XR.XRDevice.Of(w.World)!;

    [Fact]
    public void The_instruction_panel_follows_the_plane_flow()
    {
        using var w = new AppWorld();
        w.WriteBuildList("""
            { "objects": [ { "name": "Instructions", "components": [ { "type": "Animator", "defaultState": "Idle",
                "states": [ { "name": "Idle" } ] }, { "type": "InstructionController", "rootAnimator": { "ref": "Instructions", "type": "Animator" } } ],
              "children": [ { "name": "Panel" } ] } ] }
            """);
        w.Open(0);
        var hub = ARManager.Instance!;
        var panel = w.World.Objects.FindByPath("Instructions/Panel")!;
        var triggers = new List<string>();
        // The animator exists only once the scene is open, so the recording starts here and holds
        // the triggers in the order they are set.
        w.World.FindFirst<Vitrine.Engine.UI.Animator>()!.TriggerSet += triggers.Add;

        hub.ActivateAR(true);
        Assert.True(panel.ActiveSelf);
        hub.Fire_OnPlaneFound(Vector3.One);
        hub.Fire_OnPlaneSetup(Vector3.One);
        Assert.False(panel.ActiveSelf);
        hub.ActivateAR(false);
        Assert.False(panel.ActiveSelf);

        // Activating AR brings the search and with it the first trigger, and the found plane
        // brings the second. Neither the setup nor leaving AR adds one.
        Assert.Equal(["search", "touch"], triggers);
    }
}
