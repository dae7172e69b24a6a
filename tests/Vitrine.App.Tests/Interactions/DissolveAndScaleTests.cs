using Vitrine.Engine;

namespace Vitrine.App.Tests;

/// <summary>The dissolve value on materials, its restart, and the scale control with and without screen buttons.</summary>
public class DissolveAndScaleTests
{
    // Two walls of a model (one hidden, one in a plaster material that a cube elsewhere shares), and a loose
    // material of the handler's own. The handler's animator runs the value from 1 down to -0.1 over one second.
    private const string Exhibit = """
    { "objects": [
        { "name": "Model", "children": [
            { "name": "Wall A", "components": [ { "type": "MeshRenderer", "primitive": "Cube", "material": { "asset": "materials/Plaster" } } ] },
            { "name": "Wall B", "active": false, "components": [ { "type": "MeshRenderer", "primitive": "Cube" } ] } ] },
        { "name": "Elsewhere", "components": [ { "type": "MeshRenderer", "primitive": "Cube", "material": { "asset": "materials/Plaster" } } ] },
        { "name": "Dissolve", "components": [
            { "type": "MaterialAnimationHandler", "matMaterials": [ { "color": "#FFFFFF" } ], "materialsOf": [ { "ref": "Model" } ], "fltAlphaValue": 0.8 },
            { "type": "Animator", "enabled": false, "states": [ { "name": "Run", "tweens": [
                { "property": "Value", "from": [1, 0, 0], "to": [-0.1, 0, 0], "duration": 1, "wrap": "Once" } ] } ] } ] },
        { "name": "Menu", "components": [ { "type": "Select3DController" } ] }
    ] }
    """;

    private static AppWorld Open(string scene)
    {
        var w = new AppWorld();
        w.WriteAsset("resources/materials/Plaster.json", """{ "color": "#C0A080" }""");
        w.WriteBuildList(scene);
        w.Open(0);
        return w;
    }

    private static MaterialAnimationHandler Handler(AppWorld w) => w.World.Find("Dissolve")!.GetComponent<MaterialAnimationHandler>()!;

    private static float[] Values(AppWorld w) => Handler(w).matMaterials.Select(m => m.Dissolve).ToArray();

    [Fact]
    public void The_value_reaches_every_material_at_the_next_physics_step_and_switching_off_leaves_them_whole()
    {
        using var w = Open(Exhibit);
        var handler = Handler(w);
        Assert.Equal(3, handler.matMaterials.Length); // its own, and one per renderer of the model (the hidden one too)
        Assert.Equal(new[] { 0.8f, 0.8f, 0.8f }, Values(w));
        // Each renderer of the model was given its own copy: the cube elsewhere keeps the shared plaster whole.
        var elsewhere = w.World.Find("Elsewhere")!.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(1f, elsewhere.Dissolve);

        handler.fltAlphaValue = 0.3f;
        Assert.Equal(0.8f, Values(w)[0]); // not before a physics step
        w.Step(2); // two frames of 1/60 s hold at least one step of 0.02 s
        Assert.Equal(new[] { 0.3f, 0.3f, 0.3f }, Values(w));

        handler.Enabled = false;
        Assert.Equal(new[] { 1f, 1f, 1f }, Values(w));
        // Switched back on with the value it had: whole materials take it again at the next step.
        handler.Enabled = true;
        w.Step(2);
        Assert.Equal(new[] { 0.3f, 0.3f, 0.3f }, Values(w));
    }

    [Fact]
    public void An_animator_drives_the_value_and_the_restart_button_starts_it_over_from_whole()
    {
        using var w = Open(Exhibit);
        var animator = w.World.Find("Dissolve")!.GetComponent<Vitrine.Engine.UI.Animator>()!;
        animator.Enabled = true;
        w.Step(30);
        float half = Values(w)[1];
        Assert.InRange(half, 0.4f, 0.5f); // half a second of 1 to -0.1
        w.Step(60);
        Assert.Equal(-0.1f, Values(w)[1], 3);

        w.World.Find("Menu")!.GetComponent<Select3DController>()!.ResetAnim();
        Assert.Equal(1f, Values(w)[1]); // switched off: whole at once
        w.Step(2);
        Assert.InRange(Values(w)[1], 0.95f, 1f); // and running from the start again
    }

    [Fact]
    public void Restarting_with_no_dissolve_loaded_does_nothing_and_the_end_of_the_run_leaves_materials_whole()
    {
        using (var empty = Open("""{ "objects": [ { "name": "Menu", "components": [ { "type": "Select3DController" } ] } ] }"""))
        {
            empty.World.Find("Menu")!.GetComponent<Select3DController>()!.ResetAnim();
            Assert.Empty(empty.Lines(Vitrine.Engine.Logging.LogLevel.Error));
        }

        var w = Open(Exhibit);
        var materials = Handler(w).matMaterials;
        Assert.Equal(0.8f, materials[0].Dissolve);
        w.Dispose(); // shuts the world down
        Assert.All(materials, m => Assert.Equal(1f, m.Dissolve));
    }

    // The view scene's registry with one container of two buttons (a toggle and an info button), whose pins are
    // what the registry shows and hides; the stand-alone handler; optionally the model's part switcher.
    private static string Buttons(bool withParts) => $$"""
    { "objects": [
        { "name": "Controllers", "components": [ { "type": "SceneController" } ] },
        { "name": "Camera", "tag": "MainCamera", "position": [0, 1.5, -3], "components": [ { "type": "Camera" } ] },
        { "name": "Registry", "components": [ { "type": "ButtonOn3DPosition", "containers": [ { "ref": "Canvas/Container" } ] } ] },
        { "name": "Canvas", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "Canvas" } ], "children": [
            { "name": "Container", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "CanvasGroup" }, { "type": "Interactions3D_Container" } ], "children": [
                { "name": "Roof", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "CanvasGroup" }, { "type": "Button" },
                    { "type": "Interactions3D_Button_Toggle", "pinsParent": { "ref": "./Pins" } } ], "children": [ { "name": "Pins" } ] },
                { "name": "About", "layer": "UI", "components": [ { "type": "ScreenRect" }, { "type": "CanvasGroup" }, { "type": "Button" },
                    { "type": "Interactions3D_Button_Info", "pinsParent": { "ref": "./Pins" } } ], "children": [ { "name": "Pins" } ] } ] } ] },
        { "name": "Touch Handler", "components": [ { "type": "Handler3DTouch", "handlerRoot": { "ref": "Touch Handler/Grab" },
            "handlerParent": { "ref": "Content/Model" }, "handlerMainParent": { "ref": "Content" }, "maxZoom_Model": 0.5 } ],
          "children": [ { "name": "Grab" } ] },
        { "name": "Content", "children": [ { "name": "Model", "scale": [0.2, 0.2, 0.2], "children": [ { "name": "Roof part", "active": false } ] } ] },
        {{(withParts ? """{ "name": "Parts", "components": [ { "type": "Toggle3DObjects", "objectsToToggle": [ { "ref": "Content/Model/Roof part" } ] } ] },""" : "")}}
        { "name": "Life size", "components": [ { "type": "scaleSetter", "scaleValue": 1 } ] },
        { "name": "Small", "components": [ { "type": "scaleSetter", "scaleValue": 0.2 } ] }
    ] }
    """;

    private static (bool Roof, bool About) Pins(AppWorld w) =>
        (w.World.Objects.FindByPath("Canvas/Container/Roof/Pins")!.ActiveSelf, w.World.Objects.FindByPath("Canvas/Container/About/Pins")!.ActiveSelf);

    private static AppWorld OpenButtons(bool withParts)
    {
        var w = Open(Buttons(withParts));
        ContentLoaderManager.Instance!.Fire_OnContentSceneLoaded(2); // the scene check: container 0 hands out its buttons
        w.Step(2);
        return w;
    }

    [Fact]
    public void At_life_size_with_a_part_switcher_every_part_shows_and_every_button_is_hidden_and_locked_and_below_it_freed()
    {
        using var w = OpenButtons(withParts: true);
        var registry = ButtonOn3DPosition.instance!;
        Assert.Equal((true, true), Pins(w));
        var model = w.World.Objects.FindByPath("Content/Model")!;

        w.World.Find("Life size")!.GetComponent<scaleSetter>()!.SetScale(false);
        Assert.True(w.World.Objects.FindByPath("Content/Model/Roof part")!.ActiveSelf); // every part shown
        Assert.Equal((false, false), Pins(w));
        Assert.All(registry.visibilityLock_Toggles.Concat(registry.visibilityLock_Info), Assert.True);
        Assert.Equal(1f, model.Transform.LocalScale.X, 3);
        registry.ToggleVisibilityAll(true); // locked: nothing shows
        Assert.Equal((false, false), Pins(w));

        w.World.Find("Small")!.GetComponent<scaleSetter>()!.SetScale(false);
        Assert.Equal((true, true), Pins(w));
        Assert.All(registry.visibilityLock_Toggles.Concat(registry.visibilityLock_Info), Assert.False);
        Assert.Equal(0.2f, model.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Without_a_part_switcher_only_the_scale_is_set_and_life_size_switches_the_gestures_off()
    {
        using var w = OpenButtons(withParts: false);
        var handler = w.World.FindFirst<Handler3DTouch>()!;
        w.World.Find("Life size")!.GetComponent<scaleSetter>()!.SetScale(false);
        Assert.Equal((true, true), Pins(w));
        Assert.All(ButtonOn3DPosition.instance!.visibilityLock_Toggles, Assert.False);
        Assert.Equal(1f, w.World.Objects.FindByPath("Content/Model")!.Transform.LocalScale.X, 3);
        Assert.False(handler.allowChanges);
        w.World.Find("Small")!.GetComponent<scaleSetter>()!.SetScale(false);
        Assert.True(handler.allowChanges);
    }
}
