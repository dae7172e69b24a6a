/*
 * Checks how SceneController keeps its index list, its busy flag and its four events in step with
 * additive scene loads and unloads. Start builds a world of eight scenes, opens scene 0 so that
 * the controller fills the static instance slot, and returns the world, the controller and a log
 * of its events. A request raises its start event inside the call, while its end event comes in a
 * later w.Step, so where an assertion stands relative to Step is part of what is tested. The
 * caller of Start owns the world and has to dispose it.
 */
using Vitrine.Engine;

namespace Vitrine.App.Tests;

public class SceneControllerTests
{
    private const string WithController = """{ "objects": [ { "name": "Controllers", "components": [ { "type": "SceneController" } ] } ] }""";

    /// <summary>
    /// Both controllers sit in one scene; "First" stands earlier in the list and is the one
    /// expected to win the slot.
    /// </summary>
    private const string TwoControllers = """
    { "objects": [
        { "name": "First", "components": [ { "type": "SceneController" } ] },
        { "name": "Second", "components": [ { "type": "SceneController" } ] }
    ] }
    """;

    /// <summary>
    /// With the $$ prefix only {{name}} is a hole and single braces stay JSON text, so
    /// Marked("In5") gives a scene with one object named In5.
    /// </summary>
    private static string Marked(string name) => $$"""{ "objects": [ { "name": "{{name}}" } ] }""";

    /// <summary>Scene 0 holds the controller; scenes 1..7 hold one object each, named "InN".</summary>
    private static (AppWorld World, SceneController Controller, List<string> Events) Start()
    {
        var w = new AppWorld();
        var scenes = new string[8];
        scenes[0] = WithController;
        for (int i = 1; i < 8; i++) scenes[i] = Marked("In" + i);
        // The list is written before Open, because Open(0) and later requests name scenes by their
        // position in it.
        w.WriteBuildList(scenes);
        w.Open(0);
        var c = SceneController.instance!;
        var events = new List<string>();
        // The handlers are attached after scene 0 is open, so the log holds only what a test
        // itself causes.
        c.OnLoadSceneAdtv_Start += i => events.Add($"load start {i}");
        c.OnLoadSceneAdtv_End += i => events.Add($"load end {i}");
        c.OnUnloadSceneAdvt_Start += i => events.Add($"unload start {i}");
        c.OnUnloadSceneAdtv_End += i => events.Add($"unload end {i}");
        return (w, c, events);
    }

    [Fact]
    public void Controller_takes_the_slot_and_survives_a_scene_replacement()
    {
        var (w, c, _) = Start();
        // A deconstructed tuple cannot be declared with using, so a second variable for the same
        // world takes care of the disposal.
        using var _w = w;
        Assert.True(c.SceneObject.Scene!.IsPersistent);
        Assert.Empty(c.loadedIndexes);

        w.Open(1);

        Assert.Same(c, SceneController.instance);
        // c was dereferenced above, so this asks whether the engine still counts the component as
        // alive, not whether the variable was set.
        Assert.False(c == null);
    }

    [Fact]
    public void A_second_controller_destroys_its_object_and_the_slot_keeps_the_first()
    {
        using var w = new AppWorld();
        w.WriteBuildList(TwoControllers);
        w.Open(0);

        Assert.Equal("First", SceneController.instance!.SceneObject.Name);
        // Find goes by object name, so this shows that the whole object went and not just its
        // component.
        Assert.Null(w.World.Find("Second"));
        Assert.Single(w.World.FindAll<SceneController>());
    }

    [Fact]
    public void Loading_the_same_index_twice_in_a_frame_loads_it_once_and_the_index_is_listed_throughout()
    {
        var (w, c, events) = Start();
        using var _w = w;
        var listedAtEnd = new List<bool>();
        // Runs inside the end event, so it records whether the index is listed at that very moment
        // rather than after the step.
        c.OnLoadSceneAdtv_End += i => listedAtEnd.Add(c.loadedIndexes.Contains(i));

        c.FireLoadSceneAdtv(5);
        // The first load is still pending, but 5 is already listed, so this call adds no entry and
        // raises no second start event.
        c.FireLoadSceneAdtv(5);
        Assert.Equal([5], c.loadedIndexes);
        Assert.True(c.isLoadingOrRemoving);
        Assert.Equal(["load start 5"], events);

        w.Step();
        Assert.True(w.IsLoaded(5));
        Assert.NotNull(w.World.Find("In5"));
        Assert.Equal(["load start 5", "load end 5"], events);
        Assert.Equal([true], listedAtEnd);
        Assert.False(c.isLoadingOrRemoving);
        Assert.Single(w.World.Scenes.LoadedScenes, s => s.BuildIndex == 5);
    }

    [Fact]
    public void Requests_that_do_not_fit_the_state_fire_nothing()
    {
        var (w, c, events) = Start();
        using var _w = w;

        // A negative index is dropped without an event, unlike an index past the end of the list,
        // which is accepted and later raises an end event.
        c.FireLoadSceneAdtv(-1);
        c.FireUnloadSceneAdtv(3); // never loaded through the controller
        // Two steps give a wrongly accepted request time to show up in the log.
        w.Step(2);

        Assert.Empty(events);
        Assert.Empty(c.loadedIndexes);
        Assert.False(c.isLoadingOrRemoving);
    }

    [Fact]
    public void Unloading_all_starts_each_in_list_order_and_each_end_follows_its_own_unload()
    {
        var (w, c, events) = Start();
        using var _w = w;
        c.FireLoadSceneAdtv(2);
        c.FireLoadSceneAdtv(7);
        w.Step();
        events.Clear();

        c.UnloadAllAditiveScenes();
        Assert.Equal(["unload start 2", "unload start 7"], events);
        Assert.Equal([2, 7], c.loadedIndexes); // listed during the whole unload

        w.Step();
        // Both ends follow both starts, since the starts are raised within the call and the ends
        // during the step.
        Assert.Equal(["unload start 2", "unload start 7", "unload end 2", "unload end 7"], events);
        Assert.Empty(c.loadedIndexes);
        Assert.False(w.IsLoaded(2));
        Assert.False(w.IsLoaded(7));
    }

    [Fact]
    public void A_second_unload_request_while_one_runs_starts_a_second_unload()
    {
        var (w, c, events) = Start();
        using var _w = w;
        c.FireLoadSceneAdtv(4);
        w.Step();
        events.Clear();

        c.FireUnloadSceneAdtv(4);
        // A repeated unload is not filtered as a repeated load is: 4 stays listed until an unload
        // ends, so this call is accepted as well and the log gets two starts and two ends.
        c.FireUnloadSceneAdtv(4);
        w.Step();

        Assert.Equal(["unload start 4", "unload start 4", "unload end 4", "unload end 4"], events);
        Assert.Empty(c.loadedIndexes);
    }

    [Fact]
    public void Raw_load_starts_the_additive_unloads_then_replaces_every_scene()
    {
        var (w, c, events) = Start();
        using var _w = w;
        c.FireLoadSceneAdtv(3);
        c.FireLoadSceneAdtv(6);
        w.Step(2);
        events.Clear();

        c.LoadSceneRaw(1);
        Assert.Equal(["unload start 3", "unload start 6"], events);

        w.Step();
        Assert.Equal(["unload start 3", "unload start 6", "unload end 3", "unload end 6"], events);
        // Scene 0 and the additive scenes 3 and 6 are gone. The controller lives on in the
        // persistent scene, which does not appear in this list.
        Assert.Equal([1], w.World.Scenes.LoadedScenes.Select(s => s.BuildIndex));
        Assert.Empty(c.loadedIndexes);
        Assert.Same(c, SceneController.instance);
        Assert.False(c == null);
    }

    [Fact]
    public void An_index_outside_the_build_list_completes_a_frame_later_and_leaves_no_index_behind()
    {
        var (w, c, events) = Start();
        using var _w = w;
        var listedAtEnd = new List<bool>();
        c.OnLoadSceneAdtv_End += i => listedAtEnd.Add(c.loadedIndexes.Contains(i));

        // The build list ends at 7, so 42 has no scene. The request is still accepted, and its end
        // event arrives in the next step together with one logged error.
        c.FireLoadSceneAdtv(42);
        Assert.Equal(["load start 42"], events); // the end does not overtake the request
        Assert.Equal([42], c.loadedIndexes);     // listed from the moment it is accepted
        w.Step();
        Assert.Equal(["load start 42", "load end 42"], events);
        Assert.Equal([false], listedAtEnd);      // nothing was loaded, so nothing is listed
        Assert.Single(w.Lines(Vitrine.Engine.Logging.LogLevel.Error, "Scene with build index 42"));

        c.UnloadAllAditiveScenes(); // nothing to unload
        c.FireLoadSceneAdtv(2);
        c.FireLoadSceneAdtv(42);    // asked again: not ignored as "already listed"
        w.Step();
        // The last two ends keep the order of the requests, 2 before 42, although only 2 brought
        // in a scene.
        Assert.Equal(["load start 42", "load end 42", "load start 2", "load start 42", "load end 2", "load end 42"], events);
        Assert.Equal([2], c.loadedIndexes);
        Assert.True(w.IsLoaded(2));
    }

    [Fact]
    public void An_index_whose_scene_was_replaced_behind_the_controller_is_dropped_and_can_be_loaded_again()
    {
        var (w, c, events) = Start();
        using var _w = w;
        c.FireLoadSceneAdtv(5);
        w.Step();

        // The back key's scene mode loads through the engine: every additive scene goes with the old ones.
        w.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Single);
        w.Step();
        Assert.False(w.IsLoaded(5));
        // The controller was not asked for this replacement, yet 5 has to leave its list: if it
        // stayed, the request below would be ignored as a repeated load.
        Assert.Empty(c.loadedIndexes);
        Assert.Equal(["load start 5", "load end 5"], events); // nothing was unloaded through the controller

        c.FireLoadSceneAdtv(5);
        w.Step();
        Assert.True(w.IsLoaded(5));
        Assert.Equal([5], c.loadedIndexes);
        Assert.Equal(["load start 5", "load end 5", "load start 5", "load end 5"], events);
    }
}
