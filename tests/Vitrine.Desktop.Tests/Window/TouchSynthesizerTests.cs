/*
 * Feeds scripted mouse samples, one per frame, through a TouchSynthesizer and checks the touches
 * that come out of the engine's input. Frame stores the sample, steps the world, which asks the
 * Script source for its input, and returns the touches of that step. The synthesizer remembers the
 * button and its fingers between samples, so the order of Frame calls within a test is part of the
 * test, and a call whose result is dropped still moves the state on.
 */
using System.Numerics;
using Vitrine.Desktop.DesktopInput;
using Vitrine.Engine;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>Mouse to fingers, read back through the engine's input state as components see it.</summary>
public sealed class TouchSynthesizerTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly Script _mouse = new();

    public TouchSynthesizerTests() => _t.World.Input.AddSource(_mouse);

    public void Dispose() => _t.Dispose();

    /// <summary>Feeds one scripted mouse sample per frame.</summary>
    private sealed class Script : IInputSource
    {
        /// <summary>
        /// One synthesizer lives as long as the test, because phases and deltas depend on the frame
        /// before.
        /// </summary>
        private readonly TouchSynthesizer _fingers = new();
        public PointerSample Next;
        public void Sample(World world, InputFrame frame) => _fingers.Sample(Next, frame);
    }

    private Touch[] Frame(float x, float y, bool down = false, bool ctrl = false, float wheel = 0f, bool back = false, int presses = 0, int releases = 0)
    {
        // down is the button's state at the frame, while presses and releases count what happened
        // since the last one; left at zero, the state alone decides.
        _mouse.Next = new PointerSample(new Vector2(x, y), down, ctrl, wheel, back, presses, releases);
        _t.World.Step(1f / 60f);
        // Copied, so that the result does not depend on later steps.
        return _t.World.Input.Touches.ToArray();
    }

    [Fact]
    public void The_left_button_is_finger_zero_from_press_to_release()
    {
        Assert.Empty(Frame(10, 10));
        Assert.Equal(new Touch(0, TouchPhase.Began, new(100, 200), Vector2.Zero), Assert.Single(Frame(100, 200, down: true)));
        // The delta is measured from the frame before: 110 - 100 is 10 and 190 - 200 is -10.
        Assert.Equal(new Touch(0, TouchPhase.Moved, new(110, 190), new(10, -10)), Assert.Single(Frame(110, 190, down: true)));
        Assert.Equal(TouchPhase.Stationary, Assert.Single(Frame(110, 190, down: true)).Phase);
        // The release frame still reports the finger, with its last movement; it is gone only in
        // the frame after.
        Assert.Equal(new Touch(0, TouchPhase.Ended, new(120, 190), new(10, 0)), Assert.Single(Frame(120, 190)));
        Assert.Empty(Frame(120, 190));
    }

    [Fact]
    public void Holding_the_modifier_adds_a_second_finger_mirrored_about_the_press_point()
    {
        Frame(100, 100, down: true, ctrl: true);
        var t = Frame(130, 90, down: true, ctrl: true);
        Assert.Equal(2, t.Length);
        Assert.Equal(new Vector2(130, 90), t[0].Position);
        // The mirror point is twice the press point less the pointer: (200 - 130, 200 - 90) is
        // (70, 110). Both fingers started at (100, 100), hence the delta of (-30, 10).
        Assert.Equal((1, new Vector2(70, 110)), (t[1].FingerId, t[1].Position));
        Assert.Equal(new Vector2(-30, 10), t[1].DeltaPosition);

        // Letting go of the modifier lifts only the mirrored finger.
        t = Frame(140, 90, down: true);
        Assert.Equal(TouchPhase.Moved, t[0].Phase);
        Assert.Equal((1, TouchPhase.Ended), (t[1].FingerId, t[1].Phase));
        Assert.Single(Frame(140, 90, down: true));

        // Releasing the button with the modifier held lifts both.
        Frame(140, 90, down: true, ctrl: true);
        t = Frame(140, 90, ctrl: true);
        Assert.All(t, x => Assert.Equal(TouchPhase.Ended, x.Phase));
        Assert.Equal(2, t.Length);
        Assert.Empty(Frame(140, 90, ctrl: true));
    }

    [Fact]
    public void The_wheel_pinches_two_fingers_about_the_pointer_and_lifts_them_when_it_stops()
    {
        var t = Frame(300, 400, wheel: 1);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Began }, t.Select(x => x.Phase));
        float start = Vector2.Distance(t[0].Position, t[1].Position);
        // The pointer stays the midpoint of the two fingers, whatever their distance.
        Assert.Equal(new Vector2(300, 400), (t[0].Position + t[1].Position) / 2);

        // No new wheel step, yet the fingers move: the first frame only puts them down, and the
        // spread follows in this one.
        t = Frame(300, 400);
        Assert.All(t, x => Assert.Equal(TouchPhase.Moved, x.Phase));
        float spread = Vector2.Distance(t[0].Position, t[1].Position);
        Assert.True(spread > start, "wheel up spreads the fingers");

        t = Frame(300, 400, wheel: -2);
        Assert.True(Vector2.Distance(t[0].Position, t[1].Position) < spread, "wheel down closes them");

        int frames = 0;
        // Counts frames without the wheel since the last step, including the one that reports
        // Ended. The length check keeps t[0] from being read once no finger is left.
        do { t = Frame(300, 400); frames++; } while (t.Length > 0 && t[0].Phase != TouchPhase.Ended);
        Assert.Equal(TouchSynthesizer.PinchIdleFrames, frames);
        Assert.Empty(Frame(300, 400));
    }

    [Fact]
    public void Pressing_the_button_during_a_wheel_pinch_ends_the_pinch_first()
    {
        Frame(300, 400, wheel: 1);
        var t = Frame(50, 60, down: true);
        // The button is already down, but this frame only lifts the pinch; the press begins one
        // frame later, at the pointer and with no delta.
        Assert.Equal(new[] { TouchPhase.Ended, TouchPhase.Ended }, t.Select(x => x.Phase));
        t = Frame(50, 60, down: true);
        Assert.Equal(new Touch(0, TouchPhase.Began, new(50, 60), Vector2.Zero), Assert.Single(t));
    }

    [Fact]
    public void The_back_key_is_down_for_the_frame_it_was_pressed()
    {
        Frame(0, 0, back: true);
        Assert.True(_t.World.Input.BackKeyDown);
        // A frame without the key must clear the flag, or a single press would act again.
        Frame(0, 0);
        Assert.False(_t.World.Input.BackKeyDown);
    }

    /// <summary>Per frame: the button as the window shows it, and the presses and releases counted between frames.</summary>
    public static TheoryData<string, (bool Down, int Presses, int Releases)[], string> Clicks => new()
    {
        { "a click between two frames", [(false, 1, 1), (false, 0, 0), (false, 0, 0)], "Began Ended -" },
        { "its press and release counted a frame apart", [(false, 1, 0), (false, 0, 1), (false, 0, 0), (false, 0, 0)], "- Began Ended -" },
        { "a click the window saw held", [(true, 1, 0), (false, 0, 1), (false, 0, 0)], "Began Ended -" },
        { "a click, then the button held", [(false, 1, 1), (true, 1, 0), (true, 0, 0), (false, 0, 1)], "Began Ended Began Ended" },
        { "no counts: the window's state alone", [(false, 0, 0), (true, 0, 0), (false, 0, 0)], "- Began Ended" },
    };

    /// <summary>
    /// A finger needs one frame to begin and another to end, so quick events are put off. In "a
    /// click, then the button held" the second press arrives in frame two, which still has to end
    /// the first click, so its Began comes in frame three.
    /// </summary>
    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_between_frames_begins_in_one_frame_and_ends_in_the_next(string what, (bool Down, int Presses, int Releases)[] frames, string phases)
    {
        // The chain is lazy and ToArray runs it once, so the frames are fed in order. An empty
        // frame gives "-", and two fingers would be joined by "+" and fail the comparison.
        var seen = frames.Select(f => Frame(100, 100, down: f.Down, presses: f.Presses, releases: f.Releases))
            .Select(t => t.Length == 0 ? "-" : string.Join("+", t.Select(x => x.Phase))).ToArray();
        Assert.True(string.Join(" ", seen) == phases, $"{what}: {string.Join(" ", seen)}");
    }
}
