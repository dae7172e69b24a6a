/*
 * Checks how ReplayReader turns a JSON replay into a list of actions ordered by frame, and how it
 * refuses a bad one. One event can become several actions: a tap gives two, and a drag over n
 * frames gives n + 2. Refusals come as ReplayFileException with the file's name and, for an event,
 * its number counted from 1 and what is known of its frame and type. Besides each event by itself,
 * the reader checks what each finger does across events. Parse takes the text and a name for the
 * messages; Load takes a path.
 */
using System.Numerics;
using CsCheck;

namespace Vitrine.Engine.Tests;

public class ReplayReaderTests
{
    /// <summary>
    /// With two dollar signs, single braces are plain text and only doubled ones insert, so the
    /// JSON can stand as it is.
    /// </summary>
    private static Replay Read(string events) => ReplayReader.Parse($$"""{ "events": [ {{events}} ] }""", "demo.json");

    [Fact]
    public void Events_expand_into_frame_ordered_actions_and_comments_are_allowed()
    {
        // The back event on frame 10 is listed first and comes out eighth, so the order is by
        // frame. The text also has both kinds of comment and a trailing comma, which standard JSON
        // does not allow.
        var replay = ReplayReader.Parse("""
            // a walk through every kind of event
            { "description": "all kinds", "events": [
              { "frame": 10, "type": "back" },
              { "frame": 2, "type": "tap", "finger": 1, "viewport": [0.5, 0.25] }, /* down on 2, up on 3 */
              { "frame": 4, "type": "drag", "from": [0, 0], "to": [30, 60], "frames": 3 },
              { "frame": 12, "type": "devicePose", "position": [0, 1.6, 0], "rotation": [0, 90, 0] },
              { "frame": 12, "type": "tapObject", "path": "Canvas/Play" },
            ] }
            """, "demo.json");

        Assert.Equal(
            new[]
            {
                "2 Touch 1 Began", "3 Touch 1 Ended", "4 Touch 0 Began", "5 Touch 0 Moved", "6 Touch 0 Moved",
                "7 Touch 0 Moved", "8 Touch 0 Ended", "10 Back 0 Began", "12 DevicePose 0 Began",
                "12 TapObjectBegan 0 Began", "13 TapObjectEnded 0 Ended",
            },
            replay.Actions.Select(a => $"{a.Frame} {a.Kind} {a.Finger} {a.Phase}"));
        Assert.Equal(ReplayPoint.Viewport(0.5f, 0.25f), replay.Actions[0].Point);
        // A drag from (0, 0) to (30, 60) over 3 frames moves a third of the way in each: (10, 20),
        // (20, 40), (30, 60). It goes down on frame 4, moves on 5 to 7 and comes up on 8 at the
        // point of the last move, which is why (30, 60) appears twice.
        Assert.Equal(new[] { Vector2.Zero, new Vector2(10, 20), new Vector2(20, 40), new Vector2(30, 60), new Vector2(30, 60) },
            replay.Actions.Skip(2).Take(5).Select(a => a.Point.Value));
        Assert.Equal(new Vector3(0, 90, 0), replay.Actions[8].EulerAngles);
        // One more than the highest frame in the text, as the tapObject on 12 ends on 13.
        Assert.Equal(13, replay.LastFrame);
    }

    [Fact]
    public void A_start_says_how_the_session_begins()
    {
        var replay = ReplayReader.Parse("""
            { "start": { "scene": 5, "addScenes": [3, 4], "device": "tablet", "permissions": "camera=deny",
                         "ar": { "profile": "needs-install", "lateFloor": 2, "trackingLoss": "3,2" }, "needsImageServer": true },
              "events": [] }
            """, "s.json");
        var start = replay.Start;
        Assert.Equal(5, start.Scene);
        Assert.Equal([3, 4], start.AddScenes);
        Assert.Equal(("tablet", "camera=deny", true), (start.Device, start.Permissions, start.NeedsImageServer));
        // The AR settings come out as pairs of option and value, both text: the number 2 becomes
        // "2".
        Assert.Equal([new("--ar", "needs-install"), new("--ar-late-floor", "2"), new("--ar-tracking-loss", "3,2")], start.AR);
        // A replay without a start gets one shared instance instead of null, so Start can be read
        // without a check.
        Assert.Same(ReplayStart.None, ReplayReader.Parse("""{ "events": [] }""", "n.json").Start);
    }

    /// <summary>
    /// The expected text shows how much of the event was known by then: only its number when the
    /// type is missing, the type when the frame is bad, and frame and type after that. Some cases
    /// lie just over a limit: finger 10 against a highest of 9, and a drag that starts on 999999
    /// and moves over 10 frames, which comes up on 999999 + 10 + 1 = 1000010, past the last frame
    /// 1000000. The frame 5000000000 does not fit an int and still gets the ordinary message.
    /// </summary>
    [Theory]
    [InlineData("""{ "events": [ { "frame": 1, "type": "tap" ] }""", "is not valid JSON")]
    [InlineData("""{ "evnts": [] }""", "expected an object with an \"events\" list")]
    [InlineData("""{ "events": [], "speed": 2 }""", "unknown key 'speed' at the top")]
    [InlineData("""{ "events": [ 3 ] }""", "event 1: an event must be a JSON object")]
    [InlineData("""{ "start": 5, "events": [] }""", "\"start\": must be an object")]
    [InlineData("""{ "start": { "scene": -1 }, "events": [] }""", "\"start\": \"scene\" must be a build index")]
    [InlineData("""{ "start": { "scene": 1.5 }, "events": [] }""", "\"start\": \"scene\" must be a build index")]
    [InlineData("""{ "start": { "addScenes": 3 }, "events": [] }""", "\"start\": \"addScenes\" must be a list")]
    [InlineData("""{ "start": { "addScenes": ["3"] }, "events": [] }""", "\"addScenes\" must hold build indexes")]
    [InlineData("""{ "start": { "device": 7 }, "events": [] }""", "\"start\": \"device\" must be a text")]
    [InlineData("""{ "start": { "ar": { "speed": 2 } }, "events": [] }""", "\"start\": unknown AR key 'speed'")]
    [InlineData("""{ "start": { "needsImageServer": "yes" }, "events": [] }""", "\"needsImageServer\" must be true or false")]
    [InlineData("""{ "start": { "frames": 100 }, "events": [] }""", "\"start\": unknown key 'frames'")]
    [InlineData("""{ "events": [ { "frame": 1, "type": "back" }, { "frame": 2 } ] }""", "event 2: needs a \"type\"")]
    [InlineData("""{ "events": [ { "frame": 0, "type": "back" } ] }""", "event 1 (back): needs a \"frame\"")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "swipe" } ] }""", "event 1 (frame 3, swipe): unknown type 'swipe'")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "tap", "position": [1, 2], "viewport": [0, 0] } ] }""", "event 1 (frame 3, tap): needs either")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "tap", "position": [1] } ] }""", "\"position\" must be a list of 2 numbers")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "tap", "position": [1, 2], "pressure": 1 } ] }""", "unknown key 'pressure'")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "touch", "phase": "hover", "position": [1, 2] } ] }""", "unknown phase 'hover'")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "tap", "finger": -1, "position": [1, 2] } ] }""", "\"finger\" must be")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "drag", "from": [0, 0], "to": [1, 1], "frames": 0 } ] }""", "needs \"frames\"")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "drag", "from": [0, 0], "to": { "viewport": [1, 1] }, "frames": 2 } ] }""", "must both be pixels or both viewport")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "tapObject", "path": "" } ] }""", "needs \"path\"")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "devicePose", "rotation": [0, 0, 0] } ] }""", "needs \"position\"")]
    // Not numbers where numbers belong.
    [InlineData("""{ "events": [ { "frame": "five", "type": "back" } ] }""", "event 1 (back): needs a \"frame\": a whole number from 1")]
    [InlineData("""{ "events": [ { "frame": true, "type": "back" } ] }""", "event 1 (back): needs a \"frame\"")]
    [InlineData("""{ "events": [ { "frame": 2.5, "type": "back" } ] }""", "event 1 (back): needs a \"frame\"")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "tap", "finger": "a", "position": [1, 2] } ] }""", "event 1 (frame 3, tap): \"finger\" must be a whole number")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "drag", "from": [0, 0], "to": [1, 1], "frames": "x" } ] }""", "event 1 (frame 3, drag): needs \"frames\"")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "tap", "position": ["1", 2] } ] }""", "\"position\" must be a list of 2 numbers")]
    // Beyond what a replay may ask.
    [InlineData("""{ "events": [ { "frame": 3, "type": "drag", "from": [0, 0], "to": [1, 1], "frames": 2000000000 } ] }""", "event 1 (frame 3, drag): needs \"frames\": the number of frames the finger moves over, a whole number from 1 to 36000")]
    [InlineData("""{ "events": [ { "frame": 999999, "type": "drag", "from": [0, 0], "to": [1, 1], "frames": 10 } ] }""", "ends on frame 1000010, after the last frame")]
    [InlineData("""{ "events": [ { "frame": 5000000000, "type": "back" } ] }""", "event 1 (back): needs a \"frame\": a whole number from 1 (the first frame) to 1000000")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "tap", "finger": 10, "position": [1, 2] } ] }""", "\"finger\" must be a whole number from 0 to 9")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "tap", "position": [1e9, 2] } ] }""", "\"position\" has 1E+09, beyond the ±100000")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "tap", "viewport": [0.5, 40] } ] }""", "\"viewport\" has 40, beyond the ±10")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "devicePose", "position": [0, 1e7, 0] } ] }""", "\"position\" has 10000000, beyond the ±10000")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "permission", "answer": "later" } ] }""", "needs \"answer\": \"allow\" or \"deny\"")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "key", "key": "escape" } ] }""", "event 1 (frame 3, key): unknown key 'escape' (tab, shift+tab, enter, space, up, down, left, right)")]
    [InlineData("""{ "events": [ { "frame": 3, "type": "key" } ] }""", "event 1 (frame 3, key): needs \"key\": the key pressed")]
    public void Bad_input_names_the_file_and_the_event(string json, string expected)
    {
        var e = Assert.Throws<ReplayFileException>(() => ReplayReader.Parse(json, "bad.json"));
        Assert.StartsWith("Replay file 'bad.json': ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void More_events_than_a_replay_may_hold_are_refused_before_any_is_read()
    {
        // One event over the limit, and each of them valid by itself, so the count is the only
        // reason for the refusal.
        var events = string.Join(",", Enumerable.Repeat("""{ "frame": 1, "type": "back" }""", ReplayLimits.MaxEvents + 1));
        var e = Assert.Throws<ReplayFileException>(() => Read(events));
        Assert.Equal($"Replay file 'demo.json': has {ReplayLimits.MaxEvents + 1} events; a replay may have at most {ReplayLimits.MaxEvents}", e.Message);
    }

    /// <summary>
    /// Each event is valid alone; the fault lies in what the finger did before. In the second case
    /// the touch of event 1 never ends, so finger 0 is still down on frame 5. In the third the drag
    /// holds finger 0 from frame 1 to 6, with a move on frame 3, where event 2 wants to lift it.
    /// Where an earlier event is involved, the message names it too.
    /// </summary>
    [Theory]
    [InlineData("""{ "frame": 1, "type": "touch", "phase": "moved", "position": [1, 2] }""",
        "event 1 (frame 1, touch): finger 0 is not down on frame 1")]
    [InlineData("""{ "frame": 1, "type": "touch", "phase": "began", "position": [1, 2] }, { "frame": 5, "type": "tap", "position": [1, 2] }""",
        "event 2 (frame 5, tap): finger 0 is already down (put down by event 1)")]
    [InlineData("""{ "frame": 1, "type": "drag", "from": [0, 0], "to": [9, 9], "frames": 4 }, { "frame": 3, "type": "touch", "phase": "ended", "position": [1, 2] }""",
        "event 2 (frame 3, touch): finger 0 already has an action on frame 3 (event 1)")]
    public void Fingers_that_could_not_move_that_way_are_refused_before_anything_runs(string events, string expected)
    {
        var e = Assert.Throws<ReplayFileException>(() => Read(events));
        Assert.Equal($"Replay file 'demo.json': {expected}", e.Message);
    }

    [Fact]
    public void Two_fingers_may_overlap_and_a_finger_may_go_down_again_after_coming_up()
    {
        var replay = Read("""
            { "frame": 1, "type": "drag", "finger": 0, "from": [0, 0], "to": [9, 9], "frames": 4 },
            { "frame": 2, "type": "tap", "finger": 1, "position": [5, 5] },
            { "frame": 7, "type": "tap", "finger": 0, "position": [5, 5] }
            """);
        // The drag is down on 1, moves on 2..5, up on 6; the finger is free again on 7.
        Assert.Equal(10, replay.Actions.Count);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var path = Path.Combine(Path.GetTempPath(), "vitrine-no-such-replay.json");
        var e = Assert.Throws<ReplayFileException>(() => ReplayReader.Load(path));
        Assert.Equal($"Replay file '{path}': not found", e.Message);
    }

    [Fact]
    public void A_permission_event_answers_the_dialog_in_its_frame_and_needs_no_finger()
    {
        var replay = Read("""{ "frame": 4, "type": "permission", "answer": "deny" }, { "frame": 9, "type": "permission", "answer": "allow" }""");
        // Two events give two actions: unlike a tap, a permission answer has no second action on
        // the next frame. The answer stands in Allow, false for deny.
        Assert.Equal(["4 Permission False", "9 Permission True"], replay.Actions.Select(a => $"{a.Frame} {a.Kind} {a.Allow}"));
    }

    [Fact]
    public void Damaged_replays_are_read_or_refused_with_the_message_naming_the_file_never_an_other_exception()
    {
        var folder = Path.Combine(TempAssets.ShippedAssets, "replays");
        // Sorted, because GetFiles promises no order and a generated index should pick the same
        // file on each run. The folder must hold at least one replay, or the index range below
        // would be 0 to -1.
        var damaged = Directory.GetFiles(folder, "*.json").Order().Select(f => InputSweep.DamagedJson(File.ReadAllText(f))).ToArray();
        var gen = Gen.Int[0, damaged.Length - 1].SelectMany(i => damaged[i].Select(b => b));
        InputSweep.Run(gen, bytes =>
        {
            // A replay and a ReplayFileException are both accepted; any other exception leaves the
            // lambda and fails the case. GetString replaces bytes that are not valid UTF-8 instead
            // of throwing, so those reach the parser as well.
            try { ReplayReader.Parse(System.Text.Encoding.UTF8.GetString(bytes), "damaged.json"); }
            catch (ReplayFileException e) { Assert.Contains("damaged.json", e.Message); }
        }, cases: 2000, print: InputSweep.Print);
    }
}
