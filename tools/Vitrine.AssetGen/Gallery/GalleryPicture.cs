using SkiaSharp;

namespace Vitrine.AssetGen.Gallery;

/// <summary>
/// The stand-in for a catalogue row the generator has no photograph for (<see cref="GalleryShots"/>): a sky and
/// a ground in colours picked from the key, a building with windows, a sun, the image number large and the
/// caption along the bottom; and the fine grain every picture gets, so the JPEG weighs what a camera's would
/// (a few MiB at 12 megapixels).
/// </summary>
public static class GalleryPicture
{
    /// <summary>A rendered photograph with the same camera grain, so it weighs what a camera's JPEG would.</summary>
    public static SKBitmap Photograph(SKBitmap rendered, CatalogueRow row)
    {
        AddGrain(rendered, StableHash(row.Key));
        return rendered;
    }

    public static SKBitmap Draw(CatalogueRow row, int width, int height, SKTypeface typeface)
    {
        // The caller owns the bitmap and disposes it.
        var bitmap = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        // string.GetHashCode differs between processes, so the seed comes from a separate hash.
        var random = new Random(StableHash(row.Key));
        float hue = (float)random.NextDouble() * 360f;
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { IsAntialias = true })
        {
            float horizon = height * (0.55f + 0.1f * (float)random.NextDouble());
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, horizon),
                [SKColor.FromHsl(hue, 60, 75), SKColor.FromHsl(hue + 20, 45, 92)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, 0, width, horizon, paint);
            paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, horizon), new SKPoint(0, height),
                [SKColor.FromHsl(hue + 120, 35, 45), SKColor.FromHsl(hue + 140, 30, 25)], SKShaderTileMode.Clamp);
            canvas.DrawRect(0, horizon, width, height - horizon, paint);
            paint.Shader = null;

            paint.Color = SKColor.FromHsl(45, 95, 65);
            canvas.DrawCircle(width * (0.15f + 0.7f * (float)random.NextDouble()), horizon * 0.3f, Math.Min(width, height) * 0.08f, paint);

            // A building: body, roof, windows.
            float bw = width * (0.35f + 0.2f * (float)random.NextDouble()), bh = horizon * 0.55f;
            float bx = (width - bw) / 2f, by = horizon - bh;
            paint.Color = SKColor.FromHsl(hue + 200, 30, 70);
            canvas.DrawRect(bx, by, bw, bh, paint);
            using (var roof = new SKPath())
            {
                roof.MoveTo(bx - bw * 0.05f, by);
                roof.LineTo(bx + bw / 2f, by - bh * 0.4f);
                roof.LineTo(bx + bw * 1.05f, by);
                roof.Close();
                paint.Color = SKColor.FromHsl(10, 55, 40);
                canvas.DrawPath(roof, paint);
            }
            paint.Color = SKColor.FromHsl(hue + 180, 40, 30);
            // Next excludes its bound: 3 to 5 columns and 2 or 3 floors.
            int cols = 3 + random.Next(3), floors = 2 + random.Next(2);
            for (int f = 0; f < floors; f++)
                for (int c = 0; c < cols; c++)
                {
                    float cw = bw / cols, ch = bh / floors;
                    canvas.DrawRect(bx + c * cw + cw * 0.25f, by + f * ch + ch * 0.2f, cw * 0.5f, ch * 0.5f, paint);
                }

            using var font = new SKFont(typeface, height * 0.22f);
            paint.Color = new SKColor(255, 255, 255, 200);
            canvas.DrawText($"{row.Index:00}", width * 0.05f, height * 0.27f, SKTextAlign.Left, font, paint);
            font.Size = height * 0.045f;
            float measured = font.MeasureText(row.Caption);
            // Width grows in step with font size, so one scaling is enough: at 3000x4000 a caption
            // measuring 3450 exceeds 2760, and its size goes from 180 to 144.
            if (measured > width * 0.92f) font.Size *= width * 0.92f / measured; // a long caption on a portrait picture
            paint.Color = new SKColor(0, 0, 0, 140);
            canvas.DrawRect(0, height * 0.9f, width, height * 0.1f, paint);
            paint.Color = SKColors.White;
            canvas.DrawText(row.Caption, width * 0.04f, height * 0.965f, SKTextAlign.Left, font, paint);
        }
        // Comes after all drawing, so the grain covers the text too.
        AddGrain(bitmap, random.Next());
        return bitmap;
    }

    /// <summary>Luminance noise of a few levels, from a fixed generator, so every run gives the same pixels.</summary>
    private static unsafe void AddGrain(SKBitmap bitmap, int seed)
    {
        // The loop walks the pixels as one run, four bytes each with no gap between rows, and
        // leaves alpha alone.
        var p = (byte*)bitmap.GetPixels();
        long count = (long)bitmap.Width * bitmap.Height;
        // The xorshift below would stay at zero for ever, so the low bit is set.
        uint state = (uint)seed | 1u;
        for (long i = 0; i < count; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            // The low four bits give -8 to 7; adding the same n to three channels shifts
            // brightness.
            int n = (int)(state & 15) - 8;
            byte* px = p + i * 4;
            px[0] = Clamp(px[0] + n);
            px[1] = Clamp(px[1] + n);
            px[2] = Clamp(px[2] + n);
        }
    }

    /// <summary>
    /// A bare cast would wrap 250 + 7 to 1 instead of stopping at 255.
    /// </summary>
    private static byte Clamp(int v) => (byte)(v < 0 ? 0 : v > 255 ? 255 : v);

    private static int StableHash(string s)
    {
        int h = 17;
        // Wraps on overflow even in a checked build, so long keys do not throw. The key "A" gives
        // 17 * 31 + 65 = 592.
        foreach (char c in s) h = unchecked(h * 31 + c);
        return h;
    }
}
