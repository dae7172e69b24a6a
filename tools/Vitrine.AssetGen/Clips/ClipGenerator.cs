namespace Vitrine.AssetGen.Clips;

/// <summary>
/// The video clips under assets/clips/: a 20-second stopwatch at 720p and at 1080p, 30 frames a second, a
/// keyframe every second, each frame carrying its number as a readable code (<see cref="ClipFrameCode"/>).
/// Without ffmpeg on the PATH the family warns and writes nothing; the rest of the generator goes on.
/// </summary>
public sealed class ClipGenerator : IAssetGenerator
{
    public static IReadOnlyList<ClipFormat> Clips { get; } =
    [
        new("assets/clips/Clock_720p.mp4", 1280, 720, 20, 30, 0xFFE8A33C),
        new("assets/clips/Clock_1080p.mp4", 1920, 1080, 20, 30, 0xFF4FB3E8),
    ];

    public string Name => "clips";

    public void Generate(GeneratorOutput output)
    {
        var ffmpeg = FindOnPath("ffmpeg")
            ?? throw new GeneratorSkippedException("ffmpeg is not on the PATH; no clips written (install the ffmpeg package)", "ffmpeg");
        Parallel.ForEach(Clips, clip => Write(ffmpeg, clip, output));
    }

    /// <summary>Writes one clip through a temporary file, so a failed encode never leaves a file that looks finished.</summary>
    public static void Write(string ffmpeg, ClipFormat clip, GeneratorOutput output)
    {
        var path = output.FullPath(clip.RelativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temporary = path + ".tmp" + Environment.ProcessId + ".mp4";
        try
        {
            FfmpegEncoder.Encode(ffmpeg, clip, temporary);
            File.Move(temporary, path, overwrite: true);
            output.Record(clip.RelativePath);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    public static string? FindOnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
