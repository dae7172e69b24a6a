/*
 * Checks how a CanvasGroupFader takes a panel between hidden and shown: its opacity, its two input
 * flags, its own shown state and the events it raises. A typical test opens a scene built by
 * PanelScene, asks for a fade, steps the world frame by frame and reads the outcome through Panel.
 * The scene wires the events to a Recorder, whose notes carry a text and a frame number, so order
 * and timing are compared together as strings such as "in start@2". An opened scene stands at
 * frame 2 and a frame lasts 1/60 s; the expected end frames follow from these two numbers and the
 * fade time.
 */
using Vitrine.Engine;
using Vitrine.Engine.Logging;
using Vitrine.Engine.UI;

namespace Vitrine.App.Tests;

public class CanvasGroupFaderTests
{
    /// <summary>
    /// Gives the value of one event property in the scene. Single braces are JSON here and the
    /// doubled ones are the hole, so the text passed in must need no JSON escaping.
    /// </summary>
    private static string Call(string what) =>
        $$"""{ "calls": [ { "target": {"ref": "Log"}, "component": "Recorder", "method": "Note", "argument": "{{what}}" } ] }""";

    /// <summary>A panel whose four fade events are wired, in the scene, to a recorder.</summary>
    private static string PanelScene(bool startOn, float fadeTime) => $$"""
    { "objects": [
        { "name": "Log", "components": [ { "type": "Recorder" } ] },
        { "name": "Panel", "components": [
            { "type": "CanvasGroup" },
            { "type": "CanvasGroupFader", "startOn": {{(startOn ? "true" : "false")}}, "fadeTime": {{fadeTime.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
              "OnFadeIn_Start": {{Call("in start")}}, "OnFadeIn_End": {{Call("in end")}},
              "OnFadeOut_Start": {{Call("out start")}}, "OnFadeOut_End": {{Call("out end")}} } ] }
    ] }
    """;

    /// <summary>
    /// Holds the world and a path but no components: a property looks its object up anew at each
    /// read. A wrong path therefore fails at the first read, not when the Panel is made. Tests also
    /// read through it while the screen above is switched off, so the lookup has to reach inactive
    /// objects.
    /// </summary>
    private sealed class Panel(AppWorld w, string path = "Panel")
    {
        public CanvasGroupFader Fader => w.World.Objects.FindByPath(path)!.GetComponent<CanvasGroupFader>()!;
        public CanvasGroup Group => w.World.Objects.FindByPath(path)!.GetComponent<CanvasGroup>()!;
        public Recorder Log => w.World.Find("Log")!.GetComponent<Recorder>()!;
        public int Frame => w.World.Time.FrameCount;
        public (float, bool, bool) Shown => (Group.Alpha, Group.Interactable, Group.BlocksRaycasts);
    }

    /// <summary>
    /// The default of 0.05 s is three frames long. The caller owns the returned world and has to
    /// dispose it.
    /// </summary>
    private static (AppWorld, Panel) Open(bool startOn = false, float fadeTime = 0.05f)
    {
        var w = new AppWorld();
        w.WriteBuildList(PanelScene(startOn, fadeTime));
        w.Open(0);
        return (w, new Panel(w));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_creation_the_panel_is_shown_or_hidden_by_its_setting_and_nothing_fires(bool startOn)
    {
        var (w, p) = Open(startOn);
        using var _ = w;

        float alpha = startOn ? 1f : 0f;
        // No frame has been stepped since opening, so the state must already be in place; the
        // empty note list below shows that it was set without going through a fade.
        Assert.Equal((alpha, startOn, startOn), p.Shown);
        Assert.Equal(startOn, p.Fader.GetIsFadedIn());
        Assert.Equal(startOn, p.Fader.GetStartFaded());
        Assert.False(p.Fader.GetIsFading());
        Assert.Empty(p.Log.Notes);
    }

    [Fact]
    public void A_default_fade_in_runs_over_a_few_frames_with_input_coming_on_only_at_the_end()
    {
        var (w, p) = Open();
        using var _ = w;
        int start = p.Frame;

        p.Fader.DoFadeIn(false);
        Assert.Equal([$"in start@{start}"], p.Log.Notes);
        Assert.True(p.Fader.GetIsFading());
        Assert.Equal(0f, p.Group.Alpha); // the first change comes one frame after the request

        var alphas = new List<float>();
        // The limit of 10 keeps a fade that does not end from hanging the test. One step per pass
        // makes alphas.Count the number of frames since the request.
        while (p.Fader.GetIsFading() && alphas.Count < 10)
        {
            w.Step();
            alphas.Add(p.Group.Alpha);
            if (p.Fader.GetIsFading()) Assert.False(p.Group.Interactable || p.Group.BlocksRaycasts);
        }

        // Three frames of 1/60 s make 0.05 s on paper, but a float sum may fall just short and
        // need a fourth. The end note is for that reason checked against the counted frames.
        Assert.InRange(alphas.Count, 3, 4);
        Assert.Equal(1f / 3f, alphas[0], 3); // a straight line in time
        Assert.Equal(1f, alphas[^1]);
        Assert.Equal((1f, true, true), p.Shown);
        Assert.True(p.Fader.GetIsFadedIn());
        Assert.Equal([$"in start@{start}", $"in end@{start + alphas.Count}"], p.Log.Notes);
    }

    [Fact]
    public void A_fade_out_takes_input_away_at_once_and_the_shown_state_at_its_first_step()
    {
        var (w, p) = Open(startOn: true, fadeTime: 0.09f);
        using var _ = w;

        p.Fader.DoFadeOut(false);
        // No step yet: opacity and shown state are still those of an open panel, while both input
        // flags are already off.
        Assert.Equal((1f, false, false), p.Shown);
        Assert.True(p.Fader.GetIsFadedIn());
        w.Step();
        Assert.False(p.Fader.GetIsFadedIn());
        Assert.Equal(1f - (1f / 60f) / 0.09f, p.Group.Alpha, 3);
        // Five frames make 0.083 s, short of 0.09, and the sixth makes 0.1 s, so the end falls on
        // frame 2 + 6 = 8. Seven steps in all leave one to spare.
        w.Step(6);

        Assert.Equal((0f, false, false), p.Shown);
        Assert.Equal(["out start@2", "out end@8"], p.Log.Notes);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_panel_switched_off_mid_fade_ends_where_the_fade_was_going_and_takes_touches_as_that_state_does(bool fadeIn)
    {
        var (w, p) = Open(startOn: !fadeIn, fadeTime: 0.18f);
        using var _ = w;
        var fader = p.Fader;
        if (fadeIn) fader.DoFadeIn(false); else fader.DoFadeOut(false);
        w.Step(3);
        // Three frames are 0.05 s of 0.18 s, so opacity is near 0.28 on the way in and 0.72 on the
        // way out.
        Assert.InRange(p.Group.Alpha, 0.01f, 0.99f);

        fader.SceneObject.SetActive(false); // its fade routine stops with it
        Assert.False(fader.GetIsFading());
        fader.SceneObject.SetActive(true);
        // Not left half-faded without input (a sheet that comes back by itself and whose Close does nothing).
        Assert.Equal(fadeIn ? (1f, true, true) : (0f, false, false), p.Shown);
        Assert.Equal(fadeIn, fader.GetIsFadedIn());

        fader.ToggleFade(); // and the next request goes the other way
        // A full fade of 0.18 s takes 11 frames, so 12 steps see it through.
        w.Step(12);
        Assert.Equal(fadeIn ? 0f : 1f, p.Group.Alpha);
        Assert.Equal(!fadeIn, fader.GetIsFadedIn());
    }

    [Fact]
    public void A_fade_in_from_half_opacity_takes_half_the_time()
    {
        var (w, p) = Open(fadeTime: 0.18f); // a full fade takes 11 frames
        using var _ = w;
        p.Fader.SetAlpha(0.5f);

        p.Fader.DoFadeIn(false);
        w.Step(5);
        Assert.True(p.Fader.GetIsFading());
        // Starting at half opacity counts as 0.09 s already run. Five frames bring that to 0.173
        // s, an opacity of about 0.963; the sixth brings 0.19 s, past 0.18, and ends the fade.
        Assert.Equal((0.09f + 5f / 60f) / 0.18f, p.Group.Alpha, 3);
        w.Step();
        Assert.False(p.Fader.GetIsFading());
        Assert.Equal(1f, p.Group.Alpha);
    }

    [Fact]
    public void A_request_for_the_alpha_already_reached_does_nothing_even_when_the_state_says_otherwise()
    {
        var (w, p) = Open();
        using var _ = w;
        p.Fader.SetAlpha(1f); // opaque and interactive, yet not counted as shown

        // The request is judged by the opacity, which is already 1, and not by GetIsFadedIn, which
        // is still false. It returns before raising an event or correcting the state.
        p.Fader.DoFadeIn(false);
        w.Step(5);

        Assert.False(p.Fader.GetIsFadedIn());
        Assert.Empty(p.Log.Notes);
    }

    [Fact]
    public void During_a_fade_out_an_unforced_fade_in_is_ignored_and_a_forced_one_jumps_to_shown()
    {
        var (w, p) = Open(startOn: true, fadeTime: 0.5f);
        using var _ = w;
        p.Fader.DoFadeOut(false);
        w.Step(2);

        p.Fader.DoFadeIn(false);
        Assert.Equal(["out start@2"], p.Log.Notes);

        // Being forced, this request is not turned away by the running fade. It raises both events
        // within the call, on frame 2 + 2 = 4, and ends the fade out.
        p.Fader.DoFadeIn(true);
        Assert.Equal(["out start@2", "in start@4", "in end@4"], p.Log.Notes);
        Assert.Equal((1f, true, true), p.Shown);
        Assert.True(p.Fader.GetIsFadedIn());
        Assert.False(p.Fader.GetIsFading());

        // The fade out of 0.5 s would need about 30 frames, so a routine still alive would show
        // itself within 40 steps by an "out end" note or a lower opacity.
        w.Step(40); // the cut-short fade out never ends
        Assert.Equal(["out start@2", "in start@4", "in end@4"], p.Log.Notes);
        Assert.Equal(1f, p.Group.Alpha);
    }

    [Fact]
    public void A_forced_fade_out_of_a_hidden_panel_runs_a_fade_that_ends_one_frame_later()
    {
        var (w, p) = Open();
        using var _ = w;

        // Forcing gets past the check that ignores a fade to the opacity already reached. Unlike a
        // forced fade in during a fade out, this one still goes through the timed routine; with no
        // distance left to cover, the first step ends it.
        p.Fader.DoFadeOut(true);
        Assert.Equal(["out start@2"], p.Log.Notes);
        w.Step();

        Assert.Equal(["out start@2", "out end@3"], p.Log.Notes);
        Assert.Equal((0f, false, false), p.Shown);
    }

    [Fact]
    public void Without_a_fade_time_every_request_that_is_not_ignored_jumps_with_both_events()
    {
        var (w, p) = Open(fadeTime: 0f);
        using var _ = w;

        // Nothing is stepped in this test, so the four notes share frame 2 and their order alone
        // shows that a start comes before its end.
        p.Fader.DoFadeIn(false);
        Assert.Equal((1f, true, true), p.Shown);
        p.Fader.DoFadeIn(false); // already opaque: ignored
        p.Fader.ToggleFade();
        Assert.Equal((0f, false, false), p.Shown);

        Assert.Equal(["in start@2", "in end@2", "out start@2", "out end@2"], p.Log.Notes);
    }

    [Fact]
    public void Toggle_and_DoFade_wait_for_no_fade_they_are_ignored_while_one_runs()
    {
        var (w, p) = Open(fadeTime: 0.09f);
        using var _ = w;

        // The fade of 0.09 s ends six frames on, at frame 8. The two calls after this one are
        // dropped, neither queued nor turned into a reversal, so ten steps later the panel is
        // still shown.
        p.Fader.ToggleFade(); // hidden: fades in
        p.Fader.ToggleFade();
        p.Fader.DoFade(false, true);
        w.Step(10);

        Assert.Equal(["in start@2", "in end@8"], p.Log.Notes);
        // With the fade over, the request is taken: false as first argument fades out, on frame 2
        // + 10 = 12.
        p.Fader.DoFade(false, false);
        Assert.Equal("out start@12", p.Log.Notes[^1]);
    }

    [Theory]
    [InlineData(1.5f, 1f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, 0f, false)]
    [InlineData(-2f, 0f, false)]
    public void SetAlpha_at_or_past_the_ends_sets_input_with_it_and_leaves_the_state_alone(float value, float alpha, bool input)
    {
        // The panel starts in the opposite state, so the opacity and input flags have to change,
        // while GetIsFadedIn must keep its starting value. Values outside 0 to 1 are clamped: 1.5
        // gives 1 and -2 gives 0.
        var (w, p) = Open(startOn: !input);
        using var _ = w;

        p.Fader.SetAlpha(value);

        Assert.Equal((alpha, input, input), p.Shown);
        Assert.Equal(!input, p.Fader.GetIsFadedIn());
        Assert.Empty(p.Log.Notes);
    }

    [Fact]
    public void SetAlpha_in_between_changes_only_the_opacity_and_SetInteractable_only_the_input()
    {
        var (w, p) = Open(startOn: true);
        using var _ = w;

        // 0.3 is at neither end, so the input flags stay as the start left them.
        p.Fader.SetAlpha(0.3f);
        Assert.Equal((0.3f, true, true), p.Shown);
        p.Fader.SetInteractable(false);
        Assert.Equal((0.3f, false, false), p.Shown);
        Assert.True(p.Fader.GetIsFadedIn());
    }

    [Fact]
    public void A_fader_without_a_canvas_group_gets_one_and_says_so()
    {
        using var w = new AppWorld();
        // The fader stands alone and starts shown, so the group it adds must also receive the
        // starting opacity of 1.
        w.WriteBuildList("""{ "objects": [ { "name": "Bare", "components": [ { "type": "CanvasGroupFader", "startOn": true } ] } ] }""");
        w.Open(0);

        var group = w.World.Find("Bare")!.GetComponent<CanvasGroup>();
        Assert.NotNull(group);
        Assert.Equal(1f, group!.Alpha);
        Assert.Equal(["CanvasGroupFader on 'Bare' has no CanvasGroup beside it; one was added."], w.Lines(LogLevel.Warning));
    }

    /// <summary>The panel inside a screen object that can be hidden as a whole.</summary>
    private static (AppWorld, Panel, SceneObject Screen) OpenInScreen(bool startOn, float fadeTime = 0.05f)
    {
        var w = new AppWorld();
        var scene = PanelScene(startOn, fadeTime);
        // The panel becomes the only child of a "Screen" object.
        scene = scene.Replace("""{ "name": "Panel", """, """{ "name": "Screen", "children": [ { "name": "Panel", """).TrimEnd();
        // The replacement opened an object and an array that nothing closes yet. After TrimEnd the
        // last ']' is that of "objects"; the text is cut there and closed again in order:
        // children, Screen, "objects", root. The replacement looks for the exact spelling in
        // PanelScene, so the two must change together.
        scene = scene[..scene.LastIndexOf(']')] + "] } ] }";
        w.WriteBuildList(scene);
        w.Open(0);
        return (w, new Panel(w, "Screen/Panel"), w.World.Find("Screen")!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_while_the_panel_is_hidden_with_its_screen_jumps_to_its_end_and_later_fades_run_as_usual(bool fadeIn)
    {
        var (w, p, screen) = OpenInScreen(startOn: !fadeIn);
        using var _ = w;
        // The parent is switched off and not the panel itself. The fader has to find that no timed
        // fade can run and jump, which puts both notes on frame 2.
        screen.SetActive(false);

        if (fadeIn) p.Fader.DoFadeIn(false); else p.Fader.DoFadeOut(false);
        string dir = fadeIn ? "in" : "out";
        Assert.Equal([$"{dir} start@2", $"{dir} end@2"], p.Log.Notes);
        Assert.Equal(fadeIn, p.Fader.GetIsFadedIn());
        Assert.False(p.Fader.GetIsFading());
        Assert.Empty(w.Lines(LogLevel.Warning));

        screen.SetActive(true);
        Assert.Equal(fadeIn ? (1f, true, true) : (0f, false, false), p.Shown);
        p.Log.Clear();
        p.Fader.ToggleFade(); // back the other way, over time
        // A fade of 0.05 s takes three or four frames, so four steps are enough and the end frame
        // is left open below.
        w.Step(4);
        string back = fadeIn ? "out" : "in";
        Assert.Equal(2, p.Log.Notes.Count);
        Assert.Equal($"{back} start@2", p.Log.Notes[0]);
        Assert.StartsWith($"{back} end@", p.Log.Notes[1]);
    }

    [Fact]
    public void A_jump_during_a_timed_fade_ends_that_fade_and_its_state_stands()
    {
        var (w, p) = Open(fadeTime: 0.18f);
        using var _ = w;
        p.Fader.DoFadeIn(false);
        w.Step(3);

        // Called on frame 2 + 3 = 5, this sets the hidden state at once with both events. The fade
        // in was due to end on frame 13, which the 20 steps pass.
        p.Fader.SetCanvasFaded(false);
        w.Step(20);

        Assert.Equal(["in start@2", "out start@5", "out end@5"], p.Log.Notes); // no late "in end"
        Assert.Equal((0f, false, false), p.Shown);
        Assert.False(p.Fader.GetIsFadedIn());
        Assert.False(p.Fader.GetIsFading());
    }

    [Fact]
    public void Switching_off_only_the_fader_mid_fade_lets_the_fade_finish()
    {
        var (w, p) = Open(fadeTime: 0.18f);
        using var _ = w;
        p.Fader.DoFadeIn(false);
        w.Step(3);

        // Disabling the component leaves its routine running, unlike switching off its object. The
        // fade takes 11 frames from frame 2 and so ends on 13; the steps go on to frame 15.
        p.Fader.Enabled = false;
        w.Step(10);

        Assert.Equal((1f, true, true), p.Shown);
        Assert.True(p.Fader.GetIsFadedIn());
        Assert.Equal("in end@13", p.Log.Notes[^1]);
    }
}
