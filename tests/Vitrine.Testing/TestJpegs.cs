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

    /// <summary>A grey gradient picture in a one-component JPEG.</summary>
    public static byte[] MakeGrey(int width, int height, int quality = 85)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Gray8, SKAlphaType.Opaque));
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint())
        {
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(width, height), [SKColors.Black, SKColors.White], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, height, paint);
        }
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, quality);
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

    /// <summary>A JPEG made by libjpeg's own cjpeg from a PPM or BMP picture, with its options (restarts, sampling, ...).</summary>
    public static byte[] Cjpeg(byte[] picture, params string[] options) => Libjpeg("cjpeg", picture, options);

    /// <summary>The JPEG's coefficients as they are, coded anew by libjpeg's jpegtran (as a progressive file, ...).</summary>
    public static byte[] Jpegtran(byte[] jpeg, params string[] options) => Libjpeg("jpegtran", jpeg, options);

    private static byte[] Libjpeg(string program, byte[] input, string[] options)
    {
        var start = new System.Diagnostics.ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var option in options) start.ArgumentList.Add(option);
        using var tool = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        var errors = tool.StandardError.ReadToEndAsync();
        var output = new MemoryStream();
        var copy = tool.StandardOutput.BaseStream.CopyToAsync(output);
        tool.StandardInput.BaseStream.Write(input);
        tool.StandardInput.Close();
        copy.Wait();
        tool.WaitForExit();
        if (tool.ExitCode != 0) throw new InvalidOperationException(program + " failed: " + errors.Result);
        return output.ToArray();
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

    /// <summary>
    /// The JPEG (one Huffman-coded scan, no restarts) with its picture data coded anew: every block's DC
    /// difference taken in turn from <paramref name="diffs"/>, all its AC coefficients zero, with a restart after
    /// every <paramref name="restartEvery"/> MCUs if not 0. Its Huffman tables are replaced by plain ones: DC
    /// category c (0 to 12) coded as c in four bits, the end of a block as one 0.
    /// </summary>
    public static byte[] WithDcDiffs(byte[] jpeg, int[] diffs, int restartEvery = 0)
    {
        var kept = new List<byte>(jpeg[..2]);
        int width = 0, height = 0, hMax = 1, vMax = 1;
        var ids = new List<int>();
        var sampling = new List<(int H, int V)>();
        int i = 2;
        while (true)
        {
            if (jpeg[i] != 0xFF) throw new InvalidOperationException("a marker expected");
            int marker = jpeg[i + 1], length = (jpeg[i + 2] << 8) | jpeg[i + 3], body = i + 4;
            if (marker is 0xC0 or 0xC1)
            {
                height = (jpeg[body + 1] << 8) | jpeg[body + 2];
                width = (jpeg[body + 3] << 8) | jpeg[body + 4];
                for (int c = 0; c < jpeg[body + 5]; c++)
                {
                    ids.Add(jpeg[body + 6 + 3 * c]);
                    sampling.Add((jpeg[body + 7 + 3 * c] >> 4, jpeg[body + 7 + 3 * c] & 15));
                }
                hMax = sampling.Max(f => f.H);
                vMax = sampling.Max(f => f.V);
            }
            if (marker == 0xDD) throw new InvalidOperationException("restart intervals are not rewritten");
            if (marker == 0xDA) break;
            if (marker != 0xC4) kept.AddRange(jpeg[i..(i + 2 + length)]);
            i += 2 + length;
        }
        int n = jpeg[i + 4];
        var scan = new List<int>(); // frame components of the scan, in order
        var header = jpeg[i..(i + 2 + ((jpeg[i + 2] << 8) | jpeg[i + 3]))];
        for (int s = 0; s < n; s++)
        {
            scan.Add(ids.IndexOf(header[5 + 2 * s]));
            header[6 + 2 * s] = 0x00; // DC table 0, AC table 0
        }
        byte[] dcCounts = [0, 0, 0, 13, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        byte[] acCounts = [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        byte[] tables = [0xFF, 0xC4, 0, 2 + 17 + 13 + 17 + 1, 0x00, .. dcCounts, .. Enumerable.Range(0, 13).Select(c => (byte)c), 0x10, .. acCounts, 0x00];
        if (restartEvery > 0) tables = [.. tables, 0xFF, 0xDD, 0, 4, (byte)(restartEvery >> 8), (byte)restartEvery];

        var blocks = new List<int>(); // one MCU's blocks, by scan place
        long mcus;
        if (n == 1)
        {
            var (h, v) = sampling[scan[0]];
            mcus = DivUp(width * h, 8 * hMax) * DivUp(height * v, 8 * vMax);
            blocks.Add(0);
        }
        else
        {
            mcus = DivUp(width, 8 * hMax) * DivUp(height, 8 * vMax);
            for (int s = 0; s < n; s++) blocks.AddRange(Enumerable.Repeat(s, sampling[scan[s]].H * sampling[scan[s]].V));
        }
        var bits = new List<bool>();
        var coded = new List<byte>();
        void Put(int value, int count)
        {
            for (int b = count - 1; b >= 0; b--) bits.Add(((value >> b) & 1) != 0);
        }
        void Flush()
        {
            while (bits.Count % 8 != 0) bits.Add(true);
            for (int b = 0; b < bits.Count; b += 8)
            {
                byte value = 0;
                for (int j = 0; j < 8; j++) value = (byte)((value << 1) | (bits[b + j] ? 1 : 0));
                coded.Add(value);
                if (value == 0xFF) coded.Add(0x00);
            }
            bits.Clear();
        }
        int next = 0;
        for (long m = 0; m < mcus; m++)
        {
            if (restartEvery > 0 && m > 0 && m % restartEvery == 0)
            {
                Flush();
                coded.AddRange([0xFF, (byte)(0xD0 + (m / restartEvery - 1) % 8)]);
            }
            foreach (var _ in blocks)
            {
                int diff = diffs[next++ % diffs.Length];
                int category = diff == 0 ? 0 : 32 - int.LeadingZeroCount(Math.Abs(diff));
                Put(category, 4);
                Put(diff < 0 ? diff + (1 << category) - 1 : diff, category);
                Put(0, 1); // the end of the block
            }
        }
        Flush();
        return [.. kept, .. tables, .. header, .. coded, 0xFF, 0xD9];
    }

    private static long DivUp(long a, long b) => (a + b - 1) / b;
}
