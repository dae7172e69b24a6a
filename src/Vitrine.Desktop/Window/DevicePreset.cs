using System.Globalization;
using System.Text.RegularExpressions;

namespace Vitrine.Desktop.Window;

/// <summary>
/// A device the window stands for: its screen in pixels (as held in its natural orientation), its dots per inch
/// and its safe-area insets. The window may be smaller than the device's pixels; the engine's screen then keeps
/// the device's physical size, so a phone stays a phone and a tablet a tablet at any window size.
/// </summary>
public sealed partial record DevicePreset(string Name, int Width, int Height, float Dpi, ScreenInsets Insets)
{
    /// <summary>A 9:16 phone, 5.2 inches across.</summary>
    public static readonly DevicePreset Phone = new("phone", 1080, 1920, 420f, ScreenInsets.None);

    /// <summary>A tall phone with a notch at the top and a home indicator at the bottom, 6.1 inches across.</summary>
    public static readonly DevicePreset PhoneNotch = new("phone-notch", 1170, 2532, 460f, new ScreenInsets(141, 102, 0, 0));

    /// <summary>A 3:4 tablet, 9.7 inches across.</summary>
    public static readonly DevicePreset Tablet = new("tablet", 1536, 2048, 264f, ScreenInsets.None);

    public static IReadOnlyList<DevicePreset> Named { get; } = new[] { Phone, PhoneNotch, Tablet };

    /// <summary>The names the parser accepts, for help texts.</summary>
    public const string Syntax = "phone | phone-notch | tablet | WIDTHxHEIGHT@DPI";

    public float DiagonalInches => MathF.Sqrt((float)Width * Width + (float)Height * Height) / Dpi;

    public bool IsPortrait => Width <= Height;

    /// <summary>The name the command line takes (help texts show it as the default).</summary>
    public override string ToString() => Name;

    /// <summary>Parses a preset name or "WIDTHxHEIGHT@DPI" (say "2048x1536@264").</summary>
    public static bool TryParse(string? text, out DevicePreset preset, out string error)
    {
        preset = Phone;
        error = "";
        var s = (text ?? "").Trim();
        foreach (var named in Named)
            if (string.Equals(named.Name, s, StringComparison.OrdinalIgnoreCase))
            {
                preset = named;
                return true;
            }

        var m = CustomPattern().Match(s);
        if (!m.Success)
        {
            error = $"unknown device \"{text}\": expected {Syntax}";
            return false;
        }
        if (!int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int h) ||
            !float.TryParse(m.Groups[3].Value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float dpi))
        {
            error = $"device \"{text}\": numbers out of range";
            return false;
        }
        if (w < 16 || h < 16 || w > 16384 || h > 16384)
        {
            error = $"device \"{text}\": each side must be 16 to 16384 pixels";
            return false;
        }
        if (dpi < 1f || dpi > 2000f)
        {
            error = $"device \"{text}\": dots per inch must be 1 to 2000";
            return false;
        }
        preset = new DevicePreset(s.ToLowerInvariant(), w, h, dpi, ScreenInsets.None);
        return true;
    }

    /// <summary>Parses like <see cref="TryParse"/>, throwing <see cref="FormatException"/> with the reason.</summary>
    public static DevicePreset Parse(string text) =>
        TryParse(text, out var preset, out var error) ? preset : throw new FormatException(error);

    [GeneratedRegex(@"^(\d{1,6})[xX](\d{1,6})@(\d{1,5}(?:\.\d{1,3})?)$")]
    private static partial Regex CustomPattern();
}
