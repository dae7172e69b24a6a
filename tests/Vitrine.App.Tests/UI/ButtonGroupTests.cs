/*
 * Builds tiny scenes from JSON and checks how buttons and toggles change their look: pictures are
 * child objects switched on and off, captions are a label's style, colour and text. A ButtonGroup
 * gives its members their indices when it starts, and a press on a member then goes through the
 * group, which sets that one on and the others off. Toggles need no such group, since their look
 * follows their own state. Most tests open the scene through a helper that runs two frames, so the
 * components have started before anything is read; the test of an early click avoids it on
 * purpose.
 */
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.App.Tests;

/// <summary>Radio-button groups and the looks of their members, and toggles that change their look with their state.</summary>
public class ButtonGroupTests
{
    // Three members with pictures; the second also restyles its caption. Each starts with its "off" picture shown.
    private static string Group(int autostart, bool autoGet = true) => $$"""
    { "objects": [
        { "name": "Group", "components": [ { "type": "ButtonGroup", "autostartIndex": {{autostart}}, "autoGetButtons": {{(autoGet ? "true" : "false")}}
            {{(autoGet ? "" : """, "buttons": [ { "ref": "Group/B0" }, { "ref": "Group/B1" }, { "ref": "Group/B2" } ]""")}} } ],
          "children": [ {{Member("B0")}}, {{Member("B1")}}, {{Member("B2")}},
            { "name": "Hidden", "active": false, "components": [ { "type": "Button" }, { "type": "ButtonChange_Sprite" } ] } ] }
    ] }
    """;

    /// <summary>
    /// The "./On" and "./Off" references are relative to the member itself, so the same text serves
    /// each member whatever its name.
    /// </summary>
    private static string Member(string name) => $$"""
        { "name": "{{name}}", "components": [ { "type": "Button" },
            { "type": "ButtonChange_Sprite", "sprite_On": { "ref": "./On" }, "sprite_Off": { "ref": "./Off" } } ],
          "children": [ { "name": "On", "active": false }, { "name": "Off" } ] }
        """;

    private static AppWorld Open(string scene)
    {
        var w = new AppWorld();
        w.WriteBuildList(scene);
        w.Open(0);
        return w;
    }

    /// <summary>
    /// Sums up the group as one character per member: 1 when only the On picture shows, 0 when only
    /// the Off picture does, and ? when both or neither show. "010" thus means that B1 alone is
    /// selected, and a half-finished swap can't pass for either state.
    /// </summary>
    private static string Looks(AppWorld w) => string.Concat(Enumerable.Range(0, 3).Select(i =>
    {
        var on = w.World.Objects.FindByPath($"Group/B{i}/On")!.ActiveSelf;
        var off = w.World.Objects.FindByPath($"Group/B{i}/Off")!.ActiveSelf;
        return on == off ? "?" : on ? "1" : "0";
    }));

    /// <summary>
    /// Presses the real button and doesn't call the group, so the wiring from button to member to
    /// group is tested too.
    /// </summary>
    private static void Click(AppWorld w, int i) => w.World.Objects.FindByPath($"Group/B{i}")!.GetComponent<Button>()!.Press();

    /// <summary>
    /// With three members the valid indices are 0 to 2. Both -1 and 3 fall outside and select
    /// nothing, without an error.
    /// </summary>
    [Theory]
    // autostart index, collected or listed, the look before any click
    [InlineData(1, true, "010")]
    [InlineData(1, false, "010")]
    [InlineData(-1, true, "000")]
    [InlineData(3, true, "000")]
    public void The_autostart_member_alone_is_set_on_and_a_click_selects_one_member(int autostart, bool autoGet, string before)
    {
        using var w = Open(Group(autostart, autoGet));
        var group = w.World.Find("Group")!.GetComponent<ButtonGroup>()!;
        Assert.Equal(3, group.buttons.Length); // the inactive child is not a member
        // Indices follow the order of the children when collected and the order of the list when
        // given; the two agree here.
        Assert.Equal(new[] { 0, 1, 2 }, group.buttons.Select(b => b.myIndex));
        Assert.All(group.buttons, b => Assert.True(b.isInitialized));
        Assert.Equal(before, Looks(w));

        Click(w, 2);
        Assert.Equal("001", Looks(w));
        // No member has index 5, yet the call still sets every member off, B2 included: "001"
        // becomes "000".
        group.OnElementClick(5);
        Assert.Equal("000", Looks(w));
        group.SetActiveToggle(0);
        Assert.Equal("100", Looks(w));
    }

    [Fact]
    public void A_member_clicked_before_its_group_gave_it_an_index_does_nothing()
    {
        // Doesn't use the helper, whose two frames would let the group hand out its indices before
        // the click.
        var w = new AppWorld();
        using var _ = w;
        w.WriteBuildList(Group(-1));
        w.World.Scenes.LoadSceneAsync(0, LoadSceneMode.Single);
        w.Step(); // created, not yet at their first frame
        var member = w.World.Objects.FindByPath("Group/B1")!.GetComponent<ButtonChange_Sprite>()!;
        Assert.False(member.isInitialized);
        member.OnClick();
        // Now the group starts. With autostart -1 it selects nothing itself, so "000" proves that
        // the early click was ignored and not applied late.
        w.Step();
        Assert.Equal("000", Looks(w));
    }

    /// <summary>
    /// One object carries the control, the caption and the component under test, so the label
    /// reference points back to the object itself. The settings are spliced in after that reference
    /// and must begin with a comma.
    /// </summary>
    private static string Caption(string kind, string settings, string component = "Button") => $$"""
    { "objects": [ { "name": "B", "components": [ { "type": "{{component}}" }, { "type": "Label", "text": "Roof", "fontStyle": "Italic", "color": [0.2, 0.3, 0.4, 1] },
        { "type": "{{kind}}", "label": { "ref": "B" } {{settings}} } ],
        "children": [ { "name": "On", "active": false }, { "name": "Off" } ] } ] }
    """;

    [Theory]
    [InlineData("ButtonChange_Label")]
    [InlineData("ButtonChange_SpriteAndLabel")]
    public void A_caption_switches_style_always_and_colour_and_text_only_when_asked(string kind)
    {
        using var w = Open(Caption(kind, """, "selectedStyle": "Bold, Underline" """));
        // Asking for ButtonChange_Label finds the picture-and-caption kind as well, because that
        // kind derives from it; one test body can serve both.
        var member = w.World.Find("B")!.GetComponent<ButtonChange_Label>()!;
        var label = w.World.Find("B")!.GetComponent<Label>()!;
        member.SetState(true);
        // The selected style replaces the authored one and isn't added to it: Italic is gone while
        // the member is on. Text and colour keep their authored values, as neither change was
        // asked for.
        Assert.Equal((FontStyles.Bold | FontStyles.Underline, "Roof", new Color(0.2f, 0.3f, 0.4f, 1)), (label.FontStyle, label.Text, label.Color));
        member.SetState(false);
        Assert.Equal((FontStyles.Italic, "Roof"), (label.FontStyle, label.Text));
    }

    [Theory]
    // an unset selected colour: clear for the caption kinds, white for the kind with pictures
    [InlineData("ButtonChange_Label", 0f)]
    [InlineData("ButtonChange_SpriteAndLabel", 1f)]
    public void Colour_and_text_change_when_asked_and_go_back_to_the_authored_ones(string kind, float selectedAlpha)
    {
        using var w = Open(Caption(kind, """, "changeColor": true, "changeText": true, "selectedText": "Roof on" """));
        var member = w.World.Find("B")!.GetComponent<ButtonChange_Label>()!;
        var label = w.World.Find("B")!.GetComponent<Label>()!;
        member.SetState(true);
        // No selected style is given here, so the caption falls back to Normal. With an alpha of 0
        // the plain caption kind becomes invisible when selected, so a scene that turns on
        // changeColor should also set the colour.
        Assert.Equal(("Roof on", selectedAlpha, FontStyles.Normal), (label.Text, label.Color.A, label.FontStyle));
        member.SetState(false);
        // Going back works because the authored text, colour and style were remembered before the
        // first change.
        Assert.Equal(("Roof", new Color(0.2f, 0.3f, 0.4f, 1), FontStyles.Italic), (label.Text, label.Color, label.FontStyle));
    }

    [Fact]
    public void The_picture_and_caption_kind_swaps_its_pictures_too()
    {
        using var w = Open(Caption("ButtonChange_SpriteAndLabel", """, "sprite_On": { "ref": "B/On" }, "sprite_Off": { "ref": "B/Off" } """));
        w.World.Find("B")!.GetComponent<ButtonChange_SpriteAndLabel>()!.SetState(true);
        Assert.True(w.World.Objects.FindByPath("B/On")!.ActiveSelf);
        Assert.False(w.World.Objects.FindByPath("B/Off")!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_toggle_shows_its_state_from_creation_and_follows_its_changes(bool startsOn)
    {
        // The scene is authored with the Off picture showing. For a toggle that starts on, the
        // first check can hold only if the component applied the state itself, with no change
        // event from the test.
        using var w = Open($$"""
        { "objects": [ { "name": "T", "components": [ { "type": "Toggle", "isOn": {{(startsOn ? "true" : "false")}} },
            { "type": "ToggleChange_Sprite", "sprite_On": { "ref": "T/On" }, "sprite_Off": { "ref": "T/Off" } } ],
            "children": [ { "name": "On", "active": false }, { "name": "Off", "active": true } ] } ] }
        """);
        var on = w.World.Objects.FindByPath("T/On")!;
        var off = w.World.Objects.FindByPath("T/Off")!;
        Assert.Equal((startsOn, !startsOn), (on.ActiveSelf, off.ActiveSelf));
        // No frame is run after this, so the pictures must swap within the assignment.
        w.World.Find("T")!.GetComponent<Toggle>()!.IsOn = !startsOn;
        Assert.Equal((!startsOn, startsOn), (on.ActiveSelf, off.ActiveSelf));
    }

    [Fact]
    public void A_toggle_caption_takes_its_defaults_before_it_first_applies_the_state()
    {
        // The toggle starts on, so the selected look is applied right at the start. The component
        // has to record "Floors" and the Normal style before that; in the other order it would
        // take "Floors shown" as its default, and switching off would change nothing.
        using var w = Open("""
        { "objects": [ { "name": "T", "components": [ { "type": "Toggle", "isOn": true }, { "type": "Label", "text": "Floors" },
            { "type": "ToggleChange_Label", "label": { "ref": "T" }, "selectedStyle": "Bold", "changeText": true, "selectedText": "Floors shown" } ] } ] }
        """);
        var label = w.World.Find("T")!.GetComponent<Label>()!;
        var toggle = w.World.Find("T")!.GetComponent<Toggle>()!;
        Assert.Equal(("Floors shown", FontStyles.Bold), (label.Text, label.FontStyle));
        toggle.IsOn = false;
        Assert.Equal(("Floors", FontStyles.Normal), (label.Text, label.FontStyle));
    }

    [Fact]
    public void The_custom_toggle_group_is_the_toolkits_group_and_its_selection_call_does_nothing()
    {
        using var w = Open("""
        { "objects": [ { "name": "G", "components": [ { "type": "ToggleGroup_Custom" } ],
            "children": [ { "name": "A", "components": [ { "type": "Toggle", "isOn": true, "group": { "ref": "G" } } ] },
                          { "name": "B", "components": [ { "type": "Toggle", "group": { "ref": "G" } } ] } ] } ] }
        """);
        var group = w.World.Find("G")!.GetComponent<ToggleGroup_Custom>()!;
        var b = w.World.Objects.FindByPath("G/B")!.GetComponent<Toggle>()!;
        // A starts on, so this also checks that the custom group still allows one toggle at a
        // time.
        b.IsOn = true;
        Assert.False(w.World.Objects.FindByPath("G/A")!.GetComponent<Toggle>()!.IsOn); // still exclusive
        // Index 0 would be A. Had the call selected it, the group would have turned B off; compare
        // ButtonGroup, where the call of the same name does select.
        group.SetActiveToggle(0);
        Assert.True(b.IsOn);
    }
}
