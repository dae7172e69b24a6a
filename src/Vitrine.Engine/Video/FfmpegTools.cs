namespace Vitrine.Engine;

/// <summary>Finds the ffmpeg and ffprobe programs the players run. A missing program is an error the player reports, never a crash.</summary>
internal static class FfmpegTools
{
    /// <summary>The ffmpeg to run, or null with <paramref name="problem"/> saying why there is none.</summary>
    public static string? Ffmpeg(VideoOptions options, out string? problem)
    {
        if (options.FfmpegPath != null) return Existing(options.FfmpegPath, "ffmpeg", out problem);
        var found = FindOnPath("ffmpeg");
        problem = found == null ? "ffmpeg is not installed (no 'ffmpeg' on the PATH)" : null;
        return found;
    }

    public static string? Ffprobe(VideoOptions options, string ffmpeg, out string? problem)
    {
        if (options.FfprobePath != null) return Existing(options.FfprobePath, "ffprobe", out problem);
        var beside = Path.Combine(Path.GetDirectoryName(ffmpeg) ?? "", "ffprobe");
        if (File.Exists(beside)) { problem = null; return beside; }
        var found = FindOnPath("ffprobe");
        problem = found == null ? "ffprobe is not installed (it comes with ffmpeg; no 'ffprobe' on the PATH)" : null;
        return found;
    }

    private static string? Existing(string path, string what, out string? problem)
    {
        bool ok = File.Exists(path);
        problem = ok ? null : $"{what} is not installed (no program at '{path}')";
        return ok ? path : null;
    }

    private static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
