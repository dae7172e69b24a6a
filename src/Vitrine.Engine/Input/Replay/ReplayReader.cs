using System.Numerics;
using System.Text.Json;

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
///   { "frame": 60, "type": "devicePose", "position": [0, 1.6, 0], "rotation": [0, 90, 0] },
///   { "frame": 70, "type": "permission", "answer": "allow" }                 // or "deny"
/// ] }
/// </code>
/// An optional top-level <c>"description"</c> says what the replay is for.
/// Frames are <see cref="GameTime.FrameCount"/> values (the first frame is 1). Points are pixels (<c>"position"</c>,
/// or a plain <c>[x, y]</c> for a drag's ends) or screen fractions (<c>"viewport"</c>, or <c>{ "viewport": [fx, fy] }</c>
/// for a drag's ends). <c>"finger"</c> defaults to 0. A drag goes down at <c>from</c> on its frame, moves on each of
/// the next <c>frames</c> frames to reach <c>to</c>, and comes up there on the frame after. A device pose is a
/// position in metres and Euler angles in degrees. A permission event answers the permission dialog showing then.
/// The whole file is checked before anything runs: a bad event, or fingers that would go down twice or move without
/// being down, throw <see cref="ReplayFileException"/> naming the file and the event.
/// </summary>
public static class ReplayReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static Replay Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException(path, e is FileNotFoundException or DirectoryNotFoundException
                ? "not found"
                : $"cannot be read ({e.Message})");
        }
        return Parse(text, path);
    }

    public static Replay Parse(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, Options); }
        catch (JsonException e)
        {
            throw new ReplayFileException(file, $"is not valid JSON (line {(e.LineNumber ?? 0) + 1}: {FirstSentence(e.Message)})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("events", out var events) ||
                events.ValueKind != JsonValueKind.Array)
                throw new ReplayFileException(file, "expected an object with an \"events\" list");
            foreach (var p in root.EnumerateObject())
                if (p.Name is not ("events" or "description"))
                    throw new ReplayFileException(file, $"unknown key '{p.Name}' at the top");

            var actions = new List<ReplayAction>();
            var labels = new List<string>();
            int index = 0;
            foreach (var e in events.EnumerateArray())
            {
                index++;
                var ev = new EventReader(file, index, e);
                labels.Add(ev.Label);
                ev.Expand(actions);
            }
            // Stable by frame, file order within a frame.
            var ordered = actions.Select((a, i) => (a, i)).OrderBy(x => x.a.Frame).ThenBy(x => x.i).Select(x => x.a).ToList();
            CheckFingers(file, ordered, labels);
            return new Replay(file, ordered);
        }
    }

    /// <summary>Each finger must go down before it moves or comes up, and do one thing per frame.</summary>
    private static void CheckFingers(string file, List<ReplayAction> actions, List<string> labels)
    {
        var downBy = new Dictionary<int, int>();
        var lastAction = new Dictionary<int, (int Frame, int Event)>();
        foreach (var a in actions)
        {
            if (a.Kind is ReplayActionKind.Back or ReplayActionKind.DevicePose or ReplayActionKind.Permission) continue;
            string where = labels[a.EventIndex - 1];
            if (lastAction.TryGetValue(a.Finger, out var last) && last.Frame == a.Frame)
                throw new ReplayFileException(file, $"{where}: finger {a.Finger} already has an action on frame {a.Frame} (event {last.Event})");
            lastAction[a.Finger] = (a.Frame, a.EventIndex);

            bool begins = a.Kind == ReplayActionKind.TapObjectBegan || (a.Kind == ReplayActionKind.Touch && a.Phase == TouchPhase.Began);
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

    /// <summary>Reads one event, with the file and event named in every error.</summary>
    private readonly struct EventReader
    {
        private readonly string _file;
        private readonly int _index;
        private readonly JsonElement _json;
        private readonly int _frame;
        private readonly string _type;

        public EventReader(string file, int index, JsonElement json)
        {
            _file = file;
            _index = index;
            _json = json;
            _type = "";
            _frame = 0;
            if (json.ValueKind != JsonValueKind.Object) throw Fail("an event must be a JSON object");
            if (!json.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) throw Fail("needs a \"type\"");
            _type = t.GetString()!;
            if (!json.TryGetProperty("frame", out var f) || !f.TryGetInt32(out _frame) || _frame < 1)
            {
                _frame = 0;
                throw Fail("needs a \"frame\": a whole number of at least 1 (the first frame is 1)");
            }
        }

        public string Label => $"event {_index} (frame {_frame}, {_type})";

        private ReplayFileException Fail(string problem)
        {
            string label = _type.Length == 0 ? $"event {_index}" : _frame == 0 ? $"event {_index} ({_type})" : Label;
            return new ReplayFileException(_file, $"{label}: {problem}");
        }

        public void Expand(List<ReplayAction> into)
        {
            switch (_type)
            {
                case "touch":
                {
                    Allow("finger", "phase", "position", "viewport");
                    int finger = Finger();
                    var phase = Phase();
                    into.Add(new ReplayAction(_frame, ReplayActionKind.Touch, _index, finger, phase, Point()));
                    break;
                }
                case "tap":
                {
                    Allow("finger", "position", "viewport");
                    int finger = Finger();
                    var point = Point();
                    into.Add(new ReplayAction(_frame, ReplayActionKind.Touch, _index, finger, TouchPhase.Began, point));
                    into.Add(new ReplayAction(_frame + 1, ReplayActionKind.Touch, _index, finger, TouchPhase.Ended, point));
                    break;
                }
                case "drag":
                {
                    Allow("finger", "from", "to", "frames");
                    int finger = Finger();
                    var from = End("from");
                    var to = End("to");
                    if (from.IsViewport != to.IsViewport) throw Fail("\"from\" and \"to\" must both be pixels or both viewport fractions");
                    if (!_json.TryGetProperty("frames", out var n) || !n.TryGetInt32(out int frames) || frames < 1)
                        throw Fail("needs \"frames\": the number of frames the finger moves over, at least 1");
                    into.Add(new ReplayAction(_frame, ReplayActionKind.Touch, _index, finger, TouchPhase.Began, from));
                    for (int k = 1; k <= frames; k++)
                        into.Add(new ReplayAction(_frame + k, ReplayActionKind.Touch, _index, finger, TouchPhase.Moved,
                            k == frames ? to : from.Lerp(to, (float)k / frames)));
                    into.Add(new ReplayAction(_frame + frames + 1, ReplayActionKind.Touch, _index, finger, TouchPhase.Ended, to));
                    break;
                }
                case "tapObject":
                {
                    Allow("finger", "path");
                    int finger = Finger();
                    if (!_json.TryGetProperty("path", out var p) || p.ValueKind != JsonValueKind.String || p.GetString()!.Length == 0)
                        throw Fail("needs \"path\": the scene path of the object to tap");
                    var path = p.GetString()!;
                    into.Add(new ReplayAction(_frame, ReplayActionKind.TapObjectBegan, _index, finger, TouchPhase.Began, Path: path));
                    into.Add(new ReplayAction(_frame + 1, ReplayActionKind.TapObjectEnded, _index, finger, TouchPhase.Ended, Path: path));
                    break;
                }
                case "back":
                    Allow();
                    into.Add(new ReplayAction(_frame, ReplayActionKind.Back, _index));
                    break;
                case "devicePose":
                {
                    Allow("position", "rotation");
                    var pos = Vector("position", 3, required: true);
                    var rot = Vector("rotation", 3, required: false);
                    into.Add(new ReplayAction(_frame, ReplayActionKind.DevicePose, _index,
                        Position: new Vector3(pos[0], pos[1], pos[2]), EulerAngles: new Vector3(rot[0], rot[1], rot[2])));
                    break;
                }
                case "permission":
                {
                    Allow("answer");
                    var answer = _json.TryGetProperty("answer", out var ans) && ans.ValueKind == JsonValueKind.String ? ans.GetString() : null;
                    if (answer is not ("allow" or "deny")) throw Fail("needs \"answer\": \"allow\" or \"deny\"");
                    into.Add(new ReplayAction(_frame, ReplayActionKind.Permission, _index, Allow: answer == "allow"));
                    break;
                }
                default:
                    throw Fail($"unknown type '{_type}' (touch, tap, drag, tapObject, back, devicePose or permission)");
            }
        }

        private void Allow(params string[] keys)
        {
            foreach (var p in _json.EnumerateObject())
                if (p.Name is not ("frame" or "type") && Array.IndexOf(keys, p.Name) < 0)
                    throw Fail($"unknown key '{p.Name}'");
        }

        private int Finger()
        {
            if (!_json.TryGetProperty("finger", out var f)) return 0;
            if (!f.TryGetInt32(out int id) || id < 0) throw Fail("\"finger\" must be a whole number of at least 0");
            return id;
        }

        private TouchPhase Phase()
        {
            if (!_json.TryGetProperty("phase", out var p) || p.ValueKind != JsonValueKind.String)
                throw Fail("needs a \"phase\": began, moved, stationary, ended or canceled");
            return p.GetString()!.ToLowerInvariant() switch
            {
                "began" => TouchPhase.Began,
                "moved" => TouchPhase.Moved,
                "stationary" => TouchPhase.Stationary,
                "ended" => TouchPhase.Ended,
                "canceled" or "cancelled" => TouchPhase.Canceled,
                _ => throw Fail($"unknown phase '{p.GetString()}' (began, moved, stationary, ended or canceled)"),
            };
        }

        /// <summary>"position": [x, y] in pixels, or "viewport": [fx, fy] in screen fractions; exactly one.</summary>
        private ReplayPoint Point()
        {
            bool hasPixels = _json.TryGetProperty("position", out _);
            bool hasViewport = _json.TryGetProperty("viewport", out _);
            if (hasPixels == hasViewport) throw Fail("needs either \"position\": [x, y] in pixels or \"viewport\": [fx, fy]");
            var v = Vector(hasPixels ? "position" : "viewport", 2, required: true);
            return new ReplayPoint(new Vector2(v[0], v[1]), hasViewport);
        }

        /// <summary>A drag's end: [x, y] in pixels, or { "viewport": [fx, fy] }.</summary>
        private ReplayPoint End(string key)
        {
            if (!_json.TryGetProperty(key, out var e)) throw Fail($"needs \"{key}\"");
            if (e.ValueKind == JsonValueKind.Array) return new ReplayPoint(ToVector2(e, key), false);
            if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("viewport", out var v) && e.EnumerateObject().Count() == 1)
                return new ReplayPoint(ToVector2(v, key + ".viewport"), true);
            throw Fail($"\"{key}\" must be [x, y] in pixels or {{ \"viewport\": [fx, fy] }}");
        }

        private Vector2 ToVector2(JsonElement e, string name)
        {
            var v = Numbers(e, name, 2);
            return new Vector2(v[0], v[1]);
        }

        private float[] Vector(string key, int count, bool required)
        {
            if (!_json.TryGetProperty(key, out var e))
            {
                if (required) throw Fail($"needs \"{key}\"");
                return new float[count];
            }
            return Numbers(e, key, count);
        }

        private float[] Numbers(JsonElement e, string name, int count)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
                throw Fail($"\"{name}\" must be a list of {count} numbers");
            var result = new float[count];
            int i = 0;
            foreach (var n in e.EnumerateArray())
            {
                if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out result[i]) || !float.IsFinite(result[i]))
                    throw Fail($"\"{name}\" must be a list of {count} numbers");
                i++;
            }
            return result;
        }
    }
}
