namespace Vitrine.Engine;

/// <summary>The device screen: size in pixels, dots per inch, safe area, orientation, sleep timeout.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
}
