/*
 * Drives the ground-plane scene frame by frame with a scripted mouse and checks where the exhibit
 * stands, how it is turned and scaled, and what the screen shows. A test sets the mouse's fields
 * and steps the world; on each step the world samples the mouse, which passes through the touch
 * synthesizer into that frame's input. Every test first steps until the placement indicator is
 * active, because the placing click depends on it. Tests end by requiring a log without errors or
 * warnings.
 */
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
public class GroundPlaneByMouseTests
{
    /// <summary>The mouse as the test moves it: each frame samples the pointer as last set.</summary>
    private sealed class ScriptedMouse : IInputSource
    {
        /// <summary>
        /// Kept for the life of the mouse, because a press, drag and release are spread over many
        /// samples.
        /// </summary>
        private readonly TouchSynthesizer _touches = new();
        public Vector2 Position;
        public bool Button;
        public bool Ctrl;
        /// <summary>
        /// Counts for one frame only: Sample sets it back to zero, so a test that keeps scrolling
        /// must set it before every step.
        /// </summary>
        public float Wheel;
        /// <summary>
        /// A device pose to apply on the next sample, after which it is cleared; null leaves the
        /// device where it is.
        /// </summary>
        public (Vector3 Position, Vector3 Euler)? Pose;

        /// <summary>
        /// Position, Button and Ctrl hold until the test changes them, while Pose and Wheel are
        /// used up here. If the wheel weren't reset, one notch would go on pinching in every later
        /// frame.
        /// </summary>
        public void Sample(World world, InputFrame frame)
        {
            if (Pose is { } pose) frame.SetDevicePose(pose.Position, pose.Euler);
            Pose = null;
            _touches.Sample(new PointerSample(Position, Button, Ctrl, Wheel, false), frame);
            Wheel = 0f;
        }
    }

    /// <summary>The ground-plane scene started alone, the mouse at the screen centre, the chosen exhibit stored.</summary>
    private static (World World, ScriptedMouse Mouse) StartInGroundPlane(ShippedApp app, int scene)
    {
        var world = app.StartWith(o => o with { Scene = 1 });
        var mouse = new ScriptedMouse { Position = new Vector2(540, 960) };
        world.Input.AddSource(mouse);
        // Stored before the first click, as this preference decides which exhibit scene the click
        // brings in. Choosing another exhibit in the app changes the same key.
        world.Preferences.SetInt(PublicConstants.key_ARSceneToLoad, scene);
        return (world, mouse);
    }

    /// <summary>
    /// Advances by a fixed frame time, so the number of frames, not the machine's speed, decides
    /// how much scene time passes.
    /// </summary>
    private static void StepFrames(World world, int frames)
    {
        for (int i = 0; i < frames; i++) world.Step(ShippedApp.Frame);
    }

    [Fact]
    public void A_click_places_the_exhibit_a_drag_moves_it_ctrl_turns_it_and_the_wheel_resizes_it_with_the_readout()
    {
        using var app = new ShippedApp();
        var (world, mouse) = StartInGroundPlane(app, 10);
        void Step(int frames = 1) => StepFrames(world, frames);

        // A function, so the controller is looked up at the moment of each check.
        var session = (Func<ARSessionController>)(() => world.FindFirst<ARSessionController>()!);
        // Gives the scan up to 600 frames and stops at the first one with an active indicator. The
        // loop also ends quietly when time runs out, hence the assertion after it.
        for (int i = 0; i < 600 && !(world.Objects.FindByPath("Placement Indicator") is { ActiveSelf: true }); i++) Step();
        Assert.True(world.Objects.FindByPath("Placement Indicator")!.ActiveSelf);

        // A click on the floor.
        mouse.Button = true;
        // The press has to last at least one stepped frame to be sampled; setting and clearing the
        // button between steps would go unseen.
        Step();
        mouse.Button = false;
        Step(3);
        Assert.True(session().isGPActive);
        var handler = world.FindFirst<Handler3DTouch>()!;
        var model = handler.GetHandlerParent()!;
        var camera = world.FindFirst<Vitrine.XR.ARCamera>()!.Camera!;
        // Vector3 is a value type, so this keeps the place before the drag while the model moves
        // on.
        var start = model.Position;

        // Dragged 200 px to the right from where it stands.
        var at = camera.WorldToScreenPoint(start);
        // The press must land on the model, so its world position is projected to the screen to
        // find the pixel.
        mouse.Position = new Vector2(at.X, at.Y);
        mouse.Button = true;
        Step();
        // Ten steps of 20 px make the 200 px, spread over frames so that it is seen as a drag and
        // not as one jump.
        for (int i = 1; i <= 10; i++)
        {
            mouse.Position = new Vector2(at.X + 20 * i, at.Y);
            Step();
        }
        mouse.Button = false;
        Step();
        Assert.True(model.Position.X - start.X > 0.2f, $"not dragged: {model.Position}");
        // The drag must slide the model along the floor, so its height stays at zero.
        Assert.Equal(0f, model.Position.Y, 3);

        // Ctrl held: the mirrored finger turns it as the pointer goes round the press point.
        float heading = model.EulerAngles.Y;
        // The press point, which becomes the middle of the two-finger turn. The pointer moves 150
        // px to its right before Ctrl goes down, which is where the arc starts at i = 0, so the
        // pointer doesn't jump as the second finger appears.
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
        // Gives the smallest angle between the headings, whichever way the model turned. From 350
        // to 80 degrees the difference is -270; adding 180 gives -90, which wraps to 270, and
        // taking 180 off leaves 90.
        float turned = MathF.Abs(Rotations.Wrap360(model.EulerAngles.Y - heading + 180) - 180);
        // The pointer goes through 90 degrees, and the model may differ from that by 10 either
        // way.
        Assert.InRange(turned, 80f, 100f);

        // The wheel closes two fingers about the pointer: smaller, with the share of life size shown.
        float scale = model.LocalScale.X;
        mouse.Position = new Vector2(540, 900);
        // The wheel is set anew in each pass because sampling clears it.
        for (int i = 0; i < 4; i++)
        {
            mouse.Wheel = -2;
            Step();
        }
        var readout = world.Objects.FindByPath("Canvas/Safe Area/Scale Readout")!;
        Assert.True(model.LocalScale.X < scale - 0.01f, $"not smaller: {model.LocalScale.X}");
        Assert.Equal(1f, readout.GetComponent<CanvasGroup>()!.Alpha);
        // The expected text is built from the model's actual scale, so the readout must agree with
        // it: a scale of 0.64 would read "64 % of life size".
        Assert.Equal($"{MathF.Round(model.LocalScale.X * 100)} % of life size", world.Objects.FindByPath("Canvas/Safe Area/Scale Readout/Text")!.GetComponent<Label>()!.Text);
        Step(120); // the wheel's fingers lift, and a moment later the readout is gone
        Assert.Equal(0f, readout.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(0, world.Log.ErrorCount + world.Log.WarningCount);
    }

    [Fact]
    public void New_spot_takes_the_exhibit_away_scans_again_and_the_next_click_places_the_other_one_at_the_new_indicator()
    {
        using var app = new ShippedApp();
        var (world, mouse) = StartInGroundPlane(app, 10);
        void Step(int frames = 1) => StepFrames(world, frames);
        // Moves and presses in the same frame, releases in the next, and leaves two more frames
        // for the scene to react.
        void Click(Vector2 at)
        {
            mouse.Position = at;
            mouse.Button = true;
            Step();
            mouse.Button = false;
            Step(3);
        }
        // Throws with the path when the object has no point on screen, so the test stops there
        // instead of clicking at a wrong place.
        Vector2 Of(string path) => world.Input.ScreenPointOfPath!(path) ?? throw new Xunit.Sdk.XunitException($"'{path}' is not on screen");
        var indicator = () => world.Objects.FindByPath("Placement Indicator")!;
        for (int i = 0; i < 600 && !(world.Objects.FindByPath("Placement Indicator") is { ActiveSelf: true }); i++) Step();
        Click(new Vector2(540, 960));
        Assert.NotNull(world.Scenes.GetSceneByBuildIndex(10));
        // Kept to show later that the second placing took a new origin and not this one.
        var firstOrigin = ARController_GP.instance!.arWorldOrigin_Pos;

        Click(Of("Canvas/Safe Area/Quit Panel/Selection/Open"));
        // Lets the list open before the next line asks where its row is; Of reads the position at
        // the moment of the call.
        Step(20);
        Click(Of("Canvas/Safe Area/Quit Panel/Selection/List/Rows/Necessaire/Elsewhere"));
        Step(2);

        // Taking the exhibit away means its scene is unloaded, while the preference already names
        // the next one, 11.
        Assert.Null(world.Scenes.GetSceneByBuildIndex(10));
        Assert.Equal(11, world.Preferences.GetInt(PublicConstants.key_ARSceneToLoad));
        Assert.False(world.Objects.FindByPath("Canvas/Safe Area/Quit Panel/Selection")!.ActiveSelf);
        Assert.True(world.Objects.FindByPath("Canvas/Safe Area/Tutorial/Hint")!.ActiveSelf);
        Assert.False(world.Objects.FindByPath("Canvas/Safe Area/Gesture Hint")!.ActiveSelf); // the scan's hint in its place
        Assert.True(indicator().ActiveSelf);

        // A step to the left, and the click places the bag where the indicator now lies.
        mouse.Pose = (new Vector3(-1, 1.5f, 0), new Vector3(35, 0, 0));
        // The pose is applied when the next frame is sampled, and the indicator must have followed
        // it before its position is read.
        Step(2);
        var spot = indicator().Transform.Position;
        Assert.Equal(-1f, spot.X, 2);
        // The pointer was last over the list row, so the click brings it back to the screen
        // centre.
        Click(new Vector2(540, 960));
        Step(2);

        Assert.NotNull(world.Scenes.GetSceneByBuildIndex(11));
        // The origin must be exactly the indicator's position, while the bag itself is allowed 5
        // mm at one unit to the metre.
        Assert.Equal(spot, ARController_GP.instance!.arWorldOrigin_Pos);
        Assert.NotEqual(firstOrigin, spot);
        var bag = world.FindFirst<Handler3DTouch>()!.GetHandlerParent()!;
        Assert.True(Vector3.Distance(spot, bag.Position) < 0.005f, $"the bag stands at {bag.Position}, the indicator was at {spot}");
        Assert.True(world.Objects.FindByPath("Canvas/Safe Area/Quit Panel/Selection")!.ActiveSelf);
        Assert.True(world.Objects.FindByPath("Canvas/Safe Area/Gesture Hint")!.ActiveSelf);
        Assert.Equal(0, world.Log.ErrorCount + world.Log.WarningCount);
    }

    /// <summary>
    /// Runs once per exhibit scene with the uniform scale expected right after placing, before any
    /// gesture could change it.
    /// </summary>
    [Theory]
    [InlineData(9, 0.1f)] // the house
    [InlineData(10, 0.8f)] // Maleta
    [InlineData(11, 0.9f)] // Necessaire
    public void Each_exhibit_of_the_floor_flow_stands_on_the_indicator_at_its_starting_scale(int scene, float scale)
    {
        using var app = new ShippedApp();
        var (world, mouse) = StartInGroundPlane(app, scene);
        for (int i = 0; i < 600 && !(world.Objects.FindByPath("Placement Indicator") is { ActiveSelf: true }); i++) world.Step(ShippedApp.Frame);
        // Read before the click, so the model is compared with where the indicator was when the
        // visitor clicked.
        var spot = world.Objects.FindByPath("Placement Indicator")!.Transform.Position;

        // The mouse already rests at the screen centre from the start, so only the button changes.
        mouse.Button = true;
        world.Step(ShippedApp.Frame);
        mouse.Button = false;
        for (int i = 0; i < 3; i++) world.Step(ShippedApp.Frame);

        Assert.NotNull(world.Scenes.GetSceneByBuildIndex(scene));
        var handler = world.FindFirst<Handler3DTouch>()!;
        Assert.True(handler.isInitialized);
        var model = handler.GetHandlerParent()!;
        Assert.True(Vector3.Distance(spot, model.Position) < 0.005f, $"the model stands at {model.Position}, the indicator was at {spot}");
        // One number fills all three axes, so for the house the scale must be (0.1, 0.1, 0.1); a
        // stretched model would fail.
        Assert.Equal(new Vector3(scale), model.LocalScale);
        Assert.Equal(0, world.Log.ErrorCount + world.Log.WarningCount);
    }
}
