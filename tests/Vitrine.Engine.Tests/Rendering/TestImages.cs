using SkiaSharp;

namespace Vitrine.Engine.Tests.Rendering;

/// <summary>Small images encoded in the test, so decoding is checked against pixels we know.</summary>
public static class TestImages
{
    /// <summary>A 2 x 2 image: red, green on the top row; blue, half-transparent white below.</summary>
    public static byte[] Png2x2() => Encode(Checker(), SKEncodedImageFormat.Png, 100);

    /// <summary>A solid 8 x 4 image (JPEG keeps flat colours close to exact).</summary>
    public static byte[] Jpeg(SKColor color, int width = 8, int height = 4)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.Erase(color);
        return Encode(bitmap, SKEncodedImageFormat.Jpeg, 95);
    }

    public static SKBitmap Checker()
    {
        var bitmap = new SKBitmap(new SKImageInfo(2, 2, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.SetPixel(0, 0, new SKColor(255, 0, 0));
        bitmap.SetPixel(1, 0, new SKColor(0, 255, 0));
        bitmap.SetPixel(0, 1, new SKColor(0, 0, 255));
        bitmap.SetPixel(1, 1, new SKColor(255, 255, 255, 128));
        return bitmap;
    }

    private static byte[] Encode(SKBitmap bitmap, SKEncodedImageFormat format, int quality)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, quality);
        return data.ToArray();
    }
}
