/*
 * Loads content scenes into a small world of screen buttons and checks what the registry does with
 * them: which container it shows, which reference points the buttons follow, and how the
 * visibility, lock, alpha and can-show calls act. A load of scene 3 only begins a check; the
 * registry's lists fill, and the end event is raised, during the next step. So tests step the
 * world once before they use the lists, except where the empty state between is itself the
 * subject. State read afterwards comes from the buttons and containers, not from the registry
 * alone.
 */
using Vitrine.Engine;

namespace Vitrine.App.Tests;

/// <summary>The registry's scene check and its per-area operations.</summary>
public class ScreenButtonRegistryTests
{
    private static float Alpha(Interactions3D_Container c) => c.canvasGroup!.Alpha;

    [Fact]
    public void Content_scene_3_shows_container_1_after_the_end_of_the_frame_with_its_buttons_on_their_points()
    {
        using var w = new ButtonsWorld();
        var registry = w.Registry;
        int ends = 0;
        // Subscribed before the load, so an end raised too early, inside the load itself, would be
        // counted and fail the zero check below.
        registry.OnSceneCheck_End += () => ends++;

        w.LoadContent(3);

        // The check has begun: every container hidden, the lists empty until the frame has ended.
        Assert.Equal(0, ends);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0f, Alpha(w.Container(i))));
        Assert.Empty(registry.buttons3D);

        w.App.Step();

        Assert.Equal(1, ends);
        Assert.Equal([0f, 1f, 0f], Enumerable.Range(0, 3).Select(i => Alpha(w.Container(i))));
        // Nine is two info, five teleport and one toggle button, plus the plain one.
        Assert.Equal(9, registry.buttons3D.Length); // the plain button too, in no kind list
        Assert.Equal(9, registry.buttons3D_Transforms.Count);
        Assert.Equal(["I1", "I2"], registry.buttons3D_Infos.Select(b => b.Name));
        Assert.Equal(["T1", "T2", "T3", "T4", "T5"], registry.buttons3D_Teleports.Select(b => b.Name));
        Assert.Equal(["Toggle"], registry.buttons3D_Toggles.Select(b => b.Name));
        // One lock slot per teleport button found, not one per value of the area enum.
        Assert.Equal(5, registry.visibilityLock_Teleports.Length);
        Assert.All(registry.buttons3D, b => Assert.True(b.pinsParent!.ActiveSelf));
        // Only the areas with a point in the scene follow one: teleport 03 has none, nor the plain button.
        var following = registry.buttons3D.Where(b => b.myReferencePoint != null).Select(b => b.Name);
        Assert.Equal(["I1", "I2", "T1", "T2", "T4", "T5", "Toggle"], following);
        // Buttons are matched to points by area, not by order. Teleport 03 has no point, so the
        // fourth teleport point in the scene is Teleport05; matching by order would give T4 that
        // one.
        Assert.Equal("Teleport04", w.Button<Interactions3D_Button_Teleport>("T4").myReferencePoint!.Name);
    }

    /// <summary>
    /// None of these numbers has a container by default, so there is nothing to wait for: the end
    /// event comes inside the call, before a step, unlike the check for scene 3.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(1)]
    [InlineData(-1)]
    public void Any_other_number_hides_every_container_and_ends_the_check_at_once(int other)
    {
        using var w = new ButtonsWorld();
        w.LoadContent(3);
        w.App.Step();
        var registry = w.Registry;
        int ends = 0;
        // Added after the first check has finished, so the count covers the second check alone.
        registry.OnSceneCheck_End += () => ends++;

        ContentLoaderManager.Instance!.Fire_OnContentSceneLoaded(other);

        Assert.Equal(1, ends);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0f, Alpha(w.Container(i))));
        Assert.Empty(registry.buttons3D);
        Assert.Empty(registry.visibilityLock_Info);
        // The buttons must also let go of their points, or they would go on following those of the
        // scene shown before.
        Assert.All(w.Container(1).buttons3D, b => Assert.Null(b.myReferencePoint));
        // A hidden container takes no taps where its buttons were last seen.
        Assert.False(w.Container(1).canvasGroup!.BlocksRaycasts);
        // A further frame shows that no delayed part of a check brings a container back.
        w.App.Step();
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0f, Alpha(w.Container(i))));
    }

    [Fact]
    public void A_locked_teleport_button_ignores_visibility_changes_but_takes_alpha()
    {
        using var w = new ButtonsWorld();
        w.LoadContent(3);
        w.App.Step();
        var registry = w.Registry;
        var t2 = w.Button<Interactions3D_Button_Teleport>("T2");
        // The point must not undo what the test does: it asks for a hide only when the camera turns away.
        registry.ToggleVisibilityLock(TeleportAreas.Teleport02, true);

        registry.ToggleVisibility(TeleportAreas.Teleport02, false);
        registry.ToggleVisibilityAll(false);

        // The lock has to stop both calls, and they act on different objects: the per-area call
        // switches the button's own object, the call for all switches its pins parent.
        Assert.True(t2.SceneObject.ActiveSelf);
        Assert.True(t2.pinsParent!.ActiveSelf);
        Assert.False(w.Button<Interactions3D_Button_Teleport>("T1").pinsParent!.ActiveSelf); // unlocked: hidden

        // A teleport lock covers visibility alone. Alpha still gets through and does two things:
        // the button stops being interactable and its picture drops to 0.5.
        registry.SetAlpha(TeleportAreas.Teleport02, false);

        Assert.False(t2.button!.Interactable);
        Assert.Equal(0.5f, t2.myImages[0].Color.A);

        // The same hide as at the start now works, which shows that the lock alone had stopped it.
        registry.ToggleVisibilityLock(TeleportAreas.Teleport02, false);
        registry.ToggleVisibility(TeleportAreas.Teleport02, false);
        Assert.False(t2.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Per_area_operations_out_of_range_or_between_a_check_and_its_routine_do_nothing()
    {
        using var w = new ButtonsWorld();
        w.LoadContent(3);
        var registry = w.Registry;

        registry.ToggleVisibility(InfoAreas.Info01, false); // lists empty until the end of the frame
        registry.SetAlpha(TeleportAreas.Teleport01, false);
        // Fills the lists, so the next two calls are refused for their range and not because the
        // lists are empty.
        w.App.Step();
        registry.ToggleVisibility(TeleportAreas.Teleport06, false); // no sixth teleport button
        registry.ToggleVisibilityLock(InfoAreas.Info10, true);

        // The two early calls were dropped, not kept until the lists were filled: Info01's button
        // is active and T1 is still interactable.
        Assert.All(registry.buttons3D, b => Assert.True(b.SceneObject.ActiveSelf));
        Assert.True(w.Button<Interactions3D_Button_Teleport>("T1").button!.Interactable);
    }

    [Fact]
    public void With_one_toggle_button_every_toggle_area_addresses_it_and_a_lock_at_0_stops_its_alpha()
    {
        using var w = new ButtonsWorld();
        w.LoadContent(3);
        w.App.Step();
        var registry = w.Registry;
        var toggle = w.Button<Interactions3D_Button_Toggle>("Toggle");

        registry.ToggleVisibility(ToggleAreas.Floor1, false);
        Assert.False(toggle.SceneObject.ActiveSelf);

        // Locked through one area, tested through a second and unlocked through a third: they all
        // reach the single button and its one lock. Unlike a teleport lock, this one holds back
        // alpha as well.
        registry.ToggleVisibilityLock(ToggleAreas.Complete, true);
        registry.SetAlpha(ToggleAreas.Floor2, false);
        Assert.True(toggle.button!.Interactable);

        registry.ToggleVisibilityLock(ToggleAreas.Tower, false);
        registry.SetAlpha(ToggleAreas.Floor2, false);
        Assert.False(toggle.button.Interactable);
    }

    [Fact]
    public void SetCanShow_hides_the_pins_and_makes_the_points_hide_their_buttons_and_back()
    {
        using var w = new ButtonsWorld();
        w.LoadContent(3);
        w.App.Step(2);
        var registry = w.Registry;
        var i1 = w.Button<Interactions3D_Button_Info>("I1");
        Assert.True(i1.SceneObject.ActiveSelf);

        // The effect comes in two stages. The pins go within the call, but the button's own object
        // is switched off by its reference point, which needs a frame; turning it back on follows
        // the same order.
        registry.SetCanShow(false);
        Assert.False(i1.pinsParent!.ActiveSelf);
        w.App.Step();
        Assert.False(i1.SceneObject.ActiveSelf);

        registry.ToggleCanShow();
        Assert.True(registry.canShow);
        Assert.True(i1.pinsParent.ActiveSelf);
        w.App.Step();
        Assert.True(i1.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_second_registry_removes_its_own_object()
    {
        using var w = new ButtonsWorld();
        var first = w.Registry;
        var second = w.World.Objects.FindByPath("Canvas")!.Transform.Find("Registry")!.SceneObject;
        var copy = w.World.Copy(second);
        w.App.Step();

        // The first registry keeps the instance slot and the newcomer gives way, so references
        // taken earlier stay valid.
        Assert.Same(first, ButtonOn3DPosition.instance);
        // The variable still refers to the removed object, so the test asks with the == operator,
        // by which a removed object equals null.
        Assert.True(copy == null);
    }

    [Fact]
    public void A_container_naming_a_scene_serves_that_scene_and_leaves_its_place_in_the_fixed_rule()
    {
        using var w = new ButtonsWorld();
        // Set before the load, because the check compares this index with the loaded scene. Left
        // at its default, no container would answer to scene 5.
        w.Container(2).sceneIndex = 5;

        w.LoadContent(5);
        w.App.Step();
        Assert.Equal(1f, w.Container(2).canvasGroup!.Alpha);

        int ends = 0;
        w.Registry.OnSceneCheck_End += () => ends++;
        // Container 2 no longer answers to scene 4, so 4 is treated like any number without a
        // container: everything is hidden and the check ends inside the call.
        ContentLoaderManager.Instance!.Fire_OnContentSceneLoaded(4); // container 2 names scene 5, not 4
        Assert.Equal(1, ends);
        Assert.Equal(0f, w.Container(2).canvasGroup!.Alpha);
    }

    [Fact]
    public void Checking_on_additive_loads_shows_the_named_scene_s_container_and_its_unload_empties_the_registry()
    {
        using var w = new ButtonsWorld(additiveLoads: true);
        var scenes = SceneController.instance!;

        // The load is announced by the scene controller and not by the content loader. The three
        // frames leave time for the scene to load and for the delayed check to finish.
        scenes.FireLoadSceneAdtv(5);
        w.App.Step(3);

        var container = w.Container(2);
        Assert.Equal(1f, container.canvasGroup!.Alpha);
        Assert.Equal("Info", container.buttons3D[0].myReferencePoint!.Name);

        scenes.FireUnloadSceneAdtv(5);
        w.App.Step(3);

        Assert.Equal(0f, container.canvasGroup.Alpha);
        // The point belonged to the unloaded scene, so the button must not keep a reference to it.
        Assert.Null(container.buttons3D[0].myReferencePoint);
        Assert.Empty(w.Registry.buttons3D);
    }
}
