using System.Runtime.InteropServices;
using SkiaSharp;

namespace Vitrine.Engine;

/// <summary>
/// Turns decoded pixels the way a photo's EXIF orientation says: a camera stores the sensor's rows as they came
/// and writes how the picture is to be turned, so a photo taken holding the phone upright is stored on its side.
/// </summary>
internal static class PictureOrientation
{
    /// <summary>Whether the shown picture's width is the stored height (a quarter turn, with or without a mirror).</summary>
    public static bool SwapsSides(SKEncodedOrigin origin) => origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop
        or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;

    /// <summary>
    /// The RGBA pixels of <paramref name="source"/> (<paramref name="width"/> by <paramref name="height"/>, rows from
    /// the top) as shown, written into <paramref name="target"/>, which holds as many pixels; its sides are swapped
    /// where <see cref="SwapsSides"/> says so.
    /// </summary>
    public static void Apply(SKEncodedOrigin origin, ReadOnlySpan<byte> source, int width, int height, Span<byte> target)
    {
        var from = MemoryMarshal.Cast<byte, uint>(source);
        var to = MemoryMarshal.Cast<byte, uint>(target);
        bool swap = SwapsSides(origin);
        int shownWidth = swap ? height : width, shownHeight = swap ? width : height;
        for (int y = 0; y < shownHeight; y++)
        {
            int row = y * shownWidth;
            for (int x = 0; x < shownWidth; x++)
            {
                // The stored pixel that shows at (x, y).
                var (sx, sy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (width - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (width - 1 - x, height - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, height - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (y, height - 1 - x),
                    SKEncodedOrigin.RightBottom => (width - 1 - y, height - 1 - x),
                    SKEncodedOrigin.LeftBottom => (width - 1 - y, x),
                    _ => (x, y),
                };
                to[row + x] = from[sy * width + sx];
            }
        }
    }
}
