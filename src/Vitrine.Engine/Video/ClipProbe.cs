/*
 * Turns a clip file into the ClipInfo that the decoder needs before it can size its frames and
 * number them. Read looks the file up among the facts already known and, on a miss, has Probe run
 * ffprobe and Parse turn its key=value output into numbers. A failure comes back as null with a
 * problem text, which ClipDecoder passes on as its failure. The table of known facts is shared by
 * the decoder threads, so it is touched only under its own lock.
 */
using System.Diagnostics;
using System.Globalization;
using Vitrine.Engine.Logging;

namespace Vitrine.Engine;

/// <summary>Reads a clip's size, frame rate and frame count with ffprobe (run with an argument list, never a shell).</summary>
internal static class ClipProbe
{
    // Facts already read, by file, size and time of last change: a clip loaded again (after its resource was let
    // go) is not probed again unless the file changed.
    private static readonly Dictionary<(string, long, DateTime), ClipInfo> Known = new();

    /// <summary>
    /// Runs on the calling decoder's thread and blocks until ffprobe answers. Exactly one of the
    /// result and the problem is non-null.
    /// </summary>
    public static ClipInfo? Read(string ffprobe, string file, out string? problem)
    {
        var stamp = new FileInfo(file);
        if (!stamp.Exists)
        {
            problem = $"the clip file '{file}' is missing";
            return null;
        }
        var key = (stamp.FullName, stamp.Length, stamp.LastWriteTimeUtc);
        // The lock covers the lookup and the store but not the probe between them, so a slow
        // ffprobe does not hold up other clips. Two threads may then probe the same file at once,
        // and the later store simply replaces the earlier.
        lock (Known)
            if (Known.TryGetValue(key, out var known)) { problem = null; return known; }
        var info = Probe(ffprobe, file, out problem);
        // Failures are not kept, so the next attempt probes the file again.
        if (info != null) lock (Known) Known[key] = info;
        return info;
    }

    private static ClipInfo? Probe(string ffprobe, string file, out string? problem)
    {
        var start = new ProcessStartInfo(ffprobe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
                 {
                     "-v", "error", "-select_streams", "v:0",
                     "-show_entries", "stream=width,height,avg_frame_rate,r_frame_rate,nb_frames,duration:format=duration",
                     "-of", "default=noprint_wrappers=1", file,
                 })
            start.ArgumentList.Add(a);

        Process process;
        try { process = Process.Start(start)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            problem = $"ffprobe could not be started: {e.Message}";
            return null;
        }
        ChildProcesses.Add(process);
        try
        {
            process.StandardInput.Close();
            // Standard error is drained in the background while standard output is read here; read
            // one after the other, ffprobe could block on a full error pipe and never close its
            // output.
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(10_000))
            {
                problem = "ffprobe did not answer within 10 s";
                return null;
            }
            if (process.ExitCode != 0)
            {
                problem = $"it is not a readable video ({FirstLine(errors.Result, "ffprobe failed")})";
                return null;
            }
            return Parse(output, out problem);
        }
        finally { ChildProcesses.End(process); }
    }

    internal static ClipInfo? Parse(string output, out string? problem)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in output.Split('\n'))
        {
            int eq = line.IndexOf('=');
            // The stream and the format can both report a duration under the same key; TryAdd
            // keeps the first one printed.
            if (eq > 0) values.TryAdd(line[..eq].Trim(), line[(eq + 1)..].Trim());
        }
        if (!TryInt(values, "width", out int w) || !TryInt(values, "height", out int h) || w <= 0 || h <= 0)
        {
            problem = "it holds no video stream";
            return null;
        }
        double fps = Rate(values.GetValueOrDefault("avg_frame_rate"));
        if (fps <= 0) fps = Rate(values.GetValueOrDefault("r_frame_rate"));
        if (fps <= 0)
        {
            problem = "its frame rate is unknown";
            return null;
        }
        // A missing or non-numeric count becomes 0, and the count is then worked out from the
        // duration: 10.01 s at 30000/1001 frames per second gives 300.
        long frames = long.TryParse(values.GetValueOrDefault("nb_frames"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        if (frames <= 0 && double.TryParse(values.GetValueOrDefault("duration"), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
            frames = (long)Math.Round(seconds * fps);
        if (frames <= 0)
        {
            problem = "it holds no frames";
            return null;
        }
        problem = null;
        return new ClipInfo(w, h, fps, frames);
    }

    private static bool TryInt(Dictionary<string, string> values, string key, out int value) =>
        int.TryParse(values.GetValueOrDefault(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Reads a plain number or a fraction: "30000/1001" gives about 29.97, while "0/0" gives 0,
    /// which makes Parse try the next rate.
    /// </summary>
    private static double Rate(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        var parts = text.Split('/');
        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)) return 0;
        if (parts.Length == 1) return num;
        return double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var den) && den > 0 ? num / den : 0;
    }

    internal static string FirstLine(string text, string fallback)
    {
        // ffmpeg names the part that speaks by its address in memory ("[mov,mp4 @ 0x55b3...]"), which differs on
        // every run: left out, the same fault reads the same each time.
        foreach (var line in text.Split('\n'))
            if (line.Trim().Length > 0) return LogText.Clean(System.Text.RegularExpressions.Regex.Replace(line.Trim(), @" @ 0x[0-9a-fA-F]+\]", "]"));
        return fallback;
    }
}
