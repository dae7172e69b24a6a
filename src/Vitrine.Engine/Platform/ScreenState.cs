namespace Vitrine.Engine;

/// <summary>The device screen: size in pixels, dots per inch, safe area, orientation, sleep timeout.</summary>
public sealed class ScreenState
{
    private Rect? _safeArea;

    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;

    /// <summary>Dots per inch of the screen, so that sizes in pixels can be told in inches.</summary>
    public float Dpi { get; set; } = 420f;

    /// <summary>The part of the screen clear of notches and rounded corners, in pixels from the bottom-left;
    /// the whole screen unless the device has insets.</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    /// <summary>The orientation of the screen; the app sets it to turn the screen, and the host turns the window.</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>Sets the size in pixels (the host does this when its window changes).</summary>
    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a screen needs a positive size");
        Width = width;
        Height = height;
    }
}
