/*
 * Loads small JSON scenes holding an OrientationManager into an AppWorld and checks what the
 * component does to the screen's orientation at start, when its scene goes, as a duplicate and
 * while frozen. Each test writes its build list first and then opens a scene by its index in that
 * list. Assertions read RequestedOrientation for what was asked and Orientation for what is shown,
 * since the two differ under AutoRotation.
 */
using Vitrine.Engine;

namespace Vitrine.App.Tests;

public class OrientationManagerTests
{
    /// <summary>
    /// The settings text is pasted straight after the type's value, so it must begin with a comma,
    /// as in , "setOnStart": false. With two dollar signs only doubled braces are holes, and single
    /// ones stay JSON.
    /// </summary>
    private static string Manager(string name, string settings = "") =>
        $$"""{ "objects": [ { "name": "{{name}}", "components": [ { "type": "OrientationManager"{{settings}} } ] } ] }""";

    private static OrientationManager? Find(AppWorld w, string name) => w.World.Find(name)?.GetComponent<OrientationManager>();

    [Fact]
    public void The_start_orientation_is_forced_and_the_one_before_comes_back_when_the_scene_goes()
    {
        using var w = new AppWorld();
        var screen = w.World.Screen;
        // Set before the scene opens, because the manager records the orientation it finds;
        // AutoRotation with the device in LandscapeRight is easy to tell from the forced Portrait.
        screen.Orientation = ScreenOrientation.AutoRotation;
        screen.RotateDevice(ScreenOrientation.LandscapeRight);
        w.WriteBuildList(Manager("Orientation"), AppWorld.Empty);
        w.Open(0);

        Assert.Equal(ScreenOrientation.Portrait, screen.Orientation);
        Assert.Equal(ScreenOrientation.AutoRotation, Find(w, "Orientation")!.originalOrientation);
        Assert.Same(Find(w, "Orientation"), OrientationManager.Instance);

        w.Open(1);
        // Rotating freely again: the screen shows the way the device is held.
        Assert.Equal((ScreenOrientation.AutoRotation, ScreenOrientation.LandscapeRight), (screen.RequestedOrientation, screen.Orientation));
        Assert.True(OrientationManager.Instance == null);
    }

    [Fact]
    public void A_second_manager_removes_its_object_at_creation_and_restores_nothing_when_it_goes()
    {
        using var w = new AppWorld();
        var screen = w.World.Screen;
        w.WriteBuildList(Manager("First", """, "orientationAtStart": "LandscapeLeft" """), Manager("Second", """, "orientationAtStart": "Portrait" """));
        w.Open(0);
        Assert.Equal(ScreenOrientation.LandscapeLeft, screen.Orientation);

        // Additive loading keeps the first scene, so both managers meet; the steps let the
        // asynchronous load finish.
        w.World.Scenes.LoadSceneAsync(1, LoadSceneMode.Additive);
        w.Step(3);
        Assert.True(w.IsLoaded(1));
        Assert.Null(w.World.Find("Second"));
        Assert.Same(Find(w, "First"), OrientationManager.Instance);
        Assert.Equal(ScreenOrientation.LandscapeLeft, screen.Orientation); // the duplicate neither forced nor restored
    }

    [Fact]
    public void Freezing_fixes_the_screen_as_shown_and_unfreezing_goes_back_to_what_was_asked()
    {
        using var w = new AppWorld();
        var screen = w.World.Screen;
        w.WriteBuildList(Manager("Orientation", """, "setOnStart": false """));
        w.Open(0);
        var manager = Find(w, "Orientation")!;
        screen.Orientation = ScreenOrientation.AutoRotation;
        screen.RotateDevice(ScreenOrientation.LandscapeRight);
        Assert.False(manager.IsPortrait());

        // The screen shows LandscapeRight here, yet the freeze requests LandscapeLeft: the
        // landscape side is not kept.
        manager.FreezeOrientation();
        Assert.Equal(ScreenOrientation.LandscapeLeft, screen.RequestedOrientation);
        screen.RotateDevice(ScreenOrientation.Portrait); // frozen: the screen does not follow
        Assert.Equal(ScreenOrientation.LandscapeLeft, screen.Orientation);

        // The request returns to AutoRotation, so the turn to Portrait made during the freeze
        // shows now.
        manager.UnfreezeOrientation();
        Assert.Equal((ScreenOrientation.AutoRotation, ScreenOrientation.Portrait), (screen.RequestedOrientation, screen.Orientation));
        Assert.True(manager.IsPortrait());

        manager.FreezeOrientation();
        Assert.Equal(ScreenOrientation.Portrait, screen.RequestedOrientation);
        // An explicit orientation takes effect even while frozen.
        manager.SetOrientation(ScreenOrientation.PortraitUpsideDown);
        Assert.Equal(ScreenOrientation.PortraitUpsideDown, screen.Orientation);
    }
}
