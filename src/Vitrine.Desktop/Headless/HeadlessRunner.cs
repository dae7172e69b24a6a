using System.Diagnostics;
using Vitrine.Desktop.Cli;
using Vitrine.Engine;
using Vitrine.Engine.Logging;

namespace Vitrine.Desktop.Headless;

/// <summary>
/// Steps the world at a fixed 1/60 s with nothing drawn. With a frame count it runs them back to back, as fast as
/// it can, except that while background work (a download, a decode) is running a frame waits up to its own
/// length for that work to report, so a run of N frames gives downloads the time N frames would take on a device;
/// without a count it keeps to real time until stopped, so an open-ended run does not spin a core. A run that
/// plays a replay and has no count runs like a counted one until the replay's last event has played and the app
/// has settled (<see cref="World.IsSettled"/> for <see cref="SettledFrames"/> frames in a row), then ends.
/// </summary>
internal sealed class HeadlessRunner(ReplaySource? replay = null) : IHostRunner
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Frames in a row with nothing under way that end a replay's run: half a second.</summary>
    public const int SettledFrames = 30;

    /// <summary>A replay's run that has not settled this long after its last event ends anyway, with a warning.</summary>
    public const int SettleLimitSeconds = 120;

    public int Run(World world, HostOptions options, CancellationToken stop)
    {
        if (options.ScreenshotFile != null)
            world.Log.Warning($"No screenshot is taken in a headless run ('{options.ScreenshotFile}' not written): it needs the window.");
        if (options.RecordFile != null)
            world.Log.Warning($"Nothing is recorded in a headless run ('{options.RecordFile}' not written): recording takes the window's input.");

        if (options.Frames == null && replay != null) return RunReplay(world, replay, stop);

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

        RealTime(world, stop);
        return ExitCodes.Ok;
    }

    private static int RunReplay(World world, ReplaySource source, CancellationToken stop)
    {
        var frameLength = TimeSpan.FromSeconds(FrameTime);
        int settled = 0, afterLast = 0;
        while (!stop.IsCancellationRequested)
        {
            world.Step(FrameTime);
            if (!world.Background.IsIdle) world.Background.WaitForPost(frameLength);
            if (!source.IsFinished) continue;
            afterLast++;
            settled = world.IsSettled ? settled + 1 : 0;
            if (settled >= SettledFrames)
            {
                world.Log.Info($"Replay '{source.Replay.File}' played to its end and the app has settled: frame {world.Time.FrameCount}");
                break;
            }
            if (afterLast >= SettleLimitSeconds * 60)
            {
                world.Log.Warning($"Replay '{source.Replay.File}': the app has not settled {SettleLimitSeconds} s after the last event (a load, a download or a fade still under way); the run ends here");
                break;
            }
        }
        ReportUnfinishedDownloads(world);
        return ExitCodes.Ok;
    }

    private static void RealTime(World world, CancellationToken stop)
    {
        var clock = Stopwatch.StartNew();
        for (long frame = 1; !stop.IsCancellationRequested; frame++)
        {
            world.Step(FrameTime);
            var wait = TimeSpan.FromSeconds(frame * (double)FrameTime) - clock.Elapsed;
            if (wait > TimeSpan.Zero) stop.WaitHandle.WaitOne(wait);
        }
        ReportUnfinishedDownloads(world);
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
