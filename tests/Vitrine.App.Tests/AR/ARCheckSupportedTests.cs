/*
 * Runs AR_CheckSupported against the simulated AR device, with the device profile and the outcome
 * of an install chosen for each test. A test writes its scene into a build list, opens it by
 * index, steps the world frame by frame, and compares the checker's recorded support and state
 * with the session state and the panel's alpha. The device answers only while frames are stepped,
 * so nothing is settled until RunCheck or an explicit count of steps has passed. The checker is
 * reached through its static instance, which exists only once scene 0 has been opened.
 */
using Vitrine.Engine.UI;
using Vitrine.XR;

namespace Vitrine.App.Tests;

public class ARCheckSupportedTests
{
    /// <summary>
    /// The panel carries both a CanvasGroup, whose alpha the tests read, and the fader they use to
    /// hide it again between two questions.
    /// </summary>
    private const string WithPanel = """
    { "objects": [
        { "name": "Checker", "components": [ { "type": "AR_CheckSupported", "unsuportedPanel": {"ref": "Panel"} } ] },
        { "name": "Panel", "components": [ { "type": "CanvasGroup" }, { "type": "CanvasGroupFader" } ] }
    ] }
    """;

    private const string WithoutPanel = """{ "objects": [ { "name": "Checker", "components": [ { "type": "AR_CheckSupported" } ] } ] }""";

    /// <summary>
    /// Build index 0 is the scene under test and index 1 an empty one to move on to. Nothing is
    /// opened here, so a test can bring the device into some state first. The caller disposes the
    /// world.
    /// </summary>
    private static AppWorld Make(ARDeviceProfile profile, bool installSucceeds = true, string scene = WithPanel)
    {
        var w = new AppWorld(new XROptions { Profile = profile, InstallSucceeds = installSucceeds });
        w.WriteBuildList(scene, AppWorld.Empty);
        return w;
    }

    private static AR_CheckSupported Checker => AR_CheckSupported.instance!;

    /// <summary>
    /// Needs an object named Panel in the world and throws without one, so it does not suit the
    /// scene without a panel.
    /// </summary>
    private static float PanelAlpha(AppWorld w) => w.World.Find("Panel")!.GetComponent<CanvasGroup>()!.Alpha;

    /// <summary>Runs until the start-up check has recorded a state (the check takes 0.2 s), then lets fades finish.</summary>
    private static void RunCheck(AppWorld w)
    {
        // At 60 frames a second the 0.2 s check takes about 12 frames. The limit of 120 makes a
        // check that never answers end in a failed assertion instead of an endless loop.
        for (int i = 0; i < 120 && Checker.currentState == SessionState.None; i++) w.Step();
        w.Step(10);
    }

    /// <summary>
    /// A device that needs the install counts as unsupported here: the check ends in NeedsInstall,
    /// and only an install request could move it on to Ready.
    /// </summary>
    [Theory]
    [InlineData(ARDeviceProfile.Supported, true, SessionState.Ready, 0f)]
    [InlineData(ARDeviceProfile.Unsupported, false, SessionState.Unsupported, 1f)]
    [InlineData(ARDeviceProfile.NeedsInstall, false, SessionState.NeedsInstall, 1f)]
    public void The_start_up_check_records_support_and_fades_the_panel_in_when_AR_is_unusable(
        ARDeviceProfile profile, bool supported, SessionState state, float panelAlpha)
    {
        using var w = Make(profile);
        w.Open(0);
        // The request sets this state at once, while its answer is due 0.2 s later.
        Assert.Equal(SessionState.CheckingAvailability, ARSession.State);

        RunCheck(w);

        Assert.Equal(supported, Checker.hasARSupport);
        Assert.Equal(state, Checker.currentState);
        Assert.Equal(panelAlpha, PanelAlpha(w));
        Assert.Equal(state, ARSession.State); // the needs-install device was not asked to install yet
    }

    /// <summary>
    /// Covers a checker that arrives after the device has been checked by someone else.
    /// </summary>
    [Fact]
    public void With_the_session_already_ready_no_request_is_made_and_support_is_known_one_frame_later()
    {
        using var w = Make(ARDeviceProfile.Supported);
        // The static members of ARSession work on World.Current, and no scene has been opened yet,
        // so the world is made current by hand.
        w.World.MakeCurrent();
        ARSession.CheckAvailability();
        // The answer is given in the device's own update, so frames must pass even without a
        // scene. 30 frames are ample for 0.2 s.
        for (int i = 0; i < 30 && ARSession.State != SessionState.Ready; i++) w.Step();
        Assert.Equal(SessionState.Ready, ARSession.State);

        w.Open(0); // started in the second of these frames
        Assert.False(Checker.hasARSupport);
        w.Step();

        Assert.True(Checker.hasARSupport);
        Assert.Equal(SessionState.Ready, Checker.currentState);
        Assert.Equal(0f, PanelAlpha(w));
    }

    [Fact]
    public void Asking_again_on_an_unsupported_device_fades_the_panel_in_again_without_a_new_check()
    {
        using var w = Make(ARDeviceProfile.Unsupported);
        w.Open(0);
        RunCheck(w);
        var panel = w.World.Find("Panel")!.GetComponent<CanvasGroupFader>()!;
        // The start-up check left the panel showing. Hiding it first means the alpha of 1 at the
        // end can only come from the second question.
        panel.SetCanvasFaded(false);

        Assert.False(Checker.GetARSupported());
        Assert.True(panel.GetIsFading());
        w.Step(5);

        Assert.Equal(1f, PanelAlpha(w));
        Assert.Equal(SessionState.Unsupported, ARSession.State);
        Assert.Equal(SessionState.Unsupported, Checker.currentState);
    }

    /// <summary>
    /// Both rows answer false at first, since the install has only been requested. They differ a
    /// second later: success ends in Ready with the panel left hidden, failure goes back to
    /// NeedsInstall and shows it again.
    /// </summary>
    [Theory]
    [InlineData(true, true, SessionState.Ready, 0f)]
    [InlineData(false, false, SessionState.NeedsInstall, 1f)]
    public void Asking_again_on_a_device_needing_the_install_requests_it_and_answers_false_at_once(
        bool installSucceeds, bool supported, SessionState state, float panelAlpha)
    {
        using var w = Make(ARDeviceProfile.NeedsInstall, installSucceeds);
        w.Open(0);
        RunCheck(w);
        w.World.Find("Panel")!.GetComponent<CanvasGroupFader>()!.SetCanvasFaded(false);

        Assert.False(Checker.GetARSupported());
        Assert.Equal(SessionState.Installing, ARSession.State);
        // 60 frames cover the install's 1.0 s, and the other 10 leave time for the answer to be
        // handled and the panel to fade.
        w.Step(60 + 10); // the install takes a second

        Assert.Equal(supported, Checker.hasARSupport);
        Assert.Equal(state, Checker.currentState);
        Assert.Equal(panelAlpha, PanelAlpha(w));
    }

    /// <summary>
    /// As the scene with a panel, plus the two labels the checker writes to. Their references are
    /// paths below Panel.
    /// </summary>
    private const string WithTexts = """
    { "objects": [
        { "name": "Checker", "components": [ { "type": "AR_CheckSupported", "unsuportedPanel": {"ref": "Panel"},
            "panelHeading": { "ref": "Panel/Heading" }, "panelMessage": { "ref": "Panel/Message" } } ] },
        { "name": "Panel", "components": [ { "type": "CanvasGroup" }, { "type": "CanvasGroupFader" } ], "children": [
            { "name": "Heading", "components": [ { "type": "ScreenRect" }, { "type": "Label" } ] },
            { "name": "Message", "components": [ { "type": "ScreenRect" }, { "type": "Label" } ] } ] }
    ] }
    """;

    /// <summary>
    /// Looks the label up by its name alone, so a scene using this should hold one object called
    /// Heading.
    /// </summary>
    private static string Heading(AppWorld w) => w.World.Find("Heading")!.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(ARDeviceProfile.Unsupported, AR_CheckSupported.UnsupportedHeading)]
    [InlineData(ARDeviceProfile.NeedsInstall, AR_CheckSupported.NeedsInstallHeading)]
    public void The_panel_says_whether_the_device_lacks_AR_or_only_needs_its_install(ARDeviceProfile profile, string heading)
    {
        // The install outcome has no effect in this test, because no install is requested.
        using var w = Make(profile, installSucceeds: false, scene: WithTexts);
        w.Open(0);
        RunCheck(w);
        Assert.Equal(1f, PanelAlpha(w));
        Assert.Equal(heading, Heading(w));
    }

    [Fact]
    public void A_failed_install_is_logged_and_tells_the_visitor_only_on_the_screen_they_asked_from()
    {
        using var w = Make(ARDeviceProfile.NeedsInstall, installSucceeds: false, scene: WithTexts);
        w.Open(0);
        RunCheck(w);
        w.World.Find("Panel")!.GetComponent<CanvasGroupFader>()!.SetCanvasFaded(false);
        Checker.GetARSupported(); // OK: the install is requested
        w.Step(60 + 10);
        // Exactly one warning is expected. The session state is NeedsInstall both before and
        // after, so only the log and the heading tell a failed install from one never tried.
        Assert.Single(w.Log.Entries, e => e.Level == Vitrine.Engine.Logging.LogLevel.Warning && e.Message.StartsWith("AR install failed", StringComparison.Ordinal));
        Assert.Equal(1f, PanelAlpha(w));
        Assert.Equal(AR_CheckSupported.InstallFailedHeading, Heading(w));
    }

    [Fact]
    public void An_install_that_fails_after_the_visitor_left_the_screen_does_not_come_up_over_the_next()
    {
        using var w = Make(ARDeviceProfile.NeedsInstall, installSucceeds: false, scene: WithTexts);
        w.Open(0);
        RunCheck(w);
        w.World.Find("Panel")!.GetComponent<CanvasGroupFader>()!.SetCanvasFaded(false);
        // Without this the panel would go with scene 0, and its alpha could not be read after the
        // move.
        w.World.KeepAcrossScenes(w.World.Find("Panel")!); // as the shipped panel lives with the checker
        Checker.GetARSupported();
        // The request is made before leaving and answered a second later, so the failure arrives
        // while scene 1 is open.
        w.Open(1); // off to another screen (the gallery) while the install runs
        w.Step(60 + 10);
        Assert.Contains(w.Log.Entries, e => e.Message.StartsWith("AR install failed", StringComparison.Ordinal));
        Assert.Equal(0f, PanelAlpha(w));
    }

    [Fact]
    public void Without_a_panel_an_unsupported_result_is_silent()
    {
        using var w = Make(ARDeviceProfile.Unsupported, scene: WithoutPanel);
        w.Open(0);
        RunCheck(w);

        Assert.False(Checker.hasARSupport);
        Assert.False(Checker.GetARSupported());
        // Covers both the start-up check and the second question, as the log is read after the
        // two.
        Assert.DoesNotContain(w.Log.Entries, e => e.Level != Vitrine.Engine.Logging.LogLevel.Info);
    }

    [Fact]
    public void The_checker_survives_scene_loads_and_a_second_one_destroys_its_object()
    {
        using var w = Make(ARDeviceProfile.Supported);
        w.Open(0);
        var first = Checker;
        RunCheck(w);

        // Scene 1 holds no objects of its own, so a checker found after this load must be the one
        // carried over.
        w.Open(1);
        Assert.Same(first, AR_CheckSupported.instance);
        Assert.True(first.SceneObject.Scene!.IsPersistent);
        w.Open(0); // brings a second checker, with its own panel

        Assert.Same(first, AR_CheckSupported.instance);
        Assert.Single(w.World.FindAll<AR_CheckSupported>());
        // The surviving checker keeps the result it recorded before the scene changes.
        Assert.True(first.hasARSupport);
    }
}
