using System.Numerics;

namespace Vitrine.Engine.UI.Tests;

public class AnimatorTests
{
    // An instruction panel: "search" shows the scanning hint (a pulsing phone), "touch" the touch hint
    // (a hand moving up and down); "Open" and "Close" scale the panel in and out from any state.
    private const string Panel = """
        [ { "name": "Hint", "components": [ { "type": "Animator", "defaultState": "Hidden",
              "states": [
                { "name": "Hidden", "tweens": [ { "property": "Scale", "from": [0, 0, 0], "to": [0, 0, 0], "wrap": "Once" } ] },
                { "name": "Opened", "tweens": [ { "property": "Scale", "from": [0, 0, 0], "to": [1, 1, 1], "duration": 0.5, "wrap": "Once" } ] },
                { "name": "Search", "showChild": "Phone",
                  "tweens": [ { "target": {"ref": "Hint/Phone"}, "property": "Alpha", "from": [0.2, 0, 0], "to": [1, 0, 0], "duration": 1, "wrap": "PingPong" } ] },
                { "name": "Touch", "showChild": "Hand",
                  "tweens": [ { "target": {"ref": "Hint/Hand"}, "property": "Position", "from": [0, 0, 0], "to": [0, 1, 0], "duration": 0.5, "wrap": "Loop" } ] } ],
              "transitions": [
                { "from": "*", "trigger": "Open", "to": "Opened" },
                { "from": "*", "trigger": "Close", "to": "Hidden" },
                { "from": "*", "trigger": "search", "to": "Search" },
                { "from": "Search", "trigger": "touch", "to": "Touch" } ] } ],
            "children": [
              { "name": "Phone", "active": false, "position": [5, 0, 0], "components": [ { "type": "CanvasGroup" } ] },
              { "name": "Hand", "active": false, "position": [0, 2, 0] } ] } ]
        """;

    [Fact]
    public void Triggers_move_between_states_and_show_their_child()
    {
        using var w = new UIWorld();
        w.LoadScene(Panel);
        var anim = w.Get<Animator>("Hint");
        Assert.Equal("Hidden", anim.CurrentState);

        anim.SetTrigger("Open");
        w.Step();
        Assert.Equal("Opened", anim.CurrentState);
        Assert.False(anim.GetTrigger("Open")); // used up
        w.Step(40);
        Assert.Equal(Vector3.One, w.Get("Hint").Transform.LocalScale);

        anim.SetTrigger("touch");   // no transition from Opened takes it: it waits
        w.Step();
        Assert.Equal("Opened", anim.CurrentState);
        Assert.True(anim.GetTrigger("touch"));

        anim.SetTrigger("search");  // Search, then the waiting "touch" moves on to Touch the next frame
        w.Step();
        Assert.Equal("Search", anim.CurrentState);
        Assert.True(w.Get("Hint/Phone").ActiveSelf);
        w.Step();
        Assert.Equal("Touch", anim.CurrentState);
        Assert.False(w.Get("Hint/Phone").ActiveSelf);
        Assert.True(w.Get("Hint/Hand").ActiveSelf);
    }

    [Fact]
    public void A_reset_trigger_is_not_taken_and_a_trigger_for_the_current_state_does_not_restart_it()
    {
        using var w = new UIWorld();
        w.LoadScene(Panel);
        var anim = w.Get<Animator>("Hint");

        anim.SetTrigger("Close");
        anim.ResetTrigger("Close");
        anim.SetTrigger("search");
        w.Step(10);
        float time = anim.TimeInState;
        anim.SetTrigger("search");
        w.Step();

        Assert.Equal("Search", anim.CurrentState);
        Assert.True(anim.TimeInState > time);
    }

    [Fact]
    public void Tweens_loop_and_leaving_a_state_puts_the_moved_object_back()
    {
        using var w = new UIWorld();
        w.LoadScene(Panel);
        var anim = w.Get<Animator>("Hint");
        anim.Play("Search");
        w.Step(30);  // half of the 1 s ping-pong: alpha halfway up from 0.2
        Assert.Equal(0.6f, w.Get<CanvasGroup>("Hint/Phone").Alpha, 1);
        anim.SetTrigger("touch");
        w.Step(15);  // half of the 0.5 s loop: half a unit up from where the hand was
        var hand = w.Get("Hint/Hand").Transform;
        Assert.Equal(2.5f, hand.LocalPosition.Y, 1);

        anim.SetTrigger("Close");
        w.Step();
        Assert.Equal(new Vector3(0, 2, 0), hand.LocalPosition);
    }

    [Fact]
    public void A_hint_shown_again_starts_from_its_default_state_without_triggers_sent_while_hidden()
    {
        using var w = new UIWorld();
        w.LoadScene(Panel);
        var anim = w.Get<Animator>("Hint");
        anim.Play("Search");
        anim.SetTrigger("touch");
        w.Step(10);
        Assert.Equal("Touch", anim.CurrentState);

        // Hidden after the placement touch and shown again for the next exhibit: not stuck on the touch hint.
        w.Get("Hint").SetActive(false);
        Assert.Equal(new Vector3(0, 2, 0), w.Get("Hint/Hand").Transform.LocalPosition);
        w.Get("Hint").SetActive(true);
        w.Step();
        Assert.Equal("Hidden", anim.CurrentState);

        // A panel switched off and told to close, then switched on and told to open, stays open.
        anim.SetTrigger("Open");
        w.Step();
        w.Get("Hint").SetActive(false);
        anim.SetTrigger("Close");
        w.Get("Hint").SetActive(true);
        anim.SetTrigger("Open");
        w.Step(3);
        Assert.Equal("Opened", anim.CurrentState);
    }

    [Fact]
    public void Playing_an_unknown_state_warns_and_changes_nothing()
    {
        using var w = new UIWorld();
        w.LoadScene(Panel);
        var anim = w.Get<Animator>("Hint");

        anim.Play("Nowhere");

        Assert.Equal("Hidden", anim.CurrentState);
        Assert.Contains("Animator 'Hint' has no state 'Nowhere'.", w.Log.All);
    }

    [Fact]
    public void A_value_tween_drives_the_targets_animated_number_and_starts_over_when_shown_again()
    {
        using var w = new UIWorld();
        w.LoadScene("""
            [ { "name": "Fade", "components": [
                  { "type": "Animator", "states": [ { "name": "Run", "tweens": [
                      { "property": "Value", "from": [1, 0, 0], "to": [0, 0, 0], "duration": 1, "wrap": "Once" } ] } ] },
                  { "type": "ValueSink" } ] } ]
            """);
        var sink = w.Get<ValueSink>("Fade");
        Assert.InRange(sink.Value, 0.98f, 1f); // one frame of the second's run has passed
        w.Step(29);
        Assert.Equal(0.5f, sink.Value, 3);
        w.Step(60);
        Assert.Equal(0f, sink.Value);
        sink.SceneObject.SetActive(false);
        sink.SceneObject.SetActive(true);
        Assert.Equal(1f, sink.Value); // entering the state applies its start at once
    }
}

/// <summary>Keeps the last number an animator gave it.</summary>
public sealed class ValueSink : Component, IAnimatedValue
{
    public float Value = float.NaN;

    public void SetAnimatedValue(float value) => Value = value;
}
