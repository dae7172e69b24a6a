using SkiaSharp;

namespace Vitrine.Testing;

/// <summary>JPEG fixtures made in code: a picture of a given size, one cut short, one whose header lies about its size.</summary>
public static class TestJpegs
{
    /// <summary>A gradient picture, quality 85.</summary>
    public static byte[] Make(int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint())
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height), [SKColors.SteelBlue, SKColors.Goldenrod], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, height, paint);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 85);
        return data.ToArray();
    }

    /// <summary>The first part of a JPEG: what a download cut short leaves.</summary>
    public static byte[] Truncated(byte[] jpeg, double share = 0.5) => jpeg[..(int)(jpeg.Length * share)];

    /// <summary>The same JPEG with its frame header declaring another size (a decompression bomb: small file, huge picture).</summary>
    public static byte[] DeclaringSize(byte[] jpeg, int width, int height)
    {
        var copy = (byte[])jpeg.Clone();
        for (int i = 2; i + 8 < copy.Length; i++)
        {
            if (copy[i] != 0xFF || copy[i + 1] is not (0xC0 or 0xC1 or 0xC2)) continue;
            copy[i + 5] = (byte)(height >> 8);
            copy[i + 6] = (byte)height;
            copy[i + 7] = (byte)(width >> 8);
            copy[i + 8] = (byte)width;
            return copy;
        }
        throw new InvalidOperationException("no frame header in the JPEG");
    }
}
