/*
 * Checks sliders and toggle groups built from scene text, both by setting values in code and by
 * touching points on a 1080x1920 screen. SliderScreen and Toggles build the scenes, and the tests
 * then read values, reported changes, fill anchors or drawn items. Screen y grows upwards here, so
 * an object placed at y -200 from the centre is tapped at 960 - 200 = 760.
 */
using System.Numerics;

namespace Vitrine.Engine.UI.Tests;

public class ControlTests
{
    // A slider 1000 wide across the middle of the screen, its fill area the slider itself.
    private static UIWorld SliderScreen(string settings)
    {
        // The settings are pasted in front of "fillRect", so a text that isn't empty must end with
        // a comma or the scene is not valid JSON.
        var w = new UIWorld();
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Zoom", "components": [ {{Scenes.Rect(size: "[1000, 60]")}}, { "type": "Image" },
                { "type": "Slider", {{settings}} "fillRect": {"ref": "Canvas/Zoom/Fill"} } ],
              "children": [ { "name": "Fill", "components": [ {{Scenes.Stretch}}, { "type": "Image" } ] } ] }
            """));
        return w;
    }

    [Theory]
    [InlineData(0.5f, 10f, false, 20f, 10f)]
    [InlineData(0.5f, 10f, false, -1f, 0.5f)]
    [InlineData(0.5f, 10f, false, 3.25f, 3.25f)]
    [InlineData(0f, 10f, true, 2.6f, 3f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void Slider_keeps_its_value_in_range(float min, float max, bool whole, float set, float expected)
    {
        using var w = SliderScreen($$""" "minValue": {{F(min)}}, "maxValue": {{F(max)}}, "wholeNumbers": {{(whole ? "true" : "false")}}, """);
        var slider = w.Get<Slider>("Canvas/Zoom");

        // Out of range values go to the nearer end, 2.6 rounds to 3 with whole numbers, and NaN,
        // which compares false with both ends, must come out as the minimum.
        slider.Value = set;

        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void Slider_settings_from_a_scene_file_do_not_depend_on_their_order()
    {
        // The value is written before the range that allows it.
        using var w = SliderScreen(""" "value": 5, "minValue": 0.5, "maxValue": 10, """);
        var slider = w.Get<Slider>("Canvas/Zoom");

        Assert.Equal(5f, slider.Value);
        // The fill's right anchor is the value's share of the range: (5 - 0.5) / (10 - 0.5), about
        // 0.474.
        Assert.Equal((5f - 0.5f) / 9.5f, w.Get<ScreenRect>("Canvas/Zoom/Fill").AnchorMax.X, 4);
    }

    [Fact]
    public void A_new_range_pushes_the_value_and_reports_it_once()
    {
        using var w = SliderScreen(""" "minValue": 0, "maxValue": 10, "value": 8, """);
        var slider = w.Get<Slider>("Canvas/Zoom");
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);

        // Lowering the maximum to 5 pushes 8 down to 5 and reports it. Raising it to 6 leaves 5 in
        // range, so nothing is reported, and the last call changes the value silently.
        slider.MaxValue = 5;
        slider.MaxValue = 6;
        slider.SetValueWithoutNotify(1);

        Assert.Equal(new[] { 5f }, reported);
        Assert.Equal(1f, slider.Value);
    }

    [Fact]
    public void Pressing_and_dragging_on_a_slider_sets_its_value_from_the_pointer()
    {
        using var w = SliderScreen(""" "minValue": 0, "maxValue": 10, """);
        var slider = w.Get<Slider>("Canvas/Zoom");
        var reported = new List<float>();
        slider.OnValueChanged.AddListener(reported.Add);

        // The slider runs from x 40 to x 1040.
        w.Gesture(new Vector2(290, 960), new Vector2(540, 970), new Vector2(2000, 970));

        // (290 - 40) / 1000 x 10 = 2.5 comes from the press itself, 540 gives 5, and 2000 lies
        // beyond the right end and stops at 10. The release adds no report.
        Assert.Equal(new[] { 2.5f, 5f, 10f }, reported);
    }

    /// <summary>
    /// All three toggles are written as off, so any that is on after loading was turned on by the
    /// group.
    /// </summary>
    private static UIWorld Toggles(bool allowSwitchOff)
    {
        var w = new UIWorld();
        // The check mark is the toggle's graphic, which lets a test see the state in what is drawn
        // as well as in IsOn.
        string Toggle(string name, float y, bool on) => $$"""
            { "name": "{{name}}", "components": [ {{Scenes.Rect(size: "[200, 100]", pos: $"[0, {F(y)}]")}}, { "type": "Image" },
                { "type": "Toggle", "isOn": {{(on ? "true" : "false")}}, "group": {"ref": "Canvas/Options"}, "graphic": {"ref": "Canvas/Options/{{name}}/Check"} } ],
              "children": [ { "name": "Check", "components": [ {{Scenes.Stretch}}, { "type": "Image" } ] } ] }
            """;
        w.LoadScene(Scenes.Canvas($$"""
            { "name": "Options", "components": [ {{Scenes.Stretch}}, { "type": "ToggleGroup", "allowSwitchOff": {{(allowSwitchOff ? "true" : "false")}} } ],
              "children": [ {{Toggle("A", 200, false)}}, {{Toggle("B", 0, false)}}, {{Toggle("C", -200, false)}} ] }
            """));
        return w;
    }

    /// <summary>
    /// One digit for each toggle in the order A, B, C: "100" means that just A is on.
    /// </summary>
    private static string States(UIWorld w) =>
        string.Concat("ABC".Select(n => w.Get<Toggle>($"Canvas/Options/{n}").IsOn ? '1' : '0'));

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on()
    {
        using var w = Toggles(allowSwitchOff: false);
        var changes = new List<string>();
        // The expected list further down has no "A=True", so the group's own choice of A at the
        // start must not show up among these reports.
        foreach (var n in "ABC") w.Get<Toggle>($"Canvas/Options/{n}").OnValueChanged.AddListener(on => changes.Add($"{n}={on}"));
        Assert.Equal("100", States(w)); // none was on: the first is turned on

        w.Tap(new Vector2(540, 760));    // C
        Assert.Equal("001", States(w));
        w.Tap(new Vector2(540, 760));    // C again: the last one on stays on
        Assert.Equal("001", States(w));

        // The others are turned off before the new one reports.
        Assert.Equal(new[] { "A=False", "C=True" }, changes);
        var drawn = new List<UIDrawItem>();
        w.UI.CollectDrawItems(drawn);
        // Looks at the draw list and not at IsOn: the check marks of A and B must be gone from it,
        // not merely marked as off.
        Assert.Equal(new[] { "Canvas/Options/C/Check" }, drawn.Select(i => i.Source.SceneObject.Path).Where(p => p.EndsWith("Check", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_toggle_shown_again_while_on_keeps_the_group_to_one()
    {
        using var w = Toggles(allowSwitchOff: false);
        Assert.Equal("100", States(w));

        w.Get("Canvas/Options/A").SetActive(false);
        w.Tap(new Vector2(540, 760));    // C, while A is hidden
        w.Get("Canvas/Options/A").SetActive(true);
        w.Step();

        // A was still on when hidden, so on its return it takes the group back from C, which was
        // chosen in the meantime.
        Assert.Equal("100", States(w));
    }

    [Fact]
    public void A_group_that_allows_switching_off_can_end_with_none_on()
    {
        using var w = Toggles(allowSwitchOff: true);
        Assert.Equal("000", States(w));

        w.Tap(new Vector2(540, 1160));   // A
        w.Tap(new Vector2(540, 960));    // B
        // The states run 100, 010, 000: B replaces A as in any group, and the second tap on B is
        // allowed to leave none on.
        w.Tap(new Vector2(540, 960));    // B off
        Assert.Equal("000", States(w));
    }

    /// <summary>
    /// Scene text needs a point as the decimal sign. A culture that writes 0,5 would break the
    /// JSON.
    /// </summary>
    private static string F(float f) => f.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
