/*
 * Runs the shipped app headless and checks how the menu and the scenes reached from it hand over
 * to each other. There are two ways of working: app.Run plays a whole command line and leaves a
 * dump and a log to read afterwards, while app.Start returns a live world that the test steps
 * frame by frame and inspects in between. Each test makes its own ShippedApp, but runs on the same
 * one share stored preferences, which some tests rely on and one clears. Frame numbers in the
 * tests must stay in step with the events of the replay they play.
 */
using System.Globalization;
using System.Text.Json;
using Vitrine.App;
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Engine.UI;
using Vitrine.XR;
using Xunit.Abstractions;

namespace Vitrine.Desktop.Tests;

/// <summary>The shipped menu and ground-plane scene, run by the host.</summary>
public class MenuFlowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Keyed by name so that a test can tell a preference that is absent from one stored with a
    /// value such as 0.
    /// </summary>
    private static Dictionary<string, JsonElement> Preferences(JsonElement dump) =>
        dump.GetProperty("preferences").EnumerateObject().ToDictionary(p => p.Name, p => p.Value);

    /// <summary>
    /// Keeps the dump's order, so comparing the result with a one-name list also proves that no
    /// second scene is loaded.
    /// </summary>
    private static string[] SceneNames(JsonElement dump) =>
        dump.GetProperty("scenes").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToArray();

    /// <summary>
    /// Plays the same replay twice, cut at different lengths. The back key comes on frame 120, so
    /// 110 frames end inside the ground-plane scene and 150 frames end in the menu again. The flag
    /// BackToMenu must be 1 at the first cut and gone at the second, while ARSceneToLoad keeps its
    /// 10 at both.
    /// </summary>
    [Fact]
    public void The_round_trip_replay_goes_to_the_ground_plane_and_back_and_the_dumps_show_the_stored_choice()
    {
        using var app = new ShippedApp();

        // In the ground-plane scene: the exhibit button stored its choice and the back-to-menu flag.
        var (code, error) = app.Run(110, "--replay", ShippedApp.RoundTripReplay);
        // The error output and the log form the failure message, so a run that exits with another
        // code explains itself.
        Assert.True(code == 0, error + app.LogText);
        var inView = app.Dump();
        Assert.Equal(["GroundPlane"], SceneNames(inView));
        var prefs = Preferences(inView);
        Assert.Equal(10, prefs["ARSceneToLoad"].GetInt32()); // Maleta as the ground-plane flow loads it
        Assert.Equal(-1, prefs["AllowedCategory"].GetInt32());
        Assert.Equal(1, prefs["BackToMenu"].GetInt32());
        Assert.Equal("AR Rig/AR Origin/AR Camera", inView.GetProperty("mainCamera").GetProperty("path").GetString());

        // The whole trip from a first start, back in the menu: the menu consumed the flag; the choice stays.
        app.ClearPreferences();
        (code, error) = app.Run(150, "--replay", ShippedApp.RoundTripReplay);
        Assert.True(code == 0, error + app.LogText);
        var back = app.Dump();
        Assert.Equal(["Menu"], SceneNames(back));
        prefs = Preferences(back);
        Assert.Equal(10, prefs["ARSceneToLoad"].GetInt32()); // Maleta as the ground-plane flow loads it
        Assert.Equal(-1, prefs["AllowedCategory"].GetInt32());
        Assert.False(prefs.ContainsKey("BackToMenu"));

        // The run's controllers were kept once, not once per visit to the menu.
        var persistent = back.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("scene").GetString() == "Persistent" && !o.GetProperty("path").GetString()!.Contains('/'))
            .Select(o => o.GetProperty("path").GetString()!).ToArray();
        // The content loader hub is made on first use (by the ground-plane scene's loading panel) and lives for the run.
        Assert.Equal(["Controllers", "AR Support Check", "(singleton) ContentLoaderManager"], persistent);
        Assert.Contains("[info] Ran 150 frames: 0 errors, 0 warnings", app.LogText);
    }

    /// <summary>
    /// Each case starts directly in the scene with the given build index, without passing through
    /// the menu, and sends one event on frame 20. The run lasts 60 frames, which leaves 40 for the
    /// change of scene before the dump is taken.
    /// </summary>
    [Theory]
    [InlineData(1, """{ "frame": 20, "type": "tapObject", "path": "Canvas/Safe Area/Menu" }""")]
    [InlineData(1, """{ "frame": 20, "type": "back" }""")]
    [InlineData(5, """{ "frame": 20, "type": "back" }""")]
    [InlineData(8, """{ "frame": 20, "type": "back" }""")]
    public void Started_in_a_later_scene_the_menu_button_and_the_back_key_go_to_the_menu(int scene, string way)
    {
        using var app = new ShippedApp();
        var replay = Path.Combine(Path.GetTempPath(), $"vitrine-way-back-{Guid.NewGuid():N}.json");
        // With two dollar signs only doubled braces are filled in, so the single braces stay as
        // JSON and the event text lands inside the array.
        File.WriteAllText(replay, $$"""{ "events": [ {{way}} ] }""");
        try
        {
            var (code, error) = app.Run(60, "--scene", scene.ToString(CultureInfo.InvariantCulture), "--replay", replay);
            Assert.True(code == 0, error + app.LogText);
        }
        finally { File.Delete(replay); }
        var dump = app.Dump();
        Assert.Equal(["Menu"], SceneNames(dump));
        var persistent = dump.GetProperty("objects").EnumerateArray()
            .Where(o => o.GetProperty("scene").GetString() == "Persistent" && !o.GetProperty("path").GetString()!.Contains('/'))
            .Select(o => o.GetProperty("path").GetString()!).ToArray();
        // The app did not start in the menu, so this is the menu's first visit in the run; exactly
        // one root named Controllers may be left after it.
        Assert.Single(persistent, p => p == "Controllers"); // the menu's copy removed itself
    }

    /// <summary>
    /// Steps one world through the round trip and stops at the frames where something changes: 40,
    /// 100, 121 and 122. The last two matter most. On 121 the menu exists but has not run a frame,
    /// so the list is still at alpha 0 and the flag is still stored; on 122 the list must be fully
    /// shown and the flag removed.
    /// </summary>
    [Fact]
    public void Coming_back_by_the_back_key_shows_the_exhibit_list_in_the_menu_first_frame()
    {
        using var app = new ShippedApp();
        var world = app.Start(replay: ShippedApp.RoundTripReplay);
        float Alpha(string path) => world.Objects.FindByPath(path)!.GetComponent<CanvasGroup>()!.Alpha;

        for (int f = 1; f <= 40; f++) world.Step(ShippedApp.Frame);
        Assert.Equal(1f, Alpha("Canvas/Exhibits Area")); // opened by the Start tap on frame 20, faded in
        Assert.Equal(0f, Alpha("Canvas/Title Area"));
        // Only writes the state of the interface to the test output for reading; nothing is
        // asserted on it.
        output.WriteLine(InterfaceDump.Describe(world));

        for (int f = 41; f <= 100; f++) world.Step(ShippedApp.Frame);
        Assert.Equal("GroundPlane", world.Scenes.LoadedScenes.Single().Name); // entered by the Maleta tap on frame 50
        Assert.Equal(SessionState.SessionTracking, ARSession.State); // the room is seen through the AR camera

        for (int f = 101; f <= 121; f++) world.Step(ShippedApp.Frame);
        Assert.Equal("Menu", world.Scenes.LoadedScenes.Single().Name); // back key on frame 120, menu created on 121
        Assert.Equal(0f, Alpha("Canvas/Exhibits Area"));
        Assert.Equal(1, world.Preferences.GetInt("BackToMenu"));

        world.Step(ShippedApp.Frame); // the menu's first frame

        // Exactly 1 after a single frame means the list was set visible at once; a fade would
        // still be somewhere between 0 and 1 here.
        Assert.Equal(1f, Alpha("Canvas/Exhibits Area"));
        Assert.True(world.Objects.FindByPath("Canvas/Exhibits Area")!.GetComponent<CanvasGroupFader>()!.GetIsFadedIn());
        Assert.False(world.Preferences.HasKey("BackToMenu"));
        // The title, by contrast, is still in its fade on this frame, so only the list may be
        // expected in its final state.
        Assert.True(world.Objects.FindByPath("Canvas/Title Area")!.GetComponent<CanvasGroupFader>()!.GetIsFading());
        Assert.Equal(0, world.Log.ErrorCount + world.Log.WarningCount);
    }

    /// <summary>
    /// Runs the ground-plane replay twice, without and with --verbose, and looks for the same trace
    /// line. The 190 frames have to reach past the touch on the indicator, or the quiet run would
    /// lack that line simply because nothing was touched.
    /// </summary>
    [Fact]
    public void The_program_s_tracing_is_at_debug_level_shown_with_verbose_and_the_start_says_Is_Tablet_once()
    {
        using var app = new ShippedApp();
        var (code, error) = app.Run(190, "--replay", ShippedApp.GroundPlaneReplay);
        Assert.True(code == 0, error + app.LogText);
        var quiet = app.LogText;
        Assert.DoesNotContain("OnIndicatorTouch", quiet);
        Assert.DoesNotContain("[debug]", quiet);
        Assert.DoesNotContain("[Singleton]", quiet);
        // Splitting into lines makes this a count: the text must occur on exactly one line,
        // neither missing nor repeated.
        Assert.Single(quiet.Split('\n'), l => l.Contains("Is Tablet: ", StringComparison.Ordinal));

        // Empties the log between the runs, so that what is read next was written by the verbose
        // run alone.
        File.WriteAllText(app.LogFile, "");
        (code, error) = app.Run(190, "--replay", ShippedApp.GroundPlaneReplay, "--verbose");
        Assert.True(code == 0, error + app.LogText);
        Assert.Contains("[debug] OnIndicatorTouch 10", app.LogText); // the same text, at debug level
    }

    /// <summary>
    /// Ends the first run in the ground-plane scene, where BackToMenu is 1 and nothing has consumed
    /// it, then starts again on the same ShippedApp so that the stored preferences carry over. The
    /// leftover flag must not open the exhibit list: after 30 frames the title has alpha 1 and the
    /// list 0.
    /// </summary>
    [Fact]
    public void A_run_that_ended_inside_a_flow_leaves_the_next_start_on_the_title()
    {
        using var app = new ShippedApp();
        var replay = app.WriteReplay("""
            { "events": [ { "frame": 20, "type": "tapObject", "path": "Canvas/Title Area/Start" },
                          { "frame": 50, "type": "tapObject", "path": "Canvas/Exhibits Area/List/Exhibits/Maleta" } ] }
            """);
        var (code, error) = app.Run(90, "--replay", replay); // ends in the ground-plane scene
        Assert.True(code == 0, error + app.LogText);
        Assert.Equal(1, app.Dump().GetProperty("preferences").GetProperty("BackToMenu").GetInt32());

        var world = app.Start();
        float Alpha(string path) => world.Objects.FindByPath(path)!.GetComponent<CanvasGroup>()!.Alpha;
        for (int f = 0; f < 30; f++) world.Step(ShippedApp.Frame);
        Assert.Equal(1f, Alpha("Canvas/Title Area"));
        Assert.Equal(0f, Alpha("Canvas/Exhibits Area"));
    }

    /// <summary>
    /// The gallery is opened from the title on frame 20 and left on frame 60, by either way. The
    /// counterpart is the return from the ground plane, which shows the exhibit list instead.
    /// </summary>
    [Theory]
    [InlineData("""{ "frame": 60, "type": "back" }""")]
    [InlineData("""{ "frame": 60, "type": "tapObject", "path": "List Canvas/List Area/Safe Area/Header/Back" }""")]
    public void Back_from_the_gallery_by_key_or_button_lands_on_the_title_it_was_opened_from(string back)
    {
        using var app = new ShippedApp();
        var replay = app.WriteReplay($$"""{ "events": [ { "frame": 20, "type": "tapObject", "path": "Canvas/Title Area/Gallery" }, {{back}} ] }""");
        var world = app.Start(replay: replay);
        float Alpha(string path) => world.Objects.FindByPath(path)!.GetComponent<CanvasGroup>()!.Alpha;
        for (int f = 1; f <= 100; f++) world.Step(ShippedApp.Frame);
        Assert.Equal("Menu", world.Scenes.LoadedScenes.Single().Name);
        Assert.Equal(1f, Alpha("Canvas/Title Area"));
        Assert.Equal(0f, Alpha("Canvas/Exhibits Area"));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    /// <summary>
    /// The profile goes through the same option parser as the command line. An installable but
    /// missing AR service counts as unusable here: needs-install expects the panel at alpha 1 just
    /// as unsupported does.
    /// </summary>
    [Theory]
    [InlineData("unsupported", 1f)]
    [InlineData("needs-install", 1f)]
    [InlineData("supported", 0f)]
    public void On_a_device_without_usable_AR_the_not_supported_panel_fades_in(string profile, float alpha)
    {
        using var app = new ShippedApp();
        Assert.True(XROptions.TryParse(["--ar", profile], out var xr, out _));
        var world = app.Start(xr);
        const string panel = "AR Support Check/Canvas/Not Supported";

        // One sample per frame is kept because the final alpha alone could not tell a fade from a
        // jump.
        var alphas = new List<float>();
        for (int f = 0; f < 60; f++)
        {
            world.Step(ShippedApp.Frame);
            alphas.Add(world.Objects.FindByPath(panel)!.GetComponent<CanvasGroup>()!.Alpha);
        }

        Assert.Equal(alpha, alphas[^1]);
        if (alpha == 1f)
        {
            Assert.Contains(alphas, a => a is > 0f and < 1f); // faded, not jumped
            Assert.True(world.Objects.FindByPath(panel)!.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        }
        // True is expected for the supported profile only, so the flag is checked against the
        // panel's opposite state in all three cases.
        Assert.Equal(profile == "supported", AR_CheckSupported.instance!.hasARSupport);
        Assert.Equal(0, world.Log.ErrorCount + world.Log.WarningCount);
    }
}
