/*
 * Checks how exhibit content scenes are swapped over a view scene that stays open beneath them.
 * The tests write a build list of five scenes, open scene 1, and then send requests through
 * ARManager, the ContentLoaderManager hub, an exhibit button or the loader itself. A request is
 * announced at once, but the scene is loaded only as the world steps, so Step stands between a
 * request and the checks on what is loaded. The stored key, the hub's events and index, the
 * loader's fields and the active buttons must then agree on which exhibit is shown.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.App.Tests;

public class ContentLoaderTests
{
    /// <summary>The view scene: the loader, then one exhibit button per content scene 2, 3 and 4.</summary>
    private const string View = """
    { "objects": [
        { "name": "Loader", "components": [ { "type": "ContentLoaderController" } ] },
        { "name": "Buttons", "children": [
            { "name": "Btn2", "components": [ { "type": "ContentLoaderBttn", "mySceneToLoad": 2 } ] },
            { "name": "Btn3", "components": [ { "type": "ContentLoaderBttn", "mySceneToLoad": "Maleta" } ] },
            { "name": "Btn4", "components": [ { "type": "ContentLoaderBttn", "mySceneToLoad": "Necessaire" } ] }
        ] }
    ] }
    """;

    /// <summary>
    /// Has no loader object, so the button in it finds no controller to pass its click to.
    /// </summary>
    private const string ButtonAlone = """
    { "objects": [ { "name": "Btn3", "components": [ { "type": "ContentLoaderBttn", "mySceneToLoad": "Maleta" } ] } ] }
    """;

    /// <summary>
    /// With two dollar signs only the doubled braces are filled in, so single braces stay plain
    /// JSON. Content(2) gives a scene with one object named Content2.
    /// </summary>
    private static string Content(int i) => $$"""{ "objects": [ { "name": "Content{{i}}" } ] }""";

    /// <summary>0, 2, 3, 4: content scenes; 1: the view scene.</summary>
    private static AppWorld MakeWorld(string view = View)
    {
        var w = new AppWorld();
        // The position in this list is the build index, so the view scene must stay second: the
        // tests open it as scene 1, and the buttons' targets count from the same list.
        w.WriteBuildList(Content(0), view, Content(2), Content(3), Content(4));
        return w;
    }

    private static ContentLoaderController Loader(AppWorld w) => w.World.FindFirst<ContentLoaderController>()!;

    /// <summary>
    /// Buttons start hidden, so a search of active objects alone would miss them. Single also fails
    /// the test if two buttons share the name.
    /// </summary>
    private static ContentLoaderBttn Button(AppWorld w, string name) =>
        w.World.FindAll<ContentLoaderBttn>(includeInactive: true).Single(b => b.Name == name);

    /// <summary>
    /// Reads the button object's own flag rather than its parents' state, because that flag is what
    /// changes when an exhibit is shown or replaced.
    /// </summary>
    private static string[] ActiveButtons(AppWorld w) =>
        w.World.FindAll<ContentLoaderBttn>(includeInactive: true).Where(b => b.SceneObject.ActiveSelf).Select(b => b.Name).ToArray();

    [Theory]
    [InlineData(null, 2)] // absent: written as the default content scene
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void At_creation_the_chosen_scene_is_read_and_an_absent_key_is_written_as_2(int? stored, int expected)
    {
        using var w = MakeWorld();
        // The key has to be stored before the view scene opens, because the loader reads it at
        // creation. The null row leaves it absent.
        if (stored is int s) w.Prefs.SetInt(PublicConstants.key_ARSceneToLoad, s);

        w.Open(1);

        Assert.Equal(expected, Loader(w).indexToLoad);
        // The fallback of -99 tells a written key from a missing one. In the null row a loader
        // that only assumed 2 without storing it would give -99 here.
        Assert.Equal(expected, w.Prefs.GetInt(PublicConstants.key_ARSceneToLoad, -99));
        Assert.False(Loader(w).needsToRemoveScene);
        Assert.Equal(3, Loader(w).loaderBttns!.Length);
        Assert.Empty(ActiveButtons(w)); // hidden until a first content scene has loaded
    }

    [Fact]
    public void First_load_in_AR_logs_loads_the_chosen_scene_and_offers_the_other_exhibits()
    {
        using var w = MakeWorld();
        w.Open(1);
        var hub = ContentLoaderManager.Instance!;
        var seen = new List<string>();
        hub.OnContentSceneRequested += i => seen.Add($"requested {i}");
        // Index and scene state are taken inside the handler, so the text records what a listener
        // sees at that moment: the hub's index is already moved on and the scene is already there.
        hub.OnContentSceneLoaded += i => seen.Add($"loaded {i} current={hub.currentAdtvIndex} scene={w.IsLoaded(i)}");

        ARManager.Instance!.Fire_FirstLoadOnAr(new Vector3(1, 0, 1));

        Assert.Equal(["FirstLoadOnAr 2"], w.Lines(LogLevel.Debug, "FirstLoadOnAr "));
        // No step has run yet, so the request event has been raised within the call while the load
        // is still pending.
        Assert.Equal(["requested 2"], seen);
        w.Step();
        Assert.Equal(["requested 2", "loaded 2 current=2 scene=True"], seen);
        Assert.True(Loader(w).needsToRemoveScene);
        Assert.Equal(2, Loader(w).previousLoadedScene);
        Assert.Equal(["Btn3", "Btn4"], ActiveButtons(w));
    }

    [Fact]
    public void A_button_click_replaces_the_shown_exhibit_and_the_buttons_follow()
    {
        using var w = MakeWorld();
        w.Open(1);
        ARManager.Instance!.Fire_FirstLoadOnAr(Vector3.Zero);
        w.Step(2);

        // Scene 2 is on show and marked for removal by the first load, so the click for scene 3
        // has to unload 2 as well as load 3.
        Button(w, "Btn3").ClickedBttn();
        w.Step();

        Assert.False(w.IsLoaded(2));
        Assert.True(w.IsLoaded(3));
        Assert.Equal(3, ContentLoaderManager.Instance!.currentAdtvIndex);
        Assert.Equal(["Btn2", "Btn4"], ActiveButtons(w));
        Assert.Equal(ARSceneType.Maleta, Button(w, "Btn3").GetMyScene());
        Assert.Same(Loader(w), Button(w, "Btn3").loaderController);
    }

    [Fact]
    public void Place_content_reads_the_key_each_time_and_a_deleted_key_reads_as_0()
    {
        using var w = MakeWorld();
        w.Open(1);
        var ar = ARManager.Instance!;

        // The loader stored and read 2 at creation. Changing the key afterwards shows that placing
        // content reads it again instead of using the earlier value.
        w.Prefs.SetInt(PublicConstants.key_ARSceneToLoad, 3);
        ar.Fire_PlaceContent(Vector3.Zero);
        w.Step();
        // Only creation writes the default of 2. A key deleted later reads as 0, and scene 0 is a
        // content scene in this build list, so it loads and takes the place of 3.
        w.Prefs.DeleteKey(PublicConstants.key_ARSceneToLoad);
        ar.Fire_PlaceContent(Vector3.Zero);
        w.Step();

        Assert.Equal(["PlaceContent 3", "PlaceContent 0"], w.Lines(LogLevel.Debug, "PlaceContent "));
        Assert.False(w.IsLoaded(3)); // unloaded in favour of the next one
        Assert.True(w.IsLoaded(0));
        Assert.Equal(0, Loader(w).indexToLoad);
    }

    [Fact]
    public void Two_requests_before_any_load_finished_load_both_and_the_next_request_unloads_only_the_later()
    {
        using var w = MakeWorld();
        w.Open(1);
        var loader = Loader(w);

        loader.RequestNewContentScene(3);
        loader.RequestNewContentScene(4);
        // The loader remembers a single previous scene. Asking for 3 and then 4 leaves only 4
        // remembered, so the request for 2 further down unloads 4 and leaves 3 open.
        Assert.Equal(4, loader.previousLoadedScene);
        Assert.Equal(4, loader.indexToLoad);
        w.Step();
        Assert.True(w.IsLoaded(3));
        Assert.True(w.IsLoaded(4));

        loader.RequestNewContentScene(2);
        w.Step();

        Assert.True(w.IsLoaded(3));
        Assert.False(w.IsLoaded(4));
        Assert.True(w.IsLoaded(2));
    }

    [Fact]
    public void A_disabled_loader_no_longer_answers()
    {
        using var w = MakeWorld();
        w.Open(1);
        w.World.Find("Loader")!.SetActive(false);

        // Both ways in are tried: the AR event, which would log a line and ask for scene 2, and a
        // direct request on the hub for scene 3.
        ARManager.Instance!.Fire_FirstLoadOnAr(Vector3.Zero);
        ContentLoaderManager.Instance!.Fire_OnContentSceneRequested(3);
        w.Step(2);

        Assert.Empty(w.Lines(LogLevel.Debug, "FirstLoadOnAr "));
        Assert.False(w.IsLoaded(2));
        Assert.False(w.IsLoaded(3));
    }

    [Fact]
    public void A_button_without_a_controller_does_nothing_on_click()
    {
        using var w = MakeWorld(ButtonAlone);
        w.Open(1);
        var requested = new List<int>();
        ContentLoaderManager.Instance!.OnContentSceneRequested += requested.Add;

        var button = Button(w, "Btn3");
        button.ClickedBttn();
        w.Step();

        Assert.True(button.loaderController == null);
        Assert.Empty(requested);
    }

    [Theory]
    [InlineData(9, "Scene with build index 9 is not in the build list (5 scenes).")] // refused at once
    [InlineData(4, "scenes/S4.json")]                                                   // a broken file, refused when read
    public void A_refused_content_load_fires_no_loaded_event_changes_no_exhibit_and_logs_one_error(int index, string error)
    {
        using var w = MakeWorld();
        // Writes the build list again with a scene 4 that names an unknown component type. The
        // list still has five entries, so index 9 is out of range while index 4 is in range but
        // cannot be built.
        w.WriteBuildList(Content(0), View, Content(2), Content(3), """{ "objects": [ { "name": "Bad", "components": [ { "type": "NoSuchComponent" } ] } ] }""");
        w.Open(1);
        var hub = ContentLoaderManager.Instance!;
        hub.Fire_OnContentSceneRequested(2);
        w.Step(2);
        // Listening starts only after scene 2 has loaded, so its own event is not counted and the
        // list stays empty unless the refused scene is announced.
        var loaded = new List<int>();
        hub.OnContentSceneLoaded += loaded.Add;

        hub.Fire_OnContentSceneRequested(index);
        w.Step(3);

        Assert.Empty(loaded);
        Assert.Equal(2, hub.currentAdtvIndex);
        Assert.Equal(index == 9, w.IsLoaded(2)); // a broken file is found only after the old content's unload went
        Assert.Equal(["Btn3", "Btn4"], ActiveButtons(w));
        var errors = w.Lines(LogLevel.Error);
        Assert.Single(errors);
        Assert.Contains(error, errors[0]);
        Assert.Empty(w.Lines(LogLevel.Warning));

        hub.Fire_OnContentSceneRequested(3); // the next exhibit loads as usual, with nothing stale to unload
        w.Step(2);
        Assert.Equal([3], loaded);
        Assert.True(w.IsLoaded(3));
        // After index 9 this request is what unloads scene 2; after index 4 it had gone already.
        // The lack of a warning shows that the loader did not ask to unload a scene that was no
        // longer there.
        Assert.False(w.IsLoaded(2));
        Assert.Empty(w.Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_second_request_for_a_scene_still_loading_is_ignored_so_a_3D_start_loads_one_copy()
    {
        using var w = MakeWorld();
        w.Open(1);

        // A start in the 3D view asks for the content twice in one go.
        ARManager.Instance!.Fire_PlaceContent(Vector3.Zero);
        ARManager.Instance!.Fire_PlaceContent(Vector3.Zero);
        w.Step(3);

        // Counts the loaded scenes with this index, because IsLoaded answers only yes or no and
        // could not tell two copies from one.
        Assert.Single(w.World.Scenes.LoadedScenes, s => s.BuildIndex == 2);
        Assert.Equal(["Content scene 2 is already loading: request ignored"], w.Lines(LogLevel.Debug, "Content scene"));

        // Once it has loaded, asking again is a swap as usual.
        Loader(w).RequestNewContentScene(3);
        w.Step(3);
        // With a single copy loaded, one unload is enough to clear scene 2 completely.
        Assert.False(w.IsLoaded(2));
        Assert.True(w.IsLoaded(3));
    }
}
