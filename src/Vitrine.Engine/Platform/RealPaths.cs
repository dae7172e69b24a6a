using System.Runtime.InteropServices;

namespace Vitrine.Engine;

/// <summary>
/// Where a path really leads once every symbolic link on it is followed. A check that a path stays inside a
/// folder must be made on these: "data/cache" may be a link to anywhere.
/// </summary>
public static partial class RealPaths
{
    /// <summary>
    /// The real path of <paramref name="path"/>: its longest part that exists, with links followed, and the rest
    /// as written. Null when the path cannot be resolved (a link that leads nowhere, a loop of links).
    /// </summary>
    public static string? Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        var rest = new Stack<string>();
        var existing = full;
        while (!Path.Exists(existing))
        {
            // A link whose target is missing would be followed by the first write through it.
            if (new FileInfo(existing).LinkTarget != null) return null;
            var parent = Path.GetDirectoryName(existing);
            if (parent == null) break;
            rest.Push(Path.GetFileName(existing));
            existing = parent;
        }
        var real = Real(existing);
        if (real == null) return null;
        foreach (var part in rest) real = Path.Combine(real, part);
        return real;
    }

    /// <summary>Whether <paramref name="path"/>, links followed, is <paramref name="folder"/> or lies below it.</summary>
    public static bool StaysInside(string path, string folder)
    {
        var real = Resolve(path);
        var root = Resolve(folder);
        if (real == null || root == null) return false;
        root = Path.TrimEndingDirectorySeparator(root);
        return real == root || real.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private static string? Real(string existing)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return existing;
        try
        {
            var resolved = RealPath(existing, 0);
            if (resolved == 0) return null;
            try { return Marshal.PtrToStringUTF8(resolved); }
            finally { Free(resolved); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return existing;
        }
    }

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint RealPath(string path, nint resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(nint pointer);
}
