namespace Vitrine.Engine;

/// <summary>
/// Writes a file so that it is either wholly there or not there at all: the bytes go to a temporary file in the
/// same folder (so the rename cannot cross file systems), are flushed to the disk, and the temporary file is
/// renamed over the target. A crash or a kill in between leaves at most a temporary file, whose name ends in
/// <see cref="TemporarySuffix"/> and which <see cref="RemoveLeftovers"/> clears away. Any thread.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".part";

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N")[..8] + TemporarySuffix);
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

    /// <summary>Deletes temporary files an interrupted write left in <paramref name="folder"/>; returns how many.</summary>
    public static int RemoveLeftovers(string folder)
    {
        if (!Directory.Exists(folder)) return 0;
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, "*" + TemporarySuffix))
            if (TryDelete(file)) removed++;
        return removed;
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
