using System.Globalization;
using System.Numerics;
using System.Text;
using Vitrine.Engine;
using Vitrine.XR;

namespace Vitrine.Desktop.Recording;

/// <summary>
/// Writes what happens to the input of a run as a replay file that <c>--replay</c> plays back: every touch that
/// begins, moves or ends (as screen fractions, so it fits any screen), the back key, the device turned between
/// portrait and landscape, the AR device's pose whenever it moved, and the answers given in the permission
/// dialog (played back with <c>--permissions ask</c>, so the replay's answers are the ones that count). Called after each frame with the frame
/// just run. The file is valid JSON after every frame that recorded something (the closing brackets are
/// rewritten behind the last event), and flushed, so a crash keeps all that was recorded.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private const string Tail = "\n] }\n";

    private readonly FileStream _file;
    private readonly StringBuilder _line = new(256);
    private long _eventsEnd;
    private int _events;
    private ScreenOrientation _held = ScreenOrientation.Unknown;
    private (Vector3 Position, Vector3 Euler)? _pose;
    private World? _world;
    private readonly StringBuilder _answers = new();

    private ReplayRecorder(FileStream file, string description, ReplayStart? start)
    {
        _file = file;
        Write($"{{ \"description\": {System.Text.Json.JsonSerializer.Serialize(description)},\n");
        if (start != null) Write($"  \"start\": {StartJson(start)},\n");
        Write("  \"events\": [\n");
        _eventsEnd = _file.Position;
        Write(Tail);
        _file.Flush();
    }

    public string Path => _file.Name;

    /// <summary>
    /// Starts a recording, replacing the file; <paramref name="start"/> is how the session recorded started (so
    /// that the recording plays as it was made with nothing but <c>--replay</c>). Throws <see cref="IOException"/>
    /// or <see cref="UnauthorizedAccessException"/> when it cannot be written.
    /// </summary>
    public static ReplayRecorder Create(string path, string description, ReplayStart? start = null)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new ReplayRecorder(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), description, start);
    }

    /// <summary>A replay's "start" object, as the reader takes it.</summary>
    public static string StartJson(ReplayStart start)
    {
        var o = new System.Text.Json.Nodes.JsonObject();
        if (start.Scene is int scene) o["scene"] = scene;
        if (start.AddScenes.Count > 0) o["addScenes"] = new System.Text.Json.Nodes.JsonArray([.. start.AddScenes.Select(i => (System.Text.Json.Nodes.JsonNode)i)]);
        if (start.Device != null) o["device"] = start.Device;
        if (start.Permissions != null) o["permissions"] = start.Permissions;
        if (start.AR.Count > 0)
        {
            var ar = new System.Text.Json.Nodes.JsonObject();
            foreach (var (option, value) in start.AR)
                ar[ReplayStart.ARKeys.First(k => k.Value == option).Key] = value;
            o["ar"] = ar;
        }
        if (start.NeedsImageServer) o["needsImageServer"] = true;
        return o.ToJsonString();
    }

    /// <summary>The frame's start, before its input is sampled: the device's starting orientation and pose are the ones a replay starts with.</summary>
    public void BeforeFirstFrame(World world)
    {
        _held = world.Screen.DeviceOrientation;
        _pose = PoseOf(world);
        _world = world;
        world.Permissions.Answered += OnAnswered;
    }

    /// <summary>A dialog answer comes between frames; a replay gives it with the next frame's input.</summary>
    private void OnAnswered(string permission, bool allow)
    {
        var world = _world!;
        if (world.Permissions.Policy.AnswerFor(permission) != PermissionAnswer.Ask) return;
        _events++;
        _answers.Append(Inv, $"    {{ \"frame\": {world.Time.FrameCount + 1}, \"type\": \"permission\", \"answer\": \"{(allow ? "allow" : "deny")}\" }},\n");
    }

    /// <summary>Records the input of the frame <paramref name="world"/> has just run.</summary>
    public void AfterFrame(World world)
    {
        int frame = world.Time.FrameCount;
        _line.Clear();
        _line.Append(_answers);
        _answers.Clear();

        if (world.Screen.DeviceOrientation != _held && world.Screen.DeviceOrientation != ScreenOrientation.Unknown)
        {
            _held = world.Screen.DeviceOrientation;
            Event(frame, "turnDevice").Append(Inv, $", \"orientation\": \"{ReplayReader.OrientationName(_held)}\" }},\n");
        }
        if (PoseOf(world) is { } pose && pose != _pose)
        {
            _pose = pose;
            Event(frame, "devicePose").Append(", \"position\": ");
            Vector(pose.Position.X, pose.Position.Y, pose.Position.Z);
            _line.Append(", \"rotation\": ");
            Vector(pose.Euler.X, pose.Euler.Y, pose.Euler.Z);
            _line.Append(" },\n");
        }
        float w = world.Screen.Width, h = world.Screen.Height;
        foreach (var t in world.Input.Touches)
        {
            string? phase = t.Phase switch
            {
                TouchPhase.Began => "began",
                TouchPhase.Moved => "moved",
                TouchPhase.Ended => "ended",
                TouchPhase.Canceled => "canceled",
                _ => null, // a finger held still stays where it is in a replay by itself
            };
            if (phase == null) continue;
            Event(frame, "touch").Append(Inv, $", \"finger\": {t.FingerId}, \"phase\": \"{phase}\", \"viewport\": [")
                .Append((t.Position.X / w).ToString("R", Inv)).Append(", ").Append((t.Position.Y / h).ToString("R", Inv)).Append("] },\n");
        }
        if (world.Input.BackKeyDown) Event(frame, "back").Append(" },\n");
        foreach (var key in world.Input.KeyPresses) Event(frame, "key").Append(", \"key\": \"").Append(InterfaceKeys.Name(key)).Append("\" },\n");

        if (_line.Length == 0) return;
        _file.Position = _eventsEnd;
        Write(_line.ToString());
        _eventsEnd = _file.Position;
        Write(Tail);
        _file.SetLength(_file.Position);
        _file.Flush();
    }

    private StringBuilder Event(int frame, string type)
    {
        _events++;
        return _line.Append(Inv, $"    {{ \"frame\": {frame}, \"type\": \"{type}\"");
    }

    private void Vector(float x, float y, float z) =>
        _line.Append('[').Append(x.ToString("R", Inv)).Append(", ").Append(y.ToString("R", Inv)).Append(", ").Append(z.ToString("R", Inv)).Append(']');

    private static (Vector3 Position, Vector3 Euler)? PoseOf(World world)
    {
        if (XRDevice.Of(world) is not { } device) return null;
        var c = device.Controller;
        return (c.Position, new Vector3(c.Pitch, c.Heading, c.Roll));
    }

    /// <summary>How many events have been written so far.</summary>
    public int EventCount => _events;

    private void Write(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        _file.Write(bytes, 0, bytes.Length);
    }

    public void Dispose()
    {
        if (_world != null) _world.Permissions.Answered -= OnAnswered;
        _file.Dispose();
    }
}
