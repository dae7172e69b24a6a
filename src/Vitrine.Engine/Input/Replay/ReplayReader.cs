/*
 * Turns the JSON text of a replay into a frame-ordered list of actions plus its start settings,
 * and stops at the first problem it finds. Load reads the file and hands the text to Parse, which
 * wraps each event in an EventReader; that looks up its type in Kinds, checks its keys and appends
 * the actions it stands for. The actions are sorted once the last event is expanded, because
 * CheckFingers follows them in frame order to know which fingers are down. The static tables are
 * filled once and only read after that, while the growing lists belong to a single Parse call.
 */
using System.Numerics;
using System.Text.Json;
using Vitrine.Engine.Logging;

namespace Vitrine.Engine;

/// <summary>
/// Reads replay files: JSON (comments and trailing commas allowed) of the form
/// <code>
/// { "events": [
///   { "frame": 5,  "type": "tap", "viewport": [0.5, 0.5] },                 // down on 5, up on 6
///   { "frame": 10, "type": "touch", "finger": 1, "phase": "began", "position": [100, 200] },
///   { "frame": 20, "type": "drag", "from": [100, 100], "to": [300, 100], "frames": 10 },
///   { "frame": 40, "type": "tapObject", "path": "Canvas/Menu/Play" },
///   { "frame": 50, "type": "back" },
///   { "frame": 55, "type": "waitIdle" },                                    // later frames wait for background work
///   { "frame": 60, "type": "devicePose", "position": [0, 1.6, 0], "rotation": [0, 90, 0] },
///   { "frame": 70, "type": "turnDevice", "orientation": "landscapeLeft" },
///   { "frame": 80, "type": "permission", "answer": "allow" },                // or "deny"
///   { "frame": 90, "type": "key", "key": "tab" }                             // shift+tab, enter, space, up, down, left, right
/// ] }
/// </code>
/// An optional top-level <c>"description"</c> says what the replay is for, and an optional <c>"start"</c> how its
/// session starts (<see cref="ReplayStart"/>):
/// <code>
/// "start": { "scene": 5, "addScenes": [3], "device": "tablet", "permissions": "camera=deny",
///            "ar": { "profile": "needs-install", "install": "fail", "jitter": 0.01, "lateFloor": 2, "trackingLoss": "3,2", "room": "environment/room.json" },
///            "needsImageServer": true }
/// </code>
/// Frames are <see cref="GameTime.FrameCount"/> values (the first frame is 1). Points are pixels (<c>"position"</c>,
/// or a plain <c>[x, y]</c> for a drag's ends) or screen fractions (<c>"viewport"</c>, or <c>{ "viewport": [fx, fy] }</c>
/// for a drag's ends). <c>"finger"</c> defaults to 0. A drag goes down at <c>from</c> on its frame, moves on each of
/// the next <c>frames</c> frames to reach <c>to</c>, and comes up there on the frame after. A device pose is a
/// position in metres and Euler angles in degrees. A permission event answers the permission dialog showing then.
/// A <c>waitIdle</c> holds the replay at its frame until the world's background work (downloads, decodes, file
/// writes) is done: the frames of the events after it count from then.
/// The whole file is checked before anything runs: a bad event, or fingers that would go down twice or move without
/// being down, throw <see cref="ReplayFileException"/> naming the file and the event.
/// </summary>
public static class ReplayReader
{
    /// <summary>
    /// Reads the file as text and leaves its meaning to Parse. The path also becomes the name that
    /// error messages and the returned Replay carry.
    /// </summary>
    public static Replay Load(string path)
    {
        string text;
        try
        {
            // The size is tested before the text is read, so a file over 64 MiB (67,108,864 bytes)
            // is refused without being loaded into memory. A missing file skips this test and
            // fails in ReadAllText instead, which gives the "not found" message below.
            if (new FileInfo(path) is { Exists: true } info && info.Length > ReplayLimits.MaxFileBytes)
                throw new ReplayFileException(path, $"is {info.Length} bytes; a replay file may be at most {ReplayLimits.MaxFileBytes}");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The size error thrown above is not one of the filtered exception types, so it passes
            // through with its own message and is not wrapped a second time.
            throw new ReplayFileException(path, e is FileNotFoundException or DirectoryNotFoundException
                ? "not found"
                : $"cannot be read ({e.Message})");
        }
        return Parse(text, path);
    }

    /// <summary>
    /// Checks run from the outside in: JSON syntax, the top-level shape and keys, the start
    /// settings, each event in file order, then the fingers across events. A file with several
    /// problems therefore reports only the first in that order. The file argument is used only as a
    /// name here; nothing is read from it.
    /// </summary>
    public static Replay Parse(string json, string file)
    {
        JsonDocument doc;
        try { doc = Serialization.JsonText.Parse(json); }
        catch (Serialization.JsonTextException e) { throw new ReplayFileException(file, e.Message); }
        // The JSON elements read from the document are usable only until it is disposed, so all
        // reading happens inside this block. What goes into the Replay is numbers, enums and
        // strings of its own, never a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            // The kind is tested first because TryGetProperty throws on anything but an object,
            // for example when the file holds a bare list. An empty "events" list passes and gives
            // a replay without actions.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var events) ||
                events.ValueKind != JsonValueKind.Array)
                throw new ReplayFileException(file, "expected an object with an \"events\" list");
            // Unknown keys are refused, not ignored, so a misspelt "strat" is an error and does
            // not silently run the replay without its start settings.
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("events" or "description" or "start"))
                    throw new ReplayFileException(file, $"unknown key '{LogText.Clean(p.Name)}' at the top");
            var start = root.TryGetProperty("start", out var s) ? ReadStart(file, s) : ReplayStart.None;

            // Counted before any event is expanded, so an oversized list costs no further work.
            if (events.GetArrayLength() > ReplayLimits.MaxEvents)
                throw new ReplayFileException(file, $"has {events.GetArrayLength()} events; a replay may have at most {ReplayLimits.MaxEvents}");
            var actions = new List<ReplayAction>();
            // One label per event, in file order, kept because CheckFingers runs after the readers
            // are gone and still has to name the event at fault.
            var labels = new List<string>();
            int index = 0;
            foreach (var e in events.EnumerateArray())
            {
                // Raised before use, so events are numbered from 1 in messages and in
                // ReplayAction.EventIndex.
                index++;
                var ev = new EventReader(file, index, e);
                labels.Add(ev.Label);
                ev.Expand(actions);
                // Tested after each event and not once at the end, since 200,000 long drags would
                // otherwise pile up billions of actions. The list can overshoot by one event at
                // most: the longest drag adds 36,002 actions (down, 36,000 moves, up).
                if (actions.Count > ReplayLimits.MaxActions)
                    throw ev.Fail($"brings the replay past {ReplayLimits.MaxActions} finger, key and pose actions");
            }
            // Stable by frame, file order within a frame.
            var ordered = actions.Select((a, i) => (a, i)).OrderBy(x => x.a.Frame).ThenBy(x => x.i).Select(x => x.a).ToList();
            // Needs the sorted list. A drag from frame 20 over 10 frames reaches to frame 31, so
            // an event written after it for frame 25 belongs in the middle of its actions. Replay
            // relies on the same order when it takes LastFrame from the last element.
            CheckFingers(file, ordered, labels);
            return new Replay(file, ordered, start);
        }
    }

    /// <summary>
    /// Collects the settings into locals and builds the ReplayStart at the end, so a bad key never
    /// leaves a half-filled one. Keys may come in any order and each may be left out: scene, device
    /// and permissions then stay null, the lists empty and needsServer false. Whether a scene index
    /// or device name exists is not checked here.
    /// </summary>
    private static ReplayStart ReadStart(string file, JsonElement json)
    {
        ReplayFileException Fail(string problem) => new(file, "\"start\": " + problem);
        if (json.ValueKind != JsonValueKind.Object) throw Fail("must be an object");
        int? scene = null;
        var added = new List<int>();
        string? device = null, permissions = null;
        var ar = new List<KeyValuePair<string, string>>();
        bool needsServer = false;

        // Takes 0 to 2,147,483,647 written as a plain integer. This is stricter than TryWhole,
        // which events use: 5.0 is refused here but accepted there.
        static bool Whole(JsonElement e, out int value)
        {
            value = 0;
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value) && value >= 0;
        }
        // Refuses null, numbers, and text that is empty or only white space, so a setting that is
        // present has content.
        string Text(JsonElement e, string key)
        {
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString())) throw Fail($"\"{key}\" must be a text");
            var text = e.GetString()!;
            if (text.Length > ReplayLimits.MaxText) throw Fail($"\"{key}\" is longer than {ReplayLimits.MaxText} characters");
            return text;
        }

        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case "scene":
                    if (!Whole(p.Value, out int index)) throw Fail("\"scene\" must be a build index, a whole number of 0 or more");
                    scene = index;
                    break;
                case "addScenes":
                    if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() > 16) throw Fail("\"addScenes\" must be a list of at most 16 build indexes");
                    foreach (var e in p.Value.EnumerateArray())
                    {
                        if (!Whole(e, out int i)) throw Fail("\"addScenes\" must hold build indexes, whole numbers of 0 or more");
                        added.Add(i);
                    }
                    break;
                case "device":
                    device = Text(p.Value, "device");
                    break;
                case "permissions":
                    permissions = Text(p.Value, "permissions");
                    break;
                case "needsImageServer":
                    if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail("\"needsImageServer\" must be true or false");
                    needsServer = p.Value.GetBoolean();
                    break;
                case "ar":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw Fail("\"ar\" must be an object");
                    foreach (var a in p.Value.EnumerateObject())
                    {
                        // ARKeys both decides which names are allowed and gives the option name
                        // stored in place of the file's key. The error message lists its keys, so
                        // it follows the table when an entry is added.
                        if (!ReplayStart.ARKeys.TryGetValue(a.Name, out var option))
                            throw Fail($"unknown AR key '{a.Name}' ({string.Join(", ", ReplayStart.ARKeys.Keys)})");
                        // A number keeps the exact characters of the file, so 0.01 is stored as
                        // "0.01" without passing through a float or the machine's culture. Other
                        // values must be text; the "ar." prefix only serves the error message.
                        var value = a.Value.ValueKind == JsonValueKind.Number ? a.Value.GetRawText() : Text(a.Value, "ar." + a.Name);
                        ar.Add(new(option, value));
                    }
                    break;
                default:
                    throw Fail($"unknown key '{p.Name}' (scene, addScenes, device, permissions, ar, needsImageServer)");
            }
        }
        return new ReplayStart { Scene = scene, AddScenes = added, Device = device, Permissions = permissions, AR = ar, NeedsImageServer = needsServer };
    }

    /// <summary>Each finger must go down before it moves or comes up, and do one thing per frame.</summary>
    private static void CheckFingers(string file, List<ReplayAction> actions, List<string> labels)
    {
        // Maps each finger that is down to the number of the event that put it down. A finger is
        // in here exactly while it is down, and the event number is there for the "already down"
        // message.
        var downBy = new Dictionary<int, int>();
        var lastAction = new Dictionary<int, (int Frame, int Event)>();
        foreach (var a in actions)
        {
            // Keys, poses, waits and the like use no finger. They carry the default finger 0, so
            // without this test they would be taken for actions of that finger.
            if (a.Kind is not (ReplayActionKind.Touch or ReplayActionKind.TapObjectBegan or ReplayActionKind.TapObjectEnded)) continue;
            // EventIndex counts from 1 and the list from 0.
            string where = labels[a.EventIndex - 1];
            // InputState makes one touch per reported action, so two in one frame would give it
            // the same finger twice. For example, a tap on frame 5 comes up on frame 6; a second
            // tap of that finger on 6 is refused here, and one on 7 is fine.
            if (lastAction.TryGetValue(a.Finger, out var last) && last.Frame == a.Frame)
                throw new ReplayFileException(file, $"{where}: finger {a.Finger} already has an action on frame {a.Frame} (event {last.Event})");
            lastAction[a.Finger] = (a.Frame, a.EventIndex);

            bool begins = a.Kind == ReplayActionKind.TapObjectBegan || (a.Kind == ReplayActionKind.Touch && a.Phase == TouchPhase.Began);
            // The "or" belongs to the pattern, so this reads as a Touch whose phase is Ended or
            // Canceled; both lift the finger.
            bool ends = a.Kind == ReplayActionKind.TapObjectEnded ||
                        (a.Kind == ReplayActionKind.Touch && a.Phase is TouchPhase.Ended or TouchPhase.Canceled);
            if (begins)
            {
                if (downBy.TryGetValue(a.Finger, out int by))
                    throw new ReplayFileException(file, $"{where}: finger {a.Finger} is already down (put down by event {by})");
                downBy[a.Finger] = a.EventIndex;
            }
            else
            {
                // Reached by moved, stationary, ended and canceled touches and by the end of an
                // object tap. Lifting removes the finger, so it may go down again on a later
                // frame. A finger still down after the last action is accepted.
                if (!downBy.ContainsKey(a.Finger))
                    throw new ReplayFileException(file, $"{where}: finger {a.Finger} is not down on frame {a.Frame}");
                if (ends) downBy.Remove(a.Finger);
            }
        }
    }

    private static string FirstSentence(string message)
    {
        int i = message.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? message[..i] : message;
    }

    /// <summary>
    /// The event kinds a replay file may hold: each its name, the keys it takes besides "frame" and "type", and how
    /// it turns into actions. Adding a kind is one entry here (and its action kind where the source plays it).
    /// </summary>
    private static readonly EventKind[] Kinds =
    [
        new("touch", ["finger", "phase", "position", "viewport"], static (in EventReader e, List<ReplayAction> into) =>
        {
            int finger = e.Finger();
            var phase = e.Phase();
            into.Add(new ReplayAction(e.Frame, ReplayActionKind.Touch, e.Index, finger, phase, e.Point()));
        }),
        new("tap", ["finger", "position", "viewport"], static (in EventReader e, List<ReplayAction> into) =>
        {
            int finger = e.Finger();
            var point = e.Point();
            // A tap is written as two ordinary touches at the same point, so whatever plays
            // touches needs no case for it. On frame 5 it goes down, on frame 6 it comes up.
            into.Add(new ReplayAction(e.Frame, ReplayActionKind.Touch, e.Index, finger, TouchPhase.Began, point));
            into.Add(new ReplayAction(e.Frame + 1, ReplayActionKind.Touch, e.Index, finger, TouchPhase.Ended, point));
        }),
        new("drag", ["finger", "from", "to", "frames"], static (in EventReader e, List<ReplayAction> into) =>
        {
            int finger = e.Finger();
            var from = e.End("from");
            var to = e.End("to");
            // Lerp keeps the unit of its starting point and blends the raw numbers, so mixing
            // pixels with fractions would give points that mean nothing.
            if (from.IsViewport != to.IsViewport) throw e.Fail("\"from\" and \"to\" must both be pixels or both viewport fractions");
            int frames = e.Int("frames", 1, ReplayLimits.MaxDragFrames, "the number of frames the finger moves over");
            // The finger comes up one frame after its last move, hence the extra 1. A drag of
            // 36,000 frames can start on frame 963,999 at the latest, which puts its end exactly
            // on 1,000,000.
            if ((long)e.Frame + frames + 1 > ReplayLimits.MaxFrame)
                throw e.Fail($"ends on frame {(long)e.Frame + frames + 1}, after the last frame a replay may use ({ReplayLimits.MaxFrame})");
            into.Add(new ReplayAction(e.Frame, ReplayActionKind.Touch, e.Index, finger, TouchPhase.Began, from));
            // Starts at 1 because the down action already covers the starting point. From [100,
            // 100] to [300, 100] over 10 frames from frame 20: x is 120 on frame 21, 140 on 22 and
            // 300 on 30, and the finger comes up on 31. The last step uses the given end itself,
            // so float rounding in Lerp cannot leave it slightly off.
            for (int k = 1; k <= frames; k++)
                into.Add(new ReplayAction(e.Frame + k, ReplayActionKind.Touch, e.Index, finger, TouchPhase.Moved,
                    k == frames ? to : from.Lerp(to, (float)k / frames)));
            into.Add(new ReplayAction(e.Frame + frames + 1, ReplayActionKind.Touch, e.Index, finger, TouchPhase.Ended, to));
        }),
        new("tapObject", ["finger", "path"], static (in EventReader e, List<ReplayAction> into) =>
        {
            int finger = e.Finger();
            var path = e.String("path", "the scene path of the object to tap");
            // Only the path is stored and Point stays at its default, because where the object
            // lies is known only when the frame is sampled. A path that matches nothing is
            // therefore not an error at this stage.
            into.Add(new ReplayAction(e.Frame, ReplayActionKind.TapObjectBegan, e.Index, finger, TouchPhase.Began, Path: path));
            into.Add(new ReplayAction(e.Frame + 1, ReplayActionKind.TapObjectEnded, e.Index, finger, TouchPhase.Ended, Path: path));
        }),
        new("back", [], static (in EventReader e, List<ReplayAction> into) =>
            into.Add(new ReplayAction(e.Frame, ReplayActionKind.Back, e.Index))),
        new("waitIdle", [], static (in EventReader e, List<ReplayAction> into) =>
            into.Add(new ReplayAction(e.Frame, ReplayActionKind.WaitIdle, e.Index))),
        new("devicePose", ["position", "rotation"], static (in EventReader e, List<ReplayAction> into) =>
        {
            // The position is required, but a left-out rotation comes back as three zeros and so
            // sets the device to no rotation; it does not keep the previous one.
            var pos = e.Vector("position", 3, required: true, ReplayLimits.MaxDeviceMetres);
            var rot = e.Vector("rotation", 3, required: false, ReplayLimits.MaxDegrees);
            into.Add(new ReplayAction(e.Frame, ReplayActionKind.DevicePose, e.Index,
                Position: new Vector3(pos[0], pos[1], pos[2]), EulerAngles: new Vector3(rot[0], rot[1], rot[2])));
        }),
        new("turnDevice", ["orientation"], static (in EventReader e, List<ReplayAction> into) =>
            into.Add(new ReplayAction(e.Frame, ReplayActionKind.TurnDevice, e.Index, Orientation: e.Orientation()))),
        new("permission", ["answer"], static (in EventReader e, List<ReplayAction> into) =>
        {
            var answer = e.String("answer", "\"allow\" or \"deny\"");
            // Compared exactly, so "Allow" is refused. After this test, anything that is not
            // "allow" must be "deny", which is why one comparison is enough below.
            if (answer is not ("allow" or "deny")) throw e.Fail("needs \"answer\": \"allow\" or \"deny\"");
            into.Add(new ReplayAction(e.Frame, ReplayActionKind.Permission, e.Index, Allow: answer == "allow"));
        }),
        new("key", ["key"], static (in EventReader e, List<ReplayAction> into) =>
        {
            var name = e.String("key", $"the key pressed ({InterfaceKeys.AllNames})");
            if (!InterfaceKeys.TryParse(name, out var key)) throw e.Fail($"unknown key '{LogText.Clean(name)}' ({InterfaceKeys.AllNames})");
            into.Add(new ReplayAction(e.Frame, ReplayActionKind.Key, e.Index, Key: key));
        }),
    ];

    /// <summary>The names a replay file gives the ways a device is held, as the recorder writes them.</summary>
    public static string OrientationName(ScreenOrientation o) => o switch
    {
        ScreenOrientation.Portrait => "portrait",
        ScreenOrientation.PortraitUpsideDown => "portraitUpsideDown",
        ScreenOrientation.LandscapeLeft => "landscapeLeft",
        ScreenOrientation.LandscapeRight => "landscapeRight",
        _ => throw new ArgumentOutOfRangeException(nameof(o), "a device is held in one of the four orientations"),
    };

    /// <summary>
    /// The orientations a file may name; the reader compares its text with OrientationName of each.
    /// That method throws for values outside its four, so an entry added here needs a name there as
    /// well.
    /// </summary>
    private static readonly ScreenOrientation[] Held =
        [ScreenOrientation.Portrait, ScreenOrientation.PortraitUpsideDown, ScreenOrientation.LandscapeLeft, ScreenOrientation.LandscapeRight];

    /// <summary>
    /// Must stay below Kinds: static fields are initialised in the order they are written, and this
    /// one reads that table. Gives "touch, tap, ... or key" for the unknown type message.
    /// </summary>
    private static readonly string KindNames = string.Join(", ", Kinds[..^1].Select(k => k.Name)) + " or " + Kinds[^1].Name;

    /// <summary>
    /// A delegate type of its own, because Action cannot declare an "in" parameter; the reader
    /// struct is passed by reference and not copied.
    /// </summary>
    private delegate void Expander(in EventReader e, List<ReplayAction> into);

    private sealed record EventKind(string Name, string[] Keys, Expander Expand);

    /// <summary>Reads one event, with the file and event named in every error.</summary>
    private readonly struct EventReader
    {
        private readonly string _file;
        private readonly JsonElement _json;
        private readonly string _type;

        public int Index { get; }
        public int Frame { get; }

        /// <summary>
        /// Type is read before frame so that an error about the frame can already name the type.
        /// </summary>
        public EventReader(string file, int index, JsonElement json)
        {
            _file = file;
            Index = index;
            _json = json;
            // Both get a value before the first check because Fail reads them: an empty type and
            // frame 0 mean "not known yet". Zero can serve for that since real frames start at 1.
            _type = "";
            Frame = 0;
            if (json.ValueKind != JsonValueKind.Object) throw Fail("an event must be a JSON object");
            if (!json.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) throw Fail("needs a \"type\"");
            // This cleaned text is both what Expand compares with the kind names and what the
            // messages quote.
            _type = LogText.Clean(t.GetString(), 40);
            if (!json.TryGetProperty("frame", out var f) || !TryWhole(f, out long frame) || frame < 1 || frame > ReplayLimits.MaxFrame)
                throw Fail($"needs a \"frame\": a whole number from 1 (the first frame) to {ReplayLimits.MaxFrame}");
            Frame = (int)frame;
        }

        public string Label => $"event {Index} (frame {Frame}, {_type})";

        /// <summary>
        /// Builds the exception and leaves the throw to the caller, so the compiler sees that the
        /// path ends there. The label grows with what has been read: "event 3", then "event 3
        /// (tap)", then "event 3 (frame 5, tap)".
        /// </summary>
        public ReplayFileException Fail(string problem)
        {
            string label = _type.Length == 0 ? $"event {Index}" : Frame == 0 ? $"event {Index} ({_type})" : Label;
            return new ReplayFileException(_file, $"{label}: {problem}");
        }

        public void Expand(List<ReplayAction> into)
        {
            foreach (var kind in Kinds)
            {
                if (kind.Name != _type) continue;
                // Keys are checked before the values, so a misspelt "fingr" on a tap is reported
                // and does not quietly become finger 0.
                Allow(kind.Keys);
                kind.Expand(this, into);
                return;
            }
            throw Fail($"unknown type '{_type}' ({KindNames})");
        }

        /// <summary>
        /// Looks at the event's own keys only; an object nested inside one, such as a drag's end,
        /// is checked where it is read. Keys that exclude each other, like "position" and
        /// "viewport", both pass here and are sorted out by Point.
        /// </summary>
        private void Allow(string[] keys)
        {
            foreach (var p in _json.EnumerateObject())
                if (p.Name is not ("frame" or "type") && Array.IndexOf(keys, p.Name) < 0)
                    throw Fail($"unknown key '{LogText.Clean(p.Name)}'");
        }

        /// <summary>A JSON number with no fraction (1 and 1.0 both count); strings, booleans and the rest do not.</summary>
        private static bool TryWhole(JsonElement e, out long value)
        {
            value = 0;
            if (e.ValueKind != JsonValueKind.Number) return false;
            if (e.TryGetInt64(out value)) return true;
            // Reached for forms such as 1.0 or 1e3, which TryGetInt64 does not take. Under 1e15 a
            // double still holds every whole number exactly, so the conversion to long loses
            // nothing. 1.5 fails the Floor test, and an infinite value fails the size test.
            return e.TryGetDouble(out double d) && d == Math.Floor(d) && Math.Abs(d) < 1e15 && (value = (long)d) == d;
        }

        /// <summary>
        /// Both bounds are allowed values, and a missing key gets the same message as a wrong one.
        /// The caller's range lies within int, so the final cast cannot overflow.
        /// </summary>
        public int Int(string key, int min, int max, string what)
        {
            if (!_json.TryGetProperty(key, out var v) || !TryWhole(v, out long n) || n < min || n > max)
                throw Fail($"needs \"{key}\": {what}, a whole number from {min} to {max}");
            return (int)n;
        }

        /// <summary>
        /// An empty string counts as missing, but white space is let through, unlike the texts
        /// under "start".
        /// </summary>
        public string String(string key, string what)
        {
            if (!_json.TryGetProperty(key, out var p) || p.ValueKind != JsonValueKind.String || p.GetString()!.Length == 0)
                throw Fail($"needs \"{key}\": {what}");
            var text = p.GetString()!;
            if (text.Length > ReplayLimits.MaxText) throw Fail($"\"{key}\" is longer than {ReplayLimits.MaxText} characters");
            return text;
        }

        public int Finger()
        {
            // Only an absent key means finger 0; "finger": null is present and fails the number
            // test.
            if (!_json.TryGetProperty("finger", out var f)) return 0;
            if (!TryWhole(f, out long id) || id < 0 || id > ReplayLimits.MaxFinger)
                throw Fail($"\"finger\" must be a whole number from 0 to {ReplayLimits.MaxFinger}");
            return (int)id;
        }

        public ScreenOrientation Orientation()
        {
            var names = string.Join(", ", Held.Select(OrientationName));
            if (!_json.TryGetProperty("orientation", out var o) || o.ValueKind != JsonValueKind.String)
                throw Fail($"needs \"orientation\": {names}");
            // Matched with exact case against the names OrientationName gives, so reading accepts
            // precisely what that method writes.
            foreach (var held in Held)
                if (OrientationName(held) == o.GetString()) return held;
            throw Fail($"unknown orientation '{LogText.Clean(o.GetString())}' ({names})");
        }

        public TouchPhase Phase()
        {
            if (!_json.TryGetProperty("phase", out var p) || p.ValueKind != JsonValueKind.String)
                throw Fail("needs a \"phase\": began, moved, stationary, ended or canceled");
            // Unlike types and orientations, phases ignore case, and both spellings of canceled
            // are taken.
            return p.GetString()!.ToLowerInvariant() switch
            {
                "began" => TouchPhase.Began,
                "moved" => TouchPhase.Moved,
                "stationary" => TouchPhase.Stationary,
                "ended" => TouchPhase.Ended,
                "canceled" or "cancelled" => TouchPhase.Canceled,
                _ => throw Fail($"unknown phase '{LogText.Clean(p.GetString())}' (began, moved, stationary, ended or canceled)"),
            };
        }

        /// <summary>"position": [x, y] in pixels, or "viewport": [fx, fy] in screen fractions; exactly one.</summary>
        public ReplayPoint Point()
        {
            bool hasPixels = _json.TryGetProperty("position", out _);
            bool hasViewport = _json.TryGetProperty("viewport", out _);
            // Equal means neither or both are present; past this line exactly one is, so
            // hasViewport alone settles the unit.
            if (hasPixels == hasViewport) throw Fail("needs either \"position\": [x, y] in pixels or \"viewport\": [fx, fy]");
            var v = Vector(hasPixels ? "position" : "viewport", 2, required: true, hasPixels ? ReplayLimits.MaxPixels : ReplayLimits.MaxViewport);
            return new ReplayPoint(new Vector2(v[0], v[1]), hasViewport);
        }

        /// <summary>A drag's end: [x, y] in pixels, or { "viewport": [fx, fy] }.</summary>
        public ReplayPoint End(string key)
        {
            if (!_json.TryGetProperty(key, out var e)) throw Fail($"needs \"{key}\"");
            if (e.ValueKind == JsonValueKind.Array) return new ReplayPoint(ToVector2(e, key, ReplayLimits.MaxPixels), false);
            // The count refuses extra keys inside the object, which Allow does not look into.
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("viewport", out var v) && e.EnumerateObject().Count() == 1)
                return new ReplayPoint(ToVector2(v, key + ".viewport", ReplayLimits.MaxViewport), true);
            throw Fail($"\"{key}\" must be [x, y] in pixels or {{ \"viewport\": [fx, fy] }}");
        }

        private Vector2 ToVector2(JsonElement e, string name, float limit)
        {
            var v = Numbers(e, name, 2, limit);
            return new Vector2(v[0], v[1]);
        }

        public float[] Vector(string key, int count, bool required, float limit)
        {
            if (!_json.TryGetProperty(key, out var e))
            {
                if (required) throw Fail($"needs \"{key}\"");
                // A new array holds zeros, so an optional list that is left out equals one written
                // as all zeros.
                return new float[count];
            }
            return Numbers(e, key, count, limit);
        }

        /// <summary>
        /// Returns exactly count finite numbers, each within the limit in either direction; the
        /// limit itself is allowed. Callers index the result without checking its length.
        /// </summary>
        private float[] Numbers(JsonElement e, string name, int count, float limit)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
                throw Fail($"\"{name}\" must be a list of {count} numbers");
            var result = new float[count];
            int i = 0;
            foreach (var n in e.EnumerateArray())
            {
                // The finite test is for numbers too large for a float, such as 1e39, which can be
                // parsed as infinity.
                if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out result[i]) || !float.IsFinite(result[i]))
                    throw Fail($"\"{name}\" must be a list of {count} numbers");
                // The message uses the invariant culture so that numbers show a decimal point, as
                // in the file, whatever the machine's settings.
                if (MathF.Abs(result[i]) > limit)
                    throw Fail($"\"{name}\" has {result[i].ToString(System.Globalization.CultureInfo.InvariantCulture)}, beyond the ±{limit.ToString(System.Globalization.CultureInfo.InvariantCulture)} a replay may use");
                i++;
            }
            return result;
        }
    }
}
