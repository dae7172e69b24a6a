/*
 * Starts a command-line tool and waits for it to end, and finds the repository folder by walking
 * up from the running binary's directory until one holds Vitrine.sln.
 */
using System.Diagnostics;

namespace Vitrine.GalleryBench;

/// <summary>Runs a system tool to its end, output discarded; a failure stops the benchmark.</summary>
public static class Tool
{
    public static void Run(string name, params string[] args)
    {
        var info = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{name} did not start");
        p.StandardOutput.ReadToEnd();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Throwing on a non-zero exit code keeps a failed run from being timed as a quick one.
        if (p.ExitCode != 0) throw new InvalidOperationException($"{name} failed ({p.ExitCode}): {err}");
    }
}

public static class Repo
{
    public static string Root()
    {
        // Parent is null above the filesystem root, which ends the walk.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vitrine.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("run the benchmark from inside the repository");
    }
}
