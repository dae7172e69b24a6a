/*
 * Checks that what ReplayRecorder writes can be read by ReplayReader and played back to the same
 * result. The tests drive a world by hand: the recorder is created, told of the world by
 * BeforeFirstFrame, and called with AfterFrame once a frame has been stepped. Some then play the
 * file in a second ShippedApp and compare the two worlds, others read the recorded actions
 * directly. The recordings go into a temporary folder that belongs to one test instance.
 */
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Vitrine.Desktop.Cli;
using Vitrine.Desktop.DesktopInput;
using Vitrine.Desktop.Dump;
using Vitrine.Desktop.Recording;
using Vitrine.Engine;

namespace Vitrine.Desktop.Tests;

/// <summary>
/// A session driven through the window's input layer (mouse to fingers, held keys to device moves) is recorded,
/// and the recording played back headless gives the same world.
/// </summary>
public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so the random name gives each test a
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vitrine-recording-tests", Guid.NewGuid().ToString("N"));

    public RecordingTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file that is still held open makes the delete fail with an IOException; it is ignored
        // so that leftover files do not fail a test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The window's mouse, as a script: one sample a frame through the window's own finger synthesizer.</summary>
    private sealed class ScriptedMouse : IInputSource
    {
        private readonly TouchSynthesizer _fingers = new();
        /// <summary>
        /// Set by the test before it steps the world, because the sample is taken during that step;
        /// it stays in force until it is replaced.
        /// </summary>
        public PointerSample Next;
        public void Sample(World world, InputFrame frame) => _fingers.Sample(Next, frame);
    }

    /// <summary>
    /// Lets DeviceKeys.Read take its held keys from a plain set in place of a real keyboard.
    /// </summary>
    private readonly struct Held(HashSet<KeyboardKey> keys) : IHeldKeys
    {
        public bool IsDown(KeyboardKey key) => keys.Contains(key);
    }

    private static JsonElement Comparable(string dumpFile)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(dumpFile));
        // The clone is needed because the document is disposed on return, after which its own
        // elements can no longer be read.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Records 200 frames of scripted mouse, key and device input, dumps the world, then plays the
    /// recording for the same 200 frames in a fresh app and compares the dumps. Both runs must have
    /// the same number of frames, or poses and fades would be compared at different moments.
    /// </summary>
    [Fact]
    public void A_recorded_session_played_back_headless_gives_the_same_scenes_poses_and_preferences()
    {
        const int frames = 200;
        var recording = Path.Combine(_dir, "session.json");
        var recordedDump = Path.Combine(_dir, "recorded.json");

        using (var app = new ShippedApp())
        {
            var world = app.Start();
            var mouse = new ScriptedMouse();
            world.Input.AddSource(mouse);
            // Declared after the app, so at the end of the block the recorder is closed first, and
            // the file is complete before the playback below opens it.
            using var recorder = ReplayRecorder.Create(recording, "test session");
            recorder.BeforeFirstFrame(world);
            Vector2 at = new(540, 960);
            for (int f = 1; f <= frames; f++)
            {
                // What the visitor does before frame f: a quick click, a held click, a two-finger drag, walking, turning, the back key.
                Vector2 Centre(string path) => world.Input.ScreenPointOfPath!(path) ?? throw new InvalidOperationException($"no '{path}' on frame {f}");
                bool down = false, ctrl = false, back = false;
                int presses = 0, releases = 0;
                var keys = new HashSet<KeyboardKey>();
                // A press and a release within one frame: down stays false throughout, so only the
                // two counts carry the click.
                if (f == 20) { at = Centre("Canvas/Title Area/Start"); presses = releases = 1; }
                // The held click: down is true on frames 50 to 53 and false on 54, with the
                // pointer kept where the card was on frame 50.
                if (f is >= 50 and <= 54) { if (f == 50) at = Centre("Canvas/Exhibits Area/List/Exhibits/Maleta"); down = f < 54; }
                if (f is >= 70 and < 100) keys.Add(KeyboardKey.W);
                if (f is >= 100 and < 120) keys.Add(KeyboardKey.E);
                // The pointer moves 10 pixels a frame, from x 400 on frame 125 to x 550 on frame
                // 140, where the button is up again. Holding ctrl turns the drag into two fingers.
                if (f is >= 125 and <= 140) { down = f < 140; ctrl = true; at = new Vector2(400 + 10 * (f - 125), 900); }
                if (f == 150) world.Screen.RotateDevice(ScreenOrientation.LandscapeLeft);
                if (f == 170) back = true;
                mouse.Next = new PointerSample(at, down, ctrl, 0f, back, presses, releases);
                // Device moves are applied before the step and the recorder is called after it, so
                // all of a frame's input is in place when the frame runs and is recorded with it.
                DeviceKeys.Apply(world, DeviceKeys.Read(new Held(keys)), ShippedApp.Frame);
                world.Step(ShippedApp.Frame);
                recorder.AfterFrame(world);
            }
            WorldDump.Write(world, recordedDump);
            Assert.DoesNotContain(app.Log.Entries, e => e.Level >= Vitrine.Engine.Logging.LogLevel.Warning);
        }

        using var replay = new ShippedApp();
        var (code, error) = replay.Run(frames, "--replay", recording);
        Assert.True(code == 0, error + replay.LogText);

        var recorded = Comparable(recordedDump);
        var played = replay.Dump();
        Assert.Equal(["Menu"], recorded.GetProperty("scenes").EnumerateArray().Select(s => s.GetProperty("name").GetString()));
        // Compares the raw JSON text, so the order of objects and every digit of a pose must
        // agree, with no tolerance.
        foreach (var part in new[] { "scenes", "objects", "preferences", "mainCamera" })
            Assert.Equal(recorded.GetProperty(part).GetRawText(), played.GetProperty(part).GetRawText());
        // The session went to the ground-plane scene and moved the device there.
        var text = File.ReadAllText(recording);
        foreach (var kind in new[] { "\"touch\"", "\"devicePose\"", "\"turnDevice\"", "\"back\"" }) Assert.Contains(kind, text);
        // The choice the menu stored (Maleta) was used up there: the two-finger touch placed the exhibit.
        Assert.False(Comparable(recordedDump).GetProperty("preferences").TryGetProperty("ARSceneToLoad", out _));
    }

    /// <summary>
    /// Checks that the host options survive in the recording's start section, and that --replay
    /// alone restores them: scene 5 with scene 3 added, on a tablet screen 1536 wide. Options given
    /// beside --replay take precedence over the recorded ones.
    /// </summary>
    [Fact]
    public void A_recording_starts_with_the_session_it_records_and_plays_it_with_nothing_but_replay()
    {
        var recording = Path.Combine(_dir, "started.json");
        var options = new HostOptions
        {
            Scene = 5,
            AddScenes = [3],
            Device = Vitrine.Desktop.Window.DevicePreset.Tablet,
            ARArguments = ["--ar-late-floor", "2", "--ar", "supported"],
            PermissionsText = "camera=grant",
        };
        // Closed at once without a frame, so the file holds the start section and no events.
        using (ReplayRecorder.Create(recording, "started", Vitrine.Desktop.Window.WindowedHostRunner.StartOf(options))) { }

        var start = ReplayReader.Load(recording).Start;
        Assert.Equal(5, start.Scene);
        Assert.Equal([3], start.AddScenes);
        Assert.Equal("tablet", start.Device);
        Assert.Equal("camera=grant", start.Permissions);
        Assert.Equal([new("--ar-late-floor", "2"), new("--ar", "supported")], start.AR);

        // A session recorded in the window asks the visitor, so its played answers are the recorded ones.
        Assert.Equal("ask", Vitrine.Desktop.Window.WindowedHostRunner.StartOf(new HostOptions()).Permissions);

        using var app = new ShippedApp();
        var world = app.StartCommandLine("--replay", recording);
        world.Step(ShippedApp.Frame);
        world.Step(ShippedApp.Frame);
        Assert.Equal(["View", "Maleta"], world.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.Equal(1536, world.Screen.Width);
        // The command line still wins.
        using var other = new ShippedApp();
        // Scene and device are both overridden, and the checks below cover just these two: the
        // first loaded scene and the screen width.
        var overridden = other.StartCommandLine("--replay", recording, "--scene", "0", "--device", "phone");
        overridden.Step(ShippedApp.Frame);
        overridden.Step(ShippedApp.Frame);
        Assert.Equal("Menu", overridden.Scenes.LoadedScenes[0].Name);
        Assert.Equal(1080, overridden.Screen.Width);
    }

    /// <summary>
    /// Reads the file while the recorder still has it open, once before the first frame and once
    /// after a turn of the device. The turn is made between frames 1 and 2 and is expected under
    /// frame 2, the first frame that runs with it.
    /// </summary>
    [Fact]
    public void A_recording_is_a_readable_replay_after_every_frame_that_recorded_something()
    {
        var recording = Path.Combine(_dir, "partial.json");
        using var app = new ShippedApp();
        var world = app.Start();
        using var recorder = ReplayRecorder.Create(recording, "cut short");
        recorder.BeforeFirstFrame(world);
        Assert.Empty(ReadShared(recording).Actions);
        world.Step(ShippedApp.Frame);
        world.Screen.RotateDevice(ScreenOrientation.LandscapeLeft);
        world.Step(ShippedApp.Frame);
        recorder.AfterFrame(world);
        // Not closed, as after a crash: what was recorded is there and reads as a replay.
        var action = Assert.Single(ReadShared(recording).Actions);
        Assert.Equal((2, ReplayActionKind.TurnDevice, ScreenOrientation.LandscapeLeft), (action.Frame, action.Kind, action.Orientation));
    }

    /// <summary>
    /// Presses three keys in one frame and one key two frames later. Order within a frame matters,
    /// since Tab, Tab, Shift+Tab moves the focus differently from another sequence, so the actions
    /// are compared as an ordered list and the final focus is compared after playback.
    /// </summary>
    [Fact]
    public void Interface_keys_are_recorded_in_their_frame_and_order_and_play_back_to_the_same_screen()
    {
        var recording = Path.Combine(_dir, "keys.json");
        const int frames = 80;
        // Declared outside the block because it is compared after the recorded app has been
        // disposed.
        string? focusedThen;
        using (var app = new ShippedApp())
        {
            var world = app.Start();
            var keys = new Vitrine.Testing.Keys();
            world.Input.AddSource(keys);
            using var recorder = ReplayRecorder.Create(recording, "keys");
            recorder.BeforeFirstFrame(world);
            for (int f = 1; f <= frames; f++)
            {
                if (f == 30) keys.Press(InterfaceKey.Tab, InterfaceKey.Tab, InterfaceKey.ShiftTab);
                if (f == 32) keys.Press(InterfaceKey.Enter); // Start: the exhibit list
                world.Step(ShippedApp.Frame);
                recorder.AfterFrame(world);
            }
            focusedThen = Vitrine.Engine.UI.FocusNavigator.Of(world)!.Focused?.SceneObject.Path;
        }
        var actions = ReadShared(recording).Actions.Where(a => a.Kind == ReplayActionKind.Key).Select(a => (a.Frame, a.Key));
        Assert.Equal([(30, InterfaceKey.Tab), (30, InterfaceKey.Tab), (30, InterfaceKey.ShiftTab), (32, InterfaceKey.Enter)], actions);

        using var replay = new ShippedApp();
        var world2 = replay.StartCommandLine("--replay", recording);
        for (int f = 1; f <= frames; f++) world2.Step(ShippedApp.Frame);
        Assert.Equal(1f, world2.Objects.FindByPath("Canvas/Exhibits Area")!.GetComponent<Vitrine.Engine.UI.CanvasGroup>()!.Alpha);
        Assert.Equal(focusedThen, Vitrine.Engine.UI.FocusNavigator.Of(world2)!.Focused?.SceneObject.Path);
        // Without this the comparison above would also pass if neither run had anything in focus.
        Assert.NotNull(focusedThen);
    }

    /// <summary>
    /// The policy asks for permissions in general but grants RECORD_AUDIO by itself. The camera
    /// request is therefore refused by hand between frames 1 and 2 and must be the one recorded
    /// action, under frame 2 with Allow false, while the automatic grant leaves no entry.
    /// </summary>
    [Fact]
    public void A_dialog_answer_between_frames_is_recorded_for_the_next_frame_and_a_platform_answer_is_not()
    {
        var recording = Path.Combine(_dir, "answers.json");
        using var app = new ShippedApp();
        var world = app.Start();
        world.Permissions.Policy = new PermissionPolicy(PermissionAnswer.Ask).Set("android.permission.RECORD_AUDIO", PermissionAnswer.Grant);
        using var recorder = ReplayRecorder.Create(recording, "answers");
        recorder.BeforeFirstFrame(world);
        world.Step(ShippedApp.Frame);
        world.Permissions.Request("android.permission.CAMERA");
        world.Permissions.Answer(false); // the dialog, before frame 2
        world.Permissions.Request("android.permission.RECORD_AUDIO");
        world.Step(ShippedApp.Frame);   // the policy grants this one
        recorder.AfterFrame(world);
        var action = Assert.Single(ReadShared(recording).Actions);
        Assert.Equal((2, ReplayActionKind.Permission, false), (action.Frame, action.Kind, action.Allow));
    }

    /// <summary>
    /// Opens the file with sharing for writers, because some tests read it while the recorder still
    /// has it open for writing; a stricter share mode could be refused.
    /// </summary>
    private static Replay ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReplayReader.Parse(new StreamReader(stream).ReadToEnd(), path);
    }
}
