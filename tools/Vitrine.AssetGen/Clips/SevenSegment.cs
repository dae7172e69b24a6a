using SkiaSharp;

namespace Vitrine.AssetGen.Clips;

/// <summary>
/// Digits drawn as seven bars, like a stopwatch display. The clock needs no font this way, so a frame's pixels
/// depend on nothing but the generator's code.
/// </summary>
public static class SevenSegment
{
    // Bars a..g: top, upper right, lower right, bottom, lower left, upper left, middle.
    private static readonly byte[] DigitBars = [0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F];

    /// <summary>Draws <paramref name="text"/> (digits and '.') with its top left at (x, y); digits are h tall.</summary>
    public static void Draw(SKCanvas canvas, string text, float x, float y, float h, SKPaint on, SKPaint off)
    {
        float w = h * 0.5f, t = h * 0.1f, gap = h * 0.18f;
        foreach (var c in text)
        {
            if (c == '.')
            {
                canvas.DrawRect(x, y + h - t, t, t, on);
                x += t + gap;
                continue;
            }
            int bars = DigitBars[c - '0'];
            for (int bar = 0; bar < 7; bar++)
                canvas.DrawRect(BarRect(bar, x, y, w, h, t), (bars & (1 << bar)) != 0 ? on : off);
            x += w + gap;
        }
    }

    /// <summary>Width that <see cref="Draw"/> takes for <paramref name="text"/>.</summary>
    public static float Measure(string text, float h)
    {
        float w = h * 0.5f, t = h * 0.1f, gap = h * 0.18f, total = 0;
        foreach (var c in text) total += (c == '.' ? t : w) + gap;
        return total - gap;
    }

    private static SKRect BarRect(int bar, float x, float y, float w, float h, float t)
    {
        float half = h / 2;
        return bar switch
        {
            0 => SKRect.Create(x + t, y, w - 2 * t, t),
            1 => SKRect.Create(x + w - t, y + t, t, half - 1.5f * t),
            2 => SKRect.Create(x + w - t, y + half + t / 2, t, half - 1.5f * t),
            3 => SKRect.Create(x + t, y + h - t, w - 2 * t, t),
            4 => SKRect.Create(x, y + half + t / 2, t, half - 1.5f * t),
            5 => SKRect.Create(x, y + t, t, half - 1.5f * t),
            _ => SKRect.Create(x + t, y + half - t / 2, w - 2 * t, t),
        };
    }
}
