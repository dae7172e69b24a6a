/*
 * Presses screen buttons in a ButtonsWorld that has content scene 3 loaded, then reads back what
 * the press changed: panel state, the three parts, the registry's lock arrays and the log. Every
 * test gets its world from Shown and disposes it at its end, so no open panel, lock or hidden part
 * carries over to another test. Most effects are checked straight after the press. Where a
 * reference point has to repeat its visibility call before a button reappears, the test steps the
 * world first.
 */
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.App.Tests;

/// <summary>The button kinds' clicks: info panels, the part toggle and its teleport locks, the part switcher.</summary>
public class InteractionButtonTests
{
    /// <summary>
    /// Three frames run in all: one inside LoadContent, before the scene is reported loaded, and
    /// two here, so the points and buttons have had frames to settle before a press. The caller
    /// owns the world and must dispose it.
    /// </summary>
    private static ButtonsWorld Shown()
    {
        var w = new ButtonsWorld();
        w.LoadContent(3);
        w.App.Step(2);
        return w;
    }

    [Fact]
    public void Opening_a_second_info_panel_closes_the_first_and_clicking_the_open_one_closes_it()
    {
        using var w = Shown();
        var i1 = w.Button<Interactions3D_Button_Info>("I1");
        var i2 = w.Button<Interactions3D_Button_Info>("I2");
        // Indices follow the order of the buttons under the info controller, counting from 0.
        Assert.Equal((0, 1), (i1.index, i2.index));
        Assert.False(i1.panel_Info!.ActiveSelf);

        i1.button!.Press();
        Assert.Equal((true, false), (i1.isOpen, i2.isOpen));
        Assert.True(i1.panel_Info.ActiveSelf);

        i2.button!.Press();
        Assert.Equal((false, true), (i1.isOpen, i2.isOpen));
        Assert.Equal((false, true), (i1.panel_Info.ActiveSelf, i2.panel_Info!.ActiveSelf));

        i2.button.Press();
        Assert.Equal((false, false), (i1.isOpen, i2.isOpen));
    }

    [Fact]
    public void A_dimmed_info_button_closes_its_panel_once_and_restoring_it_leaves_the_panel_closed()
    {
        using var w = Shown();
        var i1 = w.Button<Interactions3D_Button_Info>("I1");
        i1.button!.Press();

        i1.SetAlpha(false);
        Assert.False(i1.isOpen);
        Assert.False(i1.panel_Info!.ActiveSelf);
        Assert.Equal(0.5f, i1.myImages[0].Color.A);

        // 0.7 is a marker: dimming writes 0.5 and restoring writes 1, so a repeated dimming that
        // wrote the colour again would show up here.
        i1.myImages[0].Color = i1.myImages[0].Color.WithAlpha(0.7f);
        i1.SetAlpha(false); // already dimmed: nothing changes
        Assert.Equal(0.7f, i1.myImages[0].Color.A);

        i1.SetAlpha(true);
        Assert.False(i1.isOpen);
        Assert.Equal(1f, i1.myImages[0].Color.A);
    }

    [Fact]
    public void A_single_toggle_hides_every_part_and_locks_teleports_04_and_05_then_frees_them_again()
    {
        using var w = Shown();
        var registry = w.Registry;
        var toggle = w.Button<Interactions3D_Button_Toggle>("Toggle");
        var t4 = w.Button<Interactions3D_Button_Teleport>("T4");
        var t5 = w.Button<Interactions3D_Button_Teleport>("T5");

        toggle.button!.Press();

        Assert.All(Enumerable.Range(0, 3), i => Assert.False(w.Part(i).ActiveSelf));
        Assert.False(toggle.toggle3DObjects!.isToggledOn);
        Assert.Equal(["DOInteraction False"], w.App.Lines(LogLevel.Info, "DOInteraction"));
        // The slot is the teleport's number minus one, so 04 and 05 are slots 3 and 4. Teleport 03
        // keeps its slot although the scene has no point for it.
        Assert.Equal([false, false, false, true, true], registry.visibilityLock_Teleports);
        Assert.False(t4.SceneObject.ActiveSelf);
        Assert.False(t5.SceneObject.ActiveSelf);
        w.App.Step();
        Assert.False(t4.SceneObject.ActiveSelf); // the point's show meets the lock
        // The control case: in the same frame, an unlocked teleport does get shown by its point.
        Assert.True(w.Button<Interactions3D_Button_Teleport>("T1").SceneObject.ActiveSelf);

        toggle.button.Press();

        Assert.All(Enumerable.Range(0, 3), i => Assert.True(w.Part(i).ActiveSelf));
        Assert.True(toggle.toggle3DObjects.isToggledOn);
        Assert.Equal([false, false, false, false, false], registry.visibilityLock_Teleports);
        Assert.False(t4.SceneObject.ActiveSelf); // the show came while still locked
        w.App.Step();
        Assert.True(t4.SceneObject.ActiveSelf); // shown by its point's next visibility call
        Assert.True(t5.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Toggle3D_Multiple_on_three_parts_hides_the_first_for_the_tower_and_shows_all_otherwise()
    {
        using var w = Shown();
        var parts = w.World.FindFirst<Toggle3DObjects>()!;
        // Reads the parts afresh at each call, in the order P0, P1, P2.
        bool[] Active() => Enumerable.Range(0, 3).Select(i => w.Part(i).ActiveSelf).ToArray();

        parts.Toggle3D_Multiple(ToggleAreas.Tower);
        Assert.Equal([false, true, true], Active());
        Assert.False(parts.isToggledOn);

        parts.Toggle3D_Multiple(ToggleAreas.Floor1);
        Assert.Equal([true, true, true], Active());

        // Switches every part off first. After the Floor1 call they are all on, so without this
        // the Complete check would pass even if the call did nothing.
        parts.Toggle3D_Activate(false);
        Assert.Equal([false, false, false], Active());
        parts.Toggle3D_Multiple(ToggleAreas.Complete);
        Assert.Equal([true, true, true], Active());
    }

    /// <summary>
    /// The rows hide 0, 1, 2 and 3 parts, counted from P0. Floor1 shows the difference from the
    /// default mode: there it shows all three parts, here it hides them all.
    /// </summary>
    [Theory]
    [InlineData(ToggleAreas.Complete, new[] { true, true, true })]
    [InlineData(ToggleAreas.Tower, new[] { false, true, true })]
    [InlineData(ToggleAreas.Floor2, new[] { false, false, true })]
    [InlineData(ToggleAreas.Floor1, new[] { false, false, false })]
    public void Peeling_by_area_hides_the_parts_up_to_the_area_number(ToggleAreas area, bool[] active)
    {
        using var w = Shown();
        var parts = w.World.FindFirst<Toggle3DObjects>()!;
        // Must be set before the call, which picks its rule by this flag.
        parts.peelByArea = true;

        parts.Toggle3D_Multiple(area);

        Assert.Equal(active, Enumerable.Range(0, 3).Select(i => w.Part(i).ActiveSelf));
    }

    [Fact]
    public void A_teleport_button_in_the_view_hides_and_locks_every_pin_and_the_end_button_frees_them()
    {
        using var w = Shown();
        var registry = w.Registry;
        var t1 = w.Button<Interactions3D_Button_Teleport>("T1");
        var t2 = w.Button<Interactions3D_Button_Teleport>("T2");
        // Makes T2 the button that ends the teleport view; T1 keeps the default and starts it.
        t2.endTeleportButton = true;

        t1.button!.Press();

        Assert.All(registry.buttons3D_Infos.Concat(registry.buttons3D_Teleports), b => Assert.False(b.pinsParent!.ActiveSelf));
        Assert.All(registry.visibilityLock_Info.Concat(registry.visibilityLock_Teleports).Concat(registry.visibilityLock_Toggles), Assert.True);
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(w.Part(i).ActiveSelf)); // a teleport shows every part

        // Press goes straight to the button component, so it works although T2's own pins are
        // hidden and locked by now.
        t2.button!.Press();

        // No frame is stepped in between: the end button shows the pins itself, unlike the part
        // toggle, whose freed teleports wait for their points.
        Assert.All(registry.buttons3D_Infos, b => Assert.True(b.pinsParent!.ActiveSelf));
        Assert.All(registry.visibilityLock_Teleports, Assert.False);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(w.Part(i).ActiveSelf)); // the end button switches them off
    }
}
