using System.Runtime.InteropServices;
using SkiaSharp;
using Vitrine.Engine.Logging;

namespace Vitrine.Engine;

/// <summary>
/// Decodes JPEG and PNG pictures off the main thread, bounded: the dimensions the file declares are checked
/// against <see cref="MaxSide"/> and <see cref="MaxPixels"/> before any pixel buffer exists, and a JPEG can be
/// decoded straight at a reduced scale (1/8 to 8/8), so a 12-megapixel photo shown on a phone costs the
/// phone's pixels, not the photo's. Pixels go straight into one pooled buffer that becomes the texture's own.
/// Cut-off or broken data fails with a line that says so. A photo's EXIF orientation is followed.
/// </summary>
public sealed class ImageDecoding
{
    private readonly MainThreadQueue _queue;

    internal ImageDecoding(MainThreadQueue queue) => _queue = queue;

    /// <summary>The longest side accepted, in pixels. Default 16384.</summary>
    public int MaxSide { get; set; } = 16384;

    /// <summary>The most pixels accepted. Default 64 megapixels.</summary>
    public long MaxPixels { get; set; } = 64L * 1000 * 1000;

    /// <summary>
    /// The most pixels accepted in a progressive JPEG. Default 32 megapixels. A baseline JPEG shown small is
    /// decoded small, a few rows at a time (a 6000x4000 photo shown at a quarter costs 3-7 MB); a progressive
    /// one sends its picture in passes, so the decoder holds the coefficients of the whole picture, two bytes
    /// for each of them (about 3 bytes a pixel for a colour photo), whatever size it is shown at: the same photo
    /// progressive costs about 80 MB, and one at this limit about 100 MB.
    /// </summary>
    public long MaxProgressivePixels { get; set; } = 32L * 1000 * 1000;

    /// <summary>Whether a JPEG's DC values are walked (<see cref="JpegDcCheck"/>); off only where a bench times the decode without it.</summary>
    internal bool CheckDcValues { get; set; } = true;

    /// <summary>
    /// Decodes the file at <paramref name="path"/>. <paramref name="wantedScale"/>, given the declared width and
    /// height, says how large the picture will be shown (1 = full size); a JPEG is decoded at the smallest
    /// scale k/8 that is at least that large, anything else at full size.
    /// </summary>
    public ImageDecode DecodeFile(string path, Func<int, int, float>? wantedScale = null)
    {
        var op = new ImageDecode(path);
        int maxSide = MaxSide;
        long maxPixels = MaxPixels;
        long maxProgressivePixels = MaxProgressivePixels;
        bool checkDc = CheckDcValues;
        return _queue.Run(op, (o, token) => Task.FromResult(Decode(o, path, wantedScale, maxSide, maxPixels, maxProgressivePixels, checkDc, token)));
    }

    private static string? Decode(ImageDecode op, string path, Func<int, int, float>? wantedScale, int maxSide, long maxPixels,
        long maxProgressivePixels, bool checkDc, CancellationToken token)
    {
        var name = LogText.Clean(Path.GetFileName(path));
        if (!File.Exists(path)) return $"Image file '{LogText.Clean(path)}' does not exist";
        // The file mapped into memory: the decoder reads it in place, with no copy and no small reads.
        using var data = SKData.Create(path);
        if (data == null) return $"Image file '{name}' cannot be read";
        using var codec = SKCodec.Create(data);
        if (codec == null) return $"Image file '{name}' is not a JPEG or PNG image";
        int w = codec.Info.Width, h = codec.Info.Height;
        bool progressive = false;
        if (codec.EncodedFormat == SKEncodedImageFormat.Jpeg)
        {
            // The decoder gives a picture from data it only warns about; those faults are read here (the DC
            // values while the decoder runs, below).
            var structure = JpegStructure.Read(data.AsSpan(), dcValues: false);
            if (structure.Problem != null) return $"Image file '{name}' {structure.Problem}";
            progressive = structure.Progressive;
        }
        // A photo's EXIF orientation turns it after decoding: its shown sides are what the caller sizes for.
        var origin = codec.EncodedOrigin;
        bool swaps = PictureOrientation.SwapsSides(origin);
        op.SourceWidth = swaps ? h : w;
        op.SourceHeight = swaps ? w : h;
        if (w <= 0 || h <= 0 || w > maxSide || h > maxSide || (long)w * h > maxPixels)
            return $"Image file '{name}' declares {w}x{h} pixels, over the limit of {maxSide} a side and {maxPixels} in all: not decoded";
        if (progressive && (long)w * h > maxProgressivePixels)
            return $"Image file '{name}' is a progressive JPEG of {w}x{h} pixels, over the limit of {maxProgressivePixels} pixels for " +
                   "progressive files (decoding one holds all its picture data, about 3 bytes a pixel, at any size shown): not decoded";

        var size = new SKSizeI(w, h);
        if (wantedScale != null && codec.EncodedFormat == SKEncodedImageFormat.Jpeg)
        {
            float want = Math.Clamp(wantedScale(op.SourceWidth, op.SourceHeight), 0f, 1f);
            for (int k = 1; k <= 8; k++)
            {
                var scaled = codec.GetScaledDimensions(k / 8f);
                if (scaled.Width >= w * want - 0.5f && scaled.Height >= h * want - 0.5f) { size = scaled; break; }
            }
        }
        token.ThrowIfCancellationRequested();
        // An opaque source decoded as opaque skips the alpha handling pass.
        var alpha = codec.Info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul;
        var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, alpha);
        var pixels = PixelBufferPool.Rent(info.BytesSize);
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        // A JPEG's DC values are walked on another core while this one decodes: the walk reads every code of the
        // picture data, about half the time the decoder takes for a photo shown small.
        var dcCheck = checkDc && codec.EncodedFormat == SKEncodedImageFormat.Jpeg ? WalkDcValues(data) : null;
        SKCodecResult result;
        string? dcProblem;
        try { result = codec.GetPixels(info, pin.AddrOfPinnedObject()); }
        finally
        {
            pin.Free();
            // Waited for whatever happens: the walk reads the mapped file, which ends with this method.
            dcProblem = dcCheck?.GetAwaiter().GetResult();
        }
        if (result != SKCodecResult.Success || dcProblem != null)
        {
            PixelBufferPool.Return(pixels);
            if (dcProblem != null) return $"Image file '{name}' {dcProblem}";
            return result == SKCodecResult.IncompleteInput
                ? $"Image file '{name}' is cut short: the picture data ends before the picture does"
                : $"Image file '{name}' cannot be decoded ({result})";
        }
        if (origin != SKEncodedOrigin.TopLeft)
        {
            var turned = PixelBufferPool.Rent(info.BytesSize);
            PictureOrientation.Apply(origin, pixels.AsSpan(0, info.BytesSize), size.Width, size.Height, turned);
            PixelBufferPool.Return(pixels);
            pixels = turned;
            if (swaps) size = new SKSizeI(size.Height, size.Width);
        }
        op.Width = size.Width;
        op.Height = size.Height;
        op.Pixels = pixels;
        return null;
    }

    private static unsafe Task<string?> WalkDcValues(SKData data)
    {
        var at = (byte*)data.Data;
        int length = (int)data.Size;
        return Task.Run(() => JpegStructure.Read(new ReadOnlySpan<byte>(at, length)).Problem);
    }
}
