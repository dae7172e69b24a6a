/*
 * Tests how the app moves between scenes: the loader buttons, the flag that tells the menu it was
 * returned to, the loaders that swap additive scenes, and the Android back key. The tests write
 * JSON scenes as the build list, open one, then press a button or key or call a component
 * directly. Preferences change within the click, while scenes are loaded and unloaded by the Step
 * calls that follow, so the number of steps before a check matters. Recorder components inside the
 * scenes note the frame in which an event fired.
 */
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Engine.UI;

namespace Vitrine.App.Tests;

public class NavigationTests
{
    /// <summary>
    /// A fragment of JSON members, not a whole object, to be pasted into the fader's entry. Its
    /// calls make the Recorder on Log note the argument and the frame, in the form in start@7.
    /// </summary>
    private const string Wiring = """
    "OnFadeIn_Start": { "calls": [ { "target": {"ref": "Log"}, "component": "Recorder", "method": "Note", "argument": "in start" } ] },
    "OnFadeIn_End": { "calls": [ { "target": {"ref": "Log"}, "component": "Recorder", "method": "Note", "argument": "in end" } ] }
    """;

    /// <summary>A menu: controllers, an area panel with a slow fade, the menu controller, and a loader button into scene 1.</summary>
    private static string Menu(string loader = """{ "type": "SceneLoader_Aux", "sceneToLoad": "GP" }""", string reader = "MenuController") => $$"""
    { "objects": [
        { "name": "Controllers", "components": [ { "type": "SceneController" } ] },
        { "name": "Log", "components": [ { "type": "Recorder" } ] },
        { "name": "Area", "components": [ { "type": "CanvasGroup" }, { "type": "CanvasGroupFader", "fadeTime": 0.5, {{Wiring}} } ] },
        { "name": "Menu", "components": [ { "type": "{{reader}}", "areaFader": {"ref": "Area"} } ] },
        { "name": "Go", "components": [ { "type": "Button" }, {{loader}} ] }
    ] }
    """;

    /// <summary>Scene 1: a button back to the menu.</summary>
    private const string View = """
    { "objects": [ { "name": "Home", "components": [ { "type": "Button" }, { "type": "SceneLoader_Aux", "sceneToLoad": "Default" } ] } ] }
    """;

    private static string Marked(string name) => $$"""{ "objects": [ { "name": "{{name}}" } ] }""";

    private static Button ButtonOf(AppWorld w, string name) => w.World.Find(name)!.GetComponent<Button>()!;

    private static float AreaAlpha(AppWorld w) => w.World.Find("Area")!.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>
    /// Opens the given menu as scene 0, with the view at 1 and marked scenes at 2 to 4, so the
    /// content indexes used by the loaders have a scene behind them.
    /// </summary>
    private static AppWorld MenuWorld(string menu)
    {
        var w = new AppWorld();
        w.WriteBuildList(menu, View, Marked("In2"), Marked("In3"), Marked("In4"));
        w.Open(0);
        return w;
    }

    [Fact]
    public void A_default_loader_stores_no_limit_and_the_flag_leaves_the_content_choice_alone_and_switches_scenes()
    {
        using var w = MenuWorld(Menu());

        ButtonOf(w, "Go").OnClick.Invoke();

        // The fallback 99 tells a stored -1 from an absent key. Checking before Step shows that
        // the click itself writes the preferences, ahead of the scene switch.
        Assert.Equal(-1, w.Prefs.GetInt(PublicConstants.key_AllowedCategory, 99));
        Assert.Equal(1, w.Prefs.GetInt(PublicConstants.key_BackToMenu));
        Assert.False(w.Prefs.HasKey(PublicConstants.key_ARSceneToLoad));
        w.Step();
        Assert.Equal([1], w.World.Scenes.LoadedScenes.Select(s => s.BuildIndex));
        Assert.NotNull(w.World.Find("Home"));
    }

    [Fact]
    public void A_loader_in_a_run_without_the_scene_controller_says_why_it_cannot_go()
    {
        using var w = new AppWorld();
        // View sits at index 0 here, so the run starts without the SceneController that Menu would
        // have brought; the click is logged as an error and scene 0 stays loaded.
        w.WriteBuildList(View, Marked("In1"));
        w.Open(0);
        ButtonOf(w, "Home").OnClick.Invoke();
        w.Step();
        Assert.Equal([0], w.World.Scenes.LoadedScenes.Select(s => s.BuildIndex));
        Assert.Contains("SceneLoader_Aux on 'Home': cannot load scene 0: this run has no SceneController (the start scene does not copy 'prefabs/AppControllers')",
            w.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
    }

    [Theory]
    [InlineData(3, 2, 3)]
    [InlineData(-1, 0, 4)] // None keeps the stored choice
    public void A_loader_stores_its_category_and_content_scene(int arscene, int category, int expectedScene)
    {
        using var w = MenuWorld(Menu($$"""{ "type": "SceneLoader_Aux", "sceneToLoad": "GP", "arsceneIndex": {{arscene}}, "allowedCategory": {{category}} }"""));
        // The stored 4 differs from the chosen 3, so the result tells overwriting (3) from leaving
        // alone (4).
        w.Prefs.SetInt(PublicConstants.key_ARSceneToLoad, 4);

        w.World.Find("Go")!.GetComponent<SceneLoader_Aux>()!.LoadScene();

        Assert.Equal(category, w.Prefs.GetInt(PublicConstants.key_AllowedCategory));
        Assert.Equal(expectedScene, w.Prefs.GetInt(PublicConstants.key_ARSceneToLoad));
    }

    [Theory]
    [InlineData("MenuController")]
    [InlineData("BackToMenuBehaviour")]
    public void Back_in_the_menu_through_a_loader_the_area_is_shown_at_once_and_the_flag_is_consumed(string reader)
    {
        using var w = MenuWorld(Menu(reader: reader));
        ButtonOf(w, "Go").OnClick.Invoke();
        w.Step(2);

        ButtonOf(w, "Home").OnClick.Invoke();
        w.Step(); // the menu is created
        Assert.Equal(0f, AreaAlpha(w));
        w.Step(); // and starts

        Assert.Equal(1f, AreaAlpha(w));
        var log = w.World.Find("Log")!.GetComponent<Recorder>()!;
        int frame = w.World.Time.FrameCount;
        // Both notes carry the current frame: although fadeTime is 0.5, the start and end events
        // fire together and alpha is 1 at once, so the area did not fade in gradually.
        Assert.Equal([$"in start@{frame}", $"in end@{frame}"], log.Notes);
        Assert.False(w.Prefs.HasKey(PublicConstants.key_BackToMenu));

        // A second entry without a click shows nothing special.
        w.Open(0);
        // The first return deleted the flag, so opening the menu again leaves the area hidden.
        Assert.Equal(0f, AreaAlpha(w));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void An_absent_or_unset_flag_shows_nothing(int? flag)
    {
        var w = new AppWorld();
        using var _ = w;
        if (flag is int f) w.Prefs.SetInt(PublicConstants.key_BackToMenu, f);
        w.WriteBuildList(Menu());
        w.Open(0);

        Assert.Equal(0f, AreaAlpha(w));
        // Only a set flag is consumed: a stored 0 is still there afterwards, and an absent key is
        // not created.
        Assert.Equal(flag.HasValue, w.Prefs.HasKey(PublicConstants.key_BackToMenu));
    }

    [Fact]
    public void A_screen_with_the_back_to_menu_behaviour_clears_the_flag_when_it_goes()
    {
        using var w = MenuWorld(Menu(reader: "BackToMenuBehaviour"));
        // Set after the menu has opened; Open(1) then replaces the menu, and the key has to go
        // with it.
        w.Prefs.SetInt(PublicConstants.key_BackToMenu, 1);

        w.Open(1);

        Assert.False(w.Prefs.HasKey(PublicConstants.key_BackToMenu));
    }

    [Fact]
    public void The_view_loader_replaces_the_additive_scenes_and_is_ignored_for_a_scene_still_listed()
    {
        using var w = MenuWorld(Menu("""{ "type": "SceneLoader_ARAux", "mySceneToLoad": "Maleta" }"""));
        var scenes = SceneController.instance!;
        var events = new List<string>();
        scenes.OnUnloadSceneAdvt_Start += i => events.Add($"unload {i}");
        scenes.OnLoadSceneAdtv_Start += i => events.Add($"load {i}");
        // Puts scene 2 in the list through the controller first, so the click has something to
        // unload.
        scenes.FireLoadSceneAdtv(2);
        w.Step();
        var loader = w.World.Find("Go")!.GetComponent<SceneLoader_ARAux>()!;
        Assert.Equal(3, loader.GetMySceneIndex());

        ButtonOf(w, "Go").OnClick.Invoke();
        // No Step has run since the click, so 2 is still listed although its unload was requested,
        // and 3 is listed as soon as its load is requested.
        Assert.Equal([2, 3], scenes.loadedIndexes); // both requests ran in the same call
        ButtonOf(w, "Go").OnClick.Invoke(); // 3 is listed: its load is ignored, 2 and 3 get unloads
        w.Step();

        // The first click gives unload 2, load 3. The second finds both listed and gives unload 2,
        // unload 3, while its load of 3 is dropped, so after the Step neither scene remains.
        Assert.Equal(["load 2", "unload 2", "load 3", "unload 2", "unload 3"], events);
        Assert.False(w.IsLoaded(2));
        Assert.False(w.IsLoaded(3));
    }

    [Fact]
    public void The_scene_selector_unloads_stores_its_choice_and_restarts_the_scan_before_readiness()
    {
        using var w = MenuWorld(Menu("""{ "type": "SceneSelector_Aux", "mySceneToLoad": "Necessaire", "allowedCategory": 1 }"""));
        // Created by hand because the menu scene has no ground-plane controller whose scan events
        // could be observed.
        var gp = new SceneObject(w.World, "GP").AddComponent<ARController_GP>();
        var events = new List<string>();
        gp.OnScanStart += () => events.Add("scan start");
        // Prints the argument beside gp.isReady, which shows that the property already has its new
        // value when subscribers run.
        gp.OnSetReady += ready => events.Add($"ready {ready} {gp.isReady}");
        SceneController.instance!.FireLoadSceneAdtv(2);
        w.Step();

        ButtonOf(w, "Go").OnClick.Invoke();
        w.Step();

        Assert.Equal(["scan start", "ready True True"], events);
        Assert.Equal(4, w.Prefs.GetInt(PublicConstants.key_ARSceneToLoad));
        Assert.Equal(1, w.Prefs.GetInt(PublicConstants.key_AllowedCategory));
        Assert.False(w.IsLoaded(2));
        Assert.False(w.IsLoaded(4)); // loaded by the next placement touch, not here
    }

    [Fact]
    public void An_exhibit_button_once_shown_asks_for_its_scene_when_its_own_button_is_clicked()
    {
        using var w = new AppWorld();
        w.WriteBuildList("""
            { "objects": [
                { "name": "Loader", "components": [ { "type": "ContentLoaderController" } ] },
                { "name": "Btn", "components": [ { "type": "Button" }, { "type": "ContentLoaderBttn", "mySceneToLoad": "Necessaire" } ] } ] }
            """);
        w.Open(0);
        var requested = new List<int>();
        ContentLoaderManager.Instance!.OnContentSceneRequested += requested.Add;
        var bttn = w.World.FindFirst<ContentLoaderBttn>(includeInactive: true)!;
        Assert.False(bttn.SceneObject.ActiveSelf); // hidden (and not yet created) until a first content scene loads

        // Fired by hand, with no real load behind it. Since 2 is not the button's own scene 4, the
        // button is shown and so created, and only then are myBttn and its click link relied on.
        ContentLoaderManager.Instance!.Fire_OnContentSceneLoaded(2);
        bttn.myBttn!.OnClick.Invoke();

        Assert.Equal([4], requested);
    }

    /// <summary>Back key screens: two panels (one on, one off), animators with no transitions, a scene to go to and a button.</summary>
    private static string BackScene(string settings) => $$"""
    { "objects": [
        { "name": "Log", "components": [ { "type": "Recorder" } ] },
        { "name": "On" }, { "name": "Off", "active": false },
        { "name": "A1", "components": [ { "type": "Animator" } ] },
        { "name": "A2", "components": [ { "type": "Animator" } ] },
        { "name": "A3", "components": [ { "type": "Animator" } ] },
        { "name": "Press", "components": [ { "type": "Button", "onClick": { "calls": [ { "target": {"ref": "Log"}, "component": "Recorder", "method": "Note", "argument": "pressed" } ] } } ] },
        { "name": "Back", "components": [ { "type": "AndroidBackButton", {{settings}} } ] }
    ] }
    """;

    private static AppWorld BackWorld(string settings)
    {
        var w = new AppWorld();
        w.WriteBuildList(BackScene(settings), Marked("Elsewhere"));
        w.Open(0);
        return w;
    }

    [Fact]
    public void The_back_key_on_a_panel_screen_swaps_the_panels_and_sets_the_triggers()
    {
        // The settings give no backType, so swapping panels is the default. On starts active and
        // Off inactive, and the key makes them change places.
        using var w = BackWorld("""
            "panelSwitch": [ {"ref": "On"}, {"ref": "Off"} ],
            "ToOpen": [ {"ref": "A1"} ], "ToClose": [ {"ref": "A2"}, {"ref": "A3"} ]
            """);
        var triggers = new List<string>();
        // The animators have no transitions, so the trigger event, not a change of state, is what
        // the test can observe.
        foreach (var name in new[] { "A1", "A2", "A3" })
            w.World.Find(name)!.GetComponent<Animator>()!.TriggerSet += t => triggers.Add($"{name} {t}");

        w.Step(3);
        Assert.Empty(triggers); // no key, nothing
        w.PressBack();
        w.Step();

        Assert.False(w.World.Objects.FindByPath("On")!.ActiveSelf);
        Assert.True(w.World.Objects.FindByPath("Off")!.ActiveSelf);
        Assert.Equal(["A1 Open", "A2 Close", "A3 Close"], triggers);
    }

    [Fact]
    public void The_back_key_presses_its_button_and_without_one_does_nothing()
    {
        using (var w = BackWorld("""  "backType": "ButtonAction", "buttonAction": {"ref": "Press"}  """))
        {
            w.PressBack();
            w.Step();
            // The note carries the frame of this Step, so the button is pressed in the same frame
            // in which the key is seen.
            Assert.Equal([$"pressed@{w.World.Time.FrameCount}"], w.World.Find("Log")!.GetComponent<Recorder>()!.Notes);
        }
        // With no button reference the key press has no effect: no note, and no log entry at a
        // level other than Info.
        using (var w = BackWorld("""  "backType": "ButtonAction"  """))
        {
            w.PressBack();
            w.Step(2);
            Assert.Empty(w.World.Find("Log")!.GetComponent<Recorder>()!.Notes);
            Assert.DoesNotContain(w.Log.Entries, e => e.Level != LogLevel.Info);
        }
    }

    [Theory]
    [InlineData("S1", null)]
    [InlineData("", "Scene '' is not in the build list.")]
    [InlineData("Nowhere", "Scene 'Nowhere' is not in the build list.")]
    public void The_back_key_loads_its_scene_by_name_or_fails_in_the_engine(string name, string? error)
    {
        // S1 is the name the second scene of the build list goes by, the one holding Elsewhere.
        using var w = BackWorld($$"""  "backType": "Scene", "sceneToGo": "{{name}}"  """);

        w.PressBack();
        w.Step(2);

        // A load that works replaces the whole screen, so Elsewhere appears and Back is gone; a
        // refused one logs a single error and leaves Back in place.
        Assert.Equal(error == null, w.World.Find("Elsewhere") != null);
        Assert.Equal(error == null ? [] : [error], w.Lines(LogLevel.Error));
        Assert.Equal(error != null, w.World.Find("Back") != null);
    }
}
