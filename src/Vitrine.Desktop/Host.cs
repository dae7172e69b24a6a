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
        // The window's runner is there before the world, to open the window meanwhile; the headless one is made
        // with the session's replay.
        var early = runner ?? (options.Headless ? null : CreateRunner(options));
        HostSession session;
        try { session = Start(options, env, early); }
        catch (HostUsageException e)
        {
            early?.Abandon();
            env.Error.WriteLine(e.Message);
            return ExitCodes.Usage;
        }
        catch
        {
            early?.Abandon();
            throw;
        }

        using (session)
        {
            try { return Run(session.World, options, env, early ?? CreateRunner(options, session.Replay)); }
            catch (Exception e)
            {
                // Components' exceptions are caught where they run; one that reaches here is the host's own fault.
                session.World.Log.Error(CrashLine + e);
                return ExitCodes.Crashed;
            }
        }
    }

    /// <summary>
    /// Builds the run's world; a runner with work of its own to do first (opening the window, most of a windowed
    /// start) does it on this thread while the world is built on a worker, so neither waits for the other. It
    /// begins once the options have passed their checks: a usage error opens no window.
    /// </summary>
    private static HostSession Start(HostOptions options, HostEnvironment env, IHostRunner? runner)
    {
        if (runner is not { WorksBeforeWorld: true }) return HostStartup.Start(options, env);
        var usable = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var building = Task.Run(() =>
        {
            var session = HostStartup.Start(options, env, usable.SetResult);
            // The start scene's objects too, dormant: its first frame only wakes them.
            session.World.Scenes.PrepareRequestedLoad();
            return session;
        });
        Task.WaitAny(usable.Task, building);
        // A usage error before the checks passed is thrown here, before any window opens.
        if (!usable.Task.IsCompleted) building.GetAwaiter().GetResult();
        try { runner.BeforeWorld(options); }
        catch
        {
            // The world is not to be used: it is closed once built, whatever its build says.
            building.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
            throw;
        }
        var session = building.GetAwaiter().GetResult();
        session.World.MakeCurrent();
        return session;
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
