using SkiaSharp;

namespace Vitrine.AssetGen.Gallery;

/// <summary>
/// The gallery's images: one camera-sized JPEG (quality 85) per row of the catalogue
/// (assets/resources/GalleryData.txt), each a photograph of what its caption says, rendered from the exhibits'
/// models (<see cref="GalleryShots"/>; a row without a shot gets a drawn stand-in), written where the image
/// server serves them:
/// gallery/Kestrawind/PATH/NN.jpg at the repository root. Most are 4000x3000; the few listed in
/// <see cref="Sizes"/> are portrait or wider. The list screen's thumbnails (1080 wide) go to
/// assets/resources/generated/gallery/PATHNN.jpg, scaled from the same pictures. Each picture is made from its
/// row and the models alone, on one thread, so a run gives the same bytes every time.
/// </summary>
public sealed class GalleryImages : IAssetGenerator
{
    public const string CatalogueFile = "assets/resources/GalleryData.txt";
    public const string ServerFolder = "gallery/Kestrawind/";
    public const string ThumbnailFolder = "assets/resources/generated/gallery/";
    public const int ThumbnailWidth = 1080;

    /// <summary>The images that are not 4000x3000.</summary>
    private static readonly Dictionary<string, (int Width, int Height)> Sizes = new()
    {
        ["Galeria/02"] = (3000, 4000),
        ["Galeria/05"] = (6000, 4000),
        ["Maleta/02"] = (3000, 4000),
    };

    public string Name => "gallery";

    public void Generate(GeneratorOutput output)
    {
        // The catalogue and the font are read from the repository, wherever the output goes (--out DIR).
        var source = RepositoryRoot.Find(AppContext.BaseDirectory) ?? output.Root;
        var rows = CatalogueRows.Read(File.ReadAllText(Path.Combine(source, CatalogueFile)));
        var font = Path.Combine(source, "assets", "fonts", "DejaVuSans-Bold.ttf");
        using var typeface = SKTypeface.FromFile(font) ?? throw new FileNotFoundException("the gallery images need the bundled font", font);
        // A few at a time: a 12-megapixel render holds its depth and colour buffers (about 200 MB) until written.
        Parallel.ForEach(rows, new ParallelOptions { MaxDegreeOfParallelism = 3 }, row =>
        {
            var (w, h) = Sizes.TryGetValue(row.Key, out var s) ? s : (4000, 3000);
            using var bitmap = GalleryShots.Has(row.Key) ? GalleryPicture.Photograph(GalleryShots.Render(row.Key, w, h), row) : GalleryPicture.Draw(row, w, h, typeface);
            var file = $"{row.Index:00}.jpg";
            output.WriteAllBytes(ServerFolder + row.Path + file, Encode(bitmap));
            if (row.Path == "Galeria/")
            {
                using var thumb = Thumbnail(bitmap, row, typeface);
                output.WriteAllBytes(ThumbnailFolder + row.Path + $"{row.Index:00}.jpg", Encode(thumb));
            }
        });
    }

    private static byte[] Encode(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Jpeg, 85);
        return data.ToArray();
    }

    /// <summary>
    /// The list's picture: the image scaled to the screen width, cropped to at most 3:4 of it in height, with its
    /// number and caption on a bar along the bottom (drawn after the crop, so every thumbnail keeps its own).
    /// </summary>
    private static SKBitmap Thumbnail(SKBitmap source, CatalogueRow row, SKTypeface typeface)
    {
        float scale = ThumbnailWidth / (float)source.Width;
        int height = Math.Min((int)MathF.Round(source.Height * scale), ThumbnailWidth * 3 / 4);
        var thumb = new SKBitmap(ThumbnailWidth, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using var canvas = new SKCanvas(thumb);
        float top = (source.Height * scale - height) / 2f;
        var dest = new SKRect(0, -top, ThumbnailWidth, source.Height * scale - top);
        using var image = SKImage.FromBitmap(source);
        canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 150) };
        float bar = 84f;
        canvas.DrawRect(0, height - bar, ThumbnailWidth, bar, paint);
        using var font = new SKFont(typeface, 38f);
        var text = $"{row.Index:00}  {row.Caption}";
        float measured = font.MeasureText(text);
        if (measured > ThumbnailWidth - 60f) font.Size *= (ThumbnailWidth - 60f) / measured;
        paint.Color = SKColors.White;
        canvas.DrawText(text, 30f, height - bar / 2f + font.Size * 0.36f, SKTextAlign.Left, font, paint);
        return thumb;
    }
}
