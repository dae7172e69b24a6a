namespace Vitrine.Engine;

/// <summary>
/// Writes a file so that it is either wholly there or not there at all: the bytes go to a temporary file in the
/// same folder (so the rename cannot cross file systems), are flushed to the disk, and the temporary file is
/// renamed over the target. A crash or a kill in between leaves at most a temporary file, whose name ends in
/// <see cref="TemporarySuffix"/> and carries the writing program's id, and which <see cref="RemoveLeftovers"/>
/// and <see cref="RemoveLeftoversBelow"/> clear away once that program no longer runs (a running program's
/// file is its write in progress). Any thread.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".part";

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = TemporaryPathFor(path);
        Directory.CreateDirectory(Path.GetDirectoryName(temporary)!);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// A new temporary file for a write of <paramref name="path"/> beside it, named so <see cref="RemoveLeftovers"/>
    /// knows it (".name.PID-xxxxxxxx.part"), for writers that move their own file into place.
    /// </summary>
    public static string TemporaryPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "-" + Guid.NewGuid().ToString("N")[..8] + TemporarySuffix);
    }

    /// <summary>Deletes temporary files interrupted writes left in <paramref name="folder"/>; returns how many.</summary>
    public static int RemoveLeftovers(string folder) => Remove(folder, SearchOption.TopDirectoryOnly);

    /// <summary>The same in <paramref name="folder"/> and every folder below it (symbolic links are not followed).</summary>
    public static int RemoveLeftoversBelow(string folder) => Remove(folder, SearchOption.AllDirectories);

    private static int Remove(string folder, SearchOption depth)
    {
        if (!Directory.Exists(folder)) return 0;
        var options = new EnumerationOptions
        {
            RecurseSubdirectories = depth == SearchOption.AllDirectories,
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = true,
        };
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*" + TemporarySuffix, options))
                if (!WriterRuns(file) && TryDelete(file)) removed++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }

    /// <summary>The writer's id sits between the last two dots: ".name.PID-xxxxxxxx.part". Older names carry none.</summary>
    private static bool WriterRuns(string file)
    {
        var name = Path.GetFileName(file.AsSpan())[..^TemporarySuffix.Length];
        int dot = name.LastIndexOf('.');
        int dash = name.LastIndexOf('-');
        return dot >= 0 && dash > dot
            && int.TryParse(name[(dot + 1)..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)
            && RunningPrograms.IsRunning(pid);
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
