/*
 * Feeds JpegStructure.Read with good, rewritten and damaged JPEGs and looks at the report it gives
 * back. Files from two encoders must pass with no Problem and with their DC scans walked to the
 * end, a progressive file whose DC values leave their range must be reported, and mutated or
 * random bytes must not cause an exception. Encode and Ppm draw their pictures from a seed, so a
 * failed case can be made again.
 */
using CsCheck;
using SkiaSharp;
using Vitrine.Testing;

namespace Vitrine.Engine.Tests.Imaging;

/// <summary>The walk over a JPEG's DC values (inside <see cref="JpegStructure"/>): never a throw, never a good file refused.</summary>
public sealed class JpegDcCheckTests
{
    // Pictures with every kind of block: flat, smooth, noise, and hard black and white edges (the largest DC steps).
    private static readonly Gen<(int Width, int Height, int Quality, int Kind, uint Seed, SKJpegEncoderDownsample Downsample, bool Grey)> Pictures =
        Gen.Select(Gen.Int[1, 160], Gen.Int[1, 120], Gen.Int[1, 100], Gen.Int[0, 3], Gen.UInt, Gen.Enum<SKJpegEncoderDownsample>(), Gen.Bool);

    [Fact]
    public void Valid_encoder_output_is_walked_whole_and_never_refused()
    {
        InputSweep.Run(Pictures, p =>
        {
            var jpeg = Encode(p.Width, p.Height, p.Quality, p.Kind, p.Seed, p.Downsample, p.Grey);
            var report = JpegStructure.Read(jpeg);
            Assert.Null(report.Problem);
            // This encoder puts the DC values into one scan; 0 would mean that the walk gave up
            // early without reporting a Problem.
            Assert.Equal(1, report.WholeDcScans);
        }, cases: 200);
    }

    [Theory]
    [InlineData("-baseline")]
    [InlineData("-optimize")]
    [InlineData("-restart", "1B")]
    [InlineData("-restart", "7B", "-sample", "2x1")]
    [InlineData("-restart", "1", "-grayscale")]
    [InlineData("-sample", "1x2,1x1,1x1", "-quality", "100")]
    [InlineData("-progressive")]
    [InlineData("-progressive", "-restart", "2B", "-quality", "100")]
    public void Files_from_another_encoder_are_walked_whole_and_never_refused(params string[] options)
    {
        // 1x1 is less than one 8x8 block, 17x9 runs one pixel over into a further column and row
        // of blocks, and 200x130 has room for many restarts.
        foreach (var (width, height) in new[] { (1, 1), (17, 9), (200, 130) })
        {
            var jpeg = TestJpegs.Cjpeg(Ppm(width, height, 7), options);
            var report = JpegStructure.Read(jpeg);
            Assert.Null(report.Problem);
            // Not exactly 1, because a progressive file spreads its data over several scans.
            Assert.True(report.WholeDcScans > 0);
        }
    }

    [Theory]
    [InlineData(600, null)]
    [InlineData(1000, "component 0's DC value runs to 3000, outside the -2048 to 2047 that 8-bit samples allow")]
    public void A_progressive_file_is_checked_in_its_first_dc_scan(int diff, string? says)
    {
        // Three blocks, their DC values diff, 2 diff, 3 diff, sent halved (the first DC scan drops a bit).
        var progressive = TestJpegs.Jpegtran(TestJpegs.WithDcDiffs(TestJpegs.MakeGrey(24, 8), [diff]), "-progressive");
        // With 1000 the scan holds 500, 1000 and 1500, which would all pass. The report names
        // 3000, so the walk has to double the values back before it compares them. With 600 the
        // largest is 1800, within range.
        var report = JpegStructure.Read(progressive);
        Assert.True(report.Progressive);
        Assert.Equal(says == null ? null : "has broken picture data: " + says, report.Problem);
    }

    [Fact]
    public void Damaged_and_random_bytes_never_throw()
    {
        var sources = new[]
        {
            TestJpegs.Make(96, 64),
            TestJpegs.MakeGrey(40, 40),
            TestJpegs.Cjpeg(Ppm(64, 48, 3), "-restart", "1B", "-sample", "2x2"),
            TestJpegs.Cjpeg(Ppm(64, 48, 4), "-progressive", "-restart", "1"),
            TestJpegs.WithDcDiffs(TestJpegs.MakeGrey(32, 32), [100, -100], restartEvery: 3),
        };
        var damaged = Gen.Int[0, sources.Length - 1].SelectMany(i => InputSweep.MutatedBytes(sources[i]));
        // Mutated files can get far into the scans, plain random bytes test the start, empty input
        // included, and a leading FF D8, the JPEG start marker, takes random bytes past the
        // signature. The report is not looked at; only an exception fails a case.
        InputSweep.Run(Gen.OneOf(damaged, Gen.Byte.Array[0, 600], Gen.Byte.Array[0, 600].Select(b => (byte[])[0xFF, 0xD8, .. b])),
            bytes => JpegStructure.Read(bytes), cases: 1500, print: b => Convert.ToHexString(b));
    }

    private static byte[] Encode(int width, int height, int quality, int kind, uint seed, SKJpegEncoderDownsample downsample, bool grey)
    {
        var random = new Random((int)seed);
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, grey ? SKColorType.Gray8 : SKColorType.Rgba8888, SKAlphaType.Opaque));
        var pixels = new byte[bitmap.ByteCount];
        int bytesPerPixel = grey ? 1 : 4;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                for (int c = 0; c < bytesPerPixel; c++)
                {
                    // The fourth byte is alpha and stays opaque. Kind 0 takes one byte of the seed
                    // per channel, so the picture is flat; kind 3 makes black and white squares of
                    // 8 pixels, the size of a JPEG block, so neighbouring blocks jump between the
                    // extremes. The index assumes rows without padding.
                    pixels[(y * width + x) * bytesPerPixel + c] = c == 3 ? (byte)255 : kind switch
                    {
                        0 => (byte)(seed >> (8 * c)),
                        1 => (byte)((x * 255 / width + y * 255 / height + 60 * c) / 2),
                        2 => (byte)random.Next(256),
                        _ => (((x >> 3) + (y >> 3) + c) & 1) == 0 ? (byte)0 : (byte)255,
                    };
                }
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKJpegEncoderOptions(quality, downsample, SKJpegEncoderAlphaOption.Ignore))
            ?? throw new InvalidOperationException("the picture was not encoded");
        return data.ToArray();
    }

    /// <summary>A binary PPM of noise over a gradient.</summary>
    private static byte[] Ppm(int width, int height, int seed)
    {
        var random = new Random(seed);
        var header = System.Text.Encoding.ASCII.GetBytes($"P6\n{width} {height}\n255\n");
        var pixels = new byte[width * height * 3];
        // The gradient rises from 0 to at most 254 and the noise adds -60 to 59, so the sum has to
        // be clamped before the cast.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)Math.Clamp(i * 255 / pixels.Length + random.Next(-60, 60), 0, 255);
        return [.. header, .. pixels];
    }
}
