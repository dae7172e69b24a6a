namespace Vitrine.Engine;

/// <summary>Where a video player is in its life.</summary>
public enum VideoState
{
    /// <summary>Nothing decoded: never prepared, or stopped.</summary>
    Idle,
    /// <summary>Decoding has started; the first frame has not arrived yet.</summary>
    Preparing,
    /// <summary>The frame at the current time is on the texture; time stands still.</summary>
    Paused,
    Playing,
    /// <summary>A clip that does not loop has played to its end; its last frame stays shown.</summary>
    Ended,
    /// <summary>The clip could not be played (no ffmpeg, a missing or broken file); the error was logged.</summary>
    Error,
}
