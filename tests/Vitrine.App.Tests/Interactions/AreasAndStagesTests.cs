/*
 * Checks SubareasController, ShortcutController and StageController by calling their public
 * methods on scenes assembled from JSON text. Panel and Buttons produce the fragments, Open loads
 * the finished scene into a new world, and Shown and Lit turn the result into strings such as
 * "010", one digit per panel or button. Panels fade in zero time, so their alpha can be read
 * straight after a call without stepping the world. Each test owns the world it opens and disposes
 * it.
 */
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App.Tests;

/// <summary>Area selectors, the shortcut menu over them, and the stage stepper.</summary>
public class AreasAndStagesTests
{
    /// <summary>
    /// In these raw strings doubled braces insert a value and single braces are plain JSON. A
    /// fadeTime of 0 is what allows the tests to read the final alpha at once.
    /// </summary>
    private static string Panel(string name, bool on = false) =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "CanvasGroup" }, { "type": "CanvasGroupFader", "fadeTime": 0, "startOn": {{(on ? "true" : "false")}} } ] }""";

    /// <summary>
    /// Each button has its own child called On, reached by a reference relative to the button and
    /// inactive at first. Lit reads that child to see which button is marked as selected.
    /// </summary>
    private static string Buttons(string name, int count) =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "ButtonGroup" } ], "children": [ {{string.Join(", ", Enumerable.Range(0, count).Select(i =>
            $$"""{ "name": "B{{i}}", "components": [ { "type": "Button" }, { "type": "ButtonChange_Sprite", "sprite_On": { "ref": "./On" } } ], "children": [ { "name": "On", "active": false } ] }"""))}} ] }""";

    /// <summary>
    /// The caller owns the returned world and has to dispose it, hence the using declarations in
    /// the tests.
    /// </summary>
    private static AppWorld Open(string scene)
    {
        var w = new AppWorld();
        w.WriteBuildList(scene);
        w.Open(0);
        return w;
    }

    /// <summary>
    /// A panel counts as shown only at an alpha of exactly 1, so one caught partway through a fade
    /// would read as 0.
    /// </summary>
    private static string Shown(AppWorld w, string parent, int count) => string.Concat(Enumerable.Range(0, count).Select(i =>
        w.World.Objects.FindByPath($"{parent}/P{i}")!.GetComponent<CanvasGroup>()!.Alpha == 1f ? "1" : "0"));

    private static string Lit(AppWorld w, string group, int count) => string.Concat(Enumerable.Range(0, count).Select(i =>
        w.World.Objects.FindByPath($"{group}/B{i}/On")!.ActiveSelf ? "1" : "0"));

    private const string ThreeAreas = """
    { "objects": [
        { "name": "Areas", "components": [ { "type": "SubareasController", "initialArea": 1,
            "areaFaders": [ { "ref": "Areas/P0" }, { "ref": "Areas/P1" }, { "ref": "Areas/P2" } ],
            "buttonGroup": { "ref": "Group" }, "fadersToFadeOut": [ { "ref": "Extra" } ] } ],
          "children": [ PANEL0, PANEL1, PANEL2 ] },
        GROUP, EXTRA
    ] }
    """;

    /// <summary>
    /// Replace is case-sensitive, so GROUP and EXTRA leave the names Group, buttonGroup and Extra
    /// in the template untouched. Extra starts visible because it has to be seen fading out.
    /// </summary>
    private static string Areas() => ThreeAreas.Replace("PANEL0", Panel("P0")).Replace("PANEL1", Panel("P1")).Replace("PANEL2", Panel("P2"))
        .Replace("GROUP", Buttons("Group", 3)).Replace("EXTRA", Panel("Extra", on: true));

    [Fact]
    public void The_initial_area_is_shown_with_its_button_and_an_index_past_the_end_shows_the_last_each_time()
    {
        using var w = Open(Areas());
        var areas = w.World.Find("Areas")!.GetComponent<SubareasController>()!;
        var extra = w.World.Find("Extra")!.GetComponent<CanvasGroup>()!;
        // Opening the scene already applies area 1 in full: the panel, its button and the fading
        // out of Extra, which began at alpha 1.
        Assert.Equal((1, "010", "010", 0f), (areas.currentIndex, Shown(w, "Areas", 3), Lit(w, "Group", 3), extra.Alpha));

        // With three panels the last index is 2, so 7 is stored as 2.
        areas.SetArea(7);
        Assert.Equal((2, "001", "001"), (areas.currentIndex, Shown(w, "Areas", 3), Lit(w, "Group", 3)));

        // 7 differs from the stored 2, so the whole change is made again: a panel shown by hand meanwhile goes.
        w.World.Objects.FindByPath("Areas/P0")!.GetComponent<CanvasGroupFader>()!.DoFadeIn(true);
        areas.SetArea(7);
        Assert.Equal("001", Shown(w, "Areas", 3));

        // The stored index itself changes nothing.
        w.World.Objects.FindByPath("Areas/P0")!.GetComponent<CanvasGroupFader>()!.DoFadeIn(true);
        // The panel shown by hand stays, giving "101", because a request equal to the stored index
        // returns without touching the panels.
        areas.SetArea(2);
        Assert.Equal("101", Shown(w, "Areas", 3));

        // A negative index is raised to 0.
        areas.SetArea(-4);
        Assert.Equal((0, "100", "100"), (areas.currentIndex, Shown(w, "Areas", 3), Lit(w, "Group", 3)));
    }

    [Fact]
    public void With_no_panels_an_area_of_zero_or_more_is_stored_as_none()
    {
        using var w = Open("""{ "objects": [ { "name": "Areas", "components": [ { "type": "SubareasController", "initialArea": 3 } ] } ] }""");
        var areas = w.World.Find("Areas")!.GetComponent<SubareasController>()!;
        // The upper limit is the number of panels minus one. With no panels that is -1, so the
        // initial 3 ends as -1, while a negative request still becomes 0.
        Assert.Equal(-1, areas.currentIndex);
        areas.SetArea(-2);
        Assert.Equal(0, areas.currentIndex);
    }

    // The main selector S0 with four areas and three sub-selectors S1 to S3 of four areas each; a deeper panel, the
    // web-view panel and the menu's own panel (shown).
    private static string Shortcuts()
    {
        // Writes a selector with four panels, P0 to P3, beneath it. All four selectors start at
        // area 0, so one that a shortcut leaves alone reads "1000".
        string Selector(string name, int initial) => $$"""
            { "name": "{{name}}", "components": [ { "type": "SubareasController", "initialArea": {{initial}},
                "areaFaders": [ {{string.Join(", ", Enumerable.Range(0, 4).Select(i => $$"""{ "ref": "{{name}}/P{{i}}" }"""))}} ] } ],
              "children": [ {{string.Join(", ", Enumerable.Range(0, 4).Select(i => Panel("P" + i)))}} ] }
            """;
        // Deeper and the menu's own panel start visible and the web panel hidden, so each of the
        // three has a change to show when a shortcut acts on it.
        return $$"""
        { "objects": [
            {{Selector("S0", 0)}}, {{Selector("S1", 0)}}, {{Selector("S2", 0)}}, {{Selector("S3", 0)}},
            {{Panel("Deeper", on: true)}}, {{Panel("Web")}},
            { "name": "Menu", "components": [ { "type": "CanvasGroup" }, { "type": "CanvasGroupFader", "fadeTime": 0, "startOn": true },
                { "type": "ShortcutController", "subareaControllers": [ { "ref": "S0" }, { "ref": "S1" }, { "ref": "S2" }, { "ref": "S3" } ],
                  "subsubareafaders": [ { "ref": "Deeper" } ], "webViewFader": { "ref": "Web" } } ] }
        ] }
        """;
    }

    private static float Alpha(AppWorld w, string name) => w.World.Find(name)!.GetComponent<CanvasGroup>()!.Alpha;

    [Theory]
    // shortcut, then the areas shown by S0 and S1 to S3, and whether the web view opened
    [InlineData(6, "0100", "0010", "1000", "1000", false)]
    [InlineData(0, "1000", "1000", "1000", "1000", false)]
    [InlineData(3, "1000", "1000", "1000", "1000", true)]
    [InlineData(8, "0010", "1000", "1000", "1000", false)]
    [InlineData(10, "0001", "1000", "1000", "0100", false)]
    [InlineData(42, "1000", "1000", "1000", "1000", false)]
    public void A_shortcut_selects_its_areas_and_the_menu_and_deeper_panels_fade_out(int shortcut, string s0, string s1, string s2, string s3, bool web)
    {
        // Shortcut 6, for example, moves S0 to area 1 and S1 to area 2, while 10 moves S0 to area
        // 3 and S3 to area 1. Shortcut 42 selects nothing, yet the menu and the deeper panel still
        // fade out.
        using var w = Open(Shortcuts());
        w.World.Find("Menu")!.GetComponent<ShortcutController>()!.GoToArea(shortcut);
        Assert.Equal((s0, s1, s2, s3), (Shown(w, "S0", 4), Shown(w, "S1", 4), Shown(w, "S2", 4), Shown(w, "S3", 4)));
        Assert.Equal((0f, 0f, web ? 1f : 0f), (Alpha(w, "Menu"), Alpha(w, "Deeper"), Alpha(w, "Web")));
    }

    [Fact]
    public void Shortcut_one_goes_back_to_the_first_content_scene_in_place_of_every_scene()
    {
        var w = new AppWorld();
        using var _ = w;
        // The build index follows the order of this list: 0 holds the SceneController, 1 is empty
        // and 2 is the scene that the shortcut must reach.
        w.WriteBuildList(
            """{ "objects": [ { "name": "Controllers", "components": [ { "type": "SceneController" } ] } ] }""",
            AppWorld.Empty,
            """{ "objects": [ { "name": "First content" } ] }""");
        w.Open(0);
        var menu = new SceneObject(w.World, "Menu");
        menu.AddComponent<CanvasGroup>();
        menu.AddComponent<CanvasGroupFader>();
        // The menu is put together by hand with no selectors or panels assigned, so this shortcut
        // has to work without them.
        menu.AddComponent<ShortcutController>().GoToArea(1);
        // Loading takes some steps. Afterwards scene 0 must be gone as well, which shows that the
        // load replaced the open scenes and did not add to them.
        w.Step(4);
        Assert.True(w.IsLoaded(2));
        Assert.False(w.IsLoaded(0));
    }

    private const string Stages = """
    { "objects": [
        { "name": "Stepper", "components": [ { "type": "StageController", "quadVisualizer": { "ref": "Quad" },
            "stages": [ { "ref": "Floors/Ground" }, { "ref": "Floors/First" }, { "ref": "Floors/Roof" } ], "label_Stage": { "ref": "Label" } } ] },
        { "name": "Floors", "children": [ { "name": "Ground" }, { "name": "First" }, { "name": "Roof" } ] },
        { "name": "Quad" },
        { "name": "Label", "components": [ { "type": "Label", "text": "" } ] }
    ] }
    """;

    [Fact]
    public void Next_stage_wraps_after_the_last_and_labels_each_from_stage_01()
    {
        using var w = Open(Stages);
        var stepper = w.World.Find("Stepper")!.GetComponent<StageController>()!;
        var label = w.World.Find("Label")!.GetComponent<Label>()!;
        // Reads the floors in the same order as the stages list, so the position of the 1 is the
        // current stage.
        string Showing() => string.Concat(new[] { "Ground", "First", "Roof" }.Select(n => w.World.Objects.FindByPath("Floors/" + n)!.ActiveSelf ? "1" : "0"));
        // stage_Max is the last index, 2 for three stages, not their number. The label counts from
        // one, so stage 0 reads STAGE 01.
        Assert.Equal((0, 2, "100", "STAGE 01"), (stepper.stage_Current, stepper.stage_Max, Showing(), label.Text));
        Assert.False(w.World.Objects.FindByPath("Quad")!.ActiveSelf);

        var seen = new List<string>();
        // Four calls for three stages go through 1, 2, 0 and 1, which covers the wrap and the
        // first step after it.
        for (int i = 0; i < 4; i++)
        {
            stepper.NextStage();
            seen.Add($"{stepper.stage_Current} {Showing()} {label.Text}");
        }
        Assert.Equal(new[] { "1 010 STAGE 02", "2 001 STAGE 03", "0 100 STAGE 01", "1 010 STAGE 02" }, seen);

        stepper.ToggleQuad();
        Assert.True(w.World.Objects.FindByPath("Quad")!.ActiveSelf);
        stepper.ToggleQuad();
        Assert.False(w.World.Objects.FindByPath("Quad")!.ActiveSelf);
    }

    [Fact]
    public void A_stepper_with_no_stages_says_so_and_shows_nothing()
    {
        using var w = Open("""{ "objects": [ { "name": "Stepper", "components": [ { "type": "StageController" } ] } ] }""");
        Assert.Contains("StageController on 'Stepper' has no stages.", w.Log.All);
        // With no stages there is no valid index, so the current stage is -1 and not 0.
        Assert.Equal(-1, w.World.Find("Stepper")!.GetComponent<StageController>()!.stage_Current);
    }
}
