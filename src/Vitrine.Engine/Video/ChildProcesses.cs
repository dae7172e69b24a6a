using System.Diagnostics;

namespace Vitrine.Engine;

/// <summary>
/// Every decoder process the players have running, so none outlives the program: players stop theirs when
/// they stop, are disabled or destroyed, and whatever is left when the program exits (the window closed, a
/// signal) is killed here. Were the program killed outright, a decoder dies at its next write to the pipe
/// nobody reads any more.
/// </summary>
internal static class ChildProcesses
{
    private static readonly HashSet<Process> Running = new();

    static ChildProcesses() => AppDomain.CurrentDomain.ProcessExit += (_, _) => KillAll();

    public static int Count
    {
        get { lock (Running) return Running.Count; }
    }

    public static void Add(Process process)
    {
        lock (Running) Running.Add(process);
    }

    /// <summary>Kills the process if it still runs and waits until it is gone (reaped, so no zombie stays).</summary>
    public static void End(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(2000);
        }
        catch (InvalidOperationException) { }
        catch (System.ComponentModel.Win32Exception) { }
        lock (Running) Running.Remove(process);
        process.Dispose();
    }

    private static void KillAll()
    {
        Process[] left;
        lock (Running) left = [.. Running];
        foreach (var p in left) End(p);
    }
}
