using System.Globalization;

namespace Vitrine.Desktop.Cli;

/// <summary>A simulated device's screen: size in pixels (portrait) and dots per inch.</summary>
internal sealed record DeviceProfile(string Name, int Width, int Height, int Dpi)
{
    /// <summary>About 5.2 inches at 9:16, which the app's tablet test counts as a phone.</summary>
    public static readonly DeviceProfile Phone = new("phone", 1080, 1920, 420);

    /// <summary>About 9.4 inches at 10:16, which the app's tablet test counts as a tablet.</summary>
    public static readonly DeviceProfile Tablet = new("tablet", 1600, 2560, 320);

    private const int MaxPixels = 16384;

    public override string ToString() => Name;

    /// <summary>"phone", "tablet" or "WIDTHxHEIGHT@DPI"; null with a reason when the text is none of these.</summary>
    public static DeviceProfile? TryParse(string text, out string? problem)
    {
        problem = null;
        switch (text.ToLowerInvariant())
        {
            case "phone": return Phone;
            case "tablet": return Tablet;
        }
        int x = text.IndexOfAny(['x', 'X']);
        int at = text.IndexOf('@');
        if (x > 0 && at > x &&
            int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(text.AsSpan(x + 1, at - x - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h) &&
            int.TryParse(text.AsSpan(at + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int dpi))
        {
            if (w is >= 1 and <= MaxPixels && h is >= 1 and <= MaxPixels && dpi is >= 1 and <= 2000)
                return new DeviceProfile($"{w}x{h}@{dpi}", w, h, dpi);
            problem = $"--device '{text}': width and height must be 1..{MaxPixels} pixels and dpi 1..2000.";
            return null;
        }
        problem = $"--device '{text}' is not phone, tablet or WIDTHxHEIGHT@DPI (for example 1080x1920@420).";
        return null;
    }
}
