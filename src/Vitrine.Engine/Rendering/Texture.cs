using SkiaSharp;

namespace Vitrine.Engine;

/// <summary>
/// An RGBA image in memory, 8 bits a channel, rows from the top. The renderer uploads it when
/// <see cref="Version"/> changes. Decoding uses SkiaSharp, so bytes from outside (downloads) are checked by a
/// real decoder: bad bytes fail cleanly and leave the texture as it was.
/// </summary>
public sealed class Texture : Asset
{
    private byte[] _pixels;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        Width = width;
        Height = height;
        _pixels = new byte[width * height * 4];
    }

    private Texture(int width, int height, byte[] pixels, bool pooled)
    {
        Width = width;
        Height = height;
        _pixels = pixels;
        _pooled = pooled;
    }

    private bool _pooled;

    /// <summary>
    /// A texture that takes <paramref name="rgba"/> (from <see cref="PixelBufferPool"/>) as its own pixels, with
    /// no copy; <see cref="Release"/> gives the buffer back.
    /// </summary>
    public static Texture FromPooledPixels(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        return new Texture(width, height, rgba, pooled: true) { Name = name };
    }

    /// <summary>A texture that takes <paramref name="rgba"/> as its own pixels, with no copy.</summary>
    internal static Texture FromPixels(int width, int height, byte[] rgba, string name)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        return new Texture(width, height, rgba, pooled: false) { Name = name };
    }

    /// <summary>
    /// Lets go of the pixels now rather than when the collector gets round to it: a pooled buffer goes back to
    /// the pool. The texture becomes one transparent pixel; nothing should draw it any more.
    /// </summary>
    public void Release()
    {
        if (_pixels.Length == 4) return;
        var old = _pixels;
        _pixels = new byte[4];
        Width = Height = 1;
        if (_pooled) PixelBufferPool.Return(old);
        _pooled = false;
        Apply();
    }

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>What lies past the edges: the edge pixels (pictures, video) or the picture again (tiled surfaces).</summary>
    public TextureWrap Wrap { get; set; }

    /// <summary>Drawn with smaller copies for surfaces far away or at a slant (tiled floors, model textures).</summary>
    public bool Mipmaps { get; set; }

    /// <summary>Bumped by every change, so the renderer knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        _pixels[i] = ToByte(c.R);
        _pixels[i + 1] = ToByte(c.G);
        _pixels[i + 2] = ToByte(c.B);
        _pixels[i + 3] = ToByte(c.A);
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
        Apply();
    }

    /// <summary>
    /// Copies RGBA bytes of the given size into the texture's own buffer, which is only made anew when the size
    /// changes: a video frame a frame allocates nothing. The caller keeps its array.
    /// </summary>
    public void SetPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        if (width != Width || height != Height)
        {
            ReturnPooled();
            _pixels = new byte[rgba.Length];
            Width = width;
            Height = height;
        }
        rgba.CopyTo(_pixels);
        Apply();
    }

    /// <summary>
    /// Takes <paramref name="rgba"/> as the pixels, without copying it, and hands back the buffer held until now
    /// for the caller to fill again: a clip's frames go round between its decoder and its texture instead of
    /// being copied on the main thread. The buffer handed back was uploaded in an earlier frame, as the renderer
    /// uploads on the main thread before the next exchange can come, so nothing reads it any more. Null when the
    /// old buffer was not the texture's to give (a pooled one goes back to its pool).
    /// </summary>
    internal byte[]? ExchangePixels(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        var held = _pooled ? null : _pixels;
        Adopt(width, height, rgba);
        return held;
    }

    /// <summary>Takes a freshly decoded array as the pixels, without copying it.</summary>
    private void Adopt(int width, int height, byte[] rgba)
    {
        ReturnPooled();
        Width = width;
        Height = height;
        _pixels = rgba;
        Apply();
    }

    /// <summary>A pooled buffer about to be replaced goes back to its pool.</summary>
    private void ReturnPooled()
    {
        if (_pooled) PixelBufferPool.Return(_pixels);
        _pooled = false;
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    /// <summary>Decodes PNG or JPEG bytes into this texture, resizing it. False, with the texture unchanged, if they are not a whole image.</summary>
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        var decoded = DecodeRgba(data, out int w, out int h);
        if (decoded == null) return false;
        Adopt(w, h, decoded);
        return true;
    }

    /// <summary>A new texture from PNG or JPEG bytes, or null if they are not a whole image.</summary>
    public static Texture? Decode(ReadOnlySpan<byte> data, string name = "")
    {
        var decoded = DecodeRgba(data, out int w, out int h);
        if (decoded == null) return null;
        return new Texture(w, h, decoded, pooled: false) { Name = name };
    }

    private static unsafe byte[]? DecodeRgba(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.IsEmpty) return null;
        fixed (byte* source = data)
        {
            // Wraps the caller's bytes instead of copying them; they outlive the codec.
            using var skData = SKData.Create((IntPtr)source, data.Length);
            using var codec = SKCodec.Create(skData);
            if (codec == null) return null;
            int w = codec.Info.Width, h = codec.Info.Height;
            // Broken data the decoder would only warn about (and give a picture from) is no picture.
            if (codec.EncodedFormat == SKEncodedImageFormat.Jpeg && JpegStructure.Read(data).Problem != null) return null;
            // The size is checked before any pixel buffer exists: a header may declare anything.
            if (w <= 0 || h <= 0 || w > MaxDecodeSide || h > MaxDecodeSide || (long)w * h > MaxDecodePixels) return null;
            var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            var pixels = GC.AllocateUninitializedArray<byte>(info.BytesSize);
            fixed (byte* target = pixels)
            {
                // Incomplete input (a cut-off download or file) is a failure, not a picture with a blank lower part.
                if (codec.GetPixels(info, (IntPtr)target) != SKCodecResult.Success) return null;
            }
            // A photo's EXIF orientation: turned as the camera says it is to be shown.
            var origin = codec.EncodedOrigin;
            if (origin != SKEncodedOrigin.TopLeft)
            {
                var turned = GC.AllocateUninitializedArray<byte>(pixels.Length);
                PictureOrientation.Apply(origin, pixels, w, h, turned);
                pixels = turned;
                if (PictureOrientation.SwapsSides(origin)) (w, h) = (h, w);
            }
            width = w;
            height = h;
            return pixels;
        }
    }

    /// <summary>The largest picture <see cref="Decode"/> and <see cref="LoadImage"/> accept.</summary>
    public const int MaxDecodeSide = 16384;
    public const long MaxDecodePixels = 64L * 1000 * 1000;

    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}

/// <summary>How a texture is sampled past its edges.</summary>
public enum TextureWrap
{
    Clamp,
    Repeat,
}
