namespace Vitrine.Desktop.Window;

/// <summary>Pixels of a screen edge covered by a notch, rounded corners or a home indicator, for the portrait device.</summary>
public readonly record struct ScreenInsets(int Top, int Bottom, int Left, int Right)
{
    public static readonly ScreenInsets None = new(0, 0, 0, 0);

    public bool IsNone => Top == 0 && Bottom == 0 && Left == 0 && Right == 0;

    /// <summary>The insets of the portrait device once it is turned to <paramref name="orientation"/>.</summary>
    public ScreenInsets Rotated(Vitrine.Engine.ScreenOrientation orientation) => orientation switch
    {
        // Turned a quarter anticlockwise, the device's top lies on the left of the screen.
        Vitrine.Engine.ScreenOrientation.LandscapeLeft => new(Right, Left, Top, Bottom),
        Vitrine.Engine.ScreenOrientation.LandscapeRight => new(Left, Right, Bottom, Top),
        Vitrine.Engine.ScreenOrientation.PortraitUpsideDown => new(Bottom, Top, Right, Left),
        _ => this,
    };

    public ScreenInsets Scaled(float factor) =>
        new((int)MathF.Round(Top * factor), (int)MathF.Round(Bottom * factor), (int)MathF.Round(Left * factor), (int)MathF.Round(Right * factor));
}
