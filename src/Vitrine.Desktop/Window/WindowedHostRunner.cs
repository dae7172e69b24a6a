using Vitrine.Desktop.Cli;
using Vitrine.Desktop.Recording;
using Vitrine.Engine;

namespace Vitrine.Desktop.Window;

/// <summary>The host's windowed run: the command line's options turned into the window's.</summary>
internal sealed class WindowedHostRunner : IHostRunner
{
    public bool WorksBeforeWorld => true;

    /// <summary>The window opens while the world is built: it takes longer than anything else in the start.</summary>
    public void BeforeWorld(HostOptions options) => WindowRunner.Open(new WindowOptions { Device = options.Device, VSync = !options.NoVsync });

    public void Abandon() => WindowRunner.CloseEarly();

    public int Run(World world, HostOptions options, CancellationToken stop)
    {
        ReplayRecorder? recorder = null;
        if (options.RecordFile is { } file)
        {
            try { recorder = ReplayRecorder.Create(file, $"Recorded in the window on {DateTime.Now:yyyy-MM-dd HH:mm}, device {options.Device.Name}, start scene {options.Scene}.", StartOf(options)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                world.Log.Error($"The recording '{file}' cannot be written: {e.Message}");
                return ExitCodes.Usage;
            }
        }
        using var _ = recorder;
        var window = new WindowOptions
        {
            Device = options.Device,
            VSync = !options.NoVsync,
            ScreenshotFile = options.ScreenshotFile,
            // The frame to save counts only when a screenshot is asked for; it is always a valid frame.
            ScreenshotFrame = Math.Max(1, options.Frames ?? 1),
            MaxFrames = options.Frames ?? 0,
            Stop = stop,
            Recorder = recorder,
        };
        // On screen, video never holds a frame up waiting for its decoder; a run that saves a screenshot of a set
        // frame waits, so the picture is the one of that frame on any machine.
        world.Video.FrameLocked = options.ScreenshotFile != null;
        int code = WindowRunner.Run(world, window);
        if (recorder != null) world.Log.Info($"Recorded {recorder.EventCount} events to '{recorder.Path}'");
        return code;
    }

    /// <summary>
    /// How this session starts, for its recording: the scenes, the device, the AR options, and the permission
    /// answers (asked in the window unless told otherwise, so the recording's own answers are the ones that count).
    /// </summary>
    internal static ReplayStart StartOf(HostOptions options)
    {
        var ar = new List<KeyValuePair<string, string>>();
        for (int i = 0; i + 1 < options.ARArguments.Count; i += 2) ar.Add(new(options.ARArguments[i], options.ARArguments[i + 1]));
        return new ReplayStart
        {
            Scene = options.Scene,
            AddScenes = options.AddScenes,
            Device = options.Device.Name,
            Permissions = options.PermissionsText ?? "ask",
            AR = ar,
            NeedsImageServer = options.NeedsImageServer,
        };
    }
}
