/*
 * Times ffmpeg from launch until one whole RGBA frame has come through its pipe, then kills it;
 * the benchmark divides the player's times by this one.
 */
using System.Diagnostics;
using System.Globalization;

namespace Vitrine.VideoBench;

/// <summary>The anchor: the player's own ffmpeg command, run and read here until its first frame, with nothing else around it.</summary>
internal static class Anchor
{
    public static double FirstFrame(string path, int width, int height, double seconds)
    {
        var watch = Stopwatch.StartNew();
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        var args = new List<string> { "-hide_banner", "-loglevel", "error", "-nostdin", "-threads", "2" };
        // A microsecond early (12.5 becomes 12.499999), so a frame stamped exactly at the asked
        // time is not before the seek point. Zero skips the option, as the value would turn
        // negative.
        if (seconds > 0) args.AddRange(["-ss", (seconds - 1e-6).ToString("0.000000", CultureInfo.InvariantCulture)]);
        args.AddRange(["-i", path, "-an", "-vf", $"scale={width}:{height}:flags=bilinear", "-vsync", "0", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1"]);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardInput.Close();
        // Drained in the background, since a full error pipe would block ffmpeg.
        _ = p.StandardError.ReadToEndAsync();
        var frame = new byte[width * height * 4];
        var s = p.StandardOutput.BaseStream;
        int total = 0;
        // A pipe read may return only part of a frame, so reads add up until the buffer is full or
        // the stream ends.
        while (total < frame.Length)
        {
            int n = s.Read(frame, total, frame.Length - total);
            if (n <= 0) break;
            total += n;
        }
        double elapsed = watch.Elapsed.TotalSeconds;
        p.Kill();
        p.WaitForExit();
        return elapsed;
    }
}
