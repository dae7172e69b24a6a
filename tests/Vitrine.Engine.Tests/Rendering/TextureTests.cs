/*
 * Checks that textures decode images, refuse damaged ones without side effects and manage their
 * pixel buffer as callers expect. The input images are encoded on the spot, by TestImages or by
 * NoisePng, so the expected pixels are known. Version ties the tests together: it must grow when
 * the pixels change and stay put when a load fails, so that a change can be noticed without
 * comparing pixels.
 */
using SkiaSharp;

namespace Vitrine.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void A_png_decodes_to_its_exact_pixels_rows_from_the_top()
    {
        var t = Texture.Decode(TestImages.Png2x2(), "checker");
        Assert.NotNull(t);
        Assert.Equal(("checker", 2, 2), (t!.Name, t.Width, t.Height));
        // PNG is lossless, so the colours are compared exactly, with no tolerance as in the JPEG
        // test.
        Assert.Equal(new Color(1, 0, 0), t.GetPixel(0, 0));
        Assert.Equal(new Color(0, 1, 0), t.GetPixel(1, 0));
        Assert.Equal(new Color(0, 0, 1), t.GetPixel(0, 1));
        Assert.Equal(new Color(1, 1, 1, 128 / 255f), t.GetPixel(1, 1)); // alpha is not premultiplied
    }

    [Fact]
    public void A_jpeg_loads_into_an_existing_texture_resizing_it()
    {
        var t = new Texture(1, 1);
        int version = t.Version;
        Assert.True(t.LoadImage(TestImages.Jpeg(new SKColor(200, 40, 90))));
        Assert.Equal((8, 4), (t.Width, t.Height));
        Assert.True(t.Version > version);
        var c = t.GetPixel(5, 3);
        // JPEG is lossy, so each channel may be off by 0.03, or about 7 steps of 255. Alpha is
        // exact below because the format stores none and the pixels come out opaque.
        Assert.Equal(200 / 255f, c.R, 0.03f);
        Assert.Equal(40 / 255f, c.G, 0.03f);
        Assert.Equal(90 / 255f, c.B, 0.03f);
        Assert.Equal(1f, c.A);
    }

    /// <summary>
    /// The rows fail at different depths: no data, no known format, a PNG that ends after its
    /// 8-byte signature, and two images with a good header whose pixel data stops halfway. The last
    /// two matter most, as a decoder may hand back a partly filled picture for them.
    /// </summary>
    public static TheoryData<string, byte[]> NotImages => new()
    {
        { "empty", Array.Empty<byte>() },
        { "text", "<html>404 Not Found</html>"u8.ToArray() },
        { "png signature only", TestImages.Png2x2()[..8] },
        { "truncated jpeg", Truncated(TestImages.Jpeg(new SKColor(10, 20, 30), 64, 64)) },
        { "truncated png", Truncated(NoisePng()) },
    };

    [Theory]
    [MemberData(nameof(NotImages))]
    public void Bytes_that_are_not_a_whole_image_fail_and_leave_the_texture_as_it_was(string what, byte[] bytes)
    {
        var t = new Texture(3, 2);
        t.Fill(Color.Green);
        // Read after Fill, so that the comparison below measures just what the failed load did.
        int version = t.Version;

        Assert.False(t.LoadImage(bytes), what);
        Assert.Equal((3, 2, version), (t.Width, t.Height, t.Version));
        Assert.Equal(Color.Green, t.GetPixel(2, 1));
        Assert.Null(Texture.Decode(bytes));
    }

    private static byte[] Truncated(byte[] image) => image[..(image.Length / 2)];

    /// <summary>
    /// Random pixels hardly compress, so half of the file ends well inside the pixel data. The
    /// fixed seed makes each run build the same picture.
    /// </summary>
    private static byte[] NoisePng()
    {
        var random = new Random(7);
        using var bitmap = new SKBitmap(new SKImageInfo(64, 64, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                bitmap.SetPixel(x, y, new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256)));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    [Fact]
    public void SetPixels_copies_into_the_textures_own_buffer_and_keeps_it_while_the_size_stays()
    {
        var texture = new Texture(2, 1);
        var frame = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        texture.SetPixels(2, 1, frame);
        // Keeps a reference to the first byte of the buffer. Comparing it later with AreSame shows
        // whether the same memory is still in use, which comparing the contents could not.
        ref byte buffer = ref System.Runtime.InteropServices.MemoryMarshal.GetReference(texture.Pixels);
        int version = texture.Version;

        frame[0] = 99; // the caller reuses its array for the next frame
        Assert.Equal(1, texture.Pixels[0]);
        texture.SetPixels(2, 1, frame);
        Assert.True(System.Runtime.CompilerServices.Unsafe.AreSame(ref buffer, ref System.Runtime.InteropServices.MemoryMarshal.GetReference(texture.Pixels)));
        Assert.Equal(99, texture.Pixels[0]);
        // Each SetPixels call counts as one change even when the buffer is kept, so users of the
        // texture still learn of the new frame.
        Assert.Equal(version + 1, texture.Version);

        texture.SetPixels(1, 1, frame.AsSpan(0, 4));
        Assert.Equal((1, 1), (texture.Width, texture.Height));
        // Four pixels of 4 bytes need 16 bytes, but the array has 8, so the call is refused.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(2, 2, frame));
    }
}
