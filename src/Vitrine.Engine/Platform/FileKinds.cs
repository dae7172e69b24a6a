using System.Runtime.InteropServices;

namespace Vitrine.Engine;

/// <summary>Looks up the kind of file a path names (following symbolic links), without opening it.</summary>
public static partial class FileKinds
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int StatxSize = 256; // struct statx is the same on every Linux architecture
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;

    public static FileKind Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                Span<byte> buffer = stackalloc byte[StatxSize];
                if (Stat(path, buffer))
                    return (MemoryMarshal.Read<ushort>(buffer[ModeOffset..]) & TypeMask) switch
                    {
                        RegularType => FileKind.Regular,
                        DirectoryType => FileKind.Directory,
                        _ => FileKind.Special,
                    };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        // Elsewhere, or when the system cannot say, the portable answer: a folder, a file, or nothing.
        return Directory.Exists(path) ? FileKind.Directory : File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    private static unsafe bool Stat(string path, Span<byte> buffer)
    {
        fixed (byte* b = buffer) return Statx(AtFdCwd, path, 0, StatxType, b) == 0;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}
