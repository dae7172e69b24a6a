/*
 * Checks how image files become textures: the scale they are decoded at, the refusal of damaged or
 * oversized data, the return of pixel buffers and the turning by EXIF orientation. Decode writes
 * the bytes to a file, starts the world's decode and steps frames until the operation is done, so
 * a result is complete when a test reads it. A refusal shows as a null Texture and a text in
 * Error, not as an exception. Several tests also pass the same bytes to Texture.Decode, which has
 * to agree.
 */
using Vitrine.Testing;

namespace Vitrine.Engine.Tests.Imaging;

public sealed class ImageDecodingTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("vitrine-decode-");

    public void Dispose()
    {
        _t.Dispose();
        _dir.Delete(recursive: true);
    }

    private ImageDecode Decode(byte[] bytes, Func<int, int, float>? scale = null)
    {
        // A new name for each call keeps the decodes of one test apart.
        var file = Path.Combine(_dir.FullName, Guid.NewGuid().ToString("N") + ".jpg");
        File.WriteAllBytes(file, bytes);
        var op = _t.World.Images.DecodeFile(file, scale);
        Assert.True(Frames.StepUntil(_t.World, () => op.IsDone));
        return op;
    }

    [Theory]
    [InlineData(1f, 800, 600)]
    [InlineData(0.25f, 200, 150)]
    [InlineData(0.3f, 300, 225)] // the smallest eighth at least as large: 3/8
    [InlineData(0f, 100, 75)]
    public void A_jpeg_is_decoded_at_the_smallest_eighth_that_covers_the_wanted_scale(float wanted, int width, int height)
    {
        // The wanted scale is rounded up to a whole eighth, with 1/8 as the smallest: 0.3 is 2.4
        // eighths, so 3/8 gives 300x225, and 0 gives 100x75. The source size stays 800x600
        // whatever the scale.
        var op = Decode(TestJpegs.Make(800, 600), (_, _) => wanted);
        Assert.True(op.Succeeded, op.Error);
        Assert.Equal((800, 600), (op.SourceWidth, op.SourceHeight));
        Assert.Equal((width, height), (op.Texture!.Width, op.Texture.Height));
        Assert.Equal(width * height * 4, op.Texture.Pixels.Length);
    }

    [Fact]
    public void A_cut_short_jpeg_fails_and_says_so()
    {
        var op = Decode(TestJpegs.Truncated(TestJpegs.Make(400, 300)));
        Assert.Null(op.Texture);
        Assert.Contains("is cut short", op.Error);
    }

    [Theory]
    [InlineData(60000, 60000)]
    [InlineData(20000, 100)]
    public void A_header_that_declares_a_huge_picture_is_refused_before_any_pixel_buffer(int width, int height)
    {
        // The file holds a 64x64 picture and only its header claims more. 60000 x 60000 is 3.6
        // billion, so a product taken in int would overflow.
        var op = Decode(TestJpegs.DeclaringSize(TestJpegs.Make(64, 64), width, height));
        Assert.Null(op.Texture);
        Assert.Contains($"declares {width}x{height} pixels, over the limit", op.Error);
    }

    [Fact]
    public void Bytes_that_are_no_picture_fail_cleanly()
    {
        var op = Decode("not a picture"u8.ToArray());
        Assert.Contains("is not a JPEG or PNG image", op.Error);
    }

    [Fact]
    public void A_released_texture_gives_its_buffer_back_for_the_next_picture_of_that_size()
    {
        var first = Decode(TestJpegs.Make(320, 240)).Texture!;
        int version = first.Version;
        first.Release();
        Assert.Equal((1, 1), (first.Width, first.Height));
        Assert.True(first.Version > version); // the renderer drops its copy
        var rented = PixelBufferPool.Rent(320 * 240 * 4);
        var second = Texture.FromPooledPixels(320, 240, rented);
        Assert.Equal(320 * 240 * 4, second.Pixels.Length);
        second.Release();
        // The same array comes back, which shows that Release put it into the pool, ready for the
        // next request of 320 x 240 x 4 = 307200 bytes.
        Assert.Same(rented, PixelBufferPool.Rent(320 * 240 * 4));
    }

    [Theory]
    // EXIF orientation, the shown size, the colour of the shown top-left and bottom-right corners
    [InlineData(1, 40, 20, "red", "blue")]
    [InlineData(3, 40, 20, "blue", "red")]  // upside down
    [InlineData(6, 20, 40, "red", "blue")]  // stored on its side: turned a quarter clockwise, its left side on top
    [InlineData(8, 20, 40, "blue", "red")]  // the other way
    [InlineData(2, 40, 20, "blue", "red")]  // mirrored
    public void A_photos_exif_orientation_is_followed(int orientation, int width, int height, string topLeft, string bottomRight)
    {
        var jpeg = TestJpegs.WithOrientation(TestJpegs.LeftRedRightBlue(40, 20), orientation);
        var op = Decode(jpeg);
        Assert.True(op.Succeeded, op.Error);
        Assert.Equal((width, height), (op.SourceWidth, op.SourceHeight));
        var texture = op.Texture!;
        Assert.Equal((width, height), (texture.Width, texture.Height));
        // The corners tell how the picture was turned: for orientation 6 the red left side ends on
        // top, so the stored 40x20 shows as 20x40 with red at the top left and blue at the bottom
        // right.
        Assert.Equal(topLeft, ColourName(texture.GetPixel(1, 1)));
        Assert.Equal(bottomRight, ColourName(texture.GetPixel(width - 2, height - 2)));
        // The packaged pictures' decoder follows it too.
        var packaged = Texture.Decode(jpeg, "photo")!;
        Assert.Equal((width, height), (packaged.Width, packaged.Height));
        Assert.Equal(topLeft, ColourName(packaged.GetPixel(1, 1)));
    }

    /// <summary>
    /// The bounds leave room for JPEG losses. Another colour is returned as its own text, so a
    /// failed comparison shows what was there.
    /// </summary>
    private static string ColourName(Color c) => c.R > 0.7f && c.B < 0.3f ? "red" : c.B > 0.7f && c.R < 0.3f ? "blue" : $"{c}";

    [Theory]
    [InlineData("partial progressive", "is cut short: the progressive picture data ends before the picture does")]
    [InlineData("progressive missing its DC scan", "has broken picture data: component 0 gets detail before its first (DC) scan")]
    public void Damaged_data_the_decoder_only_warns_about_fails_with_a_line(string damage, string says)
    {
        var progressive = TestJpegs.Progressive(320, 240);
        // Shows that the failure below comes from the damage and not from the progressive format.
        Assert.True(Decode(progressive).Succeeded); // whole, it is a good picture
        var damaged = damage == "partial progressive" ? TestJpegs.Truncated(progressive, 0.6) : TestJpegs.WithoutFirstScan(progressive);

        var op = Decode(damaged);

        Assert.Null(op.Texture);
        Assert.EndsWith(says, op.Error);
        Assert.Null(Texture.Decode(damaged));
    }

    [Theory]
    [InlineData("grey", new[] { 0 }, null)]
    [InlineData("grey", new[] { 2047, -2047 }, null)] // to the top of the range and back
    [InlineData("grey", new[] { -2047, -1, 1, 2047 }, null)] // to the bottom and back
    [InlineData("grey", new[] { 2047 }, "component 0's DC value runs to 4094, outside the -2048 to 2047 that 8-bit samples allow")]
    [InlineData("grey", new[] { -1, -2047, -1 }, "component 0's DC value runs to -2049, outside the -2048 to 2047 that 8-bit samples allow")]
    [InlineData("grey", new[] { -2048 }, "component 0 has a DC difference of category 12, larger than 8-bit samples allow")]
    [InlineData("colour", new[] { 0 }, null)]
    [InlineData("colour", new[] { 1000 }, "component 0's DC value runs to 3000, outside the -2048 to 2047 that 8-bit samples allow")]
    [InlineData("grey", new[] { 1000 }, null, 2)] // a restart sets the sums back to 0
    [InlineData("grey", new[] { 1000 }, "component 0's DC value runs to 3000, outside the -2048 to 2047 that 8-bit samples allow", 3)]
    public void A_baseline_jpeg_whose_dc_values_leave_their_range_fails_with_a_line(string kind, int[] diffs, string? says, int restartEvery = 0)
    {
        var valid = kind == "grey" ? TestJpegs.MakeGrey(64, 48) : TestJpegs.Make(64, 48);
        // Each block's DC value is the sum of the differences so far, with diffs repeated over the
        // blocks. [-1, -2047, -1] runs -1, -2048, -2049 and fails on the third block. [1000]
        // reaches 3000 there too, but with a restart every 2 blocks it goes 1000, 2000 and begins
        // again from 0. A first value of -2048 would be in range as a sum, but the difference
        // needs 12 bits and is refused for its category.
        var rewritten = TestJpegs.WithDcDiffs(valid, diffs, restartEvery);

        var op = Decode(rewritten);

        if (says == null)
        {
            Assert.True(op.Succeeded, op.Error);
            Assert.NotNull(Texture.Decode(rewritten));
            return;
        }
        Assert.Null(op.Texture);
        Assert.EndsWith("has broken picture data: " + says, op.Error);
        Assert.Null(Texture.Decode(rewritten));
    }

    [Fact]
    public void A_progressive_jpeg_over_its_own_pixel_limit_is_refused_where_a_baseline_one_of_that_size_is_decoded()
    {
        _t.World.Images.MaxProgressivePixels = 50_000;
        Assert.True(Decode(TestJpegs.Make(320, 240), (_, _) => 0.25f).Succeeded);
        // 320 x 240 is 76800 pixels, over the 50000. At a scale of 0.25 only 80x60 would come out,
        // so the limit is held against the full size and not the decoded one.
        var op = Decode(TestJpegs.Progressive(320, 240), (_, _) => 0.25f);
        Assert.Null(op.Texture);
        Assert.Contains("is a progressive JPEG of 320x240 pixels, over the limit of 50000 pixels for progressive files", op.Error);
    }
}
