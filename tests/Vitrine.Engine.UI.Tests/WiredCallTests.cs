/*
 * Loads small interface scenes whose buttons, toggles and sliders carry calls written in JSON,
 * then sets them off and checks what ran. `Call` writes one entry as JSON text, and `Wired` sets
 * lists of such entries into a scene with a button, a toggle, a slider and a `Recorder` on the
 * root object `Target`. A test fires a control by a tap, a direct `Invoke` or a changed value,
 * then compares `Recorder.Calls` in order, the objects the calls changed and the logged errors.
 * The template test builds its own scene, because its reference has to be relative.
 */
using System.Numerics;

namespace Vitrine.Engine.UI.Tests;

public class WiredCallTests
{
    /// <summary>
    /// `argument` is pasted in as raw JSON, so a string must bring its own quotes: `"\"hello\""`
    /// gives `"argument": "hello"`, while `3` stays a number. An empty argument leaves the property
    /// out altogether, and `passValue` is written only when true.
    /// </summary>
    private static string Call(string method, string argument = "", string target = "Target", string component = "Recorder", bool passValue = false) =>
        $$"""{ "target": {"ref": "{{target}}"}, "component": "{{component}}", "method": "{{method}}"{{(argument.Length > 0 ? $", \"argument\": {argument}" : "")}}{{(passValue ? ", \"passValue\": true" : "")}} }""";

    /// <summary>
    /// Empty call lists are valid and leave that control with nothing wired. `Target` is passed as
    /// `extra` and so stands beside the canvas, which is why its reference has no `Canvas/` prefix.
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    private static UIWorld Wired(string buttonCalls, string toggleCalls = "", string sliderCalls = "")
    {
        var w = new UIWorld();
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Go", "components": [ {{Scenes.Rect(size: "[300, 100]", pos: "[0, 300]")}}, { "type": "Image" },
                { "type": "Button", "onClick": { "calls": [ {{buttonCalls}} ] } } ],
              "children": [ { "name": "Label", "components": [ {{Scenes.Stretch}}, { "type": "Label", "text": "Go" } ] } ] },
            { "name": "Sound", "components": [ {{Scenes.Rect(size: "[100, 100]")}}, { "type": "Image" },
                { "type": "Toggle", "onValueChanged": { "calls": [ {{toggleCalls}} ] } } ] },
            { "name": "Volume", "components": [ {{Scenes.Rect(size: "[1000, 50]", pos: "[0, -300]")}}, { "type": "Image" },
                { "type": "Slider", "maxValue": 10, "onValueChanged": { "calls": [ {{sliderCalls}} ] } } ] },
            { "name": "Panel", "components": [ {{Scenes.Rect(pos: "[300, 0]")}}, { "type": "Image" } ] }
            """, extra: """, { "name": "Target", "components": [ { "type": "Recorder" } ] }"""));
        return w;
    }

    [Fact]
    public void Wired_calls_from_a_scene_file_reach_their_methods_with_their_arguments_in_order()
    {
        // The list covers each way an argument is matched: the whole number 2 still reaches a
        // float parameter, an enum is accepted by number or by name, `SceneObject` addresses the
        // object itself instead of a component on it, and `Text` sets a property.
        using var w = Wired(string.Join(", ",
            Call("Ping"),
            Call("TakeBool", "true"),
            Call("TakeInt", "3"),
            Call("TakeFloat", "2.5"),
            Call("TakeFloat", "2"),
            Call("TakeString", "\"hello\""),
            Call("TakeOrientation", "3"),
            Call("TakeOrientation", "\"Portrait\""),
            Call("SetActive", "false", target: "Canvas/Panel", component: "SceneObject"),
            Call("Text", "\"Going\"", target: "Canvas/Go/Label", component: "Label")));
        var recorder = w.Get<Recorder>("Target");

        w.Tap(w.CentreOf("Canvas/Go"));

        Assert.Equal(new[]
        {
            "Ping()", "TakeBool(True)", "TakeInt(3)", "TakeFloat(2.5)", "TakeFloat(2)", "TakeString(hello)",
            "TakeOrientation(LandscapeLeft)", "TakeOrientation(Portrait)",
        }, recorder.Calls);
        Assert.False(w.Get("Canvas/Panel").ActiveSelf);
        Assert.Equal("Going", w.Get<Label>("Canvas/Go/Label").Text);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void A_bad_entry_logs_one_clear_error_and_the_rest_still_run()
    {
        // Four failing entries stand between two good `Ping` calls, so the second `Ping` is
        // recorded only if no failure stops the list.
        using var w = Wired(string.Join(", ",
            Call("Ping"),
            Call("NoSuchMethod", "1"),
            Call("Ping", component: "NoSuchComponent"),
            Call("Fail"),
            Call("TakeInt", "\"many\""),
            Call("Ping")));
        var recorder = w.Get<Recorder>("Target");
        int handled = 0;
        // A listener added in code shares the event with the wired calls and must still run once
        // although some of them fail.
        w.Get<Button>("Canvas/Go").OnClick.AddListener(() => handled++);

        w.Get<Button>("Canvas/Go").OnClick.Invoke();

        Assert.Equal(new[] { "Ping()", "Ping()" }, recorder.Calls);
        Assert.Equal(1, handled);
        var errors = w.Errors.ToList();
        Assert.Equal(4, errors.Count);
        // The message takes the parameter type from the JSON argument: `1` is reported as int
        // here, and `"many"` as string in the last error.
        Assert.Equal("Wired call 'Target: Recorder.NoSuchMethod' cannot run: Recorder has no public method 'NoSuchMethod' taking one int.", errors[0]);
        Assert.Equal("Wired call 'Target: NoSuchComponent.Ping' cannot run: unknown component 'NoSuchComponent'.", errors[1]);
        // Here the method was found and threw, so the error names the exception type. Only the
        // start is compared, which leaves the rest of the entry open.
        Assert.StartsWith("InvalidOperationException in wired call 'Target: Recorder.Fail': this call fails", errors[2]);
        Assert.Equal("Wired call 'Target: Recorder.TakeInt' cannot run: Recorder has no public method 'TakeInt' taking one string.", errors[3]);
    }

    [Fact]
    public void Value_lists_pass_the_controls_own_value_or_a_fixed_argument()
    {
        // Each list passes the control's value at least once; the toggle also has a fixed
        // argument, which must arrive whatever the new state is.
        using var w = Wired("",
            toggleCalls: string.Join(", ", Call("TakeBool", passValue: true), Call("TakeString", "\"fixed\"")),
            sliderCalls: string.Join(", ", Call("TakeFloat", passValue: true), Call("TakeInt", passValue: true)));
        var recorder = w.Get<Recorder>("Target");

        w.Tap(w.CentreOf("Canvas/Sound"));
        // Setting the value from code raises the event just as input would. 7.75 reaches the float
        // method unchanged and the int method as 8, so it is rounded; cutting off the fraction
        // would give 7.
        w.Get<Slider>("Canvas/Volume").Value = 7.75f;

        Assert.Equal(new[] { "TakeBool(True)", "TakeString(fixed)", "TakeFloat(7.75)", "TakeInt(8)" }, recorder.Calls);
    }

    [Fact]
    public void Each_template_copy_calls_into_its_own_copy()
    {
        using var w = new UIWorld();
        // `./Label` is resolved from the object that holds the button, so the same text must lead
        // to a different label in each copy.
        w.WriteAsset("prefabs/Counter.json", $$"""
            { "object": { "name": "Counter", "components": [ {{Scenes.Rect(size: "[200, 100]")}}, { "type": "Image" },
                { "type": "Button", "onClick": { "calls": [ { "target": {"ref": "./Label"}, "component": "Label", "method": "Text", "argument": "clicked" } ] } } ],
              "children": [ { "name": "Label", "components": [ {{Scenes.Stretch}}, { "type": "Label", "text": "idle" } ] } ] } }
            """);
        w.LoadScene(Scenes.Canvas(""));
        var template = w.World.SceneFiles.LoadTemplate("prefabs/Counter");
        var canvas = w.Get("Canvas").Transform;
        var first = w.World.Copy(template, canvas);
        var second = w.World.Copy(template, canvas);
        // Both copies start at the same place. Moving the second by 500, far more than its height
        // of 100, leaves only the first under the tap.
        second.GetComponent<ScreenRect>()!.AnchoredPosition = new Vector2(0, 500);
        w.Step();

        w.Tap(new Vector2(540, 960));

        Assert.Equal("clicked", first.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!.Text);
        Assert.Equal("idle", second.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!.Text);
        // The template is checked too: a reference still bound to it would change its label
        // instead of the copy's.
        Assert.Equal("idle", template.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!.Text);
    }
}
