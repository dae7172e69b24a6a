using System.Runtime.InteropServices;

namespace Vitrine.Engine;

/// <summary>
/// Widens a pipe to 1 MB on Linux. A decoded frame is megabytes; through the default 64 KB pipe each frame
/// wakes the decoder and the reader a hundred times over. Elsewhere, or when the system refuses, the pipe keeps
/// its size.
/// </summary>
internal static class PipeCapacity
{
    private const int SetPipeSize = 1031; // F_SETPIPE_SZ
    private const int Capacity = 1 << 20;

    public static void Widen(Stream stream)
    {
        if (!OperatingSystem.IsLinux()) return;
        System.Runtime.InteropServices.SafeHandle? handle = stream switch
        {
            System.IO.Pipes.PipeStream pipe => pipe.SafePipeHandle,
            FileStream file => file.SafeFileHandle,
            _ => null,
        };
        if (handle == null || handle.IsInvalid) return;
        try { _ = Fcntl((int)handle.DangerousGetHandle(), SetPipeSize, Capacity); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "fcntl")]
    private static extern int Fcntl(int fd, int command, int argument);
}
