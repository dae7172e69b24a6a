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

    /// <summary>Replaces all pixels with RGBA bytes of the given size.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        Width = width;
        Height = height;
        _pixels = rgba;
        Apply();
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    /// <summary>Decodes PNG or JPEG bytes into this texture, resizing it. False, with the texture unchanged, if they are not a whole image.</summary>
    public bool LoadImage(ReadOnlySpan<byte> data)
    {
        var decoded = DecodeRgba(data, out int w, out int h);
        if (decoded == null) return false;
        SetPixels(w, h, decoded);
        return true;
    }

    /// <summary>A new texture from PNG or JPEG bytes, or null if they are not a whole image.</summary>
    public static Texture? Decode(ReadOnlySpan<byte> data, string name = "")
    {
        var decoded = DecodeRgba(data, out int w, out int h);
        if (decoded == null) return null;
        var t = new Texture(w, h) { Name = name };
        t.SetPixels(w, h, decoded);
        return t;
    }

    private static byte[]? DecodeRgba(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.IsEmpty) return null;
        using var skData = SKData.CreateCopy(data);
        using var codec = SKCodec.Create(skData);
        if (codec == null) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (info.Width <= 0 || info.Height <= 0) return null;
        using var bitmap = new SKBitmap(info);
        // Incomplete input (a cut-off download or file) is a failure, not a picture with a blank lower part.
        if (codec.GetPixels(info, bitmap.GetPixels()) != SKCodecResult.Success) return null;
        width = info.Width;
        height = info.Height;
        return bitmap.Bytes;
    }

    private static byte ToByte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}

/// <summary>How a texture is sampled past its edges.</summary>
public enum TextureWrap
{
    Clamp,
    Repeat,
}
