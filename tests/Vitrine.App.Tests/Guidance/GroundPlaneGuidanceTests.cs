/*
 * Tests the guidance shown around placing a model on the ground: the tutorial hint, the loading
 * panel, the quit panel and the scale readout. Each test opens a small scene, fires the
 * controllers' events by hand in place of a real AR session or loader, steps frames and reads
 * visibility, alpha and text. Some reactions are checked before any step, which proves that they
 * happen inside the event; others are given the frames they need. The first three tests share the
 * scene opened by Open, while the readout test writes its own with two languages.
 */
using System.Numerics;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App.Tests;

public class GroundPlaneGuidanceTests
{
    // The tutorial with its animated hint, the loading panel (following the scene controller's loads too), and the
    // quit panel with buttons for scenes 3, 4 and 5.
    private const string Scene = """
    { "objects": [
        { "name": "Controllers", "components": [ { "type": "SceneController" }, { "type": "ARController_GP" } ] },
        { "name": "Canvas", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
            { "name": "Tutorial", "layer": "UI", "components": [
                { "type": "ScreenRect" }, { "type": "CanvasGroup" }, { "type": "ARTutorial_GP", "tutoAnim": { "ref": "Canvas/Tutorial/Hint" } } ],
              "children": [ { "name": "Hint", "layer": "UI", "components": [ { "type": "ScreenRect" },
                { "type": "Animator", "states": [ { "name": "Scan" }, { "name": "Touch" } ],
                  "transitions": [ { "from": "Scan", "trigger": "touch", "to": "Touch" } ] } ] } ] },
            { "name": "Loading", "layer": "UI", "components": [
                { "type": "ScreenRect" }, { "type": "CanvasGroup" }, { "type": "CanvasGroupFader", "fadeTime": 0.25 },
                { "type": "LoadingPanelController", "followSceneLoads": true } ] },
            { "name": "Quit", "layer": "UI", "components": [ { "type": "ScreenRect" },
                { "type": "QuitPanelController", "sceneSelectionArea": { "ref": "Canvas/Quit/Area" },
                  "sceneButtons": [ { "ref": "Canvas/Quit/Area/Three" }, { "ref": "Canvas/Quit/Area/Four" }, { "ref": "Canvas/Quit/Area/Five" } ] } ],
              "children": [ { "name": "Area", "layer": "UI", "components": [ { "type": "ScreenRect" } ], "children": [
                { "name": "Three", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "SceneLoader_ARAux", "mySceneToLoad": 3 } ] },
                { "name": "Four", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "SceneLoader_ARAux", "mySceneToLoad": 4 } ] },
                { "name": "Five", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "SceneLoader_ARAux", "mySceneToLoad": 5 } ] } ] } ] }
        ] }
    ] }
    """;

    /// <summary>
    /// The build list has six entries, because the quit panel's buttons load scenes 3, 4 and 5 by
    /// index; 1 to 5 are empty scenes, so only the loading itself is tested.
    /// </summary>
    private static AppWorld Open()
    {
        var w = new AppWorld();
        w.WriteBuildList(Scene, AppWorld.Empty, AppWorld.Empty, AppWorld.Empty, AppWorld.Empty, AppWorld.Empty);
        w.Open(0);
        return w;
    }

    /// <summary>
    /// Finds by full path from the root and also returns inactive objects, which tests need for the
    /// hidden hint and area. A wrong path shows up as a null reference at the caller.
    /// </summary>
    private static SceneObject At(AppWorld w, string path) => w.World.Objects.FindByPath(path)!;

    [Fact]
    public void The_tutorial_shows_when_ready_turns_to_touch_over_a_surface_and_hides_at_the_placement_touch()
    {
        using var w = Open();
        var gp = ARController_GP.instance!;
        var hint = At(w, "Canvas/Tutorial/Hint");
        var group = At(w, "Canvas/Tutorial").GetComponent<CanvasGroup>()!;
        var animator = hint.GetComponent<Animator>()!;
        (bool, float, string) State() => (hint.ActiveSelf, group.Alpha, animator.CurrentState);

        Assert.Equal((false, 0f, ""), State()); // hidden from creation
        gp.FireSetReady(false);
        Assert.Equal((false, 0f, ""), State()); // not ready: unchanged

        gp.FireSetReady(true);
        gp.FireScanStart();
        w.Step();
        Assert.Equal((true, 1f, "Scan"), State());

        // Raises the animator's touch trigger, the one transition out of Scan; it has been
        // followed after one frame.
        gp.FireSurfaceDetected();
        w.Step();
        Assert.Equal((true, 1f, "Touch"), State());

        gp.FireUserTouch();
        // No step here: the hint goes within the event itself, and its animator, now inactive,
        // reports no state.
        Assert.Equal((false, 0f, ""), State());

        // Scanning again (the quit panel's "new spot") shows the hint from its scanning state.
        gp.FireScanStart();
        // The two events come in the opposite order to the first round, and the hint has to show
        // all the same.
        gp.FireSetReady(true);
        w.Step();
        Assert.Equal((true, 1f, "Scan"), State());
        // A trigger left over from the first round would send the new scan straight on to Touch.
        Assert.False(animator.GetTrigger("touch"));
    }

    [Theory]
    [InlineData(30, false)] // loaded after the fade-in ended: it fades out
    [InlineData(5, true)] // loaded while it still fades in: hidden at once
    public void The_loading_panel_fades_in_on_a_request_and_out_once_the_scene_has_loaded(int framesLoading, bool hiddenAtOnce)
    {
        using var w = Open();
        var hub = ContentLoaderManager.Instance!;
        var fader = At(w, "Canvas/Loading").GetComponent<CanvasGroupFader>()!;
        var group = fader.canvasGroup!;

        // The test plays the loader's part and fires both events itself, so framesLoading alone
        // decides how long the load seems to take against the fade of 0.25 seconds.
        hub.Fire_OnContentSceneRequested(3);
        w.Step(framesLoading);
        Assert.InRange(group.Alpha, 0.01f, 1f);
        hub.Fire_OnContentSceneLoaded(3);
        // Read before the next step. After 5 frames the alpha must already be 0; after 30 it must
        // not be, since the fade-out has only begun.
        Assert.Equal(hiddenAtOnce, group.Alpha == 0f);
        w.Step(20);
        Assert.Equal(0f, group.Alpha);

        // The scene controller's additive loads show it the same way.
        SceneController.instance!.FireLoadSceneAdtv(2);
        // The panel reacts within the call. The empty scene then loads within two frames, still
        // during the fade-in, so the panel is hidden at once as in the second case above.
        Assert.True(fader.GetIsFading());
        w.Step(2);
        Assert.Equal(0f, group.Alpha);
        Assert.True(w.IsLoaded(2));
    }

    [Fact]
    public void The_quit_panel_shows_its_area_at_the_placement_touch_and_after_each_load_offers_only_the_scenes_not_loaded()
    {
        using var w = Open();
        var area = At(w, "Canvas/Quit/Area");
        Assert.False(area.ActiveSelf);

        ARController_GP.instance!.FireUserTouch();
        // The area opens within the touch event, with no frame between.
        Assert.True(area.ActiveSelf);

        var scenes = SceneController.instance!;
        scenes.FireLoadSceneAdtv(3);
        scenes.FireLoadSceneAdtv(4);
        w.Step(2);
        // The values stand for Three, Four and Five: 3 and 4 are loaded, so their buttons are
        // hidden and only 5 is offered.
        Assert.Equal([false, false, true], new[] { "Three", "Four", "Five" }.Select(n => At(w, "Canvas/Quit/Area/" + n).ActiveSelf));

        // Another exhibit in place of the shown ones: while 3 and 4 are still being unloaded they count as loaded.
        At(w, "Canvas/Quit/Area/Five").GetComponent<SceneLoader_ARAux>()!.LoadScene();
        w.Step(2);
        // Two frames later the unloading is over, so the offer is reversed: 3 and 4 can be chosen
        // again and 5 can't.
        Assert.Equal([true, true, false], new[] { "Three", "Four", "Five" }.Select(n => At(w, "Canvas/Quit/Area/" + n).ActiveSelf));
    }

    // A handler whose model the test scales, and the readout watching it.
    private const string Readout = """
    { "objects": [
        { "name": "Handler", "components": [ { "type": "Handler3DTouch", "handlerParent": { "ref": "Model" }, "allowScale": false } ] },
        { "name": "Model", "scale": [0.3, 0.3, 0.3] },
        { "name": "Canvas", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
            { "name": "Readout", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "CanvasGroup" },
                { "type": "Label" }, { "type": "ScaleReadout", "label": { "ref": "Canvas/Readout" }, "holdTime": 0.5, "fadeTime": 0.5 } ] } ] }
    ] }
    """;

    [Fact]
    public void The_scale_readout_shows_the_share_of_life_size_in_the_language_in_use_while_two_fingers_change_it_and_fades_after_they_lift()
    {
        using var w = new AppWorld();
        // Both files are written before the scene opens, under the same text key. English is in
        // use until the test chooses otherwise.
        w.WriteAsset("languages/en.json", """{ "name": "English", "texts": { "scale.readout": "{0} % of life size" } }""");
        w.WriteAsset("languages/pt.json", """{ "name": "Português", "texts": { "scale.readout": "{0} % do tamanho real" } }""");
        w.WriteBuildList(Readout);
        w.Open(0);
        var model = At(w, "Model").Transform;
        var readout = At(w, "Canvas/Readout");
        var group = readout.GetComponent<CanvasGroup>()!;
        var label = readout.GetComponent<Label>()!;

        model.LocalScale = new Vector3(0.25f); // no fingers: not shown
        w.Step();
        Assert.Equal(0f, group.Alpha);

        // Two fingers are what makes a change of scale count. The handler has allowScale off, so
        // the fingers don't scale the model themselves and the test sets each value.
        w.Fingers.Down(0, new Vector2(300, 900));
        w.Fingers.Down(1, new Vector2(700, 900));
        w.Step();
        Assert.Equal(0f, group.Alpha); // two fingers, the scale unchanged
        model.LocalScale = new Vector3(0.456f);
        w.Step();
        // Life size is a scale of 1, so 0.456 is 45.6 percent, shown rounded as 46. The alpha is
        // full in the same frame, with no fade-in.
        Assert.Equal((1f, "46 % of life size"), (group.Alpha, label.Text));
        // Switched while the fingers are still down: the next change of scale must already use the
        // new text.
        Languages.Of(w.World).Choose("pt");
        model.LocalScale = new Vector3(0.79f);
        w.Step();
        Assert.Equal("79 % do tamanho real", label.Text);

        w.Fingers.Up(0);
        w.Fingers.Up(1);
        var alphas = new List<float>();
        // 70 frames have to outlast the hold and the fade, half a second each. The alpha at index
        // i is the one after i + 1 frames since the lift.
        for (int i = 0; i < 70; i++)
        {
            w.Step();
            alphas.Add(group.Alpha);
        }
        Assert.Equal(1f, alphas[25]); // held for half a second
        Assert.InRange(alphas[45], 0.1f, 0.9f); // then fading
        Assert.Equal(0f, alphas[^1]);
    }
}
