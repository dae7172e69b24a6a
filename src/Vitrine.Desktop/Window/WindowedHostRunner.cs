using Vitrine.Desktop.Cli;
using Vitrine.Engine;

namespace Vitrine.Desktop.Window;

/// <summary>The host's windowed run: the command line's options turned into the window's.</summary>
internal sealed class WindowedHostRunner : IHostRunner
{
    public int Run(World world, HostOptions options, CancellationToken stop)
    {
        var window = new WindowOptions
        {
            Device = options.Device,
            VSync = !options.NoVsync,
            ScreenshotFile = options.ScreenshotFile,
            // The frame to save counts only when a screenshot is asked for; it is always a valid frame.
            ScreenshotFrame = Math.Max(1, options.Frames ?? 1),
            MaxFrames = options.Frames ?? 0,
            Stop = stop,
        };
        return WindowRunner.Run(world, window);
    }
}
