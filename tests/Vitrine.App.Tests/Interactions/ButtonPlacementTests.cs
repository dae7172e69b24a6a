using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App.Tests;

/// <summary>Where a button is drawn: on its point in the frame the camera moved, and kept out of the screen's edge when asked.</summary>
public class ButtonPlacementTests
{
    private static ButtonsWorld Loaded()
    {
        var w = new ButtonsWorld();
        w.LoadContent(3);
        w.App.Step(2);
        return w;
    }

    /// <summary>Moves the camera in its per-frame step, as the AR device does, before the buttons place themselves.</summary>
    private sealed class CameraMover : Component
    {
        public Vector3 Step;

        protected override void OnFrame() => Transform.Position += Step;
    }

    [Fact]
    public void A_button_sits_on_its_point_in_the_frame_in_which_the_camera_moved()
    {
        using var w = Loaded();
        var i1 = w.Button<Interactions3D_Button_Info>("I1");
        var point = i1.myReferencePoint!.Transform.Position;
        var mover = w.Camera.SceneObject.AddComponent<CameraMover>();
        mover.Step = new Vector3(0.05f, 0.02f, 0f);

        for (int i = 0; i < 3; i++)
        {
            w.App.Step();
            var expected = w.Camera.WorldToScreenPoint(point);
            Assert.Equal(expected.X, i1.Transform.Position.X, 0.01f);
            Assert.Equal(expected.Y, i1.Transform.Position.Y, 0.01f);
        }
    }

    [Fact]
    public void A_button_is_not_clamped_by_default_and_hides_at_the_edge_when_asked()
    {
        using var w = Loaded();
        var i1 = w.Button<Interactions3D_Button_Info>("I1");
        // Turn the camera so that the point sits just inside the left edge of the screen.
        w.Camera.Transform.Rotation = ButtonsWorld.Yaw(9f);
        w.App.Step();
        var x = i1.Transform.Position.X;
        Assert.True(x > 0f && x < 60f, $"{x}");
        Assert.Equal(1f, i1.canvasGroup!.Alpha);

        i1.hideOutsideSafeArea = true;
        w.App.Step();
        Assert.True(i1.isHiddenAtEdge);
        Assert.Equal(0f, i1.canvasGroup.Alpha);
        Assert.False(i1.canvasGroup.BlocksRaycasts);

        w.Camera.Transform.Rotation = ButtonsWorld.Yaw(0f);
        w.App.Step();
        Assert.False(i1.isHiddenAtEdge);
        Assert.Equal(1f, i1.canvasGroup.Alpha);
        Assert.True(i1.canvasGroup.BlocksRaycasts);
    }
}
