using System.Numerics;
using Vitrine.App;
using Vitrine.Desktop.DesktopInput;
using Vitrine.Engine;
using Vitrine.Engine.UI;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// The ground-plane scene worked as a visitor at the window works it: the mouse's button as the finger, Ctrl for the
/// mirrored second finger, the wheel to pinch, through the window's own mouse-to-touch conversion.
/// </summary>
[Collection("app flows")]
public class GroundPlaneByMouseTests
{
    /// <summary>The mouse as the test moves it: each frame samples the pointer as last set.</summary>
    private sealed class ScriptedMouse : IInputSource
    {
        private readonly TouchSynthesizer _touches = new();
        public Vector2 Position;
        public bool Button;
        public bool Ctrl;
        public float Wheel;

        public void Sample(World world, InputFrame frame)
        {
            _touches.Sample(new PointerSample(Position, Button, Ctrl, Wheel, false), frame);
            Wheel = 0f;
        }
    }

    [Fact]
    public void A_click_places_the_exhibit_a_drag_moves_it_ctrl_turns_it_and_the_wheel_resizes_it_with_the_readout()
    {
        using var app = new ShippedApp();
        var world = app.Start(scene: 1);
        var mouse = new ScriptedMouse { Position = new Vector2(540, 960) };
        world.Input.AddSource(mouse);
        world.Preferences.SetInt(PublicConstants.key_ARSceneToLoad, 10);
        void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) world.Step(ShippedApp.Frame);
        }

        var session = (Func<ARSessionController>)(() => world.FindFirst<ARSessionController>()!);
        for (int i = 0; i < 600 && !(world.Objects.FindByPath("Placement Indicator") is { ActiveSelf: true }); i++) Step();
        Assert.True(world.Objects.FindByPath("Placement Indicator")!.ActiveSelf);

        // A click on the floor.
        mouse.Button = true;
        Step();
        mouse.Button = false;
        Step(3);
        Assert.True(session().isGPActive);
        var handler = world.FindFirst<Handler3DTouch>()!;
        var model = handler.GetHandlerParent()!;
        var camera = world.FindFirst<Vitrine.XR.ARCamera>()!.Camera!;
        var start = model.Position;

        // Dragged 200 px to the right from where it stands.
        var at = camera.WorldToScreenPoint(start);
        mouse.Position = new Vector2(at.X, at.Y);
        mouse.Button = true;
        Step();
        for (int i = 1; i <= 10; i++)
        {
            mouse.Position = new Vector2(at.X + 20 * i, at.Y);
            Step();
        }
        mouse.Button = false;
        Step();
        Assert.True(model.Position.X - start.X > 0.2f, $"not dragged: {model.Position}");
        Assert.Equal(0f, model.Position.Y, 3);

        // Ctrl held: the mirrored finger turns it as the pointer goes round the press point.
        float heading = model.EulerAngles.Y;
        var centre = new Vector2(540, 700);
        mouse.Position = centre;
        mouse.Button = true;
        Step();
        mouse.Position = centre + new Vector2(150, 0);
        Step();
        mouse.Ctrl = true;
        for (int i = 0; i <= 12; i++)
        {
            float a = i * MathF.PI / 24; // a quarter turn in 12 steps
            mouse.Position = centre + 150 * new Vector2(MathF.Cos(a), MathF.Sin(a));
            Step();
        }
        mouse.Button = false;
        mouse.Ctrl = false;
        Step(2);
        float turned = MathF.Abs(Rotations.Wrap360(model.EulerAngles.Y - heading + 180) - 180);
        Assert.InRange(turned, 80f, 100f);

        // The wheel closes two fingers about the pointer: smaller, with the share of life size shown.
        float scale = model.LocalScale.X;
        mouse.Position = new Vector2(540, 900);
        for (int i = 0; i < 4; i++)
        {
            mouse.Wheel = -2;
            Step();
        }
        var readout = world.Objects.FindByPath("Canvas/Scale Readout")!;
        Assert.True(model.LocalScale.X < scale - 0.01f, $"not smaller: {model.LocalScale.X}");
        Assert.Equal(1f, readout.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal($"{MathF.Round(model.LocalScale.X * 100)} % of life size", world.Objects.FindByPath("Canvas/Scale Readout/Text")!.GetComponent<Label>()!.Text);
        Step(120); // the wheel's fingers lift, and a moment later the readout is gone
        Assert.Equal(0f, readout.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0, world.Log.ErrorCount + world.Log.WarningCount);
    }
}
