using Vitrine.Engine;

namespace Vitrine.Desktop.Window;

/// <summary>
/// Whether the user may turn the device (F5, or resizing the window across): only where the app asks for
/// automatic rotation. A fixed orientation the app asked for locks it, and the refusal says so.
/// </summary>
public static class OrientationLock
{
    /// <summary>The line logged and shown in the overlay when the app holds the screen in one shape; null when the user may turn it.</summary>
    public static string? Refusal(ScreenOrientation requested) => requested switch
    {
        ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown => "orientation locked to portrait by the app",
        ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight => "orientation locked to landscape by the app",
        _ => null,
    };

    /// <summary>A window of <paramref name="width"/> by <paramref name="height"/> scaled down, keeping its shape, to fit inside the monitor.</summary>
    public static (int Width, int Height) FitInside(int width, int height, int maxWidth, int maxHeight)
    {
        if (maxWidth <= 0 || maxHeight <= 0) return (width, height);
        float scale = MathF.Min(1f, MathF.Min((float)maxWidth / width, (float)maxHeight / height));
        return (Math.Max(1, (int)MathF.Floor(width * scale)), Math.Max(1, (int)MathF.Floor(height * scale)));
    }
}
