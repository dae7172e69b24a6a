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

    /// <summary>A picture whose left half is red and right half blue, quality 95 (for telling which way it is turned).</summary>
    public static byte[] LeftRedRightBlue(int width, int height)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint())
        {
            paint.Color = SKColors.Red;
            canvas.DrawRect(0, 0, width / 2f, height, paint);
            paint.Color = SKColors.Blue;
            canvas.DrawRect(width / 2f, 0, width / 2f, height, paint);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 95);
        return data.ToArray();
    }

    /// <summary>The JPEG with an EXIF block saying how a camera wants it turned (1 as stored, 6 a quarter turn clockwise...).</summary>
    public static byte[] WithOrientation(byte[] jpeg, int orientation)
    {
        byte[] exif =
        [
            0xFF, 0xE1, 0x00, 0x22, (byte)'E', (byte)'x', (byte)'i', (byte)'f', 0, 0,
            0x49, 0x49, 0x2A, 0x00, 0x08, 0x00, 0x00, 0x00, // little-endian TIFF header, first directory at 8
            0x01, 0x00,                                     // one entry:
            0x12, 0x01, 0x03, 0x00, 0x01, 0x00, 0x00, 0x00, (byte)orientation, 0x00, 0x00, 0x00, // Orientation, SHORT, 1
            0x00, 0x00, 0x00, 0x00,                         // no next directory
        ];
        return [.. jpeg[..2], .. exif, .. jpeg[2..]];
    }

    /// <summary>The picture as a progressive JPEG (its scans in passes), made by ImageMagick.</summary>
    public static byte[] Progressive(int width, int height)
    {
        var folder = Directory.CreateTempSubdirectory("vitrine-jpeg-");
        try
        {
            var from = Path.Combine(folder.FullName, "in.jpg");
            var to = Path.Combine(folder.FullName, "out.jpg");
            File.WriteAllBytes(from, Make(width, height));
            using var convert = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("convert")
            {
                ArgumentList = { from, "-interlace", "JPEG", "-quality", "85", to },
                RedirectStandardError = true,
            }) ?? throw new InvalidOperationException("ImageMagick's convert did not start");
            convert.WaitForExit();
            if (convert.ExitCode != 0) throw new InvalidOperationException("convert failed: " + convert.StandardError.ReadToEnd());
            return File.ReadAllBytes(to);
        }
        finally { folder.Delete(recursive: true); }
    }

    /// <summary>The JPEG without its first scan (in a progressive file, the first DC scan) and that scan's data.</summary>
    public static byte[] WithoutFirstScan(byte[] jpeg)
    {
        int start = -1;
        for (int i = 2; i + 3 < jpeg.Length; i++)
        {
            if (jpeg[i] != 0xFF) continue;
            if (jpeg[i + 1] == 0xDA) { start = i; break; }
            if (jpeg[i + 1] is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7) or 0xFF) continue;
            i += 1 + ((jpeg[i + 2] << 8) | jpeg[i + 3]);
        }
        if (start < 0) throw new InvalidOperationException("no scan in the JPEG");
        int end = start + 2 + ((jpeg[start + 2] << 8) | jpeg[start + 3]);
        while (end + 1 < jpeg.Length && !(jpeg[end] == 0xFF && jpeg[end + 1] is not (0x00 or (>= 0xD0 and <= 0xD7)))) end++;
        return [.. jpeg[..start], .. jpeg[end..]];
    }
}
