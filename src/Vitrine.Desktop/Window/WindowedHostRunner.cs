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
            ScreenshotFrame = options.ScreenshotFile != null ? Math.Max(1, options.Frames ?? 1) : 0,
            MaxFrames = options.Frames ?? 0,
        };
        // On screen, video never holds a frame up waiting for its decoder; a run that saves a screenshot of a set
        // frame waits, so the picture is the one of that frame on any machine.
        world.Video.FrameLocked = options.ScreenshotFile != null;
        return WindowRunner.Run(world, window);
    }
}
