namespace Vitrine.Engine;

/// <summary>How a world's video players decode.</summary>
public sealed class VideoOptions
{
    /// <summary>The ffmpeg program; null looks for "ffmpeg" on the PATH.</summary>
    public string? FfmpegPath { get; init; }

    /// <summary>The ffprobe program; null takes the one beside ffmpeg, or "ffprobe" on the PATH.</summary>
    public string? FfprobePath { get; init; }

    /// <summary>
    /// True: each frame shows exactly the video frame of its playback time, waiting for the decoder when it is
    /// behind, so a headless run or a replay gives the same pictures on any machine. False (a window): the
    /// player never waits; it shows the newest decoded frame that is due.
    /// </summary>
    public bool FrameLocked { get; init; } = true;

    /// <summary>Decoder threads per playing clip.</summary>
    public int DecoderThreads { get; init; } = 2;

    /// <summary>Decoded frames each player keeps ready ahead of the one shown.</summary>
    public int FramesAhead { get; init; } = 4;

    /// <summary>How long a frame-locked player waits for a frame before it gives up with an error.</summary>
    public TimeSpan FrameWait { get; init; } = TimeSpan.FromSeconds(10);
}
