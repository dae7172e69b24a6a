using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Vitrine.AssetGen.Clips;

/// <summary>
/// Widens a pipe to 1 MB on Linux. A frame is megabytes; through the default 64 KB pipe every frame costs a
/// hundred wake-ups of both processes, which made the encode a third slower. Elsewhere, or when the system
/// refuses, the pipe keeps its size.
/// </summary>
public static class PipeCapacity
{
    private const int SetPipeSize = 1031; // F_SETPIPE_SZ
    private const int Capacity = 1 << 20;

    public static void Widen(Stream stream)
    {
        if (!OperatingSystem.IsLinux() || stream is not PipeStream pipe) return;
        try { _ = Fcntl((int)pipe.SafePipeHandle.DangerousGetHandle(), SetPipeSize, Capacity); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "fcntl")]
    private static extern int Fcntl(int fd, int command, int argument);
}
