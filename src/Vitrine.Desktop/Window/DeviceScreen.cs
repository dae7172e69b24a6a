using Vitrine.Engine;

namespace Vitrine.Desktop.Window;

/// <summary>
/// The simulated device's screen as the window shows it: which way the device is turned, and what the engine's
/// screen reads for a window of a given size (pixels, dots per inch that keep the device's physical diagonal,
/// the safe area turned with the device).
/// </summary>
public sealed class DeviceScreen
{
    public DeviceScreen(DevicePreset preset)
    {
        Preset = preset;
        Orientation = preset.IsPortrait ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
    }

    public DevicePreset Preset { get; }

    /// <summary>The way the device is turned now: never automatic or undetermined.</summary>
    public ScreenOrientation Orientation { get; private set; }

    public static bool IsLandscape(ScreenOrientation o) => o is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;

    /// <summary>The device's screen in pixels as it is turned now.</summary>
    public (int Width, int Height) DevicePixels
    {
        get
        {
            int shortSide = Math.Min(Preset.Width, Preset.Height), longSide = Math.Max(Preset.Width, Preset.Height);
            return IsLandscape(Orientation) ? (longSide, shortSide) : (shortSide, longSide);
        }
    }

    /// <summary>The largest window of the device's shape that fits in the given size, never above the device's pixels.</summary>
    public (int Width, int Height) FitWindow(int maxWidth, int maxHeight)
    {
        var (w, h) = DevicePixels;
        float scale = MathF.Min(1f, MathF.Min((float)maxWidth / w, (float)maxHeight / h));
        return (Math.Max(1, (int)MathF.Round(w * scale)), Math.Max(1, (int)MathF.Round(h * scale)));
    }

    /// <summary>Turns the device between portrait and landscape.</summary>
    public void Rotate() =>
        Orientation = IsLandscape(Orientation) ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    /// <summary>
    /// Takes an orientation the app asked for. A fixed one turns the device and returns true when the window must
    /// change shape; automatic or undetermined leaves the device as it is.
    /// </summary>
    public bool Request(ScreenOrientation requested)
    {
        if (requested is ScreenOrientation.AutoRotation or ScreenOrientation.Unknown || requested == Orientation) return false;
        bool turns = IsLandscape(requested) != IsLandscape(Orientation);
        Orientation = requested;
        return turns;
    }

    /// <summary>Follows a window whose shape no longer matches the orientation (the user resized it across).</summary>
    public void FollowShape(int width, int height)
    {
        bool wide = width > height;
        if (wide && !IsLandscape(Orientation)) Orientation = ScreenOrientation.LandscapeLeft;
        else if (!wide && IsLandscape(Orientation)) Orientation = ScreenOrientation.Portrait;
    }

    /// <summary>Writes what the engine's screen reads for a window of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Apply(ScreenState screen, int width, int height)
    {
        FollowShape(width, height);
        float diagonalPixels = MathF.Sqrt((float)width * width + (float)height * height);
        float dpi = diagonalPixels / Preset.DiagonalInches;
        var insets = Preset.Insets.Rotated(Orientation).Scaled(dpi / Preset.Dpi);
        int w = Math.Max(0, width - insets.Left - insets.Right);
        int h = Math.Max(0, height - insets.Top - insets.Bottom);
        screen.SetSize(width, height, dpi, new Rect(insets.Left, insets.Bottom, w, h));
        // The device is held the way the window shows it; the screen reports that as what it shows.
        screen.RotateDevice(Orientation);
        screen.ReportOrientation(Orientation);
    }
}
