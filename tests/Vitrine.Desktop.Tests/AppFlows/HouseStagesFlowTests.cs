using Vitrine.App;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// The shipped house in the ground-plane flow, replayed headless in the host's world: its world buttons step the
/// storeys and run the dissolve, its panel chooses the size (freeing or locking the pins) and hides the posts.
/// </summary>
public class HouseStagesFlowTests
{
    private static string Replay => Path.Combine(ShippedApp.Assets, "replays", "house-stages.json");

    [Fact]
    public void Knobs_in_front_of_the_house_step_its_stages_and_dissolve_it_and_its_panel_sets_the_size()
    {
        using var app = new ShippedApp();
        var world = app.Start(replay: Replay);
        void RunTo(int frame)
        {
            while (world.Time.FrameCount < frame) world.Step(ShippedApp.Frame);
        }
        SceneObject Get(string path) => world.Objects.FindByPath(path) ?? throw new Xunit.Sdk.XunitException($"no '{path}'");

        RunTo(235);
        var stages = world.FindFirst<StageController>()!;
        var model = stages.Transform.Parent!.SceneObject; // under its parent, or under the grab point while held
        var label = stages.label_Stage!;
        Assert.Equal((0, "STAGE 01"), (stages.stage_Current, label.Text));
        var dissolve = world.FindFirst<MaterialAnimationHandler>()!;
        Assert.All(dissolve.matMaterials, m => Assert.Equal(1f, m.Dissolve));

        RunTo(245); // the blue knob
        Assert.Equal((1, "STAGE 02"), (stages.stage_Current, label.Text));
        Assert.Equal(new[] { false, true, false }, stages.stages.Select(s => s.ActiveSelf));

        RunTo(355); // the amber knob at 280: 75 frames into a 2.5 s dissolve, about half way
        Assert.InRange(dissolve.matMaterials[0].Dissolve, 0.35f, 0.65f);
        Assert.All(dissolve.matMaterials, m => Assert.Equal(dissolve.matMaterials[0].Dissolve, m.Dissolve));
        RunTo(440);
        Assert.Equal(-0.1f, dissolve.matMaterials[0].Dissolve, 3);
        // The knobs themselves are not dissolved.
        Assert.Equal(1f, model.Transform.Find("Buttons/Dissolve/Knob")!.SceneObject.GetComponent<MeshRenderer>()!.Material!.Dissolve);

        var pins = ButtonOn3DPosition.instance!;
        Assert.NotEmpty(pins.visibilityLock_Info);
        Assert.All(pins.visibilityLock_Info.Concat(pins.visibilityLock_Toggles), Assert.False);

        RunTo(465); // life size, standing 1.5 m ahead of the visitor: every part shown, the pins hidden and locked
        Assert.Equal(1f, model.Transform.LocalScale.X, 3);
        Assert.All(pins.visibilityLock_Info.Concat(pins.visibilityLock_Toggles), Assert.True);
        var hint = Get("House Canvas/Safe Area/House Controls/Life Size Hint").GetComponent<CanvasGroup>()!;
        RunTo(490);
        Assert.Equal(1f, hint.Alpha);
        Assert.True(Get("House Canvas/Safe Area/House Controls/Sizes/Life Size/Mark").ActiveSelf);

        RunTo(505); // back to a tenth, the pins free again
        Assert.Equal(0.1f, model.Transform.LocalScale.X, 3);
        Assert.All(pins.visibilityLock_Info.Concat(pins.visibilityLock_Toggles), Assert.False);
        Assert.False(Get("House Canvas/Safe Area/House Controls/Sizes/Life Size/Mark").ActiveSelf);

        RunTo(545); // the posts' toggle
        Assert.False(model.Transform.Find("Buttons")!.SceneObject.ActiveSelf);
        Assert.Equal("Posts hidden", Get("House Canvas/Safe Area/House Controls/Posts/Label").GetComponent<Label>()!.Text);
        Assert.Empty(app.Log.Messages(Vitrine.Engine.Logging.LogLevel.Error));
    }
}
