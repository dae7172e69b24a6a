using System.Diagnostics;
using Vitrine.Engine;

namespace Vitrine.VideoBench;

/// <summary>
/// The main thread's share of a frame: handing the decoded buffer to the texture as the player does (the texture
/// takes it and gives back the one it held, for the decoder to fill next), against a bare copy of the same bytes.
/// </summary>
internal static class Upload
{
    public static (double Upload, double Copy) PerFrame(int width, int height)
    {
        var frame = new byte[width * height * 4];
        new Random(1).NextBytes(frame);
        var texture = new Texture(width, height);
        var target = new byte[frame.Length];
        var decoded = frame;
        for (int i = 0; i < 200; i++) { decoded = texture.ExchangePixels(width, height, decoded)!; frame.AsSpan().CopyTo(target); }
        var uploads = new List<double>();
        var copies = new List<double>();
        for (int i = 0; i < 400; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            decoded = texture.ExchangePixels(width, height, decoded)!;
            var t1 = Stopwatch.GetTimestamp();
            frame.AsSpan().CopyTo(target);
            var t2 = Stopwatch.GetTimestamp();
            uploads.Add((t1 - t0) / (double)Stopwatch.Frequency);
            copies.Add((t2 - t1) / (double)Stopwatch.Frequency);
        }
        uploads.Sort();
        copies.Sort();
        return (uploads[uploads.Count / 2], copies[copies.Count / 2]);
    }
}
