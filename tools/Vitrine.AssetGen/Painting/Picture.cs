using SkiaSharp;

namespace Vitrine.AssetGen.Painting;

/// <summary>
/// A canvas to paint one picture on, and its encodings. Painting is done on the CPU by SkiaSharp, and the
/// encoders are given fixed settings, so the bytes are the same on every run.
/// </summary>
public sealed class Picture : IDisposable
{
    public Picture(int width, int height)
    {
        Bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Canvas = new SKCanvas(Bitmap);
    }

    public SKBitmap Bitmap { get; }
    public SKCanvas Canvas { get; }
    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;

    public byte[] Png()
    {
        Canvas.Flush();
        using var data = Bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public byte[] Jpeg(int quality = 85)
    {
        Canvas.Flush();
        using var data = Bitmap.Encode(SKEncodedImageFormat.Jpeg, quality);
        return data.ToArray();
    }

    /// <summary>Writes every pixel from a function of (x, y) giving 0xRRGGBB, fully opaque.</summary>
    public void Pixels(Func<int, int, uint> colour)
    {
        Canvas.Flush();
        int w = Width;
        Parallel.For(0, Height, y =>
        {
            var row = Bitmap.GetPixelSpan().Slice(y * w * 4, w * 4);
            for (int x = 0; x < w; x++)
            {
                uint c = colour(x, y);
                row[x * 4] = (byte)(c >> 16);
                row[x * 4 + 1] = (byte)(c >> 8);
                row[x * 4 + 2] = (byte)c;
                row[x * 4 + 3] = 255;
            }
        });
        Bitmap.NotifyPixelsChanged();
    }

    public static SKPaint Fill(uint rgb, byte alpha = 255) => new() { Color = new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha), IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(uint rgb, float width, byte alpha = 255) => new() { Color = new SKColor((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };

    public void Dispose()
    {
        Canvas.Dispose();
        Bitmap.Dispose();
    }
}
