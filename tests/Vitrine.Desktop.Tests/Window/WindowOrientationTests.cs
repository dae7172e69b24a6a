/*
 * Runs a world in a real window for 40 frames and checks how the window's size follows the
 * device's orientation. Run sets the orientation the app asks for, adds a Turner and starts the
 * window loop. At frame 5 the Turner turns the device, by an F5 key press or by a direct call, and
 * it records sizes and orientations as frames pass. The tests read those records once the loop has
 * ended.
 */
using Raylib_cs;
using Vitrine.Desktop.Window;
using Vitrine.Engine;

namespace Vitrine.Desktop.Tests.Window;

/// <summary>Turning the device in the window: the app's lock, F5 pressed through the X server, the monitor's edges.</summary>
[Collection(OpensWindows.Name)]
public sealed class WindowOrientationTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own world and
    /// log, disposed after it.
    /// </summary>
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>Presses F5 (through xdotool) at frame 5, or turns the device as a replay does, and notes the window and the screen.</summary>
    private sealed class Turner : Component
    {
        /// <summary>
        /// One entry per frame in order, so the last entry is the window's final size and a check
        /// over the whole list also covers the frames during the turn.
        /// </summary>
        public readonly List<(int W, int H)> Windows = new();
        public (int W, int H) Monitor;
        /// <summary>
        /// Before is read once, at frame 5 ahead of the turn; After is overwritten on each frame
        /// and so ends up holding the last frame's orientation.
        /// </summary>
        public ScreenOrientation Before, After;
        public bool AsReplay;
        private int _frames;

        protected override void OnFrame()
        {
            _frames++;
            Windows.Add((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            int m = Raylib.GetCurrentMonitor();
            Monitor = (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            if (_frames == 5)
            {
                Before = World.Screen.Orientation;
                // The direct call needs no xdotool, which is why the replay test asks only for a
                // display.
                if (AsReplay) World.Screen.RotateDevice(ScreenOrientation.LandscapeLeft);
                else QuickClickTests.Xdotool("search", "--name", "^Vitrine$", "windowfocus", "--sync", "key", "F5");
            }
            After = World.Screen.Orientation;
        }
    }

    private Turner Run(DevicePreset device, ScreenOrientation ask, bool asReplay = false)
    {
        // The app's request is in place before the window opens, so even the first recorded frame
        // can be held to it.
        _t.World.Screen.Orientation = ask;
        var turner = _t.Make("Turner").AddComponent<Turner>();
        turner.AsReplay = asReplay;
        int code = WindowRunner.Run(_t.World, new WindowOptions { Device = device, VSync = false, MaxFrames = 40 });
        Assert.Equal(0, code);
        return turner;
    }

    [ScreenDriverFact]
    public void A_landscape_device_locked_to_portrait_fits_the_monitor_and_F5_is_refused_with_the_reason()
    {
        // The preset is wider than tall (2048 by 1536), so the portrait lock has to turn it for
        // the window to come out upright.
        var turner = Run(DevicePreset.Parse("2048x1536@264"), ScreenOrientation.Portrait);
        Assert.All(turner.Windows, w => Assert.True(w.W <= turner.Monitor.W && w.H <= turner.Monitor.H, $"window {w} on a {turner.Monitor} monitor"));
        Assert.All(turner.Windows, w => Assert.True(w.H > w.W, $"window {w} is not portrait"));
        // Both readings are portrait, which shows that the F5 press changed nothing; the log line
        // below shows that the key did arrive and was refused.
        Assert.Equal((ScreenOrientation.Portrait, ScreenOrientation.Portrait), (turner.Before, turner.After));
        Assert.True(_t.Log.Contains("orientation locked to portrait by the app"));
    }

    [ScreenDriverFact]
    public void Where_the_app_allows_rotation_F5_turns_the_device_and_the_window_stays_inside_the_monitor()
    {
        var turner = Run(DevicePreset.Tablet, ScreenOrientation.AutoRotation);
        Assert.Equal(ScreenOrientation.Portrait, turner.Before);
        Assert.Equal(ScreenOrientation.LandscapeLeft, turner.After);
        Assert.True(turner.Windows[^1].W > turner.Windows[^1].H, $"window {turner.Windows[^1]} did not turn");
        Assert.All(turner.Windows, w => Assert.True(w.W <= turner.Monitor.W && w.H <= turner.Monitor.H, $"window {w} on a {turner.Monitor} monitor"));
        Assert.DoesNotContain(_t.Log.Entries, e => e.Message.StartsWith("orientation locked", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_replay_that_turns_the_device_turns_the_window_too()
    {
        var turner = Run(DevicePreset.Tablet, ScreenOrientation.AutoRotation, asReplay: true);
        Assert.Equal(ScreenOrientation.LandscapeLeft, turner.After);
        Assert.True(turner.Windows[^1].W > turner.Windows[^1].H, $"window {turner.Windows[^1]} did not turn");
        // The world's screen must have the window's new size as well, or the two would disagree
        // after the turn.
        Assert.Equal((turner.Windows[^1].W, turner.Windows[^1].H), (_t.World.Screen.Width, _t.World.Screen.Height));
    }
}
