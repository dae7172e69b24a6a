/*
 * Drives the AR mode controller through small JSON scenes and checks the order in which loads,
 * unloads and mode events are reported. Start opens the controllers scene, writes the events of
 * SceneController and ARTrackingModeController into one shared list, and returns the world with
 * that list; a test then steps the world, clears the list and makes its own requests. Loads and
 * unloads end in later frames, so a request needs Step calls before its end events can be
 * asserted. Both controllers are reached through static instances, so a world has to be open
 * before they are used.
 */
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.App.Tests;

public class TrackingModeControllerTests
{
    /// <summary>
    /// With two dollar signs only doubled braces interpolate, so the single braces of the JSON stay
    /// literal. The mode goes in as a quoted string and the indices as bare numbers, so -1 arrives
    /// as a number too.
    /// </summary>
    private static string Controllers(string startingAR, int gp, int it) => $$"""
    { "objects": [ { "name": "Controllers", "components": [
        { "type": "SceneController" },
        { "type": "ARTrackingModeController", "startingAR": "{{startingAR}}", "sceneIndex_GP": {{gp}}, "sceneIndex_IT": {{it}} } ] } ] }
    """;

    /// <summary>A mode scene: an origin with no camera set, and an AR camera beside it.</summary>
    private static string ModeScene(string name) => $$"""
    { "objects": [
        { "name": "{{name}}", "components": [ { "type": "AROrigin" } ] },
        { "name": "{{name}} Camera", "components": [ { "type": "Camera" }, { "type": "ARCamera" } ] }
    ] }
    """;

    /// <summary>0: the controllers; 1: the ground-plane scene; 2: the image-tracking scene.</summary>
    private static (AppWorld, List<string>) Start(string startingAR = "None", int gp = 1, int it = 2, ARDeviceProfile profile = ARDeviceProfile.Supported)
    {
        // The caller owns the returned world and has to dispose it, which the tests do with a
        // using declaration.
        var w = new AppWorld(new XROptions { Profile = profile });
        w.WriteBuildList(Controllers(startingAR, gp, it), ModeScene("GP"), ModeScene("IT"));
        w.Open(0);
        // Subscribed after Open, which creates the controller instances, and before the first
        // Step, so the events that follow the availability check are caught.
        var events = new List<string>();
        var scenes = SceneController.instance!;
        scenes.OnLoadSceneAdtv_Start += i => events.Add($"load start {i}");
        scenes.OnLoadSceneAdtv_End += i => events.Add($"load end {i}");
        scenes.OnUnloadSceneAdvt_Start += i => events.Add($"unload start {i}");
        scenes.OnUnloadSceneAdtv_End += i => events.Add($"unload end {i}");
        var c = Controller;
        c.OnTrackingModeChange += gpMode => events.Add($"mode {(gpMode ? "GP" : "IT")}");
        c.OnCloseAR += () => events.Add("closed");
        c.OnSupportCheck += has => events.Add($"support {has}");
        return (w, events);
    }

    /// <summary>
    /// Looked up on each use, so it gives the instance that is current at that moment.
    /// </summary>
    private static ARTrackingModeController Controller => ARTrackingModeController.instance!;

    /// <summary>Past the availability check (0.2 s) and any load it started.</summary>
    private static void RunStartUp(AppWorld w) => w.Step(20);

    /// <summary>
    /// The load is requested and the support event raised before the load ends, hence "support
    /// True" between "load start" and "load end". The mode event waits for the end of the load. A
    /// device that still needs an install counts as supported; an unsupported one gets no load at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("GP", ARDeviceProfile.Supported, "load start 1,support True,load end 1,mode GP")]
    [InlineData("IT", ARDeviceProfile.Supported, "load start 2,support True,load end 2,mode IT")]
    [InlineData("GP", ARDeviceProfile.NeedsInstall, "load start 1,support True,load end 1,mode GP")]
    [InlineData("GP", ARDeviceProfile.Unsupported, "support False")]
    [InlineData("None", ARDeviceProfile.Supported, "support True")]
    public void Once_support_is_known_the_starting_mode_is_requested_before_the_support_event(string startingAR, ARDeviceProfile profile, string expected)
    {
        var (w, events) = Start(startingAR, profile: profile);
        using var _ = w;

        RunStartUp(w);

        Assert.Equal(expected, string.Join(",", events));
        Assert.Equal(startingAR != "None" && profile != ARDeviceProfile.Unsupported, Controller.isAREnabled);
    }

    [Fact]
    public void A_loaded_mode_scene_gets_its_origin_bound_to_the_AR_camera()
    {
        var (w, _) = Start("GP");
        using var _w = w;

        RunStartUp(w);

        // The scene leaves the origin's camera unset and puts the camera on a sibling object, so
        // the reference can only have been filled in after the load.
        var origin = w.World.Find("GP")!.GetComponent<AROrigin>()!;
        Assert.Same(w.World.Find("GP Camera")!.GetComponent<Camera>(), origin.Camera);
        Assert.True(Controller.isModeGP);
    }

    [Fact]
    public void Asking_for_the_current_mode_while_on_does_nothing_but_note_the_request()
    {
        var (w, events) = Start("GP");
        using var _w = w;
        RunStartUp(w);
        events.Clear();

        // Ground plane is already on, so only isTogglingToGP is written. The three frames give a
        // load or unload time to show up in the list if one had been started.
        Controller.FireSetTrackingMode(true);
        w.Step(3);

        Assert.Empty(events);
        Assert.True(Controller.isTogglingToGP);
        Assert.True(Controller.isAREnabled);
    }

    [Fact]
    public void Toggling_from_image_tracking_unloads_its_scene_then_loads_ground_plane()
    {
        var (w, events) = Start("IT");
        using var _w = w;
        RunStartUp(w);
        events.Clear();

        // The request only starts the unload of scene 2: isTogglingToGP holds the wanted mode at
        // once, isModeGP the mode still in force. The end of the unload sets off the load of scene
        // 1, and three frames cover both.
        Controller.ToggleTrackingMode();
        Assert.True(Controller.isTogglingToGP);
        Assert.False(Controller.isModeGP); // applied once the old scene is gone
        w.Step(3);

        Assert.Equal(["unload start 2", "unload end 2", "load start 1", "load end 1", "mode GP"], events);
        Assert.True(Controller.isModeGP);
        Assert.True(Controller.isAREnabled);
        Assert.True(w.IsLoaded(1));
        Assert.False(w.IsLoaded(2));
    }

    [Fact]
    public void Closing_while_off_does_nothing_and_while_on_unloads_then_reports_and_a_later_request_loads_directly()
    {
        var (w, events) = Start();
        using var _w = w;
        RunStartUp(w);
        events.Clear();

        Controller.FireCloseAR();
        w.Step(2);
        Assert.Empty(events);

        Controller.FireSetTrackingMode(true);
        w.Step(2);
        Controller.FireCloseAR();
        bool enabledWhenClosed = true;
        // Adding the handler after the request still works, because the event is raised only after
        // the unload has ended in a later frame.
        Controller.OnCloseAR += () => enabledWhenClosed = Controller.isAREnabled;
        w.Step(2);
        Assert.Equal(["load start 1", "load end 1", "mode GP", "unload start 1", "unload end 1", "closed"], events);
        Assert.True(enabledWhenClosed); // cleared right after the event
        Assert.False(Controller.isAREnabled);

        events.Clear();
        // AR is off again, so there is no old scene to unload and the list starts with the load
        // itself.
        Controller.FireSetTrackingMode(false);
        w.Step(2);
        Assert.Equal(["load start 2", "load end 2", "mode IT"], events);
    }

    [Fact]
    public void A_negative_scene_index_turns_its_mode_off_silently()
    {
        // With index -1 the ground-plane mode has no scene. The flags are still set at once by the
        // request, but no load, unload or event follows.
        var (w, events) = Start(gp: -1);
        using var _w = w;
        RunStartUp(w);
        events.Clear();

        Controller.FireSetTrackingMode(true);
        Assert.True(Controller.isAREnabled);
        Assert.True(Controller.isModeGP);
        // A switch goes on when the old scene's unload ends. Here there is no scene to unload, so
        // only isTogglingToGP changes and the mode stays ground plane.
        Controller.FireSetTrackingMode(false); // switching away from it does nothing
        Controller.FireCloseAR(); // nor does closing it
        w.Step(3);

        Assert.Empty(events);
        Assert.True(Controller.isAREnabled);
        Assert.True(Controller.isModeGP);
        Assert.False(Controller.isTogglingToGP);
    }

    [Fact]
    public void A_pending_one_shot_handler_reacts_to_the_next_load_end_whatever_its_index()
    {
        var (w, events) = Start();
        using var _w = w;
        RunStartUp(w);
        SceneController.instance!.FireLoadSceneAdtv(1); // loaded by someone else
        w.Step();
        events.Clear();

        // The controller now waits for a load end that its own request will not produce. Scene 2
        // ends its load next and is taken for it, so the mode event says GP although index 2 was
        // loaded.
        Controller.FireSetTrackingMode(true); // its load is ignored: 1 is listed already
        SceneController.instance!.FireLoadSceneAdtv(2);
        w.Step();

        Assert.Equal(["load start 2", "load end 2", "mode GP"], events);
    }

    [Fact]
    public void A_second_controller_destroys_only_its_component_and_its_object_survives_scene_loads()
    {
        using var w = new AppWorld(new XROptions());
        const string alone = """{ "objects": [ { "name": "Modes", "components": [ { "type": "ARTrackingModeController" }, { "type": "Recorder" } ] } ] }""";
        // The same scene is listed twice, so loading index 1 additively brings a second controller
        // beside the first. The empty third scene is then opened to show what outlives a scene
        // change.
        w.WriteBuildList(alone, alone, AppWorld.Empty);
        w.Open(0);
        var first = Controller;
        Assert.False(first.isAREnabled);

        w.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        w.Step(2);
        w.Open(2);

        Assert.Same(first, ARTrackingModeController.instance);
        Assert.Single(w.World.FindAll<ARTrackingModeController>());
        // The Recorder marks each object independently of its controller, so the duplicate's
        // object can still be found once that component is gone.
        var objects = w.World.FindAll<Recorder>().Select(r => r.SceneObject).ToList();
        Assert.Equal(2, objects.Count); // the duplicate's object stays, without its controller
        Assert.All(objects, o => Assert.True(o.Scene!.IsPersistent));
    }

    [Theory]
    [InlineData("", false, null)]
    [InlineData("1,3", true, "1,3")]
    public void The_mode_button_stores_or_deletes_the_category_list_before_it_asks_for_the_mode(string categories, bool isGP, string? stored)
    {
        var (w, events) = Start();
        using var _w = w;
        RunStartUp(w);
        // An old value is stored first, so the empty category list has something to delete and a
        // missing key proves the deletion.
        w.Prefs.SetString(ARButton_ChangeTrackingMode.key_Categories, "old");
        var button = new SceneObject(w.World, "Button").AddComponent<ARButton_ChangeTrackingMode>();
        button.allowedCategories = categories;
        // The marker "unread" tells a handler that never ran apart from a key that was missing,
        // which gives null.
        string? seenAtRequest = "unread";
        // Read at the moment the load starts, so the assertion fails if the button stores or
        // deletes the list only after asking for the mode.
        SceneController.instance!.OnLoadSceneAdtv_Start += _ =>
            seenAtRequest = w.Prefs.HasKey(ARButton_ChangeTrackingMode.key_Categories) ? w.Prefs.GetString(ARButton_ChangeTrackingMode.key_Categories) : null;
        events.Clear();

        button.SetTrackingMode(isGP);
        w.Step(2);

        Assert.Equal(stored, seenAtRequest);
        Assert.Equal(isGP ? "mode GP" : "mode IT", events[^1]);

        // Toggling has to unload one scene and load the other, hence three frames where the first
        // request and the closing take two.
        button.ToggleTrackingMode();
        w.Step(3);
        Assert.Equal(isGP ? "mode IT" : "mode GP", events[^1]);
        button.EndAR();
        w.Step(2);
        Assert.Equal("closed", events[^1]);
    }
}
