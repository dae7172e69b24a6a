namespace Vitrine.Engine;

/// <summary>What a clip holds: its picture size, frames per second, number of frames and length in seconds.</summary>
public sealed record ClipInfo(int Width, int Height, double FramesPerSecond, long FrameCount)
{
    public double Length => FrameCount / FramesPerSecond;

    /// <summary>The frame shown at <paramref name="seconds"/> into the clip (a hair of tolerance for summed frame times).</summary>
    public long FrameAt(double seconds) => Math.Clamp((long)Math.Floor(seconds * FramesPerSecond + 1e-6), 0, Math.Max(0, FrameCount - 1));

    public double TimeOf(long frame) => frame / FramesPerSecond;
}
