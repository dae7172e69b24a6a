namespace Vitrine.Engine;

/// <summary>
/// A picture being decoded off the main thread (<see cref="ImageDecoding"/>). Once it has succeeded,
/// <see cref="Texture"/> holds the pixels, in a pooled buffer that the texture gives back when released.
/// </summary>
public sealed class ImageDecode : BackgroundOperation
{
    internal ImageDecode(string source) => Source = source;

    /// <summary>The file decoded (or a name for bytes).</summary>
    public string Source { get; }

    /// <summary>The size the image declares, known before any pixel is decoded.</summary>
    public int SourceWidth { get; internal set; }
    public int SourceHeight { get; internal set; }

    /// <summary>The size decoded: the source's, or a JPEG scale of it (k/8).</summary>
    public int Width { get; internal set; }
    public int Height { get; internal set; }

    internal byte[]? Pixels;

    public Texture? Texture { get; private set; }

    protected override void OnFinished()
    {
        if (Error != null || Pixels == null)
        {
            if (Pixels != null) PixelBufferPool.Return(Pixels);
            Pixels = null;
            return;
        }
        Texture = Texture.FromPooledPixels(Width, Height, Pixels, System.IO.Path.GetFileNameWithoutExtension(Source));
        Pixels = null;
    }
}
