/*
 * Plays small JSON replay scripts into a test world and checks the touches, keys, back key and
 * device pose that its input reports frame by frame. Playing parses the events and adds the source
 * to the world's input; Run, or a loop in the test, then steps the world and reads the input after
 * each step. Frame numbers in a script start at 1, which is the first step of a fresh world, so
 * entry n-1 of an expected list belongs to frame n.
 */
using System.Numerics;
using Vitrine.Engine.Logging;

namespace Vitrine.Engine.Tests;

public class ReplaySourceTests
{
    /// <summary>
    /// Takes only the inside of the events array. The caller owns the returned world and must
    /// dispose it. The screen size is set before any step, because viewport points are turned into
    /// pixels from it.
    /// </summary>
    private static TestWorld Playing(string events, out ReplaySource source)
    {
        var t = new TestWorld();
        t.World.Screen.SetSize(1000, 2000, 420f);
        source = new ReplaySource(ReplayReader.Parse($$"""{ "events": [ {{events}} ] }""", "demo.json"));
        t.World.Input.AddSource(source);
        return t;
    }

    /// <summary>The touches of each frame, as "id:Phase@x,y" joined with blanks.</summary>
    private static List<string> Run(TestWorld t, int frames)
    {
        var seen = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            t.Step();
            var parts = new List<string>();
            foreach (var touch in t.World.Input.Touches)
                parts.Add($"{touch.FingerId}:{touch.Phase}@{touch.Position.X},{touch.Position.Y}");
            seen.Add(string.Join(' ', parts));
        }
        return seen;
    }

    [Fact]
    public void A_wait_for_idle_holds_the_later_events_until_background_work_is_done()
    {
        using var t = Playing("""{ "frame": 2, "type": "waitIdle" }, { "frame": 3, "type": "tap", "position": [10, 20] }""", out _);
        // Busy work starts before the first step, so the wait reached in frame 2 cannot end during
        // the four steps below.
        t.World.Background.BeginBusy();
        Assert.Equal(new[] { "", "", "", "" }, Run(t, 4));
        t.World.Background.EndBusy();
        // The wait moves the later events back instead of dropping them. The first step after
        // EndBusy completes the wait, and the tap follows one step later, the same gap as between
        // frames 2 and 3 in the script.
        Assert.Equal(new[] { "", "0:Began@10,20", "0:Ended@10,20" }, Run(t, 3));
    }

    [Fact]
    public void Key_events_are_pressed_in_their_frame_in_file_order()
    {
        using var t = Playing("""{ "frame": 2, "type": "key", "key": "tab" }, { "frame": 2, "type": "key", "key": "shift+tab" }, { "frame": 3, "type": "key", "key": "enter" }""", out _);
        var seen = new List<string>();
        for (int f = 0; f < 4; f++)
        {
            t.Step();
            seen.Add(string.Join(' ', t.World.Input.KeyPresses.ToArray()));
        }
        // Both presses of frame 2 appear in one step in script order, and frame 4 is empty because
        // a press lasts a single frame.
        Assert.Equal(["", "Tab ShiftTab", "Enter", ""], seen);
        Assert.False(t.World.Input.WasPressed(InterfaceKey.Enter));
    }

    [Fact]
    public void Tap_goes_down_and_up_on_two_frames_at_a_viewport_point_of_this_screen()
    {
        using var t = Playing("""{ "frame": 2, "type": "tap", "viewport": [0.5, 0.25] }""", out var source);
        // With the 1000 x 2000 screen, 0.5 * 1000 = 500 and 0.25 * 2000 = 500. The finger defaults
        // to 0, and the tap of frame 2 ends in frame 3.
        Assert.Equal(new[] { "", "0:Began@500,500", "0:Ended@500,500", "" }, Run(t, 4));
        Assert.True(source.IsFinished);
    }

    [Fact]
    public void Drag_moves_over_its_frames_with_deltas_and_a_held_finger_reports_stationary()
    {
        using var t = Playing("""
            { "frame": 1, "type": "touch", "finger": 4, "phase": "began", "position": [7, 7] },
            { "frame": 2, "type": "drag", "finger": 1, "from": [0, 0], "to": [20, 10], "frames": 2 },
            { "frame": 6, "type": "touch", "finger": 4, "phase": "ended", "position": [8, 8] }
            """, out _);
        var frames = new List<string>();
        var deltas = new List<Vector2>();
        for (int f = 0; f < 6; f++)
        {
            // Runs one frame at a time, because the touches, and with them the deltas, must be
            // read before the next step replaces them.
            frames.AddRange(Run(t, 1));
            foreach (var touch in t.World.Input.Touches)
                if (touch.FingerId == 1) deltas.Add(touch.DeltaPosition);
        }
        // A drag of 2 frames takes four in all: began at the start point in frame 2, moves in
        // frames 3 and 4 by half the way each, (20, 10) / 2 = (10, 5), and ended in frame 5
        // without moving. Finger 4 has no event in frames 2 to 5, yet is still reported, as
        // stationary, until its own end.
        Assert.Equal(new[]
        {
            "4:Began@7,7",
            "4:Stationary@7,7 1:Began@0,0",
            "4:Stationary@7,7 1:Moved@10,5",
            "4:Stationary@7,7 1:Moved@20,10",
            "4:Stationary@7,7 1:Ended@20,10",
            "4:Ended@8,8",
        }, frames);
        Assert.Equal(new[] { Vector2.Zero, new Vector2(10, 5), new Vector2(10, 5), Vector2.Zero }, deltas);
    }

    [Fact]
    public void Tap_on_an_object_uses_the_centre_the_interface_reports()
    {
        using var t = Playing("""{ "frame": 1, "type": "tapObject", "finger": 2, "path": "Canvas/Play" }""", out _);
        // Set after the source was added, which works because the path is resolved when the event
        // plays, not when the script is parsed.
        t.World.Input.ScreenPointOfPath = path => path == "Canvas/Play" ? new Vector2(300, 400) : null;
        Assert.Equal(new[] { "2:Began@300,400", "2:Ended@300,400" }, Run(t, 2));
        Assert.Empty(t.Log.Messages(LogLevel.Error));
    }

    [Theory]
    [InlineData(false, "nothing resolves interface object paths")]
    [InlineData(true, "the object is not found")]
    public void Tap_on_an_object_that_cannot_be_found_is_one_error_and_skipped(bool withResolver, string problem)
    {
        using var t = Playing("""
            { "frame": 1, "type": "tapObject", "path": "Canvas/Missing" },
            { "frame": 3, "type": "tap", "position": [1, 1] }
            """, out _);
        // Without a resolver the property stays unset, which gives the other message than a
        // resolver that returns null.
        if (withResolver) t.World.Input.ScreenPointOfPath = _ => null;
        // The failed tap produces no touch in frames 1 and 2, and the replay carries on with the
        // tap of frame 3.
        Assert.Equal(new[] { "", "", "0:Began@1,1" }, Run(t, 3));
        Assert.Equal(new[] { $"Replay 'demo.json': event 1 (frame 1, tapObject): cannot tap 'Canvas/Missing': {problem}; skipped" },
            t.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Back_key_and_device_pose_arrive_on_their_frame_only()
    {
        using var t = Playing("""
            { "frame": 2, "type": "back" },
            { "frame": 3, "type": "devicePose", "position": [1, 1.5, -2], "rotation": [10, 90, 0] }
            """, out _);
        var log = new List<string>();
        for (int f = 1; f <= 4; f++)
        {
            t.Step();
            bool pose = t.World.Input.TryGetDevicePose(out var p, out var e);
            log.Add($"{t.World.Input.BackKeyDown} {(pose ? $"{p} {e}" : "-")}");
        }
        // The expected pose is formatted from vectors in the same way as the actual one, so the
        // comparison does not depend on the number format of the machine.
        Assert.Equal(new[]
        {
            "False -",
            "True -",
            $"False {new Vector3(1, 1.5f, -2)} {new Vector3(10, 90, 0)}",
            "False -",
        }, log);
    }

    [Fact]
    public void Actions_of_frames_already_gone_when_the_source_was_added_are_skipped()
    {
        using var t = new TestWorld();
        t.Step(3);
        t.World.Input.AddSource(new ReplaySource(ReplayReader.Parse("""
            { "events": [ { "frame": 2, "type": "back" }, { "frame": 5, "type": "tap", "position": [1, 1] } ] }
            """, "late.json")));
        // Three frames have passed, so these steps are frames 4 and 5. Script frames count from
        // the world's start, not from when the source was added: the tap comes on the second step.
        Assert.Equal(new[] { "", "0:Began@1,1" }, Run(t, 2));
    }
}
