namespace Vitrine.Engine;

/// <summary>
/// What a replay file may ask for, so a small file cannot make the reader build an unbounded list (a drag over
/// two billion frames) or move a finger to a point no screen has. Generous for any session a tester records.
/// </summary>
public static class ReplayLimits
{
    /// <summary>The last frame an action may fall on: over four and a half hours at 60 frames a second.</summary>
    public const int MaxFrame = 1_000_000;

    /// <summary>The longest drag: ten minutes at 60 frames a second.</summary>
    public const int MaxDragFrames = 36_000;

    public const int MaxEvents = 200_000;

    /// <summary>Actions after the events are expanded (a drag is one a frame).</summary>
    public const int MaxActions = 2_000_000;

    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>Fingers are numbered 0 to this.</summary>
    public const int MaxFinger = 9;

    /// <summary>Screen points in pixels, either way from the origin.</summary>
    public const float MaxPixels = 100_000f;

    /// <summary>Screen fractions, either way from the origin (off-screen points are allowed, within reason).</summary>
    public const float MaxViewport = 10f;

    /// <summary>Device positions in metres from the room's origin.</summary>
    public const float MaxDeviceMetres = 10_000f;

    public const float MaxDegrees = 36_000f;

    public const int MaxText = 4096;
}
