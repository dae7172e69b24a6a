using System.Diagnostics;
using System.Reflection;

namespace Vitrine.BenchSupport;

/// <summary>
/// A bench run again as a fresh child process, to measure one loop in a process of its own. Both loops of a pair get
/// the same allocator settings, whatever the caller's environment says.
/// </summary>
public static class BenchChild
{
    /// <summary>
    /// The C library gives freed memory back to the system when the top of the heap passes a threshold; with the
    /// default, a loop that frees a little every frame pays a system call per frame that the other may not. Both get
    /// the same, high threshold, so the figure compares the loops and not the allocator's mood.
    /// </summary>
    public const string AllocatorSettings = "glibc.malloc.trim_threshold=268435456";

    /// <summary>How to start this bench again (<paramref name="entry"/> is its assembly) with the arguments, its output read.</summary>
    public static ProcessStartInfo Of(Assembly entry, IEnumerable<string> args)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, UseShellExecute = false, FileName = self };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(entry.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["GLIBC_TUNABLES"] = AllocatorSettings;
        return psi;
    }
}
