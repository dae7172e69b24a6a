using Vitrine.Desktop.Cli;
using Vitrine.Desktop.Dump;
using Vitrine.Desktop.Headless;
using Vitrine.Desktop.Startup;
using Vitrine.Desktop.Window;
using Vitrine.Engine;

namespace Vitrine.Desktop;

/// <summary>The host's entry: command line, world, the run, the dump, the exit code.</summary>
internal static class Host
{
    /// <summary>The first words of the line that reports an exception nothing else caught; the whole exception follows.</summary>
    public const string CrashLine = "Vitrine stopped on an unexpected error: ";

    public static int Run(string[] args, HostEnvironment env)
    {
        try { return HostCommand.Invoke(args, env.Output, env.Error, options => Run(options, env)); }
        catch (Exception e)
        {
            // Before the world's log is open (or after it closed) the exception goes to standard error.
            env.Error.WriteLine(CrashLine + e);
            return ExitCodes.Crashed;
        }
    }

    public static int Run(HostOptions options, HostEnvironment env, IHostRunner? runner = null)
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
            try { return Run(session.World, options, env, runner ?? CreateRunner(options, session.Replay)); }
            catch (Exception e)
            {
                // Components' exceptions are caught where they run; one that reaches here is the host's own fault.
                session.World.Log.Error(CrashLine + e);
                return ExitCodes.Crashed;
            }
        }
    }

    private static int Run(World world, HostOptions options, HostEnvironment env, IHostRunner runner)
    {
        int code = runner.Run(world, options, env.Stop);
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

    /// <summary>The one place a run's frame runner is chosen: headless at a fixed step, or the window.</summary>
    internal static IHostRunner CreateRunner(HostOptions options, Vitrine.Engine.ReplaySource? replay = null) =>
        options.Headless ? new HeadlessRunner(replay) : new WindowedHostRunner();
}
