using Vitrine.Desktop.Cli;
using Vitrine.Desktop.Dump;
using Vitrine.Desktop.Headless;
using Vitrine.Desktop.Startup;
using Vitrine.Desktop.Window;

namespace Vitrine.Desktop;

/// <summary>The host's entry: command line, world, the run, the dump, the exit code.</summary>
internal static class Host
{
    public static int Run(string[] args, HostEnvironment env) =>
        HostCommand.Invoke(args, env.Output, env.Error, options => Run(options, env));

    public static int Run(HostOptions options, HostEnvironment env)
    {
        HostSession session;
        try { session = HostStartup.Start(options, env); }
        catch (HostUsageException e)
        {
            env.Error.WriteLine(e.Message);
            return ExitCodes.Usage;
        }

        using (session)
        {
            var world = session.World;
            int code = CreateRunner(options, session.Replay).Run(world, options, env.Stop);
            if (options.DumpFile != null)
            {
                try { WorldDump.Write(world, options.DumpFile); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    world.Log.Error($"The dump '{options.DumpFile}' cannot be written: {e.Message}");
                    code = ExitCodes.Failed;
                }
            }
            world.Shutdown();
            world.Log.Info($"Ran {world.Time.FrameCount} frames: {world.Log.ErrorCount} errors, {world.Log.WarningCount} warnings");
            if (options.FailOnError && world.Log.ErrorCount > 0) code = ExitCodes.Failed;
            return code;
        }
    }

    /// <summary>The one place a run's frame runner is chosen: headless at a fixed step, or the window.</summary>
    internal static IHostRunner CreateRunner(HostOptions options, Vitrine.Engine.ReplaySource? replay = null) =>
        options.Headless ? new HeadlessRunner(replay) : new WindowedHostRunner();
}
