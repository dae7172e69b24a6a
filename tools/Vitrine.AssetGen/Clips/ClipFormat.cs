namespace Vitrine.AssetGen.Clips;

/// <summary>
/// One generated clip: its file under the output root, its size, length and frame rate, and the colour its
/// moving parts are drawn in (so two clips can be told apart on screen).
/// </summary>
public sealed record ClipFormat(string RelativePath, int Width, int Height, int Seconds, int FramesPerSecond, uint Accent)
{
    public int FrameCount => Seconds * FramesPerSecond;
}
