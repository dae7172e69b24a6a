using System.Numerics;

namespace Vitrine.Engine.UI.Tests;

public class ButtonTests
{
    // A 300x200 button in the middle of a 1080x1920 screen, under a panel whose canvas group the cases set.
    private static UIWorld Screen(bool blocks = true, bool interactable = true)
    {
        var w = new UIWorld();
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Panel", "components": [ {{Scenes.Stretch}},
                { "type": "CanvasGroup", "blocksRaycasts": {{(blocks ? "true" : "false")}}, "interactable": {{(interactable ? "true" : "false")}} } ],
              "children": [
                { "name": "Play", "components": [ {{Scenes.Rect(size: "[300, 200]")}}, { "type": "Image" }, { "type": "Button" } ],
                  "children": [ { "name": "Label", "components": [ {{Scenes.Stretch}}, { "type": "Label", "text": "Play" } ] } ] } ] }
            """));
        return w;
    }

    [Theory]
    // press and release inside, on the button or its label: one click
    [InlineData(540, 960, 540, 960, 1)]
    [InlineData(540, 960, 680, 1050, 1)]
    // released outside the button: no click
    [InlineData(540, 960, 540, 1300, 0)]
    // pressed outside, released inside: no click
    [InlineData(540, 1300, 540, 960, 0)]
    public void Clicks_only_on_release_inside_after_press_inside(float px, float py, float rx, float ry, int expected)
    {
        using var w = Screen();
        int clicks = 0;
        w.Get<Button>("Canvas/Panel/Play").OnClick.AddListener(() => clicks++);

        w.Finger.Down(new Vector2(px, py));
        w.Step();
        w.Finger.Up(new Vector2(rx, ry));
        w.Step();
        w.Step(3);

        Assert.Equal(expected, clicks);
    }

    [Theory]
    [InlineData(true, true, true, 1)]
    // blocks-raycasts off: not hit, the pointer is not over the interface, no click
    [InlineData(false, true, false, 0)]
    // interactable off: still hit (the pointer is over it) but no click
    [InlineData(true, false, true, 0)]
    public void Canvas_group_flags_decide_hits_and_clicks(bool blocks, bool interactable, bool over, int expected)
    {
        using var w = Screen(blocks, interactable);
        int clicks = 0;
        w.Get<Button>("Canvas/Panel/Play").OnClick.AddListener(() => clicks++);
        var centre = new Vector2(540, 960);

        w.Finger.Down(centre);
        w.Step();
        Assert.Equal(over, w.UI.IsPointerOverInterface(0));
        Assert.Equal(over, w.UI.IsPointerOverInterface(centre));
        w.Finger.Up(centre);
        w.Step();

        Assert.Equal(expected, clicks);
        Assert.False(w.UI.IsPointerOverInterface(new Vector2(50, 50)));
    }

    [Fact]
    public void Pointer_over_interface_is_known_in_the_same_frame_and_only_while_the_finger_is_down()
    {
        using var w = Screen();
        var seen = new List<bool>();
        var probe = w.World.Find("Canvas")!.AddComponent<OverProbe>();
        probe.Seen = seen;

        w.Finger.Down(new Vector2(540, 960));
        w.Step();
        w.Finger.Up(new Vector2(540, 960));
        w.Step();
        w.Step();
        w.Finger.Id = 1;
        w.Finger.Down(new Vector2(20, 20));
        w.Step();

        // Pressed frame and release frame: over; after release: no finger; another finger elsewhere: not over.
        Assert.Equal(new[] { true, true, false, false }, seen.Skip(seen.Count - 4));
    }

    [Fact]
    public void Invoking_the_click_from_code_runs_the_same_calls_as_a_tap()
    {
        using var w = Screen(interactable: false);
        var button = w.Get<Button>("Canvas/Panel/Play");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        button.Press();               // a tap would not click a button that is not interactable
        Assert.Equal(0, clicks);
        button.OnClick.Invoke();      // raising the click event always runs it
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_hidden_by_deactivation_or_a_switched_off_canvas_is_not_hit()
    {
        using var w = Screen();
        var centre = new Vector2(540, 960);
        Assert.NotNull(w.UI.Raycast(centre));

        w.Get<Canvas>("Canvas").Enabled = false;
        Assert.Null(w.UI.Raycast(centre));
        w.Get<Canvas>("Canvas").Enabled = true;

        w.Get("Canvas/Panel/Play").SetActive(false);
        Assert.Null(w.UI.Raycast(centre));
        Assert.Null(w.World.Input.ScreenPointOfPath!("Canvas/Panel/Play"));
    }

    public sealed class OverProbe : Component
    {
        public List<bool> Seen = new();
        protected override void OnFrame() => Seen.Add(UISystem.Of(World)!.IsPointerOverInterface(0));
    }

    [Fact]
    public void A_lifted_finger_keeps_nothing_of_what_it_pressed_once_its_scene_is_gone()
    {
        using var w = Screen();
        var button = PressAndLift(w);
        w.LoadScene("""[ { "name": "Other" } ]""", name: "Other");
        w.Step(2);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(button.TryGetTarget(out _), "the pooled pointer still holds the gone scene's button");
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<SceneObject> PressAndLift(UIWorld w)
    {
        w.Tap(w.CentreOf("Canvas/Panel/Play"));
        w.Step(2);
        return new WeakReference<SceneObject>(w.Get("Canvas/Panel/Play"));
    }
}
