namespace Vitrine.Engine;

/// <summary>Whether a program that left a temporary file is still running (its write may be in progress).</summary>
public static class RunningPrograms
{
    public static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }
}
