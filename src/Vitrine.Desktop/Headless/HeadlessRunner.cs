using System.Diagnostics;
using Vitrine.Desktop.Cli;
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.Desktop.Headless;

/// <summary>
/// Steps the world at a fixed 1/60 s with nothing drawn. With a frame count it runs them back to back, as fast as
/// it can, except that while background work (a download, a decode) is running a frame waits up to its own
/// length for that work to report, so a run of N frames gives downloads the time N frames would take on a device;
/// without a count it keeps to real time until stopped, so an open-ended run does not spin a core.
/// </summary>
internal sealed class HeadlessRunner : IHostRunner
{
    public const float FrameTime = 1f / 60f;

    public int Run(World world, HostOptions options, CancellationToken stop)
    {
        if (options.ScreenshotFile != null)
            world.Log.Warning($"No screenshot is taken in a headless run ('{options.ScreenshotFile}' not written): it needs the window.");
        if (options.RecordFile != null)
            world.Log.Warning($"Nothing is recorded in a headless run ('{options.RecordFile}' not written): recording takes the window's input.");

        if (options.Frames is int count)
        {
            var frameLength = TimeSpan.FromSeconds(FrameTime);
            for (int i = 0; i < count && !stop.IsCancellationRequested; i++)
            {
                world.Step(FrameTime);
                if (!world.Background.IsIdle) world.Background.WaitForPost(frameLength);
            }
            ReportUnfinishedDownloads(world);
            return ExitCodes.Ok;
        }

        var clock = Stopwatch.StartNew();
        for (long frame = 1; !stop.IsCancellationRequested; frame++)
        {
            world.Step(FrameTime);
            var wait = TimeSpan.FromSeconds(frame * (double)FrameTime) - clock.Elapsed;
            if (wait > TimeSpan.Zero) stop.WaitHandle.WaitOne(wait);
        }
        ReportUnfinishedDownloads(world);
        return ExitCodes.Ok;
    }

    /// <summary>A run that ends on its frame count may end before a download does: the dump would not show it.</summary>
    private static void ReportUnfinishedDownloads(World world)
    {
        var running = world.Web.Running;
        if (running.Count == 0) return;
        var addresses = string.Join(", ", running.Select(r => LogText.Clean(r.Url)));
        world.Log.Warning($"The run ended with {running.Count} download{(running.Count == 1 ? "" : "s")} still running: {addresses}");
    }
}
