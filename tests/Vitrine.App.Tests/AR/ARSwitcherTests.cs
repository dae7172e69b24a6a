/*
 * Checks switching between AR and the 3D view by opening small JSON scenes and looking at the
 * events and object states that follow. Run hooks a recorder to the ARManager instance before it
 * opens its scene, so the events of the start itself end up in Events. The switcher tests then
 * compare that list, the enabled AR components and the active flags of named objects. The last
 * test builds a world of its own to watch a world canvas turn towards the camera.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;
using Vitrine.XR;

namespace Vitrine.App.Tests;

public class ARSwitcherTests
{
    /// <summary>
    /// The four "Only" and "UI" objects come in opposite pairs, so a test can see both halves of a
    /// switch: what AR shows and what it hides. The doubled braces are the interpolation holes;
    /// single ones are plain JSON.
    /// </summary>
    private static string Scene(bool startAR) => $$"""
        { "objects": [
          {{BareRig.Objects()}},
          { "name": "AR UI" },
          { "name": "3D UI" },
          { "name": "Only AR" },
          { "name": "Only 3D" },
          { "name": "Once Placed" },
          { "name": "Switcher", "components": [
            { "type": "ARSwitcher", "startAR": {{(startAR ? "true" : "false")}}, "overlayAR": { "ref": "AR UI" }, "overlay3D": { "ref": "3D UI" } },
            { "type": "ARSwitcherObjectListener", "useOnAR": [ { "ref": "Only AR" } ], "notOnAR": [ { "ref": "Only 3D" } ], "useOnARWhenPlaced": [ { "ref": "Once Placed" } ] }
          ] }
        ] }
        """;

    private sealed class Run : IDisposable
    {
        public AppWorld W { get; } = BareRig.World();
        public List<string> Events { get; } = [];
        public ARManager Hub { get; }

        /// <summary>
        /// The order matters: the handlers are attached before Open, because the switcher raises
        /// its first events while the scene starts. Attached later, they would miss the starting
        /// search, status and place events.
        /// </summary>
        public Run(bool startAR, bool alreadyPlaced = false)
        {
            W.WriteBuildList(Scene(startAR));
            Hub = ARManager.Instance!;
            // Has to be set before the scene opens, since the start in 3D reads it to decide
            // between one request for content and two.
            Hub.isContentPlaced = alreadyPlaced;
            Hub.OnPlaneSearch += p => Events.Add($"search {Vectors.Format(p)}");
            Hub.PlaceContent += p => Events.Add($"place {Vectors.Format(p)}");
            Hub.ARStatus += v => Events.Add($"status {v}");
            W.Open(0);
        }

        public ARSwitcher Switcher => W.World.FindFirst<ARSwitcher>()!;

        public bool Active(string name) => W.World.Objects.FindByPath(name)!.ActiveSelf;

        /// <summary>
        /// Gathers the enabled flags from the session object, the origin and the main camera, so a
        /// test can demand that all five are on or all are off and catch a switch that forgets one.
        /// </summary>
        public bool[] ARComponents()
        {
            var cam = W.World.MainCamera!.SceneObject;
            var session = W.World.FindFirst<ARSession>()!;
            return [
                session.Enabled, session.SceneObject.GetComponent<SessionInput>()!.Enabled,
                W.World.FindFirst<AROrigin>()!.Enabled,
                cam.GetComponent<DevicePoseDriver>()!.Enabled, cam.GetComponent<CameraImageBackground>()!.Enabled,
            ];
        }

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void Starting_in_AR_searches_then_reports_AR_with_the_AR_machinery_on_and_no_content_placed()
    {
        using var run = new Run(startAR: true);

        Assert.Equal(["search (0.00, 0.00, 0.00)", "status True"], run.Events);
        Assert.All(run.ARComponents(), Assert.True);
        Assert.True(run.Active("AR UI"));
        Assert.False(run.Active("3D UI"));
        Assert.True(run.Active("Only AR"));
        Assert.False(run.Active("Only 3D"));
    }

    [Fact]
    public void Starting_in_3D_with_nothing_placed_turns_AR_off_and_asks_for_the_content_twice()
    {
        // Three events are expected: the status, then two identical requests. The next test has
        // the content already placed and gets one request, so the second depends on nothing having
        // been placed.
        using var run = new Run(startAR: false);

        Assert.Equal(["status False", "place (0.00, 0.00, 0.00)", "place (0.00, 0.00, 0.00)"], run.Events);
        Assert.All(run.ARComponents(), Assert.False);
        Assert.False(run.Active("AR UI"));
        Assert.True(run.Active("3D UI"));
        Assert.False(run.Active("Only AR"));
        Assert.True(run.Active("Only 3D"));
    }

    [Fact]
    public void Starting_in_3D_with_content_already_placed_asks_for_it_once()
    {
        using var run = new Run(startAR: false, alreadyPlaced: true);

        Assert.Equal(["status False", "place (0.00, 0.00, 0.00)"], run.Events);
    }

    [Fact]
    public void Asking_for_the_mode_already_on_does_nothing()
    {
        using var run = new Run(startAR: true);
        // Drops the events of the start, so that the list holds only what the call below causes.
        run.Events.Clear();

        run.Switcher.ActivateAR(true);

        Assert.Empty(run.Events);
    }

    [Fact]
    public void Leaving_AR_after_content_was_placed_reports_3D_without_asking_for_content()
    {
        using var run = new Run(startAR: true);
        // The plane setup counts as placing the content. That is why the switch below raises the
        // status alone, where a start in 3D also asks for content.
        run.Hub.Fire_OnPlaneSetup(new Vector3(0, 0, 1));
        run.Events.Clear();

        run.Switcher.ActivateAR(false);

        Assert.Equal(["status False"], run.Events);
        Assert.All(run.ARComponents(), Assert.False);
    }

    [Fact]
    public void Controls_for_placed_content_show_in_AR_only_from_the_placement_until_the_next_floor_search()
    {
        using var run = new Run(startAR: true);
        Assert.False(run.Active("Once Placed")); // searching for the floor: nothing to step into yet

        // Finding a plane is not yet placing content on it: the object stays hidden here and
        // appears with the setup event below.
        run.Hub.Fire_OnPlaneFound(new Vector3(0, 0, 1));
        Assert.False(run.Active("Once Placed"));
        run.Hub.Fire_OnPlaneSetup(new Vector3(0, 0, 1));
        Assert.True(run.Active("Once Placed"));

        run.Switcher.ActivateAR(false);
        Assert.False(run.Active("Once Placed"));
        run.Switcher.ActivateAR(true);
        Assert.False(run.Active("Once Placed")); // back in AR the floor is searched for anew
        run.Hub.Fire_OnPlaneSetup(new Vector3(0, 0, 2));
        Assert.True(run.Active("Once Placed"));
    }

    [Fact]
    public void The_world_canvas_shows_in_AR_only_and_turns_about_1_6_percent_of_the_way_to_the_camera_per_frame()
    {
        using var w = new AppWorld();
        w.WriteBuildList("""
            { "objects": [
              { "name": "Camera", "tag": "MainCamera", "position": [10, 1, 0], "components": [ { "type": "Camera" } ] },
              { "name": "World Canvas", "components": [
                { "type": "ScreenRect" }, { "type": "Canvas", "renderMode": "WorldSpace" }, { "type": "ARCanvasController" }
              ] }
            ] }
            """);
        w.Open(0);
        var controller = w.World.FindFirst<ARCanvasController>()!;
        var canvas = controller.GetComponent<Canvas>()!;
        // The canvas is off from the start and waits for the AR mode event.
        Assert.False(canvas.Enabled);

        ARManager.Instance!.ActivateAR(true);
        Assert.True(canvas.Enabled);

        // The camera stands due +x of the canvas: it ends up facing along +x.
        var facing = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY);
        var before = controller.Transform.Rotation;
        var remaining = Rotations.Angle(before, facing);
        // The canvas starts out facing about +z, a quarter turn from +x. The range leaves room for
        // a little turning already done by now.
        Assert.InRange(remaining, 80f, 90f);
        w.Step();
        // The turn of a single frame as a share of the angle that was left. With 90 degrees to go,
        // the accepted range is about 1.40 to 1.46 degrees.
        var share = Rotations.Angle(before, controller.Transform.Rotation) / remaining;
        Assert.InRange(share, 0.0155f, 0.0162f);
        // The scene gives the canvas no camera, so the controller must have assigned it.
        Assert.Same(w.World.MainCamera, canvas.WorldCamera);
    }
}
