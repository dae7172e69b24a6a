using System.Diagnostics;
using SkiaSharp;

namespace Vitrine.AssetGen.Clips;

/// <summary>
/// Encodes one clip: its frames are drawn here and piped as raw RGBA into the system's ffmpeg, which writes an
/// H.264 MP4. ffmpeg is started with an argument list, never through a shell. The flags make the file the same
/// bytes on every run: one encoder thread, bit-exact muxing, no metadata, a keyframe every second exactly
/// (no scene-cut keyframes), so seeks land on predictable frames.
/// </summary>
public static class FfmpegEncoder
{
    public static void Encode(string ffmpeg, ClipFormat format, string outputPath)
    {
        var start = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in Arguments(format, outputPath)) start.ArgumentList.Add(argument);

        using var process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start");
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        try
        {
            using var bitmap = new SKBitmap(new SKImageInfo(format.Width, format.Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
            using var canvas = new SKCanvas(bitmap);
            using var painter = new ClipPainter(format);
            var stdin = process.StandardInput.BaseStream;
            PipeCapacity.Widen(stdin);
            for (int frame = 0; frame < format.FrameCount; frame++)
            {
                painter.Draw(canvas, frame);
                canvas.Flush();
                stdin.Write(bitmap.GetPixelSpan());
            }
            stdin.Close();
        }
        catch (IOException)
        {
            // ffmpeg closed its input early: its own message below says why.
        }
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"ffmpeg failed on {format.RelativePath} (exit {process.ExitCode}): {errors.Result.Trim()}");
    }

    public static IReadOnlyList<string> Arguments(ClipFormat format, string outputPath)
    {
        var fps = format.FramesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return
        [
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{format.Width}x{format.Height}", "-r", fps, "-i", "pipe:0",
            "-an", "-c:v", "libx264", "-preset", "ultrafast", "-crf", "23", "-pix_fmt", "yuv420p",
            "-g", fps, "-keyint_min", fps, "-sc_threshold", "0", "-bf", "0",
            "-threads", "1", "-filter_threads", "1",
            "-fflags", "+bitexact", "-flags:v", "+bitexact", "-map_metadata", "-1", "-map_chapters", "-1",
            "-movflags", "+faststart", "-f", "mp4", outputPath,
        ];
    }
}
