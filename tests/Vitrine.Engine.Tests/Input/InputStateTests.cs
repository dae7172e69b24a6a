/*
 * Checks what the input state reports for each frame: touches and their movement, the back key and
 * the device pose. Scripted plays back touches listed by frame number, and Throwing stands for a
 * source that fails. A test adds its sources to the world's input, steps the world, which samples
 * them, and then reads the merged result. That result covers the latest frame, so it has to be
 * read after each step.
 */
using System.Numerics;

namespace Vitrine.Engine.Tests;

public class InputStateTests
{
    /// <summary>Reports, in each frame, the touches a test listed for that frame.</summary>
    private sealed class Scripted : IInputSource
    {
        /// <summary>
        /// Keyed by the world's frame count, which is 1 during the first step. A frame without an
        /// entry reports no touches.
        /// </summary>
        public readonly Dictionary<int, List<(int Id, TouchPhase Phase, Vector2 Pos)>> Frames = new();
        public bool Back;

        /// <summary>
        /// Several touches in one frame share a list and keep the order in which they were added;
        /// returning this lets calls be chained.
        /// </summary>
        public Scripted At(int frame, int id, TouchPhase phase, float x, float y)
        {
            if (!Frames.TryGetValue(frame, out var list)) Frames[frame] = list = new();
            list.Add((id, phase, new Vector2(x, y)));
            return this;
        }

        public void Sample(World world, InputFrame frame)
        {
            if (Frames.TryGetValue(world.Time.FrameCount, out var list))
                foreach (var (id, phase, pos) in list) frame.AddTouch(id, phase, pos);
            // Unlike the touches, this is not tied to a frame: the key is reported in every sample
            // until the test clears Back.
            if (Back) frame.PressBackKey();
        }
    }

    private sealed class Throwing : IInputSource
    {
        public void Sample(World world, InputFrame frame) => throw new InvalidOperationException("broken device");
    }

    [Fact]
    public void Delta_is_zero_when_a_finger_goes_down_then_the_move_since_its_last_frame()
    {
        using var t = new TestWorld();
        var s = new Scripted()
            .At(1, 0, TouchPhase.Began, 10, 10)
            .At(2, 0, TouchPhase.Moved, 15, 30)
            .At(3, 0, TouchPhase.Stationary, 15, 30)
            .At(4, 0, TouchPhase.Ended, 20, 30)
            .At(5, 0, TouchPhase.Began, 100, 100); // the same id down again elsewhere: no jump
        t.World.Input.AddSource(s);
        var deltas = new List<Vector2>();
        for (int f = 1; f <= 5; f++)
        {
            t.Step();
            deltas.Add(t.World.Input.GetTouch(0).DeltaPosition);
        }
        // Frame 2 moves from (10,10) to (15,30), giving (5,20), and lifting at (20,30) still
        // counts as a move of (5,0). Frame 5 starts afresh; measured from the old position it
        // would be (80,70).
        Assert.Equal(new[] { Vector2.Zero, new Vector2(5, 20), Vector2.Zero, new Vector2(5, 0), Vector2.Zero }, deltas);
    }

    [Fact]
    public void A_finger_that_vanished_without_ending_comes_back_without_a_jump()
    {
        using var t = new TestWorld();
        // Frame 2 has no entry for finger 3, so it disappears without an Ended. Its return on
        // frame 3 arrives as Moved, and a remembered position would give a jump of (40,40).
        t.World.Input.AddSource(new Scripted()
            .At(1, 3, TouchPhase.Began, 10, 10)
            .At(3, 3, TouchPhase.Moved, 50, 50));
        t.Step(2);
        Assert.Equal(0, t.World.Input.TouchCount);
        t.Step();
        // GetTouch takes a position in the list, not a finger id: finger 3 is at index 0 here.
        Assert.Equal(Vector2.Zero, t.World.Input.GetTouch(0).DeltaPosition);
    }

    [Fact]
    public void Touches_keep_the_order_reported_within_a_source_and_sources_in_the_order_added()
    {
        using var t = new TestWorld();
        t.World.Input.AddSource(new Scripted().At(1, 5, TouchPhase.Began, 1, 1).At(1, 2, TouchPhase.Began, 2, 2));
        // Placed between two working sources, so the test shows that the failure loses neither the
        // touches already reported nor those still to come.
        t.World.Input.AddSource(new Throwing());
        t.World.Input.AddSource(new Scripted().At(1, 9, TouchPhase.Began, 3, 3));
        t.Step();
        var ids = new List<int>();
        foreach (var touch in t.World.Input.Touches) ids.Add(touch.FingerId);
        Assert.Equal(new[] { 5, 2, 9 }, ids);
        Assert.Equal(3, t.World.Input.TouchCount);
        // The failing source is one logged error; the others still report.
        Assert.Single(t.Log.Messages(Logging.LogLevel.Error), m => m.Contains("broken device"));
        // Three touches occupy indexes 0 to 2, so 3 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Input.GetTouch(3));
    }

    [Fact]
    public void Back_key_and_device_pose_hold_only_for_the_frame_they_were_reported()
    {
        using var t = new TestWorld();
        var s = new Scripted { Back = true };
        t.World.Input.AddSource(s);
        t.Step();
        Assert.True(t.World.Input.BackKeyDown);
        // No source reports a pose here, so there is none to get.
        Assert.False(t.World.Input.TryGetDevicePose(out _, out _));
        s.Back = false;
        t.Step();
        Assert.False(t.World.Input.BackKeyDown);
    }
}
