using System.Diagnostics;
using Raylib_cs;
using Vitrine.Desktop.DesktopInput;
using Vitrine.Desktop.Rendering;
using Vitrine.Engine;

namespace Vitrine.Desktop.Window;

/// <summary>
/// The windowed mode: opens a window shaped like the device, draws the world in it and steps the world once per
/// displayed frame until the window closes, the frame limit is reached or the screenshot asked for is saved.
/// Keys: F3 statistics overlay, F5 turns the device, F12 saves a screenshot to the pictures folder; with an AR
/// device, the keys of <see cref="DeviceKeys"/> move it.
/// </summary>
public static class WindowRunner
{
    public const KeyboardKey StatsKey = KeyboardKey.F3;
    public const KeyboardKey RotateKey = KeyboardKey.F5;
    public const KeyboardKey ScreenshotKey = KeyboardKey.F12;

    /// <summary>Exit codes: 0 done, 1 the screenshot asked for could not be saved, 2 bad options or no window.</summary>
    public const int ExitOk = 0, ExitScreenshotFailed = 1, ExitNoWindow = 2;

    private const float FirstFrameSeconds = 1f / 60f;
    /// <summary>A stall (a breakpoint, a dragged window) counts as this much time at most, so the world does not leap.</summary>
    private const float MaxFrameSeconds = 0.1f;

    /// <summary>Runs <paramref name="world"/> (already built, its start scene requested) in a window; returns the exit code.</summary>
    public static int Run(World world, WindowOptions options)
    {
        var problem = options.Validate();
        if (problem.Length > 0)
        {
            world.Log.Error($"window: {problem}");
            CloseEarly();
            return ExitNoWindow;
        }

        // Without a display the window library crashes the process inside its start-up: say so and stop first.
        if (NoDisplay() is { } missing)
        {
            world.Log.Error($"window: there is no display to open the window on ({missing}). Run with --headless, or under a virtual display: xvfb-run -a dotnet run --project src/Vitrine.Desktop");
            return ExitNoWindow;
        }

        var device = new DeviceScreen(options.Device);
        RaylibLog.RouteTo(world.Log);
        // Opened already while the world was built, or now.
        if (!Raylib.IsWindowReady() && Open(options) is { } unreachable)
        {
            world.Log.Error($"window: could not open a window, {unreachable} (run under xvfb-run, or use --headless)");
            RaylibLog.Stop();
            return ExitNoWindow;
        }
        if (!Raylib.IsWindowReady())
        {
            world.Log.Error("window: could not open a window (no display? run under xvfb-run, or use --headless)");
            RaylibLog.Stop();
            return ExitNoWindow;
        }

        X11Errors.Install();
        var session = new Session(world, options, device);
        try
        {
            return session.Loop();
        }
        finally
        {
            session.Dispose();
            Raylib.CloseWindow();
            RaylibLog.Stop();
        }
    }

    /// <summary>
    /// Opens the window for <paramref name="options"/>' device, before there is a world: the library's lines wait
    /// for the world's log (<see cref="Run"/> routes them there), and <see cref="Run"/> takes the window over.
    /// Returns why the display could not be reached, or null; <see cref="Run"/> reports it.
    /// </summary>
    public static string? Open(WindowOptions options)
    {
        if (NoDisplay() != null) return null; // Run stops first with its own line
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        var (startW, startH) = new DeviceScreen(options.Device).FitWindow(540, options.MaxWindowHeight > 0 ? options.MaxWindowHeight : 960);
        // The probe's connection stays open until the window library has its own: see DisplayProbe.
        using var display = DisplayProbe.Open(Environment.GetEnvironmentVariable("DISPLAY"));
        if (display.Problem != null) return display.Problem;
        RaylibLog.Hold();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(startW, startH, options.Title);
        return null;
    }

    /// <summary>Closes a window <see cref="Open"/> opened when no run follows (the world could not be built).</summary>
    public static void CloseEarly()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        RaylibLog.Stop();
    }

    /// <summary>On Linux, why there is no display to draw on (neither DISPLAY nor WAYLAND_DISPLAY is set); null where there is one.</summary>
    internal static string? NoDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "DISPLAY is not set";
    }

    /// <summary>One run's state: the renderer, the input source, the overlay and the device's turning.</summary>
    private sealed class Session : IDisposable
    {
        private readonly World _world;
        private readonly WindowOptions _options;
        private readonly DeviceScreen _device;
        private readonly FrameRenderer _renderer = new();
        private readonly KeyPresses _keys = new();
        private readonly ButtonCounts _clicks = new();
        private readonly MouseTouchSource _input;
        private readonly FrameStats _stats;
        private readonly StatsOverlay _overlay;
        private readonly PermissionDialog _dialog = new();
        private readonly Func<string, bool> _openAddress;
        private readonly ModelPreparation _preparation = new();
        private (int W, int H) _windowSize;
        /// <summary>The largest window that fits on the monitor with room for the desktop.</summary>
        private (int W, int H) _max;

        public Session(World world, WindowOptions options, DeviceScreen device)
        {
            _world = world;
            _options = options;
            _device = device;
            _input = new MouseTouchSource(_keys, _clicks);
            _stats = options.Stats ?? new FrameStats();
            _overlay = new StatsOverlay(_stats) { Visible = options.ShowStats };
            foreach (var layer in options.Backgrounds) _renderer.Backgrounds.Add(layer);
            foreach (var layer in options.Overlays) _renderer.Overlays.Add(layer);
            options.OnStart?.Invoke(_renderer);
            _renderer.Overlays.Add(_dialog);
            // The phone's own hardware lies over everything the screen shows.
            _renderer.Overlays.Add(new DeviceCutouts());
            _renderer.Overlays.Add(_overlay);
            // Only a run with a person at the screen opens addresses in the desktop's browser.
            _openAddress = new Platform.SystemOpener(world.Log).Open;
            world.Addresses.Handler = _openAddress;

            // Escape is the app's back key, not a way out of the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            FitToMonitor();
            if (options.VSync)
            {
                int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
                Raylib.SetTargetFPS(rate > 0 ? rate : 60);
            }

            world.Renderer = _renderer;
            world.Input.AddSource(_input);
            // In real time a load reads its models in the background and shows its progress, rather than
            // holding the frame; headless runs keep loads on the frame after the request.
            world.Scenes.Preparation ??= _preparation;
            // An orientation the app set before the window opened is honoured like one set while running.
            var asked = world.Screen.RequestedOrientation;
            _windowSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _device.Apply(world.Screen, _windowSize.W, _windowSize.H);
            if (_device.Request(asked)) TurnWindow();
            if (!_clicks.CountsRaw) world.Log.Info("window: clicks are read once a frame (no raw button events from the display)");
        }

        public int Loop()
        {
            var clock = Stopwatch.StartNew();
            double last = 0;
            long frame = 0;
            bool keyShot = false;
            _options.Recorder?.BeforeFirstFrame(_world);
            while (!Raylib.WindowShouldClose())
            {
                if (X11Errors.LastError != 0)
                {
                    _world.Log.Info($"The window system closed the window (X error {X11Errors.LastError}) after frame {_world.Time.FrameCount}");
                    break;
                }
                if (_options.Stop.IsCancellationRequested)
                {
                    _world.Log.Info($"Stop requested: the window closes after frame {_world.Time.FrameCount}");
                    break;
                }
                frame++;
                HandleKeys(ref keyShot);
                FollowAppOrientation();
                FollowWindowSize();
                _overlay.Notice = OrientationLock.Refusal(_world.Screen.RequestedOrientation);

                bool savingFrame = _options.ScreenshotFile != null && frame == _options.ScreenshotFrame;
                if (savingFrame) _renderer.RequestScreenshot(_options.ScreenshotFile!);

                _dialog.HandleInput(_world, _keys, _clicks);
                _input.Blocked = _dialog.CapturesInput;

                float dt = frame == 1 ? FirstFrameSeconds : Math.Clamp(Raylib.GetFrameTime(), 1e-4f, MaxFrameSeconds);
                DeviceKeys.Apply(_world, DeviceKeys.Read(new DeviceKeys.Window()), dt);
                _world.Step(dt);
                FollowDeviceTurn();
                Record();

                double now = clock.Elapsed.TotalMilliseconds;
                if (frame > 1) _stats.Record(now - last);
                last = now;
                _stats.MarkFirstFrame();

                if (keyShot && !savingFrame) ReportKeyShot(ref keyShot);
                if (savingFrame) return ReportScreenshot(_options.ScreenshotFile!);
                if (_options.MaxFrames > 0 && frame >= _options.MaxFrames) break;
            }
            return ExitOk;
        }

        private bool _recordFailed;

        private void Record()
        {
            if (_options.Recorder is not { } recorder || _recordFailed) return;
            try { recorder.AfterFrame(_world); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _recordFailed = true;
                _world.Log.Error($"Recording to '{recorder.Path}' stopped: {e.Message}");
            }
        }

        private void HandleKeys(ref bool keyShot)
        {
            _keys.Drain();
            _clicks.Drain();
            if (_keys.WasPressed(StatsKey)) _overlay.Visible = !_overlay.Visible;
            if (_keys.WasPressed(ScreenshotKey))
            {
                _renderer.RequestScreenshot(Screenshots.NextPath(DateTime.Now));
                keyShot = true;
            }
            if (_keys.WasPressed(RotateKey))
            {
                if (OrientationLock.Refusal(_world.Screen.RequestedOrientation) is { } refusal) _world.Log.Info(refusal);
                else
                {
                    _device.Rotate();
                    TurnWindow();
                }
            }
        }

        /// <summary>A fixed orientation set by the app turns the device; automatic leaves it, and the screen reads the actual one.</summary>
        private void FollowAppOrientation()
        {
            var asked = _world.Screen.RequestedOrientation;
            if (asked == _device.Orientation || asked is ScreenOrientation.AutoRotation or ScreenOrientation.Unknown) return;
            if (_device.Request(asked)) TurnWindow();
            else _device.Apply(_world.Screen, _windowSize.W, _windowSize.H);
        }

        /// <summary>
        /// A turn that came through the input (a replay's turnDevice) turns the window as F5 does, where the app lets
        /// the screen follow the device; otherwise the engine's screen turns and the window keeps the old shape.
        /// </summary>
        private void FollowDeviceTurn()
        {
            var held = _world.Screen.DeviceOrientation;
            if (held == _device.Orientation || _world.Screen.RequestedOrientation != ScreenOrientation.AutoRotation) return;
            if (_device.Request(held)) TurnWindow();
            else _device.Apply(_world.Screen, _windowSize.W, _windowSize.H);
        }

        /// <summary>Gives the window the device's shape as it is turned now, as large as it was, but never past the monitor.</summary>
        private void TurnWindow()
        {
            var (w, h) = (_windowSize.H, _windowSize.W);
            if (DeviceScreen.IsLandscape(_device.Orientation) != (w > h)) (w, h) = (h, w);
            (w, h) = OrientationLock.FitInside(w, h, _max.W, _max.H);
            Raylib.SetWindowSize(w, h);
            Centre(w, h);
            _windowSize = (w, h);
            _device.Apply(_world.Screen, w, h);
        }

        /// <summary>
        /// A window the user resized: the screen follows it. Resized across where the app locks the orientation, the
        /// window goes back to the locked shape and the refusal is logged.
        /// </summary>
        private void FollowWindowSize()
        {
            var size = (W: Raylib.GetScreenWidth(), H: Raylib.GetScreenHeight());
            if (size == _windowSize || size.W <= 0 || size.H <= 0) return;
            bool across = (size.W > size.H) != DeviceScreen.IsLandscape(_device.Orientation) && size.W != size.H;
            if (across && OrientationLock.Refusal(_world.Screen.RequestedOrientation) is { } refusal)
            {
                _world.Log.Info(refusal);
                _windowSize = (size.H, size.W);
                TurnWindow();
                return;
            }
            _windowSize = size;
            _device.Apply(_world.Screen, size.W, size.H);
            KeepOnMonitor(size);
        }

        /// <summary>
        /// A size set from outside (the window system, a window manager, xdotool) may be larger than the monitor or
        /// push the window off it: the window then refits to the largest device-shaped size that fits, and comes
        /// back onto the monitor.
        /// </summary>
        private void KeepOnMonitor((int W, int H) size)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            if (mw <= 0 || mh <= 0) return;
            if (size.W > mw || size.H > mh)
            {
                var (w, h) = _device.FitWindow(_max.W, _max.H);
                _world.Log.Info($"window: {size.W}x{size.H} does not fit the {mw}x{mh} monitor; refitted to {w}x{h}");
                Raylib.SetWindowSize(w, h);
                Centre(w, h);
                return;
            }
            var at = Raylib.GetWindowPosition();
            int x = Math.Clamp((int)at.X, 0, mw - size.W), y = Math.Clamp((int)at.Y, 0, mh - size.H);
            if (x != (int)at.X || y != (int)at.Y) Raylib.SetWindowPosition(x, y);
        }

        /// <summary>The device's shape at the largest size that fits the monitor with room for the desktop.</summary>
        private void FitToMonitor()
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            int maxW = mw > 0 ? (int)(mw * 0.9f) : 540, maxH = mh > 0 ? (int)(mh * 0.85f) : 960;
            if (_options.MaxWindowHeight > 0) maxH = Math.Min(maxH, _options.MaxWindowHeight);
            _max = (maxW, maxH);
            var (w, h) = _device.FitWindow(maxW, maxH);
            if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
            Centre(w, h);
        }

        private static void Centre(int w, int h)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
            if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
        }

        private int ReportScreenshot(string path)
        {
            if (_renderer.LastScreenshotFailed)
            {
                _world.Log.Error($"Screenshot could not be saved to {path}");
                return ExitScreenshotFailed;
            }
            _world.Log.Info($"Screenshot saved to {path}");
            return ExitOk;
        }

        private void ReportKeyShot(ref bool keyShot)
        {
            keyShot = false;
            if (_renderer.LastScreenshotFailed) _world.Log.Error("Screenshot could not be saved to the pictures folder");
            else _world.Log.Info($"Screenshot saved to {_renderer.LastScreenshot}");
        }

        public void Dispose()
        {
            _world.Input.RemoveSource(_input);
            if (ReferenceEquals(_world.Scenes.Preparation, _preparation)) _world.Scenes.Preparation = null;
            _clicks.Dispose();
            if (_world.Addresses.Handler == _openAddress) _world.Addresses.Handler = null;
            _dialog.Dispose();
            if (ReferenceEquals(_world.Renderer, _renderer)) _world.Renderer = null;
            _renderer.Dispose();
        }
    }
}
